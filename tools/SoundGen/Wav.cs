/*
 * Scales mono samples so the loudest hits the requested peak, then writes them as a 16-bit PCM WAV
 * file.
 */
namespace SoundGen;

internal static class Wav
{
    // -3 dBFS leaves headroom for the game mixing several sounds at once.
    public const double PeakTarget = 0.70794578;

    public static void Write(string path, float[] samples, int sampleRate, double peak = PeakTarget)
    {
        double max = 0;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        // Silent or empty input takes gain 0, avoiding a division by zero.
        double gain = max > 0 ? peak / max : 0;
        using var fs = File.Create(path);
        using var w = new BinaryWriter(fs);
        int dataBytes = samples.Length * 2;
        w.Write("RIFF"u8);
        // Counts the bytes after this field: 100 samples give 36 + 200 = 236.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in samples)
        {
            // Clamping stops a peak above 1 from overflowing the short.
            w.Write((short)Math.Clamp(Math.Round(s * gain * 32767), -32767, 32767));
        }
    }
}
