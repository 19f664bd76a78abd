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

    /// <summary>One line of JSON, written by hand (no reflection-based serializer: trimmed and native builds keep it).</summary>
    public static string Json(Engine e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("scene", e.activeSceneName);
            w.WriteNumber("buildIndex", e.activeSceneIndex);
            w.WriteNumber("frames", Time.frameCount);
            w.WriteStartObject("statics");
            foreach (var kv in Statics())
            {
                w.WritePropertyName(kv.Key);
                switch (kv.Value)
                {
                    case null: w.WriteNullValue(); break;
                    case bool b: w.WriteBooleanValue(b); break;
                    case int i: w.WriteNumberValue(i); break;
                    case float f when float.IsFinite(f): w.WriteNumberValue(f); break;
                    case float f: w.WriteStringValue(float.IsNaN(f) ? "NaN" : f > 0 ? "Infinity" : "-Infinity"); break;
                    default: w.WriteStringValue(kv.Value.ToString()); break;
                }
            }
            w.WriteEndObject();
            w.WriteStartObject("prefs");
            foreach (var kv in e.prefs.All.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
            w.WriteNumber("liveObjects", e.LiveObjectCount);
            w.WritePropertyName("ghost");
            if (!GhostRun.hasGhost) w.WriteNullValue();
            else
            {
                w.WriteStartObject();
                w.WriteString("source", GhostRun.ghostSource);
                w.WriteNumber("z", GhostRun.ghostZ);
                w.WriteNumber("gap", GhostRun.ghostGap);
                w.WriteBoolean("hidden", GhostRun.ghostHidden);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }
}
