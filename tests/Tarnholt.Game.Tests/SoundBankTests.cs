// Tests of the synthesised sounds: lengths, loops, levels and seams.
using System.Collections.Concurrent;
using Tarnholt.Game.Content;
using Tarnholt.Platform;

namespace Tarnholt.Game.Tests;

public class SoundBankTests
{
    /// <summary>Every sound the game loads: acceptable length in seconds, and whether it is played looping.</summary>
    static readonly Dictionary<string, (double Min, double Max, bool Loops)> Sounds = new()
    {
        ["sound/play_area"] = (32, 40, true),
        ["sound/menu_and_complete_fail"] = (27, 33, true),
        ["sound/ENERGY_POWER_ACTIVATED"] = (0.7, 0.9, false),
        ["sound/CAR_CRASH2"] = (1.3, 1.7, false),
        ["sound/BLAST"] = (1.0, 1.4, false),
        ["sound/brake"] = (0.75, 1.05, false),
        ["sound/bike rise"] = (1.8, 2.2, true),
        ["sound/bike down"] = (1.3, 1.7, false),
        ["sound/coin"] = (0.2, 0.3, false),
        ["sound/click"] = (0.06, 0.1, false),
        ["sound/spin"] = (0.9, 1.1, true),
        ["sound/win"] = (1.8, 2.2, false),
        ["sound/whoosh"] = (0.4, 0.6, false),
        ["sound/gift"] = (0.9, 1.1, false),
        ["sound/countdown"] = (0.12, 0.18, false),
        ["sound/go"] = (0.3, 0.4, false),
    };

    public static TheoryData<string> All => Select(_ => true);
    public static TheoryData<string> Looping => Select(s => s.Loops);
    public static TheoryData<string> OneShots => Select(s => !s.Loops);

    static TheoryData<string> Select(Func<(double Min, double Max, bool Loops), bool> keep)
    {
        var data = new TheoryData<string>();
        foreach (var (path, s) in Sounds) if (keep(s)) data.Add(path);
        return data;
    }

    /// <summary>Each clip is rendered once and shared by the checks that only read it.</summary>
    static readonly ConcurrentDictionary<string, AudioClip> Rendered = new();
    static AudioClip Clip(string path) => Rendered.GetOrAdd(path, SoundBank.Create);

    static int Peak(short[] s) { int p = 0; foreach (short v in s) p = Math.Max(p, Math.Abs((int)v)); return p; }

    static double Rms(short[] s, int from, int count)
    {
        double sum = 0;
        for (int i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count);
    }

    [Fact]
    public void Bank_makes_exactly_the_sounds_the_game_loads()
    {
        Assert.Equal(SoundBank.Paths.Count, SoundBank.Paths.Distinct().Count());
        Assert.Equal(Sounds.Keys.OrderBy(p => p, StringComparer.Ordinal), SoundBank.Paths.OrderBy(p => p, StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Clip_is_audible_mono_pcm_normalised_near_full_scale(string path)
    {
        var clip = Clip(path);
        Assert.NotNull(clip);
        Assert.Equal(path, clip.name);
        Assert.Equal(22050, clip.sampleRate);
        Assert.NotEmpty(clip.samples);

        int peak = Peak(clip.samples);
        Assert.InRange(peak / 32767.0, 0.79, 0.95);                 // about -1 dBFS, never clipped hard
        double rms = Rms(clip.samples, 0, clip.samples.Length);
        Assert.True(rms > 0.08 * peak, $"rms {rms:F0} is tiny next to the peak {peak}: mostly silence or a lone spike");
        double mean = clip.samples.Average(v => (double)v);
        Assert.True(Math.Abs(mean) < 0.02 * peak, $"DC offset {mean:F0}");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Clip_length_suits_how_it_is_played(string path)
    {
        var (min, max, _) = Sounds[path];
        Assert.InRange(Clip(path).length, min, max);
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_starts_and_stops_in_silence(string path)
    {
        var s = Clip(path).samples;
        int quiet = Peak(s) * 3 / 100;
        for (int i = 0; i < 2; i++)
        {
            Assert.InRange(Math.Abs((int)s[i]), 0, quiet);
            Assert.InRange(Math.Abs((int)s[s.Length - 1 - i]), 0, quiet);
        }
    }

    [Theory]
    [MemberData(nameof(Looping))]
    public void Loop_joins_its_end_to_its_start_without_a_jump(string path)
    {
        var s = Clip(path).samples;
        int peak = Peak(s);
        int seam = Math.Abs(s[^1] - s[0]);
        Assert.True(seam < 0.06 * peak, $"seam jump {seam} against peak {peak}");

        // The step across the seam should look like the steps on either side of it.
        int local = 0;
        for (int i = 0; i < 32; i++)
        {
            local = Math.Max(local, Math.Abs(s[i + 1] - s[i]));
            local = Math.Max(local, Math.Abs(s[s.Length - 1 - i] - s[s.Length - 2 - i]));
        }
        Assert.True(seam <= 2 * local + peak / 1000, $"seam jump {seam} where neighbouring steps are at most {local}");

        // A loop must not be faded at its ends, or it would dip every time round.
        int edge = 22050 / 20;
        double whole = Rms(s, 0, s.Length);
        Assert.True(Rms(s, 0, edge) > 0.1 * whole, "loop fades in");
        Assert.True(Rms(s, s.Length - edge, edge) > 0.1 * whole, "loop fades out");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Rendering_is_repeatable(string path)
    {
        var again = SoundBank.Create(path);
        Assert.NotSame(Clip(path), again);
        Assert.Equal(Clip(path).samples, again.samples);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("sound/")]
    [InlineData("sound/Coin")]
    [InlineData("sound/coin ")]
    [InlineData("music/play_area")]
    public void Unknown_path_gives_no_clip(string path) => Assert.Null(SoundBank.Create(path));
}
