// The two music loops: the race music and the menu music.
namespace Tarnholt.Game.Content;

public static partial class SoundBank
{
    // ------------------------------------------------------------------ music

    /// <summary>One note of a melody: bar within the phrase, start step (16ths), length in steps, MIDI note.</summary>
    readonly record struct Note(int Bar, int Step, int Len, int Midi);

    /// <summary>
    /// Each bar's lengths add up to 16 steps, so the line leaves no rest; bar 0 is 4+2+2+6+2. Keep
    /// that sum when changing a note, or melody notes will overlap or leave a gap.
    /// </summary>
    static readonly Note[] RaceHook =
    {
        new(0, 0, 4, 76), new(0, 4, 2, 74), new(0, 6, 2, 72), new(0, 8, 6, 69), new(0, 14, 2, 72),
        new(1, 0, 6, 72), new(1, 6, 2, 69), new(1, 8, 4, 72), new(1, 12, 4, 77),
        new(2, 0, 6, 76), new(2, 6, 2, 74), new(2, 8, 4, 72), new(2, 12, 4, 67),
        new(3, 0, 8, 71), new(3, 8, 4, 74), new(3, 12, 4, 79),
    };

    /// <summary>
    /// Sits over the same four chords as the hook, and likewise fills 16 steps in each bar.
    /// </summary>
    static readonly Note[] RaceAnswer =
    {
        new(0, 0, 3, 81), new(0, 3, 3, 79), new(0, 6, 2, 76), new(0, 8, 4, 79), new(0, 12, 4, 76),
        new(1, 0, 6, 77), new(1, 6, 2, 76), new(1, 8, 4, 72), new(1, 12, 4, 69),
        new(2, 0, 4, 72), new(2, 4, 4, 76), new(2, 8, 4, 79), new(2, 12, 4, 84),
        new(3, 0, 12, 83), new(3, 12, 2, 81), new(3, 14, 2, 79),
    };

