/*
 * Checks the static layer over the stores, where PlayerPrefs works on Preferences.Plain and
 * PersistentPrefs on Preferences.Persistent. Until Preferences.Open is given a folder both live in
 * memory; afterwards each has its own file there. The stores are process-wide, so each test starts
 * and ends with Reset.
 */
namespace Pawpath.Engine.Tests.Storage;

[Collection(StaticStateCollection.Name)]
public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public PreferencesTests() => Preferences.Reset();

    public void Dispose()
    {
        // Detaches the facades from the temp folder before that folder is deleted.
        Preferences.Reset();
        _folder.Dispose();
    }

    [Fact]
    public void before_open_both_facades_work_in_memory_and_apart()
    {
        PlayerPrefs.SetInt("music", 0);
        PersistentPrefs.SetInt("music", 1);

        Assert.True(Preferences.Plain.IsInMemory);
        Assert.True(Preferences.Persistent.IsInMemory);
        // Each default equals the value set through the other facade, so neither a shared store
        // nor a lost key could pass.
        Assert.Equal(0, PlayerPrefs.GetInt("music", 1));
        Assert.Equal(1, PersistentPrefs.GetInt("music", 0));
    }

    [Fact]
    public void open_routes_each_facade_to_its_own_file_and_survives_a_restart()
    {
        Preferences.Open(_folder.Path);
        PlayerPrefs.SetString("lang", "zh");
        PersistentPrefs.SetBool("bought", true);
        Assert.True(PlayerPrefs.Save());
        Assert.True(PersistentPrefs.Save());

        Preferences.Reset();
        // Shows that Reset emptied the memory, so the values read after the second Open come from
        // the files.
        Assert.False(PlayerPrefs.HasKey("lang"));
        Preferences.Open(_folder.Path);

        Assert.Equal("zh", PlayerPrefs.GetString("lang"));
        Assert.True(PersistentPrefs.GetBool("bought"));
        Assert.False(PlayerPrefs.HasKey("bought"));
        Assert.False(PersistentPrefs.HasKey("lang"));
        Assert.Equal(_folder.File("prefs.json"), Preferences.Plain.FilePath);
        Assert.Equal(_folder.File("persistent.json"), Preferences.Persistent.FilePath);
    }

    [Fact]
    public void delete_all_on_one_facade_leaves_the_other_alone()
    {
        PlayerPrefs.SetInt("a", 1);
        PersistentPrefs.SetInt("b", 2);

        PlayerPrefs.DeleteAll();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PersistentPrefs.GetInt("b"));
    }

    [Fact]
    public void reopening_saves_pending_changes_of_the_stores_it_replaces()
    {
        Preferences.Open(_folder.Path);
        PlayerPrefs.SetInt("unsaved", 3);

        // Save was never called, so the 3 can survive only if Open writes the old store before
        // loading the new one.
        Preferences.Open(_folder.Path);

        Assert.Equal(3, PlayerPrefs.GetInt("unsaved"));
    }
}
