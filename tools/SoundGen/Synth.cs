/*
 * Provides the synthesis tools the effects and music are built from. Tone and Noise each produce a
 * new buffer, sample by sample: an oscillator or filtered random signal multiplied by an Env
 * amplitude. Mix and MixWrap add such buffers into a larger one in place, and Edges fades a
 * finished one. Rng and Svf carry state from call to call, so each sound makes its own, and the
 * order of calls matters.
 */
namespace SoundGen;

internal enum Wave { Sine, Triangle, SoftSquare, Bell }

// Own generator so output never depends on the runtime's Random implementation.
internal sealed class Rng(uint seed)
{
    /// <summary>
    /// A shift-and-xor generator would stay at zero forever, so seed 0 is swapped for a constant.
    /// From any other state it never reaches zero, which keeps Next strictly between 0 and 1.
    /// </summary>
    private uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public double Next()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s / 4294967296.0;
    }

    public double Bipolar() => Next() * 2 - 1;

    /// <summary>
    /// Gives 0 to n - 1 for positive n; n = 0 throws.
    /// </summary>
    public int Int(int n) => (int)(Next() * n) % n;
}

// Amplitude shape: smooth attack, optional exponential decay, smooth release ending at exactly zero.
internal readonly record struct Env(double Attack, double Decay, double Release)
{
    /// <summary>
    /// The three factors multiply, so attack and release may overlap in a short note. For
    /// Env(0.001, 0.01, 0.01) and dur 0.04, t = 0.035 gives a decay of about 0.030 and a half-way
    /// release of 0.5, so about 0.015.
    /// </summary>
    public double At(double t, double dur)
    {
        if (t < 0 || t >= dur)
        {
            return 0;
        }

        double a = Attack > 0 && t < Attack ? Smooth(t / Attack) : 1;
        double d = Decay > 0 ? Math.Exp(-t / Decay) : 1;
        double rem = dur - t;
        double r = Release > 0 && rem < Release ? Smooth(rem / Release) : 1;
        return a * d * r;
    }

    private static double Smooth(double x) => 0.5 - 0.5 * Math.Cos(Math.PI * Math.Clamp(x, 0, 1));
}

internal static class Synth
{
    /// <summary>
    /// Note 69 is 440 Hz and 12 notes double the frequency, so 84 is about 1046.5 Hz. Fractions are
    /// allowed.
    /// </summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    // Band-limited shapes: only partials below Nyquist are summed, so high notes stay clean.
    public static double Osc(Wave w, double phase, double freq, int sr)
    {
        // Phase is in cycles, not radians. freq doesn't drive the oscillation; it only decides
        // which partials fit under the limit.
        double x = 2 * Math.PI * phase;
        double nyq = sr * 0.45;
        switch (w)
        {
            case Wave.Sine:
                return Math.Sin(x);
            case Wave.Triangle:
            {
                double s = 0;
                // Odd partials with alternating signs, falling as 1/k². At 22050 Hz the limit is
                // 9922.5 Hz, so a 1568 Hz note keeps partials 1, 3 and 5 and drops 7 at 10976 Hz.
                for (int k = 1, sign = 1; k <= 9 && k * freq < nyq; k += 2, sign = -sign)
                {
                    s += sign * Math.Sin(k * x) / (k * k);
                }

                return s * 8 / (Math.PI * Math.PI);
            }

            case Wave.SoftSquare:
            {
                double s = 0;
                double[] amp = [1, 0.33, 0.14, 0.06];
                for (int i = 0; i < amp.Length && (2 * i + 1) * freq < nyq; i++)
                {
                    s += amp[i] * Math.Sin((2 * i + 1) * x);
                }

                return s * 0.8;
            }

            default:
            {
                // Bell: fundamental plus soft octave and twelfth.
                double s = Math.Sin(x);
                if (2 * freq < nyq) { s += 0.35 * Math.Sin(2 * x); }
                if (3 * freq < nyq) { s += 0.12 * Math.Sin(3 * x); }
                return s * 0.7;
            }
        }
    }