    /// <summary>
    /// Race music: 126 BPM in A minor over Am-F-C-G, 20 bars (about 38 s). An exact number of bars,
    /// with every tail folded back onto the start, so it loops seamlessly.
    /// </summary>
    static float[] RaceMusic()
    {
        const int beat = 10500;                 // 126 BPM at 22050 Hz, exactly
        // The beat divides by four without remainder, so a step is 2625 samples, a bar 42000 and
        // the loop 840000. A tempo whose beat did not would make sixteen steps fall short of a
        // bar.
        const int step = beat / 4, bar = beat * 4, bars = 20, loop = bar * bars;
        // The three extra seconds give notes struck near the end room to ring out before Fold
        // wraps them onto the start.
        int len = loop + S(3f);
        var drums = new float[len]; var bass = new float[len]; var synth = new float[len];
        var notes = new NoteCache();
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 60, 64, 67 }, new[] { 55, 59, 62 } };
        int[] roots = { 45, 41, 48, 43 };
        int[] bassLine = { 0, 0, 12, 0, 0, 0, 12, 0, 0, 0, 12, 0, 0, 12, 0, 12 };
        int[] arpOrder = { 0, 1, 2, 3, 4, 5, 4, 3, 1, 2, 3, 4, 5, 4, 3, 2 };
        int[] fillSteps = { 8, 10, 11, 12, 13, 14 };
        var arpNotes = new int[6];
        float[] brightness = { 0.35f, 0.6f, 0.85f };

        for (int b = 0; b < bars; b++)
        {
            // The chords repeat every four bars, so the bar count must stay a multiple of four for
            // the last G to lead back into the opening Am.
            int c = b % 4, at = b * bar;
            // Bars 0 to 3 are the sparse opening, full starts at bar 4, lift at bar 12, and the
            // fill is bar 19 alone.
            bool full = b >= 4, lift = b >= 12, fill = b == bars - 1;

            // drums: four on the floor, backbeat snare, hats thickening through the loop, a fill into the top
            for (int q = 0; q < 4; q++) notes.Put(drums, at + q * beat, 0.85f, (1, 0, 0), d => Kick(d, 0, 1f));
            if (b % 4 == 0) notes.Put(drums, at, b == 0 ? 0.45f : 0.3f, (2, 0, 0), d => Cymbal(d, 0, 1f, 0.7f));
            notes.Put(drums, at + 4 * step, 0.75f, (3, 0, 0), d => Snare(d, 0, 1f));
            // The fill has its own hit on step 12, so the regular second backbeat is left out in
            // the last bar. Its six hits climb in gain from 0.4 to 0.8.
            if (!fill) notes.Put(drums, at + 12 * step, 0.75f, (3, 0, 0), d => Snare(d, 0, 1f));
            else
                for (int i = 0; i < fillSteps.Length; i++)
                    notes.Put(drums, at + fillSteps[i] * step, 0.4f + 0.08f * i, (3, 0, 0), d => Snare(d, 0, 1f));
            for (int s = 0; s < 16; s++)
            {
                bool off = s % 4 == 2;
                // From bar 12 a longer hat takes the place of the short one on steps 2, 6, 10 and
                // 14; the continue keeps both from sounding together.
                if (lift && off) { notes.Put(drums, at + s * step, 0.22f, (4, 1, 0), d => Hat(d, 0, 1f, 0.09f)); continue; }
                // The opening bars skip odd steps, which leaves eighth notes; sixteenths come in
                // at bar 4.
                if (!full && (s & 1) == 1) continue;
                int v = s & 3;
                notes.Put(drums, at + s * step, off ? 0.26f : (s & 1) == 0 ? 0.16f : 0.1f, (4, 0, v), d => Hat(d, 0, 1f, 0.018f, (uint)v));
            }

            // bass: driving sixteenths with octave jumps
            for (int s = 0; s < 16; s++)
            {
                int m = roots[c] + bassLine[s], lit = full ? 1 : 0;
                // The key carries both values that change the sound, m and lit. Anything else the
                // renderer comes to depend on belongs in the key too, so that different notes
                // never share one. The gate is 1968 of a step's 2625 samples.
                notes.Put(bass, at + s * step, s % 4 == 0 ? 0.7f : 0.58f, (5, m, lit), d => Bass(d, 0, step * 3 / 4, m, 1f, lit == 1 ? 0.7f : 0.45f));
            }

            // arpeggio over the chord, brighter as the loop builds and an octave up in the lift
            for (int i = 0; i < 3; i++) { arpNotes[i] = chords[c][i]; arpNotes[i + 3] = chords[c][i] + 12; }
            int shine = b < 4 ? 0 : b < 12 ? 1 : 2;
            for (int s = 0; s < 16; s++)
            {
                // The octave shift covers only bars 12 to 15; bars 16 to 19 drop back while
                // keeping the brightest setting.
                int m = arpNotes[arpOrder[s]] + (b >= 12 && b < 16 ? 12 : 0);
                notes.Put(synth, at + s * step, s % 4 == 0 ? 0.24f : 0.18f, (6, m, shine), d => Pluck(d, 0, m, 1f, brightness[shine], 0.11f));
            }

            // pad under the second half
            if (b >= 8)
            {
                int[] chord = chords[c];
                notes.Put(synth, at, 0.11f, (7, c, 0), d => Pad(d, 0, bar - S(0.05f), chord, 1f, 1300f, 0.12f, 0.35f));
            }
        }

        // lead: hook, answer, hook, answer
        int[] phraseStart = { 4, 8, 12, 16 };
        // Four phrases of four bars fill bars 4 to 19, leaving the first four bars without a lead.
        for (int p = 0; p < phraseStart.Length; p++)
            foreach (var n in p % 2 == 0 ? RaceHook : RaceAnswer)
            {
                // Cutting a third of a step, 875 samples, separates repeated notes: a 4-step note
                // is held for 9625 samples instead of 10500. The gate is part of the key because
                // the same pitch occurs at several lengths.
                int gate = n.Len * step - step / 3, m = n.Midi;
                notes.Put(synth, (phraseStart[p] + n.Bar) * bar + n.Step * step, 0.4f, (8, m, gate), d => Lead(d, 0, gate, m, 1f));
            }

        // The drums are folded into the buffer that becomes the mix, and stay free of ducking,
        // delay and reverb.
        var mix = Fold(drums, loop);
        var b2 = Fold(bass, loop); Duck(b2, beat, 0.3f);
        // Ducking follows the beat, where the kicks fall. It comes before the delay and reverb, so
        // the echoes are made from the ducked synth but are not ducked themselves.
        var s2 = Fold(synth, loop); Duck(s2, beat, 0.35f);
        // Three steps are 7875 samples, a dotted eighth, so the echoes land on the sixteenth grid.
        LoopDelay(s2, s2, step * 3, 0.33f, 0.3f, 2800f);
        LoopReverb(s2, s2, 0.25f, 0.72f);
        for (int i = 0; i < loop; i++) mix[i] += b2[i] + s2[i];
        LoopDcBlock(mix);
        return mix;
    }

    static readonly Note[] MenuTune =
    {
        new(0, 0, 6, 81), new(0, 6, 2, 79), new(0, 8, 8, 76),
        new(1, 0, 4, 74), new(1, 4, 4, 79), new(1, 8, 8, 74),
        new(2, 0, 6, 71), new(2, 6, 2, 74), new(2, 8, 8, 79),
        new(3, 0, 4, 76), new(3, 4, 4, 72), new(3, 8, 8, 69),
    };

    /// <summary>
    /// Menu and result music: 98 BPM over Fmaj7-G-Em7-Am7, 12 bars (about 29 s): pads, soft FM plucks,
    /// a bell tune and a light beat. Loops seamlessly like the race music.
    /// </summary>
    static float[] MenuMusic()
    {
        const int beat = 13500;                 // 98 BPM at 22050 Hz, exactly
        // A step is 3375 samples, a bar 54000 and the loop 648000, all exact.
        const int step = beat / 4, bar = beat * 4, bars = 12, loop = bar * bars;
        int len = loop + S(4f);
        var drums = new float[len]; var music = new float[len]; var keys = new float[len];
        var notes = new NoteCache();
        int[][] chords = { new[] { 53, 57, 60, 64 }, new[] { 55, 59, 62, 67 }, new[] { 52, 55, 59, 62 }, new[] { 57, 60, 64, 67 } };
        int[] roots = { 41, 43, 40, 45 };
        int[] pluckOrder = { 0, 2, 1, 3, 2, 1, 3, 2 };

        for (int b = 0; b < bars; b++)
        {
            int c = b % 4, at = b * bar, root = roots[c];
            int[] chord = chords[c];
            notes.Put(music, at, 0.075f, (1, c, 0), d => Pad(d, 0, bar - S(0.1f), chord, 1f, 900f, 0.6f, 1.1f));
            notes.Put(music, at, 0.35f, (2, root, 0), d => SubBass(d, 0, bar / 2 - step, root, 1f));
            // Starts on step 10, together with the second kick, and ends on step 15. The shorter
            // gate, 16875 samples against 23625, is why its key ends in 1 rather than 0.
            notes.Put(music, at + bar / 2 + 2 * step, 0.3f, (2, root, 1), d => SubBass(d, 0, bar / 2 - 3 * step, root, 1f));

            for (int e = 0; e < 8; e++)
            {
                int m = chord[pluckOrder[e]] + 12;
                float vel = (e % 2 == 0 ? 0.2f : 0.15f) * (b < 2 ? 0.7f : 1f);
                notes.Put(keys, at + e * 2 * step, vel, (3, m, 0), d => Fm(d, 0, Hz(m), 1f, 0.45f, 1f, 1.6f, 0.08f));
            }

            // The beat builds up in layers: shaker from the start, kicks from bar 2, snaps from
            // bar 4.
            if (b >= 2)
            {
                notes.Put(drums, at, 0.55f, (4, 0, 0), d => Kick(d, 0, 1f, 0.5f, 0.14f));
                notes.Put(drums, at + 10 * step, 0.4f, (4, 0, 0), d => Kick(d, 0, 1f, 0.5f, 0.14f));
            }
            if (b >= 4)
            {
                notes.Put(drums, at + 4 * step, 0.25f, (5, 0, 0), d => Snap(d, 0, 1f));
                notes.Put(drums, at + 12 * step, 0.25f, (5, 0, 0), d => Snap(d, 0, 1f));
            }
            for (int e = 0; e < 8; e++)
            {
                int v = e & 3;
                notes.Put(drums, at + e * 2 * step, e % 2 == 1 ? 0.09f : 0.05f, (6, v, 0), d => Shaker(d, 0, 1f, (uint)v));
            }
        }

        foreach (var n in MenuTune)
        {
            int m = n.Midi;
            for (int rep = 0; rep < 2; rep++)
            {
                // The tune plays in bars 4 to 7 and again in 8 to 11, each time starting on the
                // first chord. Its last note begins at 11 * 54000 + 8 * 3375 = 621000, inside the
                // loop.
                int at = (4 + rep * 4 + n.Bar) * bar + n.Step * step;
                notes.Put(keys, at, 0.2f, (7, m, 0), d => Fm(d, 0, Hz(m), 1f, 0.5f, 3.5f, 1.4f, 0.15f));
                // A faint, shorter copy an octave up adds sparkle to the bell; it has its own key
                // number because its tone settings differ.
                notes.Put(keys, at, 0.04f, (8, m, 0), d => Fm(d, 0, Hz(m + 12), 1f, 0.25f, 1f, 0.5f, 0.1f));
            }
        }

        var mix = Fold(drums, loop);
        var m2 = Fold(music, loop);
        var k2 = Fold(keys, loop);
        LoopDelay(k2, k2, step * 3, 0.4f, 0.35f, 2200f);
        // The keys join the pads and bass after their delay and before the reverb, so one reverb
        // covers them all, echoes included, while the drums stay dry.
        for (int i = 0; i < loop; i++) m2[i] += k2[i];
        LoopReverb(m2, m2, 0.45f, 0.8f);
        for (int i = 0; i < loop; i++) mix[i] += m2[i];
        LoopDcBlock(mix);
        return mix;
    }
}
