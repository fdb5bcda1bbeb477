/*
 * Boots the game with developer shortcuts, turns it by Control and a digit, and reads the
 * resulting angles of tile pictures and booster buttons. Each test builds a TurnRig, sets up the
 * state it cares about, sends the keys through pressControlAnd, which also waits out the turn, and
 * then compares local rotations. The constructor boots the context before a test body builds its
 * scene; one test boots again without the shortcuts to show that the keys then change nothing.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>The game scene follows the orientation (Ctrl+1..4 here), and what comes back from a pool faces the current way.</summary>
[Collection("Game static state")]
public sealed class OrientationInGameTests : GameTestBase
{
    /// <summary>
    /// At worst one whole polling interval passes before the turn is noticed, and then the buttons
    /// rotate; the extra 0.2 s keeps the checks from reading an angle midway.
    /// </summary>
    private const float TURN_DONE = OrientationTracker.POLL_SECONDS + ButtonBooster.TURN_DURATION + 0.2f;

    // The shortcuts are a developer's aid: these tests start the game as `--dev` does.
    public OrientationInGameTests() => GameBootContext.boot(new GameBootContext { developerShortcuts = true });

    /// <summary>
    /// Control is held while the digit is pressed and one frame runs, so both keys are seen in the
    /// same frame. Only then is Control released and the turn waited out.
    /// </summary>
    private void pressControlAnd(Key digit)
    {
        backend.Input.HoldKey(Key.LeftControl);
        backend.Input.PressKey(digit);
        engine.Step();
        backend.Input.ReleaseKey(Key.LeftControl);
        engine.Advance(TURN_DONE);
    }

    private List<Cell> cellsOnBoard(TurnRig rig) => rig.gc.boardTransform!.GetComponentsInChildren<Cell>();

    private static List<ButtonBooster> buttons(bool includeHidden = true) =>
        BoosterMeta.instance!.listButtonBooster.Where(b => includeHidden || b.GameObject.ActiveSelf).ToList();

    [Theory]
    [InlineData(Key.D3, -90f)]
    [InlineData(Key.D4, 90f)]
    [InlineData(Key.D2, 180f)]
    public void control_and_a_digit_turn_the_tiles_and_booster_buttons_of_the_game(Key digit, float angle)
    {
        var rig = new TurnRig(engine);
        var cells = cellsOnBoard(rig);
        Assert.NotEmpty(cells);

        pressControlAnd(digit);

        Assert.All(cells, c => Assert.Equal(angle, c.icon!.GameObject.LocalRotation, 0.01f));
        Assert.All(buttons(), b => Assert.Equal(angle, b.GameObject.LocalRotation, 0.01f));

        // From -90, 90 or 180 the same key must lead to 0, so the angle is set outright and not
        // added to the last one.
        pressControlAnd(Key.D1);

        Assert.All(cells, c => Assert.Equal(0f, c.icon!.GameObject.LocalRotation, 0.01f));
        Assert.All(buttons(), b => Assert.Equal(0f, b.GameObject.LocalRotation, 0.01f));
    }

    [Fact]
    public void without_the_developer_shortcuts_control_and_3_leave_every_tile_upright()
    {
        GameBootContext.boot(new GameBootContext());
        var rig = new TurnRig(engine);
        var cells = cellsOnBoard(rig);
        Assert.NotEmpty(cells);

        pressControlAnd(Key.D3);

        Assert.All(cells, c => Assert.Equal(0f, c.icon!.GameObject.LocalRotation, 0.01f));
        Assert.All(buttons(), b => Assert.Equal(0f, b.GameObject.LocalRotation, 0.01f));
        Assert.Equal(ScreenOrientation.Portrait, Device.screenOrientation);
    }

    [Fact]
    public void tiles_pulled_from_the_pool_after_a_turn_face_the_current_way()
    {
        var rig = new TurnRig(engine);
        var onBoardDuringTheTurn = cellsOnBoard(rig).ToHashSet();
        pressControlAnd(Key.D3);

        // A board larger than level 1's takes tiles that sat in the pool during the turn.
        rig.layout("ABCDEFGH", "HGFEDCBA", "ABCDEFGH", "HGFEDCBA", "ABCDEFGH", "HGFEDCBA", "ABCDEFGH", "HGFEDCBA");
        engine.Step();

        var cells = cellsOnBoard(rig);
        // Without at least one tile that was absent during the turn, the angle check below would
        // prove nothing about the pool.
        Assert.Contains(cells, c => !onBoardDuringTheTurn.Contains(c));
        Assert.All(cells, c => Assert.Equal(-90f, c.icon!.GameObject.LocalRotation, 0.01f));
    }

    [Fact]
    public void a_booster_button_hidden_while_the_turn_was_only_announced_comes_back_facing_it()
    {
        var rig = new TurnRig(engine);
        var tracker = rig.gc.GameObject.Parent!.GetComponentInChildren<OrientationTracker>()!;
        tracker.onlyTriggerEvent = true;
        // The count must be zero before checkToHideBooster runs, or the button would stay and the
        // test would have nothing to bring back.
        BoosterMeta.instance!.mapBoosterLeft[BoosterType.Rocket] = 0;
        BoosterMeta.instance.checkToHideBooster(BoosterType.Rocket);
        Assert.Contains(buttons(), b => !b.GameObject.ActiveSelf);

        pressControlAnd(Key.D3);
        rig.gc.levelUp();
        engine.Step();

        // The screen stayed portrait; the buttons face the announced turn all the same.
        Assert.Equal(ScreenOrientation.Portrait, Device.screenOrientation);
        Assert.All(buttons(), b => Assert.True(b.GameObject.ActiveSelf));
        Assert.All(buttons(), b => Assert.Equal(-90f, b.GameObject.LocalRotation, 0.01f));
    }
}
