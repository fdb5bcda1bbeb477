/*
 * Walks the chunks of a WAVE file held in memory, keeping the sample format from "fmt " until
 * "data" supplies the byte count, from which the playing time is computed without decoding
 * samples.
 */
using System.Buffers.Binary;

namespace Pawpath.Engine;

/// <summary>Reads the format and length of a RIFF/WAVE file, so clip lengths are known without a sound device.</summary>
public readonly record struct WavInfo(int SampleRate, int Channels, int BitsPerSample, int DataBytes)
{
    /// <summary>
    /// Bytes divided by bytes per second: 176400 bytes at 44100 Hz, 2 channels and 16 bits give 1
    /// second.
    /// </summary>
    public float LengthSeconds =>
        SampleRate <= 0 || Channels <= 0 || BitsPerSample <= 0 ? 0 : DataBytes / (float)(SampleRate * Channels * (BitsPerSample / 8));

    public static bool TryRead(ReadOnlySpan<byte> file, out WavInfo info)
    {
        info = default;
        if (file.Length < 12 || !file[..4].SequenceEqual("RIFF"u8) || !file.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int rate = 0, channels = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= file.Length)
        {
            var id = file.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(pos + 4, 4));
            // Sizes of 2 GiB or more read as negative and would move the position backwards.
            if (size < 0) return false;
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= file.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(file.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(file.Slice(body + 14, 2));
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A truncated file counts only the bytes actually present.
                var bytes = System.Math.Min(size, file.Length - body);
                // The format must precede the data, since the walk ends here.
                if (rate == 0) return false;
                info = new WavInfo(rate, channels, bits, bytes);
                return true;
            }
            // Chunks are padded to even length, so a 5-byte body advances 6.
            pos = body + size + (size & 1);
        }
        return false;
    }

    public static bool TryReadFile(string path, out WavInfo info)
    {
        info = default;
        // Missing or unreadable files yield false; other exceptions reach the caller.
        try { return TryRead(File.ReadAllBytes(path), out info); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }
}
