/*
 * Exercises FileStore, which keeps whole numbers, floats and text in one JSON file, against
 * reopening, truncation, damaged content, failed writes and a second opener. WriteSave fills a
 * store with values computed from a generation number, and GenerationOf reads the gold back to
 * tell which save was loaded. Both assign SaveData.Store, so SaveData works on whichever store was
 * passed last. Most tests write in a using block, whose end saves the values and releases the
 * folder, and then open the folder again.
 */
using Tessera.Desktop;
using Tessera.Engine;

public sealed class FileStoreTests : IDisposable
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    /// <summary>
    /// Nothing here creates the folder. Tests that place no files first rely on FileStore to make
    /// it, and Dispose would throw if it were missing.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StorePath => Path.Combine(folder, FileStore.FileName);

    /// <summary>A save as the game makes one: numbers, a volume, Japanese text, a board string.</summary>
    private static void WriteSave(IKeyValueStore store, int generation)
    {
        // This must come first: the SaveData assignments below go to the store set here.
        SaveData.Store = store;
        SaveData.Gold = 100 * generation;
        SaveData.NowRate = 5000 + generation;
        SaveData.BgmVolume = 0.25f * generation;
        SaveData.LapTotleRate = generation;
        store.SetString(RankingManager.RankingUserNameKey, "プレイヤー" + generation);
        // The text is 7 characters times (40 + generation), so saves of different generations also
        // differ in length: generation 2 gives 294 characters.
        SaveData.PreFirstData = string.Concat(Enumerable.Repeat("-1,3,7,", 40 + generation));
        for (int level = 0; level < 20; level++)
        {
            SaveData.LevelWinCountRecord(level, level * generation);
        }
    }

    private static int GenerationOf(IKeyValueStore store)
    {
        SaveData.Store = store;
        // Undoes the factor of 100 from WriteSave. A store without a save has no gold, so 0 means
        // that defaults were loaded.
        return SaveData.Gold / 100;
    }

    [Fact]
    public void ValuesSurviveAReopenWithTheirTypes()
    {
        using (FileStore store = FileStore.Open(folder))
        {
            WriteSave(store, 2);
            // JSON has no number for NaN, so the store needs its own way to write it and read it
            // back.
            store.SetFloat("odd", float.NaN);
            store.Flush();
        }

        using FileStore again = FileStore.Open(folder);
        Assert.Equal(2, GenerationOf(again));
        Assert.Equal(0.5f, again.GetFloat("BgmVolumeSave"));
        // The space at the end belongs to the key; trimming it would look up a different entry.
        Assert.Equal(2, again.GetInt("LapTotleRateSave "));
        Assert.Equal("プレイヤー2", again.GetString("RankingUserNameSave"));
        // Level 19 times generation 2.
        Assert.Equal(38, again.GetInt("LevelWinCountSave19"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
    }

    [Fact]
    public void ClosingTheStoreMakesItsWritesDurable()
    {
        using (FileStore store = FileStore.Open(folder))
        {
            // There is deliberately no Flush here: closing the store has to write the values by
            // itself.
            WriteSave(store, 3);
        }
        using FileStore again = FileStore.Open(folder);
        Assert.Equal(3, GenerationOf(again));
    }

    [Fact]
    public void AFileCutShortAtAnyByteGivesTheOldOrTheNewSaveOrTheDefaults()
    {
        using (FileStore store = FileStore.Open(folder))
        {
            WriteSave(store, 1);
            store.Flush();
            // The second flush puts generation 2 in the main file and moves generation 1 to the
            // backup read below.
            WriteSave(store, 2);
            store.Flush();
        }
        byte[] newest = File.ReadAllBytes(StorePath);
        byte[] backup = File.ReadAllBytes(StorePath + ".bak");

        foreach (bool withBackup in new[] { true, false })
        {
            // The range runs from an empty file up to and including the whole one, so the uncut
            // case is checked too.
            for (int length = 0; length <= newest.Length; length++)
            {
                // Opening a damaged file can leave other files behind, so each cut starts from a
                // folder that holds just what is written here.
                ResetFolder();
                File.WriteAllBytes(StorePath, newest[..length]);
                if (withBackup)
                {
                    File.WriteAllBytes(StorePath + ".bak", backup);
                }

                using FileStore store = FileStore.Open(folder);
                int generation = GenerationOf(store);
                // Losing even the last byte makes the main file unusable. The backup then supplies
                // generation 1, and without a backup the defaults give 0.
                int expected = length == newest.Length ? 2 : withBackup ? 1 : 0;
                Assert.True(generation == expected, $"cut at {length} of {newest.Length} (backup {withBackup}) read generation {generation}");
            }
        }
    }

    [Fact]
    public void ACrashBetweenTheTwoRenamesLeavesTheOldSave()
    {
        using (FileStore store = FileStore.Open(folder))
        {
            WriteSave(store, 1);
            store.Flush();
        }
        // The old file moved to the backup, the new one still only in the temporary file, half written.
        File.Move(StorePath, StorePath + ".bak");
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"int\":{\"GoldSave\":2");

        using FileStore again = FileStore.Open(folder);
        // The main file is gone and the temporary one is incomplete JSON, so generation 1 can come
        // from the backup alone.
        Assert.Equal(1, GenerationOf(again));
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"version\":2,\"int\":{},\"float\":{},\"text\":{}}")]
    [InlineData("{\"version\":1,\"int\":{\"GoldSave\":\"many\"},\"float\":{},\"text\":{}}")]
    [InlineData("{\"version\":1,\"int\":{\"GoldSave\":1e99},\"float\":{},\"text\":{}}")]
    [InlineData("{\"version\":1,\"int\":{},\"float\":{},\"text\":{\"a\":null}}")]
    [InlineData("\u0000\u0001\u00ff garbage")]
    public void AnUnreadableFileIsKeptAsideAndTheGameStartsFromDefaults(string content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(StorePath, content);

        using FileStore store = FileStore.Open(folder);
        Assert.Equal(0, GenerationOf(store));
        // The lap count is 1 when nothing is stored, which shows that real defaults apply and not
        // just zeros.
        Assert.Equal(1, SaveData.LapCount);
        // Single checks that exactly one file was set aside and returns its path for the
        // comparison below.
        string aside = Assert.Single(Directory.GetFiles(folder, FileStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("\"GoldSave\":\"1\"")]
    [InlineData("\"GoldSave\":12345678901234567890")]
    [InlineData("\"GoldSave\":1.5")]
    public void AMistypedEntryFallsBackAloneAndTheFileIsKeptForInspection(string badEntry)
    {
        using (FileStore store = FileStore.Open(folder))
        {
            WriteSave(store, 3);
            store.Flush();
        }
        string good = File.ReadAllText(StorePath);
        // The search text relies on the store writing no space after the colon; 300 is the gold of
        // generation 3.
        string damaged = good.Replace("\"GoldSave\":300", badEntry, StringComparison.Ordinal);
        // If the file format changes and the replacement finds nothing, the test stops here
        // instead of going on with an undamaged file.
        Assert.NotEqual(good, damaged);
        File.WriteAllText(StorePath, damaged);
        // Without the backup, the values checked below must have been read from the damaged file
        // itself.
        File.Delete(StorePath + ".bak");

        using (FileStore store = FileStore.Open(folder))
        {
            SaveData.Store = store;
            Assert.Equal(0, SaveData.Gold);
            // The neighbours of the bad entry keep their saved values: 5000 + 3, 0.25 × 3, the
            // name, and level 7 times generation 3.
            Assert.Equal((5003, 0.75f, "プレイヤー3", 3 * 7), (SaveData.NowRate, SaveData.BgmVolume, store.GetString(RankingManager.RankingUserNameKey), SaveData.LevelWinCountLoad(7)));
            Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, FileStore.FileName + ".broken-*"))));
        }
        // The next start reads a clean file: nothing more is set aside.
        using FileStore again = FileStore.Open(folder);
        SaveData.Store = again;
        Assert.Equal(5003, SaveData.NowRate);
        Assert.Single(Directory.GetFiles(folder, FileStore.FileName + ".broken-*"));
    }

    [Fact]
    public void WrittenInTheBackgroundTheNewestFlushIsOnDiskOnceTheWritesAreWaitedFor()
    {
        using (FileStore store = FileStore.Open(folder, writeInBackground: true))
        {
            // Flushes may arrive faster than the disk takes them. What the test demands is that
            // the last one is on disk after the wait, not that each was written.
            for (int generation = 1; generation <= 30; generation++)
            {
                WriteSave(store, generation);
                store.Flush();
            }
            store.WaitForWrites();
            Assert.Contains("\"GoldSave\":3000", File.ReadAllText(StorePath), StringComparison.Ordinal);
            // A change flushed just before closing is written before the store lets the folder go.
            WriteSave(store, 31);
            store.Flush();
        }
        using FileStore again = FileStore.Open(folder);
        Assert.Equal(31, GenerationOf(again));
        Assert.Empty(Directory.GetFiles(folder, FileStore.FileName + ".tmp"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFailedWriteKeepsTheOldFileAndIsTriedAgainAtTheNextFlush(bool inBackground)
    {
        using FileStore store = FileStore.Open(folder, inBackground);
        WriteSave(store, 1);
        store.Flush();
        // The first save must be on disk before the obstacle is put in place, or a background
        // write could run into it.
        store.WaitForWrites();
        // A folder in the way of the temporary file makes the write fail as a full disk does.
        Directory.CreateDirectory(StorePath + ".tmp");
        WriteSave(store, 2);
        store.Flush();
        store.WaitForWrites();
        // The failure is reported through this property, not thrown from Flush, so the game can
        // carry on.
        Assert.True(store.WriteFailing);
        Assert.Contains("\"GoldSave\":100", File.ReadAllText(StorePath), StringComparison.Ordinal);

        Directory.Delete(StorePath + ".tmp");
        store.Flush(); // nothing changed since, but the failed write is owed
        store.WaitForWrites();
        Assert.False(store.WriteFailing);
        Assert.Contains("\"GoldSave\":200", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderIsRefusedWithAClearMessage()
    {
        using FileStore first = FileStore.Open(folder);
        // The lock holds even within one process, which lets the test play both copies.
        StoreLockedException refused = Assert.Throws<StoreLockedException>(() => FileStore.Open(folder));
        Assert.Contains("起動しています", refused.Message);

        // Releases the folder early. The using declaration disposes the same store again at the
        // end, so Dispose has to accept a second call.
        first.Dispose();
        using FileStore second = FileStore.Open(folder);
    }

    private void ResetFolder()
    {
        // Directory.Delete throws when the folder does not exist.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
    }
}
