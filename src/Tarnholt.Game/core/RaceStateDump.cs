// The --dump reader: every shared race value by "Class::field", the scene and the preferences as JSON.
using System.Reflection;
using System.Text.Json;
using Tarnholt.Platform;

namespace Tarnholt.Game;

/// <summary>Reads every shared race value (public static bool/int/float/string fields of the game's
/// classes) by "Class::field" name, for --dump and the tests.</summary>
public static class RaceStateDump
{
    public static SortedDictionary<string, object> Statics()
    {
        var result = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var type in typeof(GameController).Assembly.GetTypes())
        {
            if (type.IsGenericTypeDefinition || type.Namespace != "Tarnholt.Game") continue;
            // a family member reads its own copy of the family's statics
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component); t = t.BaseType)
            {
                if (t != type && !t.IsGenericType) break;
                foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    var ft = f.FieldType;
                    if (ft != typeof(bool) && ft != typeof(int) && ft != typeof(float) && ft != typeof(string)) continue;
                    result[$"{type.Name}::{f.Name}"] = f.GetValue(null);
                }
            }
        }
        return result;
    }

    public static string Json(Engine e)
    {
        var doc = new Dictionary<string, object>
        {
            ["scene"] = e.activeSceneName,
            ["buildIndex"] = e.activeSceneIndex,
            ["frames"] = Time.frameCount,
            ["statics"] = Statics(),
            ["prefs"] = new SortedDictionary<string, int>(e.prefs.All.ToDictionary(kv => kv.Key, kv => kv.Value), StringComparer.Ordinal),
            ["liveObjects"] = e.LiveObjectCount,
            ["ghost"] = GhostRun.DumpEntry(),
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = false, NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals });
    }
}
