using static SoundGen.DetMath;

namespace SoundGen;

/// <summary>A decaying sine partial: frequency in Hz, level, and decay time constant in seconds.</summary>
public readonly record struct Mode(double Freq, double Amp, double Tau);

/// <summary>
/// The building blocks of the clips: oscillators, noise, envelopes, filters and mixing.
/// Buffers are plain double arrays at <see cref="Rate"/>; most helpers change the buffer
/// they are given and return it, so calls chain.
/// </summary>
public static class Synth
{
    public const int Rate = 44100;
    private const double TopHarmonic = 18000;   // partials above this are left out (no aliasing)

    public static int Len(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Equal-tempered pitch, in semitones from A4 (440 Hz).</summary>
    public static double Note(int semitonesFromA4) => 440 * Pow2(semitonesFromA4 / 12.0);

    /// <summary>A pitch that slides by <paramref name="semitones"/> over <paramref name="seconds"/>, then holds.</summary>
    public static Func<double, double> Glide(double from, double semitones, double seconds) =>
        t => from * Pow2(semitones * Math.Min(t / seconds, 1) / 12);

    /// <summary>A pitch with a gentle vibrato (depth in semitones).</summary>
    public static Func<double, double> Vibrato(double freq, double rateHz, double depth) =>
        t => freq * Pow2(depth * SinTurns(rateHz * t) / 12);

    // ----- sources -----

    /// <summary>Additive oscillator: harmonic h+1 at level amps[h], following a pitch curve.</summary>
    public static double[] Osc(double seconds, Func<double, double> freqAt, params double[] amps)
    {
        var buf = new double[Len(seconds)];
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double f = freqAt((double)i / Rate);
            double s = 0;
            for (int h = 0; h < amps.Length && (h + 1) * f < TopHarmonic; h++)
                s += amps[h] * SinTurns((h + 1) * phase);
            buf[i] = s;
            phase += f / Rate;
            phase -= Math.Floor(phase);
        }
        return buf;
    }

    public static double[] Osc(double seconds, double freq, params double[] amps) => Osc(seconds, _ => freq, amps);

    /// <summary>Struck-object synthesis: a sum of sines that each die away at their own rate.</summary>
    public static double[] Modes(double seconds, params Mode[] modes)
    {
        var buf = new double[Len(seconds)];
        foreach (var m in modes)
        {
            if (m.Freq >= TopHarmonic) continue;
            double k = Exp(-1.0 / (m.Tau * Rate));   // per-sample decay factor
            double g = m.Amp;
            for (int i = 0; i < buf.Length; i++, g *= k)
                buf[i] += g * SinTurns(m.Freq * i / Rate);
        }
        return buf;
    }

    /// <summary>A bell-like tone: a fundamental with a few bright, faster-dying overtones.</summary>
    public static double[] Bell(double seconds, double freq, double tau, double brightness = 1) => Envelope(Modes(seconds,
        new Mode(freq, 1.0, tau),
        new Mode(freq * 2.0, 0.45 * brightness, tau * 0.6),
        new Mode(freq * 2.76, 0.25 * brightness, tau * 0.4),
        new Mode(freq * 4.07, 0.12 * brightness, tau * 0.25),
        new Mode(freq * 5.40, 0.06 * brightness, tau * 0.15)), t => Rise(t, 0.0015));

    public static double[] Noise(double seconds, Rng rng)
    {
        var buf = new double[Len(seconds)];
        for (int i = 0; i < buf.Length; i++)
            buf[i] = 2 * rng.Uniform() - 1;
        return buf;
    }

    // ----- envelopes -----

    /// <summary>Multiplies the buffer by a gain curve of time.</summary>
    public static double[] Envelope(double[] buf, Func<double, double> gainAt)
    {
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= gainAt((double)i / Rate);
        return buf;
    }

    /// <summary>Smooth (raised-cosine) rise from 0 to 1 over <paramref name="seconds"/>.</summary>
    public static double Rise(double t, double seconds) =>
        t <= 0 ? 0 : t >= seconds ? 1 : 0.5 - 0.5 * CosTurns(0.5 * t / seconds);

    /// <summary>A short smooth attack, then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double[] Decay(double[] buf, double attack, double tau) =>
        Envelope(buf, t => Rise(t, attack) * (t < attack ? 1 : Exp(-(t - attack) / tau)));

    /// <summary>A note envelope: smooth attack, full level, smooth release over the last <paramref name="release"/> seconds.</summary>
    public static double[] Shape(double[] buf, double attack, double release)
    {
        double end = (double)buf.Length / Rate;
        return Envelope(buf, t => Rise(t, attack) * Rise(end - t, release));
    }

    // ----- filters (biquads after the well-known audio EQ cookbook) -----

