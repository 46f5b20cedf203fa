namespace Quorvex.Content.Sounds;

/// <summary>
/// A mono mix in floating point. Voices are added with their own envelopes; <see cref="Finish"/>
/// fades both ends and scales the peak to −1 dBFS, so no sound starts or stops with a click and
/// all of them play at the same loudness ceiling.
/// </summary>
internal sealed class SoundBuffer
{
    private const double PeakDbfs = -1.0;
    private readonly double[] _s;

    public SoundBuffer(double seconds) => _s = new double[(int)(seconds * WavWriter.SampleRate)];

    public double Seconds => _s.Length / (double)WavWriter.SampleRate;

    /// <summary>A sine (with a few soft overtones for <paramref name="bell"/>) whose pitch glides
    /// exponentially from <paramref name="f0"/> to <paramref name="f1"/>, under an attack and an
    /// exponential decay.</summary>
    public void Tone(double start, double length, double f0, double f1, double gain, double attack, double decay, double bell = 0)
    {
        int from = Index(start);
        int n = Math.Min(Index(length), _s.Length - from);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)WavWriter.SampleRate;
            double f = f0 * Math.Pow(f1 / f0, t / length);
            phase += 2 * Math.PI * f / WavWriter.SampleRate;
            double v = Math.Sin(phase);
            if (bell > 0)
            {
                v += bell * ((0.5 * Math.Sin(2 * phase) * Math.Exp(-t * 9)) + (0.25 * Math.Sin(3.01 * phase) * Math.Exp(-t * 14)));
            }

            _s[from + i] += gain * v * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>Noise through a one-pole low-pass whose cut-off glides from <paramref name="c0"/> to
    /// <paramref name="c1"/> (0…1 of the sample rate's range): a breath, a whoosh or a tap.</summary>
    public void Noise(double start, double length, double c0, double c1, double gain, double attack, double decay, SplitMix64 rng)
    {
        int from = Index(start);
        int n = Math.Min(Index(length), _s.Length - from);
        double lp = 0;
        double lp2 = 0;
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)WavWriter.SampleRate;
            double k = c0 + ((c1 - c0) * (t / length));
            double white = (rng.NextDouble() * 2) - 1;
            lp += k * (white - lp);
            lp2 += k * (lp - lp2);
            _s[from + i] += gain * lp2 * Envelope(t, length, attack, decay);
        }
    }

    public short[] Finish()
    {
        int fadeIn = Index(0.002);
        int fadeOut = Math.Min(Index(0.012), _s.Length / 4);
        for (int i = 0; i < fadeIn; i++)
        {
            _s[i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fadeIn));
        }

        for (int i = 0; i < fadeOut; i++)
        {
            _s[_s.Length - 1 - i] *= 0.5 - (0.5 * Math.Cos(Math.PI * i / fadeOut));
        }

        double peak = _s.Max(Math.Abs);
        double scale = peak > 0 ? Math.Pow(10, PeakDbfs / 20) / peak : 0;
        var o = new short[_s.Length];
        for (int i = 0; i < _s.Length; i++)
        {
            o[i] = (short)Math.Round(_s[i] * scale * 32767);
        }

        return o;
    }

    /// <summary>Raised-cosine attack, exponential decay with time constant <paramref name="decay"/>
    /// and a short cosine release into the end of the voice.</summary>
    private static double Envelope(double t, double length, double attack, double decay)
    {
        double a = t < attack ? 0.5 - (0.5 * Math.Cos(Math.PI * t / attack)) : 1;
        double d = Math.Exp(-Math.Max(0, t - attack) / decay);
        double rel = Math.Min(0.02, length / 4);
        double r = t > length - rel ? 0.5 + (0.5 * Math.Cos(Math.PI * (t - (length - rel)) / rel)) : 1;
        return a * d * r;
    }

    private static int Index(double seconds) => (int)(seconds * WavWriter.SampleRate);
}
