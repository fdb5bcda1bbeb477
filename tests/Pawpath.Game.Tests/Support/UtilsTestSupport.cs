using System.Globalization;
using Pawpath.Engine;

namespace Pawpath.Game.Tests.Utils;

/// <summary>Sets the running culture and puts the previous one back.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        var c = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = c;
        CultureInfo.CurrentUICulture = c;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }
}

/// <summary>A graphic that draws nothing, to give objects a colour.</summary>
internal sealed class PlainGraphic : Graphic
{
    protected override void Draw(IRenderer renderer, in DrawContext context) { }
}

internal static class TestEngine
{
    public static GameHost Start(int seed = 1) => new(new HeadlessBackend(), new GameHostOptions { Seed = seed });
}
