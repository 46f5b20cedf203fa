namespace Quorvex.Content.Sounds;

/// <summary>The game's sound effects, each a few voices mixed into one short buffer. Notes sit on a
/// C-major pentatonic scale so that sounds playing over one another never clash.</summary>
internal static class SoundLibrary
{
    private const double C5 = 523.25;
    private const double E5 = 659.26;
    private const double G5 = 783.99;
    private const double A5 = 880.00;
    private const double C6 = 1046.50;
    private const double D6 = 1174.66;
    private const double E6 = 1318.51;
    private const double G6 = 1567.98;
    private const double C7 = 2093.00;

    public static IReadOnlyList<(string Name, Func<SplitMix64, SoundBuffer> Make)> All =>
    [
        ("click", Click),
        ("hint_use", HintUse),
        ("reset", Reset),
        ("4pok", Pok),
        ("win", Win),
        ("win2", Win2),
        ("refuse", Refuse),
    ];

    public static void WriteAll(string folder, ulong seed)
    {
        Directory.CreateDirectory(folder);
        foreach (var (name, make) in All)
        {
            var rng = SplitMix64.Derive(seed, "sound:" + name);
            File.WriteAllBytes(Path.Combine(folder, name + ".wav"), WavWriter.Encode(make(rng).Finish()));
        }
    }

    /// <summary>A soft wooden tick: a damped high sine over a tiny puff of noise.</summary>
    private static SoundBuffer Click(SplitMix64 rng)
    {
        var b = new SoundBuffer(0.07);
        b.Tone(0, 0.07, 1900, 1500, 1.0, 0.0015, 0.012);
        b.Tone(0, 0.07, 950, 900, 0.4, 0.0015, 0.02);
        b.Noise(0, 0.03, 0.5, 0.2, 0.5, 0.001, 0.006, rng);
        return b;
    }

    /// <summary>A quick rising sparkle of three bell notes, for spending a hint.</summary>
    private static SoundBuffer HintUse(SplitMix64 rng)
    {
        var b = new SoundBuffer(0.65);
        double[] notes = [E6, G6, C7];
        for (int i = 0; i < notes.Length; i++)
        {
            b.Tone(i * 0.07, 0.65 - (i * 0.07), notes[i], notes[i] * 1.003, 0.8, 0.004, 0.16, bell: 0.6);
        }

        b.Noise(0, 0.4, 0.05, 0.3, 0.15, 0.05, 0.12, rng);
        return b;
    }

    /// <summary>A falling whoosh with a sliding tone underneath, for sweeping the pieces back.</summary>
    private static SoundBuffer Reset(SplitMix64 rng)
    {
        var b = new SoundBuffer(0.42);
        b.Noise(0, 0.42, 0.35, 0.04, 1.0, 0.06, 0.16, rng);
        b.Tone(0, 0.42, 700, 260, 0.5, 0.03, 0.14);
        return b;
    }

    /// <summary>The snap of a piece into its place: a round "pok" that drops in pitch, with a short
    /// contact tap on top.</summary>
    private static SoundBuffer Pok(SplitMix64 rng)
    {
        var b = new SoundBuffer(0.16);
        b.Tone(0, 0.16, 620, 280, 1.0, 0.002, 0.035);
        b.Tone(0, 0.16, 1240, 700, 0.25, 0.002, 0.015);
        b.Noise(0, 0.025, 0.6, 0.3, 0.35, 0.0008, 0.004, rng);
        return b;
    }

    /// <summary>A soft, low "uh-uh" for a drop the board refuses: two muffled notes stepping down,
    /// round attacks and no click, so that it tells without scolding.</summary>
    private static SoundBuffer Refuse(SplitMix64 rng)
    {
        var b = new SoundBuffer(0.3);
        b.Tone(0, 0.13, 330, 320, 0.8, 0.012, 0.045);
        b.Tone(0.11, 0.19, 262, 250, 0.9, 0.012, 0.06);
        b.Noise(0, 0.06, 0.08, 0.03, 0.25, 0.005, 0.02, rng);
        return b;
    }

    /// <summary>A bright arpeggio up a major chord, for the last piece.</summary>
    private static SoundBuffer Win(SplitMix64 rng)
    {
        var b = new SoundBuffer(1.1);
        double[] notes = [C5, E5, G5, C6, E6];
        for (int i = 0; i < notes.Length; i++)
        {
            double start = i * 0.085;
            b.Tone(start, 1.1 - start, notes[i], notes[i], 0.7, 0.005, 0.3, bell: 0.7);
        }

        b.Tone(0.34, 0.76, C5 / 2, C5 / 2, 0.35, 0.02, 0.35);
        b.Noise(0.3, 0.5, 0.2, 0.5, 0.06, 0.05, 0.2, rng);
        return b;
    }

    /// <summary>The shimmering chord that follows the win: a held chord with a glitter of high
    /// notes falling over it.</summary>
    private static SoundBuffer Win2(SplitMix64 rng)
    {
        var b = new SoundBuffer(1.4);
        foreach (double f in (double[])[C5, E5, G5, C6])
        {
            b.Tone(0, 1.4, f, f * 1.002, 0.35, 0.08, 0.55);
        }

        double[] glitter = [C7, G6, E6, D6, C6, A5];
        for (int i = 0; i < glitter.Length; i++)
        {
            double start = 0.05 + (i * 0.09) + (rng.NextDouble() * 0.02);
            b.Tone(start, 1.4 - start, glitter[i], glitter[i], 0.4, 0.003, 0.14, bell: 0.5);
        }

        return b;
    }
}
