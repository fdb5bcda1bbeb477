/*
 * Puts the store file through faults and checks that the player's data outlives them. A file that
 * cannot be read at all blocks saving for the life of that store, while one with a few bad entries
 * is copied aside and the good entries are kept. The BeforeReplace and FlushFolder hooks let a
 * test act at exact points of a save: before the temp file is renamed, and after it. The last
 * tests cover the folder flush and the lock that gives the data folder a single owner.
 */
using System.Text;

namespace Pawpath.Engine.Tests.Storage;

/// <summary>A player's store file that is unreadable, partly damaged or shared must never be lost.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class StoreFileFaultTests : IDisposable
{
    /// <summary>
    /// The "booster_2" entry is swapped out by exact text in a later test, so its spacing matters.
    /// "level_serialized" carries JSON inside a string, which checks that escaped quotes come
    /// through.
    /// </summary>
    private const string PlayersFile =
        """
        {
          "version": 1,
          "values": {
            "best_score": { "t": "i", "v": 1234 },
            "booster_1": { "t": "i", "v": 7 },
            "booster_2": { "t": "i", "v": 9 },
            "level_serialized": { "t": "s", "v": "{\"level\":2,\"score\":445}" }
          }
        }
        """;

    private readonly TempFolder _folder = new();

    private string StorePath => _folder.File("persistent.json");

    public void Dispose() => _folder.Dispose();

    public enum Unreadable
    {
        HeldWithAnExclusiveLock,
        AFolderInPlaceOfTheFile,
    }

    /// <summary>Makes the store's file unreadable in a way that holds for root too; disposing ends the hold.</summary>
    private IDisposable MakeUnreadable(Unreadable how)
    {
        switch (how)
        {
            case Unreadable.HeldWithAnExclusiveLock:
                File.WriteAllText(StorePath, PlayersFile);
                // FileShare.None makes other opens of the file fail until this stream is disposed.
                // The content has to be written first, because the stream then holds the file.
                return new FileStream(StorePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
            default:
                // Opening a folder as a file fails whatever rights the user has. The file inside
                // shows later whether the folder was replaced or emptied.
                Directory.CreateDirectory(StorePath);
                File.WriteAllText(Path.Combine(StorePath, "inside"), PlayersFile);
                // There is nothing to release: the folder stays in place after the using block, so
                // this case remains unreadable throughout.
                return new Hold();
        }
    }

    [Theory]
    [InlineData(Unreadable.HeldWithAnExclusiveLock)]
    [InlineData(Unreadable.AFolderInPlaceOfTheFile)]
    public void a_file_that_cannot_be_read_is_never_saved_over_and_is_reported_in_one_error_line(Unreadable how)
    {
        using var capture = Log.Capture();
        // Declared outside the using block so that the same store can try to save again once the
        // hold has ended.
        PreferencesStore store;
        using (MakeUnreadable(how))
        {
            store = new PreferencesStore(StorePath);
            store.SetInt("best_score", 0);
            store.SetInt("session_count", 1);
            Assert.False(store.Save());
            // Saves twice during the hold because a repeated failure must not add a line; the
            // whole test allows one error.
            Assert.False(store.Save());
        }

        // The hold is gone; the session still must not write over what it never read.
        store.SetInt("booster_1", 0);
        Assert.False(store.Save());

        Assert.True(store.IsUnreadable);
        Assert.True(store.HasUnsavedChanges);
        var error = Assert.Single(capture.OfLevel(LogLevel.Error));
        Assert.Contains(StorePath, error.Message);
        if (how == Unreadable.HeldWithAnExclusiveLock)
        {
            Assert.Equal(PlayersFile, File.ReadAllText(StorePath));
            Assert.Equal(1234, new PreferencesStore(StorePath).GetInt("best_score"));
        }
        else
        {
            Assert.Equal(PlayersFile, File.ReadAllText(Path.Combine(StorePath, "inside")));
        }
        // The store file or folder is the only entry left, so the refused saves left no temp file
        // and no damaged copy.
        Assert.Equal(new[] { StorePath }, Directory.GetFileSystemEntries(_folder.Path));
    }

    [Theory]
    [InlineData("unknown type", "{ \"t\": \"x\", \"v\": 1 }")]
    [InlineData("int above int32", "{ \"t\": \"i\", \"v\": 2147483648 }")]
    [InlineData("fraction as int", "{ \"t\": \"i\", \"v\": 3.5 }")]
    [InlineData("int as text", "{ \"t\": \"i\", \"v\": \"3\" }")]
    [InlineData("float as text", "{ \"t\": \"f\", \"v\": \"1.5\" }")]
    [InlineData("not an entry", "3")]
    [InlineData("no value", "{ \"t\": \"s\" }")]
    [InlineData("lone surrogate", "{ \"t\": \"s\", \"v\": \"\\uD800\" }")]
    public void one_entry_that_does_not_read_keeps_the_others_and_a_copy_of_the_file(string _, string badEntry)
    {
        var content = PlayersFile.Replace("\"booster_2\": { \"t\": \"i\", \"v\": 9 }", "\"booster_2\": " + badEntry, StringComparison.Ordinal);
        // Replace returns the text unchanged when it finds no match. Without this check, a change
        // to PlayersFile could leave the test running on a healthy file.
        Assert.NotEqual(PlayersFile, content);
        File.WriteAllText(StorePath, content);
        using var capture = Log.Capture();

        var store = new PreferencesStore(StorePath);

        Assert.Equal(1234, store.GetInt("best_score"));
        Assert.Equal(7, store.GetInt("booster_1"));
        Assert.Equal("{\"level\":2,\"score\":445}", store.GetString("level_serialized"));
        Assert.False(store.HasKey("booster_2"));
        var copy = Assert.Single(Directory.GetFiles(_folder.Path, "persistent.json.damaged-*"));
        Assert.Equal(content, File.ReadAllText(copy));
        // Until the next save the file stays as it was, so a crash now loses nothing.
        Assert.Equal(content, File.ReadAllText(StorePath));
        var error = Assert.Single(capture.OfLevel(LogLevel.Error));
        Assert.Contains("'booster_2'", error.Message);
        Assert.Contains(copy, error.Message);
        Assert.DoesNotContain("booster_1", error.Message);

        // The next save, even with nothing changed, writes the file without the bad entry; the copy stays alone.
        Assert.True(store.Save());
        var reopened = new PreferencesStore(StorePath);
        Assert.Equal(7, reopened.GetInt("booster_1"));
        Assert.Equal(1234, reopened.GetInt("best_score"));
        Assert.False(reopened.HasKey("booster_2"));
        // Still one copy: neither the save nor the reopening of the repaired file made another.
        Assert.Single(Directory.GetFiles(_folder.Path, "persistent.json.damaged-*"));
    }

    [Fact]
    public void every_bad_entry_is_named_in_the_one_error_line()
    {
        // "b" has an unknown type and "c" is too large for an int, while "a" is good and must stay
        // out of the message.
        File.WriteAllText(StorePath, """{ "version": 1, "values": { "a": { "t": "i", "v": 1 }, "b": { "t": "q", "v": 1 }, "c": { "t": "i", "v": 99999999999 } } }""");
        using var capture = Log.Capture();

        var store = new PreferencesStore(StorePath);

        Assert.Equal(1, store.GetInt("a"));
        var error = Assert.Single(capture.OfLevel(LogLevel.Error)).Message;
        Assert.Contains("'b'", error);
        Assert.Contains("'c'", error);
        Assert.DoesNotContain("'a'", error);
    }

    [Fact]
    public void a_file_with_a_utf8_byte_order_mark_reads_in_full()
    {
        var bom = new UTF8Encoding(encoderShouldEmitUTF8Identifier: true);
        File.WriteAllText(StorePath, PlayersFile, bom);
        // 0xEF is the first byte of the UTF-8 mark, so this confirms that the file really starts
        // with one.
        Assert.Equal(0xEF, File.ReadAllBytes(StorePath)[0]);
        using var capture = Log.Capture();

        var store = new PreferencesStore(StorePath);

        Assert.Equal(1234, store.GetInt("best_score"));
        Assert.Equal(9, store.GetInt("booster_2"));
        Assert.Empty(capture.OfLevel(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.damaged-*"));
    }

    [Fact]
    public void two_stores_saving_over_each_other_never_lose_a_save_to_a_shared_temp_file()
    {
        var first = new PreferencesStore(StorePath);
        var second = new PreferencesStore(StorePath);
        first.SetInt("from", 1);
        second.SetInt("from", 2);
        var secondSaved = false;
        // The second writer saves in full while the first one's temp file waits for its rename.
        first.BeforeReplace = () => secondSaved = second.Save();
        using var capture = Log.Capture();

        Assert.True(first.Save());

        Assert.True(secondSaved);
        Assert.Empty(capture.OfLevel(LogLevel.Error));
        // The second store's 2 reached the file first, then the first store's rename replaced it,
        // so the last rename wins.
        Assert.Equal(1, new PreferencesStore(StorePath).GetInt("from"));
        Assert.Empty(Directory.GetFiles(_folder.Path, "*.tmp"));
    }

    [Fact]
    public void the_folder_is_flushed_after_the_rename()
    {
        var store = new PreferencesStore(StorePath);
        store.SetInt("best_score", 50);
        // Records the file's content at the moment of the flush. If the flush came before the
        // rename, StorePath would not exist yet and the read in the hook would throw.
        var flushed = new List<(string Folder, string FileThen)>();
        store.FlushFolder = folder =>
        {
            flushed.Add((folder, File.ReadAllText(StorePath)));
            return true;
        };

        Assert.True(store.Save());

        var (flushedFolder, fileThen) = Assert.Single(flushed);
        Assert.Equal(_folder.Path, flushedFolder);
        Assert.Contains("\"best_score\"", fileThen);
    }

    [Fact]
    public void flushing_a_real_folder_works_here_and_a_missing_one_is_refused()
    {
        // The expected result depends on the platform: true on Linux and macOS, false elsewhere. A
        // refusal is a false result and not an exception.
        Assert.Equal(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS(), FolderSync.Flush(_folder.Path));
        Assert.False(FolderSync.Flush(_folder.File("missing")));
    }

    [Fact]
    public void the_data_folder_is_held_by_one_owner_at_a_time()
    {
        using (var first = DataFolderLock.Acquire(_folder.Path))
        {
            Assert.Equal(DataFolderLock.Outcome.Held, first.Result);
            // Even in the same process a second owner is turned away, and it learns this from
            // Result rather than from an exception. It is disposed before the first, at the end of
            // the block.
            using var second = DataFolderLock.Acquire(_folder.Path);
            Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, second.Result);
        }

        // The first owner was disposed with its block, so the folder can be taken again.
        using var afterwards = DataFolderLock.Acquire(_folder.Path);
        Assert.Equal(DataFolderLock.Outcome.Held, afterwards.Result);
    }

    private sealed class Hold : IDisposable
    {
        public void Dispose()
        {
        }
    }
}
