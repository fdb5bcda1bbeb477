/*
 * Checks how a preferences store tracks and writes changes that are easy to mistake for nothing: a
 * bool set to false and the removal of keys. The tests change a store on a file in a temp folder,
 * then open a second store on the same path. That second store knows only what the file holds, so
 * it stands for a restart. HasUnsavedChanges and the result of Save tell whether the change was
 * noticed.
 */
namespace Pawpath.Engine.Tests.Storage;

/// <summary>
/// A false bool, written and read, and a deletion as a change of its own: like a set, it reaches the file with the
/// next save and not before.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class PreferencesStoreFalseAndDeleteTests : IDisposable
{
    private readonly TempFolder _folder = new();

    private string PrefsPath => _folder.File("prefs.json");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void a_false_bool_reads_false_in_memory_and_after_reopen_whatever_the_default()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetBool("fresh", false);
        store.SetBool("was-true", true);
        Assert.True(store.Save());
        // The first save has already put true on disk, so this tests a change of value, while
        // "fresh" tests a new key whose first value is false.
        store.SetBool("was-true", false);

        // The default is the opposite of the stored value, so a false treated as missing would
        // come back as true.
        Assert.False(store.GetBool("fresh", true));
        Assert.False(store.GetBool("was-true", true));
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());

        var reopened = new PreferencesStore(PrefsPath);
        Assert.True(reopened.HasKey("fresh"));
        Assert.False(reopened.GetBool("fresh", true));
        Assert.False(reopened.GetBool("was-true", true));
        Assert.Contains("\"v\": false", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void a_false_bool_in_the_file_reads_false_and_a_true_one_true()
    {
        File.WriteAllText(PrefsPath, """{"version":1,"values":{"off":{"t":"b","v":false},"on":{"t":"b","v":true}}}""");

        var store = new PreferencesStore(PrefsPath);

        Assert.False(store.GetBool("off", true));
        Assert.True(store.GetBool("on", false));
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void a_deletion_alone_is_a_change_that_the_next_save_writes()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();

        // A newly loaded store has nothing unsaved, so only the deletion can raise the flag
        // checked below.
        var again = new PreferencesStore(PrefsPath);
        again.DeleteKey("a");
        Assert.True(again.HasUnsavedChanges);
        Assert.True(again.Save());

        var afterRestart = new PreferencesStore(PrefsPath);
        Assert.False(afterRestart.HasKey("a"));
        // This store's predecessor loaded "b" and never set it, so its survival shows that a save
        // writes the loaded values along with the changes.
        Assert.Equal(2, afterRestart.GetInt("b"));
        Assert.DoesNotContain("\"a\"", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void delete_all_alone_is_a_change_that_the_next_save_writes()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("a", 1);
        store.Save();

        var again = new PreferencesStore(PrefsPath);
        again.DeleteAll();
        Assert.True(again.HasUnsavedChanges);
        Assert.True(again.Save());

        Assert.False(new PreferencesStore(PrefsPath).HasKey("a"));
    }

    [Fact]
    public void a_deletion_never_saved_is_lost_at_a_crash_as_a_set_is_and_the_file_keeps_the_key()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("a", 1);
        store.Save();

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));

        // The process ends without a save: the file is what it was.
        var afterCrash = new PreferencesStore(PrefsPath);
        Assert.Equal(1, afterCrash.GetInt("a"));
    }

    [Fact]
    public void deleting_a_key_that_is_not_there_is_no_change()
    {
        var store = new PreferencesStore(PrefsPath);
        store.SetInt("a", 1);
        store.Save();
        // With the file gone, any write would bring it back. Its absence at the end shows that
        // Save returned true without writing.
        File.Delete(PrefsPath);

        store.DeleteKey("never-there");

        Assert.False(store.HasUnsavedChanges);
        Assert.True(store.Save());
        Assert.False(File.Exists(PrefsPath));
    }
}
