// The overdraw view: how many pixels each layer of the picture writes, frame by frame.
namespace Tarnholt.Platform;

/// <summary>Counts the pixels each layer writes (those that pass the depth test), through the renderer's pixel-count
/// queries. A mesh's layer is the name of its topmost object and its mesh ("Sky: sky", "RoadLayout0: road0.1.surface");
/// the interface and the particles are layers of their own. <see cref="Report"/> gives each layer in screens a frame: 1.00 is one write
/// of every pixel of the window.</summary>
public sealed class PixelLayers
{
    readonly GlCalls.PixelCounter _counter = new();
    readonly List<(string layer, int slot)> _spans = new();
    readonly Dictionary<string, double> _total = new();
    int _frames;
    double _screen = 1;
    bool _open;

    public bool Works => _counter.ok;

    static string LayerOf(Component c)
    {
        if (c == null) return "other";
        var t = c.transform;
        while (t.parent != null) t = t.parent;
        return c is MeshRenderer mr && mr.mesh != null ? t.gameObject.name + ": " + mr.mesh.name : t.gameObject.name;
    }

    public void Begin(Component renderer) => Begin(LayerOf(renderer));

    public void Begin(string layer)
    {
        if (!_counter.ok || _open) return;
        _open = true;
        _spans.Add((layer, _counter.Begin()));
    }

    public void End()
    {
        if (!_open) return;
        _open = false;
        _counter.End();
    }

    /// <summary>After a frame of <paramref name="w"/>×<paramref name="h"/> pixels: add its counts.</summary>
    public void EndFrame(int w, int h)
    {
        if (_spans.Count == 0) return;
        _screen = Math.Max(1, (double)w * h);
        foreach (var (layer, slot) in _spans)
            _total[layer] = _total.GetValueOrDefault(layer) + _counter.Result(slot) / _screen;
        _spans.Clear();
        _counter.NextFrame();
        _frames++;
    }

    /// <summary>Screens a frame per layer, the most first, and their sum.</summary>
    public string Report()
    {
        if (_frames == 0) return "overdraw: nothing counted";
        var rows = _total.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value / _frames:0.00}");
        return $"overdraw over {_frames} frames, in screens a frame: total {_total.Values.Sum() / _frames:0.00}; " + string.Join(", ", rows);
    }
}
