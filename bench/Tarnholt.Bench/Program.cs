using System.Diagnostics;
using Tarnholt.Game;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

// Headless race stepping rate and steady-state allocations over a long Endless ride.
Log.echo = false;
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 35 * 60 * 5;

var backend = new HeadlessBackend();
var engine = new Engine(new EngineOptions { prefsInMemory = true, seed = 7 }, backend);
GameContent.Register(engine);
engine.prefs.SetInt("sound", 2);
engine.prefs.SetInt("music_on", 1);
// hold the accelerator and weave across the lanes
backend.script.custom = (f, raw) =>
{
    raw.keys[(int)Key.Up] = true;
    int phase = (f / 90) % 4;
    if (phase == 1) raw.keys[(int)Key.Right] = true;
    if (phase == 3) raw.keys[(int)Key.Left] = true;
};
engine.LoadSceneImmediate(11);
BenchHooks.BeforeRun?.Invoke(engine);

// warm up past the countdown and the first road recycles
engine.Run(35 * 20);
GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();

long alloc0 = GC.GetAllocatedBytesForCurrentThread();
var sw = Stopwatch.StartNew();
engine.Run(frames);
sw.Stop();
long alloc1 = GC.GetAllocatedBytesForCurrentThread();

double fps = frames / sw.Elapsed.TotalSeconds;
Console.WriteLine($"headless endless ride: {frames} frames in {sw.Elapsed.TotalSeconds:0.00} s");
Console.WriteLine($"frames per second: {fps:0} frames/s");
Console.WriteLine($"allocated per frame: {(alloc1 - alloc0) / (double)frames:0} bytes/frame");
Console.WriteLine($"live objects at the end: {engine.LiveObjectCount} objects");
BenchHooks.AfterRun?.Invoke(engine, frames, sw.Elapsed);

static class BenchHooks
{
    public static Action<Engine> BeforeRun;
    public static Action<Engine, int, TimeSpan> AfterRun;
}
