using System.Numerics;
using Pawpath.Engine;
using Quillmar;

/// <summary>The shop button on the game scene's HUD.</summary>
[Collection("Game static state")]
public sealed class HudShopButtonTests : GameTestBase
{
    [Fact]
    public void the_hud_button_opens_the_shop_and_turns_to_minus_ninety_in_half_a_second_for_landscape_left()
    {
        var rig = new TurnRig(engine);
        var button = rig.gc.GameObject.Parent!.Find("Hud/ScoreRow/ButtonShop")!;
        Assert.NotNull(IapMeta.instance);

        EventManager.TriggerEvent(new ScreenOrientationChangedEvent(ScreenOrientation.LandscapeLeft));
        engine.Advance(0.25f);
        Assert.InRange(button.LocalRotation, -89f, -1f);
        engine.Advance(0.27f);
        Assert.Equal(-90f, button.LocalRotation, 0.01f);

        var screen = engine.Viewport.ToScreen(button.LocalToWorld(Vector2.Zero));
        rig.input.PressAt(screen);
        engine.Step();
        rig.input.ReleaseAt(screen);
        engine.Step();
        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupShopIap>());
    }
}
