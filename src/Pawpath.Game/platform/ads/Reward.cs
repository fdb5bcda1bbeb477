namespace Pawpath.Platform.Ads.Admob;

public readonly record struct Reward(string Type, double Amount);
