/*
 * Exercises a preferences store from typed values in memory to the file behind it. Most tests set
 * values, call Save and open a new store on the same path, so that what they read can come only
 * from disk. Others delete the file between saves to see whether a save writes at all, throw from
 * the BeforeReplace hook to imitate a crash, or plant damaged content before the store opens. The
 * log is captured around expected failures, so the tests can check that one error line names the
 * paths involved.
 */
namespace Pawpath.Engine.Tests.Storage;

[Collection(StaticStateCollection.Name)]
public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The cases are bit patterns because a comparison of floats is too weak here: -0f equals 0f,
    /// and one NaN equals another whatever its bits. The patterns with the top bit set do not fit a
    /// positive int, hence the unchecked casts.
    /// </summary>
    [Theory]
    [InlineData(0x3DCCCCCD)] // 0.1f
    [InlineData(0x3EAAAAAB)] // 1/3f
    [InlineData(unchecked((int)0x80000000))] // -0f
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // float.MaxValue
    [InlineData(0x7F800000)] // +infinity
    [InlineData(unchecked((int)0xFF800000))] // -infinity
    [InlineData(unchecked((int)0xFFC00000))] // NaN
    public void float_survives_reopen_bit_exact(int bits)
    {
        var value = BitConverter.Int32BitsToSingle(bits);
        var store = new PreferencesStore(PrefsPath);
        store.SetFloat("f", value);
        Assert.True(store.Save());

        var reopened = new PreferencesStore(PrefsPath);

        Assert.Equal(bits, BitConverter.SingleToInt32Bits(reopened.GetFloat("f")));
    }

    [Fact]
    public void every_type_survives_reopen_with_unicode_and_escaped_keys()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("int.min", int.MinValue);
        store.SetInt("int.max", int.MaxValue);
        store.SetBool("bool", true);
        store.SetString("猫の名前", "小花 <color=orange>喵</color> 🐾");
        store.SetString("quote\"back\\slash\nnewline", "tab\there");
        store.SetString("empty", "");
        // An empty string is a valid key. The value 7 differs from the 0 that GetInt gives for a
        // missing key, so the check below cannot pass by accident.
        store.SetInt("", 7);
        store.Save();

        var reopened = new PreferencesStore(PrefsPath);

        Assert.Equal(int.MinValue, reopened.GetInt("int.min"));
        Assert.Equal(int.MaxValue, reopened.GetInt("int.max"));
        Assert.True(reopened.GetBool("bool"));
        Assert.Equal("小花 <color=orange>喵</color> 🐾", reopened.GetString("猫の名前"));
        Assert.Equal("tab\there", reopened.GetString("quote\"back\\slash\nnewline"));
        Assert.True(reopened.HasKey("empty"));
        // A stored empty string must win over the default; empty is not the same as missing.
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal(7, reopened.GetInt(""));
    }

    [Fact]
    public void getting_with_the_wrong_type_returns_the_default()
    {
        var store = PreferencesStore.InMemory();
        store.SetFloat("volume", 0.5f);
        store.SetInt("level", 3);
        store.SetString("name", "1");
        store.SetBool("flag", true);

        // Each default differs from what a conversion would give: 0.5 would truncate to 0, 3 would
        // become 3f and the text "1" would parse to 1. Getting the default back proves that no
        // conversion takes place.
        Assert.Equal(-1, store.GetInt("volume", -1));
        Assert.Equal(-1f, store.GetFloat("level", -1f));
        Assert.Equal(-1, store.GetInt("name", -1));
        Assert.Equal("d", store.GetString("flag", "d"));
        Assert.False(store.GetBool("level"));
        Assert.Equal(9, store.GetInt("missing", 9));
    }

    [Fact]
    public void setting_a_key_with_another_type_replaces_it()
    {
        var store = PreferencesStore.InMemory();
        store.SetInt("k", 1);
        store.SetString("k", "one");

        // A key holds one value of one type. The earlier 1 is gone, so GetInt falls back to its
        // own default of 0.
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("one", store.GetString("k"));
    }

    [Fact]
    public void has_key_delete_key_and_delete_all_are_persisted()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.DeleteKey("a");
        store.DeleteKey("never-there");
        Assert.False(store.HasKey("a"));
        Assert.True(store.HasKey("b"));
        store.Save();
        // Reads through a new store, since the one in memory would say the same even if the
        // deletion had never reached the file.
        Assert.False(new PreferencesStore(PrefsPath).HasKey("a"));
        Assert.True(new PreferencesStore(PrefsPath).HasKey("b"));

        store.DeleteAll();
        Assert.False(store.HasKey("b"));
        store.Save();

        var reopened = new PreferencesStore(PrefsPath);
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
    }

    [Fact]
    public void sets_are_not_written_until_save()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("level", 4);

        Assert.False(File.Exists(PrefsPath));
        Assert.False(new PreferencesStore(PrefsPath).HasKey("level"));
    }

    [Fact]
    public void save_writes_only_when_something_changed()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("level", 4);
        store.Save();
        // Removing the file behind the store's back turns it into a probe: it comes back only if a
        // save really writes.
        File.Delete(PrefsPath);

        // Nothing changed, and setting an equal value is not a change.
        store.SetInt("level", 4);
        Assert.True(store.Save());
        Assert.False(File.Exists(PrefsPath));

        // 5 differs from the 4 held in memory, so this save must write and the file must reappear.
        store.SetInt("level", 5);
        store.Save();
        Assert.Equal(5, new PreferencesStore(PrefsPath).GetInt("level"));
    }

    [Fact]
    public void a_loaded_store_is_clean_until_changed()
    {
        var first = new PreferencesStore(PrefsPath);
        first.SetInt("level", 4);
        first.Save();

        var second = new PreferencesStore(PrefsPath);

        Assert.False(second.HasUnsavedChanges);
        // The number is equal, but the type goes from int to float, and that alone counts as a
        // change.
        second.SetFloat("level", 4f);
        Assert.True(second.HasUnsavedChanges);
    }

    [Fact]
    public void save_creates_a_missing_folder()
    {
        // Neither "a" nor "b" exists yet, so the save has to create two levels of folders.
        var path = Path.Combine(_folder.Path, "a", "b", "prefs.json");
        var store = new PreferencesStore(path);
        store.SetBool("x", true);

        Assert.True(store.Save());
        Assert.True(new PreferencesStore(path).GetBool("x"));
    }

    [Fact]
    public void a_save_interrupted_before_the_replace_keeps_the_previous_values()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("coins", 100);
        store.Save();

        store.SetInt("coins", 999);
        // The hook runs once the temp file is written but before it replaces the real one.
        // Throwing here leaves the disk as a crash at that moment would: the old file intact with
        // a temp file beside it.
        store.BeforeReplace = () => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.Save());
        Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.*.tmp"));

        var afterRestart = new PreferencesStore(PrefsPath);

        Assert.Equal(100, afterRestart.GetInt("coins"));
        // Opening the store removed the leftover temp file, so interrupted saves do not pile up in
        // the folder.
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    /// <summary>
    /// In order: an empty file, text that is not JSON, JSON cut off two braces early, an array at
    /// the root, no version, version 2, and values given as an array. In the cut-off case the entry
    /// "k" is complete in itself, yet it must not be salvaged.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"k\":{\"t\":\"i\",\"v\":3}")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"values\":{}}")]
    [InlineData("{\"version\":2,\"values\":{}}")]
    [InlineData("{\"version\":1,\"values\":[]}")]
    public void a_damaged_file_is_set_aside_logged_once_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var capture = Log.Capture();

        var store = new PreferencesStore(PrefsPath);

        Assert.False(store.HasKey("k"));
        var damaged = Assert.Single(Directory.GetFiles(_folder.Path, "prefs.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(damaged));
        // The damaged file is moved and not copied, so the next save starts from a free path.
        Assert.False(File.Exists(PrefsPath));
        var error = Assert.Single(capture.OfLevel(LogLevel.Error));
        Assert.Contains(PrefsPath, error.Message);
        Assert.Contains(damaged, error.Message);
    }

    [Fact]
    public void a_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        var now = new DateTime(2030, 1, 2, 3, 4, 5);
        File.WriteAllText(PrefsPath, "first");
        // The clock is passed in so that both stores build the same time stamp. The second finds
        // that name taken and adds "-1".
        _ = new PreferencesStore(PrefsPath, () => now);
        File.WriteAllText(PrefsPath, "second");
        _ = new PreferencesStore(PrefsPath, () => now);

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged-20300102-030405"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged-20300102-030405-1"));
    }

    [Fact]
    public void a_failed_save_logs_does_not_throw_and_is_retried_by_the_next_save()
    {
        // A file where the folder should be makes the save fail even when running as root.
        var blocker = _folder.File("blocker");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "prefs.json");
        var store = new PreferencesStore(path);
        store.SetInt("coins", 5);
        using var capture = Log.Capture();

        Assert.False(store.Save());
        Assert.Contains(path, Assert.Single(capture.OfLevel(LogLevel.Error)).Message);
        // The failed save must leave the change pending, or the next Save would find nothing to do
        // and the coins would be lost.
        Assert.True(store.HasUnsavedChanges);

        // Nothing is set again after this. The same store creates the folder and writes the 5 it
        // still holds.
        File.Delete(blocker);
        Assert.True(store.Save());
        Assert.Equal(5, new PreferencesStore(path).GetInt("coins"));
    }

    /// <summary>
    /// A type of its own, so that Assert.Throws, which matches the exact type, cannot be satisfied
    /// by a real I/O error.
    /// </summary>
    private sealed class SimulatedCrash : Exception;
}