    public static float[] Tone(int sr, double dur, Func<double, double> freq, Wave wave, Env env, double vibratoDepth = 0, double vibratoRate = 5.5)
    {
        int n = (int)Math.Round(dur * sr);
        var o = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            // Vibrato grows to full depth over the first 150 ms, so a note begins on pitch.
            double f = freq(t) * (1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoRate * t) * Math.Min(1, t / 0.15));
            o[i] = (float)(Osc(wave, phase, f, sr) * env.At(t, dur));
            // Adding up phase step by step keeps the wave continuous while the frequency changes;
            // computing it as f * t would make sweeps jump.
            phase += f / sr;
            // Dropping whole cycles doesn't alter the wave, because the partials are whole
            // multiples of the phase.
            phase -= Math.Floor(phase);
        }

        return o;
    }

    public static float[] Tone(int sr, double dur, double freq, Wave wave, Env env, double vibratoDepth = 0) =>
        Tone(sr, dur, _ => freq, wave, env, vibratoDepth);

    // Noise through a state-variable filter whose cutoff can move over time.
    public static float[] Noise(int sr, double dur, uint seed, Func<double, double> cutoff, double q, FilterMode mode, Env env)
    {
        int n = (int)Math.Round(dur * sr);
        var o = new float[n];
        var rng = new Rng(seed);
        var f = new Svf();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            double y = f.Process(rng.Bipolar(), cutoff(t), q, sr, mode);
            o[i] = (float)(y * env.At(t, dur));
        }

        return o;
    }

    /// <summary>
    /// Rounds the length as Tone and Noise do, so layers of equal duration match to the sample.
    /// </summary>
    public static float[] Silence(int sr, double dur) => new float[(int)Math.Round(dur * sr)];

    /// <summary>
    /// Source samples that fall before the start or past the end of dst are dropped, and dst keeps
    /// its length.
    /// </summary>
    public static void Mix(float[] dst, float[] src, double at, int sr, double gain = 1)
    {
        int start = (int)Math.Round(at * sr);
        for (int i = 0; i < src.Length && start + i < dst.Length; i++)
        {
            if (start + i >= 0)
            {
                dst[start + i] += (float)(src[i] * gain);
            }
        }
    }

    // For loops: a tail that runs past the end continues at the start.
    public static void MixWrap(float[] dst, float[] src, int start, double gain)
    {
        int n = dst.Length;
        for (int i = 0; i < src.Length; i++)
        {
            // The double remainder keeps the index in range for a negative start too, and a source
            // longer than dst wraps more than once.
            int j = ((start + i) % n + n) % n;
            dst[j] += (float)(src[i] * gain);
        }
    }

    // Fade the very first and last milliseconds so no effect starts or stops on a step.
    public static float[] Edges(float[] x, int sr, double ms = 3)
    {
        // Capping at half the length keeps the two fades from overlapping. If k is 0 the loop is
        // skipped, and so is the division by k.
        int k = Math.Min(x.Length / 2, (int)(sr * ms / 1000));
        for (int i = 0; i < k; i++)
        {
            double g = 0.5 - 0.5 * Math.Cos(Math.PI * i / k);
            x[i] *= (float)g;
            x[x.Length - 1 - i] *= (float)g;
        }

        return x;
    }
}

internal enum FilterMode { Low, Band, High }

// Topology-preserving state-variable filter: stable while the cutoff sweeps.
internal sealed class Svf
{
    /// <summary>
    /// Filter memory from the previous sample, which is why samples must be fed in order and one
    /// instance serves one signal.
    /// </summary>
    private double _ic1, _ic2;

    public double Process(double x, double cutoff, double q, int sr, FilterMode mode)
    {
        // The tangent grows without bound near half the sample rate, so the cutoff is capped at
        // 45% of it.
        double g = Math.Tan(Math.PI * Math.Min(cutoff, sr * 0.45) / sr);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        // The memory is updated only after v1 and v2 are computed, because both need the old
        // values.
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        // The high-pass output is what remains of the input once the scaled band and the low part
        // are taken away.
        return mode switch
        {
            FilterMode.Low => v2,
            FilterMode.Band => v1,
            _ => x - k * v1 - v2,
        };
    }
}
