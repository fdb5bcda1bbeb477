namespace Pawpath.Platform.Ads.Admob;

public sealed class ResponseInfo(string responseId, string unitId)
{
    public override string ToString() => $"{{ ResponseId: {responseId}, AdUnit: {unitId}, Adapter: HouseAd }}";
}