    private enum Kind { LowPass, HighPass, BandPass }

    private struct Biquad
    {
        private double b0, b1, b2, a1, a2, z1, z2;

        public void Set(Kind kind, double freq, double q)
        {
            double w = Math.Min(freq, 0.45 * Rate) / Rate;   // in turns per sample
            double cos = CosTurns(w), alpha = SinTurns(w) / (2 * q);
            double n0, n1, n2;
            switch (kind)
            {
                case Kind.LowPass: n0 = (1 - cos) / 2; n1 = 1 - cos; n2 = n0; break;
                case Kind.HighPass: n0 = (1 + cos) / 2; n1 = -(1 + cos); n2 = n0; break;
                default: n0 = alpha; n1 = 0; n2 = -alpha; break;
            }
            double a0 = 1 + alpha;
            b0 = n0 / a0; b1 = n1 / a0; b2 = n2 / a0;
            a1 = -2 * cos / a0; a2 = (1 - alpha) / a0;
        }

        public double Step(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }

    private static double[] Filter(double[] buf, Kind kind, Func<double, double> freqAt, double q)
    {
        var f = new Biquad();
        for (int i = 0; i < buf.Length; i++)
        {
            if (i % 32 == 0) f.Set(kind, freqAt((double)i / Rate), q);   // sweeps are updated every 32 samples
            buf[i] = f.Step(buf[i]);
        }
        return buf;
    }

    public static double[] LowPass(double[] buf, double freq, double q = 0.707) => Filter(buf, Kind.LowPass, _ => freq, q);
    public static double[] HighPass(double[] buf, double freq, double q = 0.707) => Filter(buf, Kind.HighPass, _ => freq, q);
    public static double[] BandPass(double[] buf, double freq, double q) => Filter(buf, Kind.BandPass, _ => freq, q);
    public static double[] BandPass(double[] buf, Func<double, double> freqAt, double q) => Filter(buf, Kind.BandPass, freqAt, q);

    /// <summary>Gentle saturation for warmth; the level is kept about the same for quiet input.</summary>
    public static double[] Saturate(double[] buf, double drive)
    {
        for (int i = 0; i < buf.Length; i++)
            buf[i] = Tanh(buf[i] * drive) / drive;
        return buf;
    }

    // ----- mixing -----

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> from time <paramref name="at"/>, scaled by <paramref name="gain"/>.</summary>
    public static double[] Add(double[] dst, double[] src, double at, double gain = 1)
    {
        int start = Len(at);
        for (int i = 0; i < src.Length && start + i < dst.Length; i++)
            dst[start + i] += gain * src[i];
        return dst;
    }

    /// <summary>Short high "pings" scattered between two times: the sparkle of coins and wins.</summary>
    public static double[] Sparkle(double[] dst, Rng rng, double from, double to, int count, double gain)
    {
        for (int n = 0; n < count; n++)
        {
            double at = rng.Range(from, to);
            double f = rng.Range(2800, 6400);
            var ping = Envelope(Modes(0.12, new Mode(f, 1, 0.035), new Mode(f * 1.5, 0.3, 0.02)), t => Rise(t, 0.002));
            Add(dst, ping, at, gain * rng.Range(0.5, 1.0));
        }
        return dst;
    }

    /// <summary>
    /// Finishing for every clip: remove any DC, fade the very ends to silence (no clicks),
    /// and scale so the loudest sample sits at <paramref name="peakDb"/> dBFS.
    /// </summary>
    public static double[] Master(double[] buf, double peakDb = -3)
    {
        // DC blocker (about 20 Hz).
        double r = 1 - 2 * Math.PI * 20 / Rate, prevX = 0, prevY = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - prevX + r * prevY;
            prevX = buf[i];
            buf[i] = prevY = y;
        }

        double end = (double)buf.Length / Rate;
        double fadeOut = Math.Min(0.08, end * 0.12);
        Envelope(buf, t => Rise(t, 0.0008) * Rise(end - t - 1.0 / Rate, fadeOut));

        // What DC is left (the blocker cannot settle inside a clip of a few milliseconds) is taken
        // out as a smooth bump over the whole clip, far below hearing, that keeps the ends at zero.
        var bump = new double[buf.Length];
        for (int i = 0; i < bump.Length; i++)
            bump[i] = SinTurns(0.5 * i / (bump.Length - 1));
        double dc = buf.Sum() / bump.Sum();
        for (int i = 0; i < buf.Length; i++)
            buf[i] -= dc * bump[i];

        double peak = buf.Max(Math.Abs);
        double target = Exp(peakDb / 20 * 2.302585092994046);   // 10^(dB/20)
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= target / peak;
        return buf;
    }
}
