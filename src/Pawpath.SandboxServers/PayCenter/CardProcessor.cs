using System.Globalization;
using System.Text.RegularExpressions;

namespace Pawpath.SandboxServers;

/// <summary>
/// The sandbox card processor: checks the card fields the way a processor would and picks the outcome from the
/// published test numbers. The number, CVC and expiry live only in this call; an order keeps brand and last four.
/// </summary>
public static partial class CardProcessor
{
    /// <summary>The test numbers and what each does; any other valid number is declined.</summary>
    public static readonly IReadOnlyDictionary<string, CardOutcome> TestCards = new Dictionary<string, CardOutcome>
    {
        ["4242424242424242"] = CardOutcome.PaidAtOnce,
        ["5555555555554444"] = CardOutcome.PaidAtOnce,
        ["4000000000003220"] = CardOutcome.Verify,
        ["4000000000000002"] = CardOutcome.Declined,
        ["4000000000003063"] = CardOutcome.Browser,
        ["4000000000000077"] = CardOutcome.ExtraForm,
    };

    /// <summary>The code the verification page asks for.</summary>
    public const string VerificationCode = "123456";

    internal sealed record Checked(CardOutcome Outcome, string Brand, string Last4);

    /// <summary>Checks the card fields; throws a <see cref="Refusal"/> naming the first field that is wrong.</summary>
    internal static Checked Check(RequestParams p, DateTimeOffset now, int badField, int missing)
    {
        string Need(string key)
        {
            var v = p[key];
            if (v is null) throw new Refusal(missing, $"{key} is missing");
            return v;
        }
        var number = Need("card_number");
        if (number.Length is < 14 or > 19 || !number.All(char.IsAsciiDigit)) throw new Refusal(badField, "card_number must be 14 to 19 digits");
        if (!IsLuhnValid(number)) throw new Refusal(badField, "card_number fails the Luhn check");
        var cvc = Need("cvc");
        if (cvc.Length is < 3 or > 4 || !cvc.All(char.IsAsciiDigit)) throw new Refusal(badField, "cvc must be 3 or 4 digits");
        var yearText = Need("year");
        var monthText = Need("month");
        if (yearText.Length != 4 || !int.TryParse(yearText, NumberStyles.None, CultureInfo.InvariantCulture, out var year)) throw new Refusal(badField, "year must be 4 digits");
        if (monthText.Length is < 1 or > 2 || !int.TryParse(monthText, NumberStyles.None, CultureInfo.InvariantCulture, out var month) || month is < 1 or > 12)
            throw new Refusal(badField, "month must be 1 to 12");
        var utc = now.UtcDateTime;
        if (year < utc.Year || (year == utc.Year && month < utc.Month)) throw new Refusal(badField, "year and month: the card has expired");
        if (year > 2099) throw new Refusal(badField, "year is too far ahead");
        foreach (var key in new[] { "first_name", "last_name" })
            if (!NamePattern().IsMatch(Need(key))) throw new Refusal(badField, $"{key} must be 1 to 64 letters");
        if (!EmailPattern().IsMatch(Need("email").ToLowerInvariant())) throw new Refusal(badField, "email is not an e-mail address");
        var country = Need("country");
        if (country.Length != 2 || !country.All(char.IsAsciiLetterUpper)) throw new Refusal(badField, "country must be a two-letter code such as US");
        var outcome = TestCards.TryGetValue(number, out var o) ? o : CardOutcome.Declined;
        return new Checked(outcome, Brand(number), number[^4..]);
    }

    public static bool IsLuhnValid(string digits)
    {
        var sum = 0;
        var doubleIt = false;
        for (var i = digits.Length - 1; i >= 0; i--)
        {
            var d = digits[i] - '0';
            if (d is < 0 or > 9) return false;
            if (doubleIt && (d *= 2) > 9) d -= 9;
            sum += d;
            doubleIt = !doubleIt;
        }
        return digits.Length > 0 && sum % 10 == 0;
    }

    public static string Brand(string n)
    {
        int Prefix(int len) => n.Length >= len ? int.Parse(n.AsSpan(0, len), CultureInfo.InvariantCulture) : -1;
        if (n.StartsWith('4')) return "Visa";
        if (Prefix(2) is >= 51 and <= 55 || Prefix(4) is >= 2221 and <= 2720) return "Master";
        if (Prefix(2) is 34 or 37) return "Amex";
        if (n.StartsWith("6011", StringComparison.Ordinal) || Prefix(2) == 65 || Prefix(3) is >= 644 and <= 649) return "Discover";
        if (Prefix(2) == 35) return "JCB";
        if (Prefix(2) == 62) return "Unionpay";
        if (Prefix(2) is 50 or (>= 56 and <= 69)) return "Maestro";
        return "Card";
    }

    [GeneratedRegex(@"^[A-Za-z][A-Za-z .'\-]{0,63}$")]
    private static partial Regex NamePattern();

    [GeneratedRegex(@"^([0-9A-Za-z\-_\.]+)@([0-9a-z]+\.[a-z]{2,3}(\.[a-z]{2})?)$")]
    private static partial Regex EmailPattern();
}
