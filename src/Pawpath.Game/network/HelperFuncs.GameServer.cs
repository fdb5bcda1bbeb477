using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using NetWork;

public static partial class HelperFuncs
{
    public const string RandomIdChars = "0123456789abcdefghijklmnopqrstuvwxyz";
    // A compressed answer is small; one that inflates past this is not an answer.
    public const int MAX_INFLATED_BYTES = 4 << 20;

    /// <summary>The zlib stream (RFC 1950) of the UTF-8 text as Base64; empty for empty text or on failure.</summary>
    public static string ZipCompress(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            using var buffer = new MemoryStream();
            using (var z = new ZLibStream(buffer, CompressionLevel.Optimal, leaveOpen: true)) z.Write(Encoding.UTF8.GetBytes(text));
            DebugLog.Log(string.Format("ZipCompress compressedData.Length = {0}", buffer.Length));
            return Convert.ToBase64String(buffer.ToArray());
        }
        catch (Exception e)
        {
            DebugLog.LogError("ZipCompress fail " + e.Message);
            return "";
        }
    }

    /// <summary>Base64 zlib text back to text; empty for empty text or on failure.</summary>
    public static string ZipDecompress(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        try
        {
            using var z = new ZLibStream(new MemoryStream(Convert.FromBase64String(text.Trim())), CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[8192];
            int n;
            while ((n = z.Read(chunk)) > 0)
            {
                output.Write(chunk, 0, n);
                if (output.Length > MAX_INFLATED_BYTES) throw new InvalidDataException("the answer inflates past " + MAX_INFLATED_BYTES + " bytes");
            }
            return new UTF8Encoding(false, true).GetString(output.ToArray());
        }
        catch (Exception e)
        {
            DebugLog.LogError("ZipDecompress fail " + e.Message);
            return "";
        }
    }

    /// <summary>
    /// count characters drawn uniformly from digits and lower-case letters. From the system's generator: a
    /// seeded game must not make the same session ids at every start.
    /// </summary>
    public static string CreateRandomIds(int count) => count < 1 ? "" : RandomNumberGenerator.GetString(RandomIdChars, count);
}
