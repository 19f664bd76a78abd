// Resources by path, registered as factories and built on first load.
namespace Tarnholt.Platform;

/// <summary>Resources by path (sounds, object templates, fonts, sprites), registered by the game as factories and made on first load.</summary>
public static class Resources
{
    static readonly Dictionary<string, Func<object>> _factories = new();
    static readonly Dictionary<string, object> _cache = new();

    public static void Register(string path, Func<object> factory) { _factories[path] = factory; _cache.Remove(path); }
    public static bool Has(string path) => _factories.ContainsKey(path);

    public static T Load<T>(string path) where T : class
    {
        if (_cache.TryGetValue(path, out var o)) return o as T;
        if (!_factories.TryGetValue(path, out var f)) { Log.Missing($"resource \"{path}\""); return null; }
        o = f();
        _cache[path] = o;
        return o as T;
    }
}
