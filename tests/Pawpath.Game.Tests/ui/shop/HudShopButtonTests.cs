/*
 * Drives the shop button of the game scene's HUD: its turn when the screen orientation changes,
 * its tap through to the shop popup, and its look beside the settings gear. Both tests build a
 * TurnRig first, since it supplies the canvas and the input, and then find objects by path below
 * that canvas.
 */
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
        // Partway through, the angle must lie strictly between start and end, so a button that
        // snaps straight to -90 fails here. The two advances add up to 0.52 s, just past the half
        // second.
        engine.Advance(0.25f);
        Assert.InRange(button.LocalRotation, -89f, -1f);
        engine.Advance(0.27f);
        Assert.Equal(-90f, button.LocalRotation, 0.01f);

        // The press point is worked out after the turn, from where the button now is. Press and
        // release get a step each, so the engine handles them in separate frames.
        var screen = engine.Viewport.ToScreen(button.LocalToWorld(Vector2.Zero));
        rig.input.PressAt(screen);
        engine.Step();
        rig.input.ReleaseAt(screen);
        engine.Step();
        Assert.True(CanvasGlobal.instance!.isAlreadyShown<PopupShopIap>());
    }

    [Fact]
    public void the_cart_button_wears_the_gears_orange_disc_at_the_gears_size_and_fits_its_row()
    {
        var rig = new TurnRig(engine);
        var canvas = rig.gc.GameObject.Parent!;
        var cart = canvas.Find("Hud/ScoreRow/ButtonShop")!;
        var gear = canvas.Find("Hud/UiDirectorLevel/ButtonSetting")!;
        var (c, g) = (cart.GetComponent<RoundedPanel>()!, gear.GetComponent<RoundedPanel>()!);
        Assert.Equal(gear.SizeDelta, cart.SizeDelta);
        Assert.Equal((g.Color, g.OutlineColor, g.OutlineThickness, g.ShadowColor), (c.Color, c.OutlineColor, c.OutlineThickness, c.ShadowColor));
        // Not the muted teal it was, which read as switched off: a warm, saturated face.
        Assert.True(c.Color.R > 0.9f && c.Color.B < 0.3f, $"cart disc {c.Color}");
        Assert.True(cart.SizeDelta.Y <= cart.Parent!.SizeDelta.Y, "the cart sticks out of the score row");
        Assert.True(cart.GetComponent<Button>()!.Interactable);
    }
}
