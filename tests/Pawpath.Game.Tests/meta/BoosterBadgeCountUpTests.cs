/*
 * Checks that booster badges keep their old counts while a panel covers the board, then count up
 * to the new stock once it closes. The cover and uncover helpers open and close either the shop or
 * the checkout, so one test runs through both routes. BoosterRig reads the badges' text and state,
 * and engine time drives the counting.
 */
using Quillmar;
using NetWork;
using Pawpath.Engine;

/// <summary>The booster badges when boosters are bought behind the shop or the checkout: held, then counted up on the board.</summary>
[Collection("Game static state")]
public sealed class BoosterBadgeCountUpTests : GameTestBase
{
    /// <summary>
    /// The arrays of expected badge texts follow this order, so reordering it means reordering
    /// them.
    /// </summary>
    private static readonly BoosterType[] Kinds = [BoosterType.Rocket, BoosterType.Shuffle, BoosterType.Hint, BoosterType.Timer];

    private static void cover(string by)
    {
        if (by == "shop")
        {
            CanvasGlobal.showPopupShopIap();
            return;
        }
        PayCenterServices.create();
        DepositInfoUI.Show(new ChargeMallResponse.Commodity { id = 2, amount = 10, productId = "brimlow.p2" });
    }

    private static void uncover(string by)
    {
        if (by == "shop") CanvasGlobal.instance!.GOCache[nameof(PopupShopIap)].GetComponent<PopupShopIap>()!.Close();
        else DepositInfoUI.Instance!.ClosePanel();
    }

    [Theory]
    [InlineData("shop")]
    [InlineData("checkout")]
    public void a_pack_bought_behind_a_panel_keeps_the_old_counts_then_counts_up_step_by_step_once_the_board_shows(string by)
    {
        var rig = new BoosterRig(engine);
        var before = Kinds.Select(rig.badgeText).ToArray();
        Assert.Equal(new[] { "1", "2", "2", "2" }, before);
        cover(by);
        engine.Advance(0.7f);

        // As the grant of a paid Saga Pack does.
        BoosterHelper.addBoosterPack(BoosterHelper.getBoosterPack("brimlow.p2"));
        engine.Advance(1.5f);
        Assert.Equal(before, Kinds.Select(rig.badgeText).ToArray());
        // The buttons already report counting up while their text is held, so the flag covers the
        // wait behind the panel too.
        Assert.All(Kinds, k => Assert.True(rig.button(k).isCountingUp));

        uncover(by);
        var seen = new List<int>();
        for (var t = 0f; t < 2f; t += 1f / 60)
        {
            engine.Step(1f / 60);
            var hint = int.Parse(rig.badgeText(BoosterType.Hint), System.Globalization.CultureInfo.InvariantCulture);
            // Only changes of the text are recorded, so the list holds the successive values shown
            // and a drop would leave it unsorted.
            if (seen.Count == 0 || seen[^1] != hint) seen.Add(hint);
        }

        // The pack adds 2, 10, 20 and 20 to the starting 1, 2, 2 and 2.
        Assert.Equal(new[] { "3", "12", "22", "22" }, Kinds.Select(rig.badgeText).ToArray());
        // Up through values in between, never down, and done well within the two seconds.
        Assert.True(seen.Count >= 4, "the hint badge jumped: " + string.Join(",", seen));
        Assert.Equal(seen.OrderBy(v => v), seen);
        Assert.Equal((2, 22), (seen[0], seen[^1]));
        Assert.All(Kinds, k => Assert.False(rig.button(k).isCountingUp));
    }

    [Fact]
    public void a_booster_spent_while_counting_up_shows_the_stock_at_once()
    {
        var rig = new BoosterRig(engine);
        cover("shop");
        engine.Advance(0.7f);
        BoosterHelper.addBoosterPack(BoosterHelper.getBoosterPack("brimlow.p4"));
        Assert.Equal("1", rig.badgeText(BoosterType.Rocket));
        // The stock falls to zero while the badge still holds its old 1. After the change event a
        // single step must show 0 and hide the count, without finishing the count-up first.
        BoosterHelper.setBoosterCount(BoosterType.Rocket, 0);
        BoosterChangedEvent.trigger(BoosterType.Rocket);
        engine.Step(1f / 60);
        Assert.Equal("0", rig.badgeText(BoosterType.Rocket));
        Assert.False(rig.showsCount(BoosterType.Rocket));
    }
}
