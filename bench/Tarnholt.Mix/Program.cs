// The mix of three recorded runs, heard through the recording device: the pause, clicks, the engine, the music.
using System.Globalization;
using Tarnholt.Game;
using Tarnholt.Platform;

// Records three headless runs through the platform's recording device and prints what a player would
// hear of them: a scripted race (a pause, coasting, a throttle press, braking), a power-up run (pauses
// inside the booster and the magnet), and a prize wheel spin.
//   dotnet run -c Release --project bench/Tarnholt.Mix -- [--wav DIR]
string wavDir = null;
for (int i = 0; i < args.Length; i++) if (args[i] == "--wav") wavDir = args[++i];
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
Log.echo = false;

Print("race", MixRuns.Race(), wavDir);
Print("power-ups", MixRuns.PowerUps(), wavDir);
Print("wheel", MixRuns.Wheel(), wavDir);
return 0;

static void Print(string name, MixRuns.Report r, string wavDir)
{
    Console.WriteLine($"== {name}: {r.rec.Seconds:F1} s");
    foreach (var line in r.lines) Console.WriteLine("   " + line);
    var c = ClickMeter.Worst(r.rec.output, r.rec.sampleRate);
    Console.WriteLine($"   worst click: step {c.Step:F4} at {c.At:F3} s, {c.Ratio:F2}x its neighbourhood's 99.9th percentile ({c.Neighbourhood:F4})");
    // a click in one voice may hide under the buzz of another in the sum: each voice on its own too
    var worst = r.rec.Voices.Where(v => v.heard.Count > 1)
        .Select(v => (v, c: ClickMeter.Worst(v.heard, r.rec.sampleRate)))
        .OrderByDescending(x => x.c.Ratio).Take(3);
    foreach (var (v, vc) in worst)
        Console.WriteLine($"   voice {v.clipName ?? "(ended)"}: worst step {vc.Step:F4} at {v.firstSample / (double)r.rec.sampleRate + vc.At:F3} s, {vc.Ratio:F2}x ({vc.Neighbourhood:F4})");
    Console.WriteLine($"   whole run: {Loudness.Integrated(r.rec.output.ToArray(), r.rec.sampleRate):F1} LUFS, peak {r.rec.output.Max(MathF.Abs):F3}, limiter {r.rec.limiter.reductionDb:F2} dB");
    if (wavDir != null) { Directory.CreateDirectory(wavDir); MixRuns.Wav(Path.Combine(wavDir, name + ".wav"), r.rec); }
}
