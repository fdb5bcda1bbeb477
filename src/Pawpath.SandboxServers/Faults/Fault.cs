namespace Pawpath.SandboxServers;

/// <summary>A fault played on one path, for the next <see cref="Count"/> requests (all of them when null).</summary>
public sealed record Fault(FaultKind Kind, double DelaySeconds = 0, int? Count = null, int Code = 0)
{
    /// <summary>Reads "drop", "http500", "delay:3", "garbage", "wrongshape", "code:1128", each optionally followed by "*N" (the next N requests).</summary>
    public static bool TryParse(string text, out Fault fault)
    {
        fault = new Fault(FaultKind.Drop);
        int? count = null;
        var star = text.IndexOf('*');
        if (star >= 0)
        {
            if (!int.TryParse(text[(star + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) || n < 1) return false;
            count = n;
            text = text[..star];
        }
        var parts = text.Split(':', 2);
        double delay = 0;
        var code = 0;
        FaultKind kind;
        switch (parts[0].Trim().ToLowerInvariant())
        {
            case "drop": kind = FaultKind.Drop; break;
            case "http500": case "500": kind = FaultKind.Http500; break;
            case "garbage": kind = FaultKind.Garbage; break;
            case "wrongshape": kind = FaultKind.WrongShape; break;
            case "delay":
                kind = FaultKind.Delay;
                if (parts.Length != 2 || !double.TryParse(parts[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out delay)
                    || !double.IsFinite(delay) || delay < 0 || delay > 600) return false;
                break;
            case "code":
                kind = FaultKind.Code;
                if (parts.Length != 2 || !int.TryParse(parts[1], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out code)) return false;
                break;
            default: return false;
        }
        if (kind is not (FaultKind.Delay or FaultKind.Code) && parts.Length > 1) return false;
        fault = new Fault(kind, delay, count, code);
        return true;
    }
}
