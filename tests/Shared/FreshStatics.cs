// The fixture that puts every shared static of the game and the engine back before and after each test.
using System.Reflection;
using System.Runtime.CompilerServices;
using Xunit.Sdk;

[assembly: Tarnholt.Tests.FreshStatics]

namespace Tarnholt.Tests;

/// <summary>Before and after every test of this assembly, each assignable static field of our assemblies
/// (public or not, one copy per closed generic family) gets back the value it had when the test run began and
/// the log is emptied (and kept off the console), so a test that fails half-way cannot leave its flags,
/// counters or instances to the next. The caches below survive: what they hold is built once and is the same
/// for every test.</summary>
[AttributeUsage(AttributeTargets.Assembly)]
public sealed class FreshStatics : BeforeAfterTestAttribute
{
    static readonly string[] Kept =
    {
        "Tarnholt.Game.MenuModels",             // menu meshes
        "Tarnholt.Game.BikeTemplates._bikes",   // object templates
        "Tarnholt.Game.RoadTemplates._roads",
        "Tarnholt.Game.GameContent._resources", // resource factories, registered once a process
        "Tarnholt.Platform.MeshBuilder._icoCache",
        "Tarnholt.Platform.PhysicsWorld._recipientBuf",
        "Tarnholt.Platform.PrefDisk._noStatx",  // what the file system offers
    };

    static (FieldInfo field, object value)[] _start;

    /// <summary>The values as the run began: read before any test (or test data) touches them.</summary>
    [ModuleInitializer]
    internal static void Capture()
    {
        var fields = new List<(FieldInfo, object)>();
        var self = Assembly.GetExecutingAssembly();
        foreach (var name in self.GetReferencedAssemblies().Where(n => n.Name.StartsWith("Tarnholt.")))
            foreach (var f in SharedFields(Assembly.Load(name)))
                fields.Add((f, f.GetValue(null)));
        _start = fields.ToArray();
    }

    static IEnumerable<FieldInfo> SharedFields(Assembly asm)
    {
        var seen = new HashSet<Type>();
        foreach (var type in asm.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            // the type itself, then the closed generic bases whose statics it shares with its family
            for (var t = type; t != null && t.Assembly == asm; t = t.BaseType)
            {
                if (t != type && !t.IsGenericType) break;
                if (!seen.Add(t)) continue;
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    string owner = (t.IsGenericType ? t.GetGenericTypeDefinition() : t).FullName;
                    if (Kept.Contains(owner) || Kept.Contains($"{owner}.{f.Name}")) continue;
                    yield return f;
                }
            }
        }
    }

    public static void Reset()
    {
        foreach (var (field, value) in _start) field.SetValue(null, value);
        // the tests read the log from memory; on the console it would only bury the test report
        Tarnholt.Platform.Log.echo = false;
        lock (Tarnholt.Platform.Log.lines) Tarnholt.Platform.Log.lines.Clear();
    }

    public override void Before(MethodInfo methodUnderTest)
    {
        Reset();
        // xunit runs a class's own before-steps ahead of this one: the class's starting state is set from here
        foreach (var state in (methodUnderTest.ReflectedType ?? methodUnderTest.DeclaringType).GetCustomAttributes<TestStateAttribute>(true))
            state.Set();
    }

    public override void After(MethodInfo methodUnderTest) => Reset();
}

/// <summary>A test class's own starting state, set on top of the fresh statics before each of its tests.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public abstract class TestStateAttribute : Attribute
{
    public abstract void Set();
}
