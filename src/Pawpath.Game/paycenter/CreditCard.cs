/// <summary>Card numbers: the Luhn check, the brand by prefix, a masked form and the published test numbers.</summary>
public static class CreditCard
{
    public static readonly string[] BINNames = ["Visa", "Master", "Maestro", "Discover", "JCB", "Unionpay", "Gasoline"];

    /// <summary>Published test numbers of the card networks; no real card has them.</summary>
    public static readonly string[] TestCardNums =
    [
        "4242424242424242", "4000056655665556", "5555555555554444", "2223003122003222", "5200828282828210",
        "6011111111111117", "3566002020360505", "6200000000000005", "4000000000003220", "4000000000000002",
        "4000000000003063", "4000000000000077",
    ];

    /// <summary>From the rightmost digit, every second one doubled (less 9 above 9); valid when the sum ends in 0.</summary>
    public static bool IsLuhnValid(string? cardNumber)
    {
        if (string.IsNullOrEmpty(cardNumber)) return false;
        var sum = 0;
        var doubled = false;
        for (var i = cardNumber.Length - 1; i >= 0; i--)
        {
            var d = cardNumber[i] - '0';
            if (d is < 0 or > 9) return false;
            if (doubled && (d *= 2) > 9) d -= 9;
            sum += d;
            doubled = !doubled;
        }
        return sum % 10 == 0;
    }

    /// <summary>The index in <see cref="BINNames"/> of the number's brand by its first digits; -1 when none.</summary>
    public static int GetBINNameIdx(string? cardNumber)
    {
        var n = (cardNumber ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (n.Length == 0 || !n.All(char.IsAsciiDigit)) return -1;
        int prefix(int len) => n.Length >= len ? int.Parse(n.AsSpan(0, len), System.Globalization.CultureInfo.InvariantCulture) : -1;
        if (n[0] == '4') return 0;
        if (prefix(2) is >= 51 and <= 55 || prefix(4) is >= 2221 and <= 2720) return 1;
        if (prefix(4) == 6011 || prefix(2) == 65 || prefix(3) is >= 644 and <= 649) return 3;
        if (prefix(4) is >= 3528 and <= 3589) return 4;
        if (prefix(2) == 62) return 5;
        if (prefix(2) is 50 or (>= 56 and <= 69)) return 2;
        // Fleet and fuel cards start with 7.
        if (n[0] == '7') return 6;
        return -1;
    }

    public static string GetBINName(string? cardNumber) => GetBINNameIdx(cardNumber) is var i and >= 0 ? BINNames[i] : "";

    /// <summary>The number as it may be shown: the first six and last four digits, stars between.</summary>
    public static string Encrypt(string? cardNumber)
    {
        var n = (cardNumber ?? "").Replace(" ", "", StringComparison.Ordinal);
        if (n.Length <= 10) return new string('*', n.Length);
        return n[..6] + new string('*', n.Length - 10) + n[^4..];
    }
}
