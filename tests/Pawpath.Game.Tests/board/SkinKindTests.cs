using Pawpath.Engine;
using Quillmar;

/// <summary>Skin 1's kinds: look-alikes retired without renumbering the kinds that stay.</summary>
[Collection("Game static state")]
public sealed class SkinKindTests : GameTestBase
{
    private static readonly string[] RETIRED =
    {
        "penguin", "zebra", "snake", "mouse", "chicken", "shark", "hedgehog", "koala", "raccoon", "peacock",
        "lobster", "seal", "llama", "kangaroo", "sloth", "chipmunk", "rhino", "hippo",
    };

    [Theory]
    // Numbers from before any kind was retired: saved games hold these.
    [InlineData("dog", 1)]
    [InlineData("frog", 3)]
    [InlineData("chick", 10)]
    [InlineData("elephant", 26)]
    [InlineData("giraffe", 30)]
    [InlineData("duck", 35)]
    [InlineData("camel", 40)]
    [InlineData("blowfish", 44)]
    // Added after the retired ones, so every older number stays.
    [InlineData("jellyfish", 53)]
    [InlineData("rooster", 55)]
    public void a_kind_that_stays_keeps_its_number(string name, int kind)
    {
        var skin = SkinAsset.fromTilesFolder(1);
        var entry = Assert.Single(skin.listCellSprite, k => k.id == kind);
        Assert.Equal(name, entry.sprite?.Name);
    }

    [Fact]
    public void the_look_alikes_are_retired_with_their_numbers_and_at_least_30_kinds_are_on_the_boards()
    {
        var skin = SkinAsset.fromTilesFolder(1);
        Assert.Equal(RETIRED.Order(), skin.listRetiredCellSprite.Select(k => k.sprite!.Name).Order());
        Assert.Equal(new[] { 9, 29, 31, 32, 34, 36, 37, 41, 42, 43, 45, 46, 47, 48, 49, 50, 51, 52 },
            skin.listRetiredCellSprite.Select(k => k.id).Order());
        Assert.Equal(37, skin.listCellSprite.Count);
        Assert.Empty(skin.listCellSprite.Select(k => k.id).Intersect(skin.listRetiredCellSprite.Select(k => k.id)));
        // No number is lost or doubled: 1..55 between the two lists.
        Assert.Equal(Enumerable.Range(1, 55), skin.listCellSprite.Concat(skin.listRetiredCellSprite).Select(k => k.id).Order());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void a_thirty_kind_board_never_uses_a_retired_kind(int seed)
    {
        Rng.Seed(seed);
        var s = new SceneFixture();
        var retired = s.skins.listSkin[0].listRetiredCellSprite.Select(k => k.id).ToHashSet();
        s.gc.initLevel(12);
        s.gc.initBoard();
        var kinds = s.kinds().Cast<int>().Where(k => k != GameController.ROCKET_CELL_ID).Distinct().ToList();
        // Draws repeat, so a 30-kind level shows somewhat fewer; still far more than any one kind.
        Assert.InRange(kinds.Count, 20, 30);
        Assert.DoesNotContain(kinds, retired.Contains);
    }

    [Fact]
    public void a_game_saved_with_a_retired_kind_still_restores_with_its_picture()
    {
        var s = new SceneFixture();
        var list = new List<CellSerializable?>();
        // Level 1 is 6 x 5: seal (46) twice, then dog pairs.
        for (var i = 0; i < 30; i++) list.Add(new CellSerializable { spriteId = i < 2 ? 46 : 1 });
        var saved = new LevelSerializable { level = 1, score = 0, timeLeft = 50, skindId = 1, listCell = list };
        LevelHelper.saveLevel(JsonHelper.encode(saved)!);

        s.gc.restoreSavedLevel();

        Assert.Equal(30, s.gc.cellLeft);
        var seals = new List<Cell>();
        s.gc.iterateCellMatrix((_, _, c) => { if (c?.cellId == 46) seals.Add(c); });
        Assert.Equal(2, seals.Count);
        Assert.All(seals, c => Assert.Equal("seal", c.cellSprite?.sprite?.Name));
    }
}
