namespace Pawpath.Platform.Ads.Admob;

/// <summary>The value of one paid impression.</summary>
public readonly record struct AdValue(long Value, string CurrencyCode);
