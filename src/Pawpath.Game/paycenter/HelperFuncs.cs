using System.Globalization;
using System.Security.Cryptography;
using Pawpath.Engine;

/// <summary>Small helpers shared by the checkout and the server clients.</summary>
public static partial class HelperFuncs
{
    public static int GetUserId() => FunctionDefine.userId;

    /// <summary>
    /// Local date, local milliseconds, a random number and the user id, joined by "-". The random part
    /// comes from the system's generator so that a seeded game does not make the same order ids twice.
    /// </summary>
    public static string GenerateOrderId(int userId) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}-{3}",
            DateTime.Now.ToString("yyyy-M-d", CultureInfo.InvariantCulture), GetTimeStamp(), RandomNumberGenerator.GetInt32(100000, 999999), userId);

    /// <summary>Milliseconds from 1970-01-01 00:00 to the local wall-clock time now (local, not UTC).</summary>
    public static long GetTimeStamp() =>
        (long)(DateTime.Now - new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified)).TotalMilliseconds;

    /// <summary>A price as shown: cut to four decimals, rounded up to cents, then without zero decimals.</summary>
    public static string AutoDoubleCash(double cash)
    {
        var v = Math.Ceiling(Math.Floor(cash * 10000) / 100) / 100;
        var s = v.ToString("F2", CultureInfo.InvariantCulture);
        if (s.EndsWith("00", StringComparison.Ordinal)) return s[..^3];
        if (s.EndsWith('0')) return s[..^1];
        return s;
    }

    /// <summary>A log line only; the checkout shows the player a toast of its own beside it.</summary>
    public static void ShowNotification(string text) => Log.Info("<color=yellow>ShowNotification = " + text + "</color>");
}
