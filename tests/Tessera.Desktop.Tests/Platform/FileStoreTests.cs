/*
 * Checks how FileStore keeps a save through restarts, cut or damaged files, failed writes and a
 * second opener. WriteSave fills a store through SaveData with values computed from a generation
 * number, and GenerationOf gets that number back from the gold, so a test can tell which save was
 * loaded. SaveData works on the store last given to TestGame.Start, so that call comes before any
 * use of it. Two flushes leave the newer save in the main file and the earlier one in ".bak". A
 * store holds its folder until disposed, so tests close one before opening the next.
 */
using System.Runtime.Versioning;
using System.Text;
using Tessera.Desktop;

public sealed class FileStoreTests : IDisposable
{
    /// <summary>
    /// Not created here, as FileStore.Open makes it when missing. Tests that place files before the
    /// first open create it themselves, and Dispose fails if no one did.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tessera-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string StorePath => Path.Combine(folder, FileStore.FileName);

    /// <summary>A save as the game makes one: numbers, a volume, Japanese text, a board string.</summary>
    private static void WriteSave(IKeyValueStore store, int generation)
    {
        // Must come first: the SaveData assignments below go to the store the game was started
        // with.
        TestGame.Start(store: store);
        SaveData.Gold = 100 * generation;
        SaveData.NowRate = 5000 + generation;
        SaveData.BgmVolume = 0.25f * generation;
        SaveData.LapTotleRate = generation;
        store.SetString(SaveData.RankingUserNameKey, "プレイヤー" + generation);
        // The repeat count grows with the generation, so saves differ in length as well as in
        // values. Generation 2 has 42 repeats of 7 characters, 294 in all.
        SaveData.PreFirstData = string.Concat(Enumerable.Repeat("-1,3,7,", 40 + generation));
        for (int level = 0; level < 20; level++)
        {
            SaveData.LevelWinCountRecord(level, level * generation);
        }
    }

    private static int GenerationOf(IKeyValueStore store)
    {
        TestGame.Start(store: store);
        // Gold is 100 times the generation, and a store without a save gives 0, so 0 means the
        // game started from defaults.
        return SaveData.Gold / 100;
    }

    [Fact]
    public void ValuesSurviveAReopenWithTheirTypes()
    {
        using (FileStore store = FileStore.Open(folder))
        {
            WriteSave(store, 2);
            // JSON has no number for NaN, so this value checks that the store writes it in a form
            // it can read back.
            store.SetFloat("odd", float.NaN);
            store.Flush();
        }

        using FileStore again = FileStore.Open(folder);
        Assert.Equal(2, GenerationOf(again));
        Assert.Equal(0.5f, again.GetFloat("BgmVolumeSave"));
        // The space at the end belongs to the key. Trimming it here would look up another entry.
        Assert.Equal(2, again.GetInt("LapTotleRateSave "));
        Assert.Equal("プレイヤー2", again.GetString("RankingUserNameSave"));
        Assert.Equal(38, again.GetInt("LevelWinCountSave19"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
    }

    [Fact]
    public void ClosingTheStoreMakesItsWritesDurable()
    {
        using (FileStore store = FileStore.Open(folder))
        {
            // No Flush follows on purpose: disposing the store has to write what is pending.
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
            WriteSave(store, 2);
            store.Flush();
        }
        // Both files are read before any cutting: this one holds generation 2 and the backup
        // generation 1.
        byte[] newest = File.ReadAllBytes(StorePath);
        byte[] backup = File.ReadAllBytes(StorePath + ".bak");

        foreach (bool withBackup in new[] { true, false })
        {
            // The upper bound is included, so the last round uses the whole file and proves that
            // the uncut save is still preferred.
            for (int length = 0; length <= newest.Length; length++)
            {
                // Opening a cut file can leave a copy set aside and a rewritten save, so each
                // round needs an empty folder. The previous round's store is already disposed, as
                // its using ends with the loop body.
                ResetFolder();
                File.WriteAllBytes(StorePath, newest[..length]);
                if (withBackup)
                {
                    File.WriteAllBytes(StorePath + ".bak", backup);
                }

                using FileStore store = FileStore.Open(folder);
                int generation = GenerationOf(store);
                // Only the full length may give generation 2. One byte less must give 1 with the
                // backup and 0 without it, never a mixture.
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
        // Pieced together, this text would give 2 gold, which GenerationOf reads as 2 / 100 = 0.
        // Reading 1 therefore shows that the backup was used.
        File.WriteAllText(StorePath + ".tmp", "{\"version\":1,\"int\":{\"GoldSave\":2");

        using FileStore again = FileStore.Open(folder);
        Assert.Equal(1, GenerationOf(again));
    }

    /// <summary>
    /// The cases cover text that is not JSON, JSON of the wrong shape, an unknown version, and
    /// entries of the wrong type or out of range. There is no backup, so each has to end in
    /// defaults.
    /// </summary>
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
        // The default lap count is 1, not 0, so this tells real defaults from a store that answers
        // zero to everything.
        Assert.Equal(1, SaveData.LapCount);
        string aside = Assert.Single(Directory.GetFiles(folder, FileStore.FileName + ".broken-*"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// A quoted number, one too large for an integer and a fraction: each must be refused, not
    /// converted, cut down or rounded.
    /// </summary>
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
        string damaged = good.Replace("\"GoldSave\":300", badEntry, StringComparison.Ordinal);
        // Replace returns the text unchanged if it finds nothing. Without this check, a change in
        // how the store writes its entries would leave the file undamaged.
        Assert.NotEqual(good, damaged);
        File.WriteAllText(StorePath, damaged);
        // With a backup present the bad entry could be restored from it, and the zero gold below
        // would not be the default. Delete does not mind if the file is missing.
        File.Delete(StorePath + ".bak");

        using (FileStore store = FileStore.Open(folder))
        {
            TestGame.Start(store: store);
            Assert.Equal(0, SaveData.Gold);
            // These are the values of generation 3: 5000 + 3, 0.25 × 3, and 7 × 3 for level 7.
            Assert.Equal((5003, 0.75f, "プレイヤー3", 3 * 7), (SaveData.NowRate, SaveData.BgmVolume, store.GetString(SaveData.RankingUserNameKey), SaveData.LevelWinCountLoad(7)));
            Assert.Equal(damaged, File.ReadAllText(Assert.Single(Directory.GetFiles(folder, FileStore.FileName + ".broken-*"))));
        }
        // The next start reads a clean file: nothing more is set aside.
        using FileStore again = FileStore.Open(folder);
        TestGame.Start(store: again);
        Assert.Equal(5003, SaveData.NowRate);
        Assert.Single(Directory.GetFiles(folder, FileStore.FileName + ".broken-*"));
    }

    /// <summary>The save of generation 2 and, as its backup, the one of generation 1; the save's bytes.</summary>
    private byte[] SaveWithBackup()
    {
        // The second flush moves the first save to ".bak", so both flushes are needed.
        using (FileStore store = FileStore.Open(folder))
        {
            WriteSave(store, 1);
            store.Flush();
            WriteSave(store, 2);
            store.Flush();
        }
        return File.ReadAllBytes(StorePath);
    }

    private static byte[] Replaced(byte[] file, string what, byte[] with)
    {
        // Latin-1 maps every byte to one character, so an index in the text is also an index in
        // the bytes, even after Japanese text in UTF-8. Only the first match is replaced.
        string text = Encoding.Latin1.GetString(file);
        int at = text.IndexOf(what, StringComparison.Ordinal);
        Assert.True(at >= 0, what);
        return [.. file[..at], .. with, .. file[(at + what.Length)..]];
    }

    // Each damage: what is replaced in the save of generation 2, by what (Latin-1, so one char is one byte), and the
    // entries that are then read from the backup (generation 1); every other entry keeps the save's value.
    [Theory]
    [InlineData("\"RankingUserNameSave\":\"", "\"RankingUserNameSave\":\"\u00ff", "name")] // a byte that is no UTF-8
    [InlineData("\"RankingUserNameSave\"", "\"Ranking\u00c3UserNameSave\"", "name")] // a key that is no UTF-8
    [InlineData("\"GoldSave\":200", "\"GoldSave\":\"200\"", "gold")]
    [InlineData("\"GoldSave\":200", "\"GoldSave\":-200", "gold")]
    [InlineData("\"GoldSave\":200", "\"GoldSave\":2.5", "gold")]
    [InlineData("\"int\":{", "\"int\":[],\"unused\":{", "gold,ints")]
    public void ADamagedEntryIsTakenFromTheBackupAndEveryOtherFromTheSave(string what, string with, string fromBackup)
    {
        byte[] damaged = Replaced(SaveWithBackup(), what, Encoding.Latin1.GetBytes(with));
        File.WriteAllBytes(StorePath, damaged);
        // The names stand for groups of entries. In the last case the whole "int" section becomes
        // a list and its old content moves under an unknown name, so the gold and the other
        // integers all come from the backup.
        string[] restored = fromBackup.Split(',');

        for (int start = 0; start < 2; start++)
        {
            // The second start reads the save written again by the first: the same values, nothing more set aside.
            using FileStore store = FileStore.Open(folder);
            TestGame.Start(store: store);
            Assert.Equal(restored.Contains("gold") ? 100 : 200, SaveData.Gold);
            // Generation 1 gives 5001 and 7 × 1 = 7, generation 2 gives 5002 and 7 × 2 = 14.
            Assert.Equal(restored.Contains("ints") ? (5001, 7) : (5002, 14), (SaveData.NowRate, SaveData.LevelWinCountLoad(7)));
            Assert.Equal(restored.Contains("name") ? "プレイヤー1" : "プレイヤー2", store.GetString(SaveData.RankingUserNameKey));
            Assert.Equal((0.5f, string.Concat(Enumerable.Repeat("-1,3,7,", 42))), (SaveData.BgmVolume, SaveData.PreFirstData));
            // A save that could still be read in part leaves a ".broken-" copy but is not listed
            // in SetAside. Files that could not be used at all are, as the next test shows.
            Assert.Empty(store.SetAside);
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(folder, FileStore.FileName + ".broken-*"))));
        }
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("{\"version\":1,\"int\":{\"GoldSave\":2", "\u0000\u00ff")]
    [InlineData("[]", null)]
    [InlineData(null, "{\"version\":7}")]
    public void WithNoReadableSaveTheGameStartsAfreshAndNothingItWritesCoversWhatWasSetAside(string? save, string? backup)
    {
        Directory.CreateDirectory(folder);
        var kept = new Dictionary<string, string>();
        foreach ((string file, string? content) in new[] { (StorePath, save), (StorePath + ".bak", backup) })
        {
            // A null case leaves that file out altogether, so nothing may be set aside for it and
            // it does not count in the totals below.
            if (content is not null)
            {
                File.WriteAllText(file, content);
                kept[file] = content;
            }
        }

        IReadOnlyList<string> setAside;
        using (FileStore store = FileStore.Open(folder))
        {
            setAside = store.SetAside;
            Assert.Equal(0, GenerationOf(store));
            Assert.Equal(1, SaveData.LapCount);
            // Cutting each name at ".broken-" gives the file it came from. Both sides are sorted,
            // so the order of SetAside does not matter.
            Assert.Equal(kept.Keys.Order(), setAside.Select(aside => aside[..aside.IndexOf(".broken-", StringComparison.Ordinal)]).Order());
            // The fresh start's first writes make a new save and a new backup.
            WriteSave(store, 1);
            store.Flush();
            WriteSave(store, 2);
            store.Flush();
        }
        // A later start that finds the save unreadable again, in the same second, sets it aside under a new name.
        File.WriteAllText(StorePath, "again");
        File.WriteAllText(StorePath + ".bak", "and again");
        using (FileStore again = FileStore.Open(folder))
        {
            Assert.Equal(2, again.SetAside.Count);
            Assert.Empty(again.SetAside.Intersect(setAside));
        }
        foreach (string aside in setAside)
        {
            Assert.Equal(kept[aside[..aside.IndexOf(".broken-", StringComparison.Ordinal)]], File.ReadAllText(aside));
        }
        // The files of the first start plus the two of the later one: a case with both files ends
        // with four, a case with one with three.
        Assert.Equal(kept.Count + 2, Directory.GetFiles(folder, "*.broken-*").Length);
    }

    [Theory]
    [InlineData(".bak")]
    [InlineData(".tmp")]
    public void AFolderInThePlaceOfTheBackupOrTheTemporaryFileBlocksNoSave(string obstacle)
    {
        SaveWithBackup();
        // The backup just made has to go before a folder can take its name.
        File.Delete(StorePath + ".bak");
        Directory.CreateDirectory(StorePath + obstacle);
        using (FileStore store = FileStore.Open(folder, writeInBackground: true))
        {
            // Two rounds, since the second has to replace a save that was itself written with the
            // obstacle in place.
            for (int generation = 3; generation <= 4; generation++)
            {
                WriteSave(store, generation);
                store.Flush();
                store.WaitForWrites();
                Assert.False(store.WriteFailing);
                // A backup that cannot be kept is reported apart from a failing write: the save
                // itself succeeds in both cases, and only the ".bak" folder is named here.
                Assert.Equal(obstacle == ".bak" ? StorePath + ".bak" : null, store.UnkeptBackup);
            }
        }
        using FileStore again = FileStore.Open(folder);
        Assert.Equal(4, GenerationOf(again));
        // Nothing temporary is left beside the save.
        string[] expected = [FileStore.FileName, FileStore.FileName + ".bak", FileStore.FileName + ".tmp", "store.lock"];
        // Folders are counted as well as files, so the obstacle itself is in the list. When it is
        // ".bak", no ".tmp" may remain. The expected names are already in ordinal order, and
        // "store.lock" belongs to the store open above.
        Assert.Equal(obstacle == ".bak" ? expected.Where(name => !name.EndsWith(".tmp", StringComparison.Ordinal)) : expected,
            Directory.GetFileSystemEntries(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    [UnsupportedOSPlatform("windows")]
    public void TheSaveAndItsBackupAreReadableByTheirOwnerOnly()
    {
        Directory.CreateDirectory(folder);
        // A save left by an older version, readable by all.
        File.WriteAllText(StorePath, "{\"version\":1,\"int\":{},\"float\":{},\"text\":{}}");
        // Three bits each for owner, group and others: read and write for the owner, read for the
        // rest. The new save must not take over this mode.
        File.SetUnixFileMode(StorePath, (UnixFileMode)0b110_100_100);
        SaveWithBackup();
        foreach (string file in new[] { StorePath, StorePath + ".bak" })
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }
    }

    [Fact]
    public void WrittenInTheBackgroundTheNewestFlushIsOnDiskOnceTheWritesAreWaitedFor()
    {
        using (FileStore store = FileStore.Open(folder, writeInBackground: true))
        {
            // The flushes follow each other without waiting, so a later one may overtake an
            // earlier one still being written. Only the last is required on disk, with 30 × 100 =
            // 3000 gold.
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
        // Called in both modes, so that the checks do not depend on which thread did the writing.
        store.WaitForWrites();
        // The data folder gone from its place (an unmounted disk) makes the write fail as a full disk does.
        string away = folder + "-away";
        // Moved and not deleted, so the old save can still be read at its new place while the
        // store's own path leads nowhere.
        Directory.Move(folder, away);
        WriteSave(store, 2);
        store.Flush();
        store.WaitForWrites();
        Assert.True(store.WriteFailing);
        Assert.Equal(StorePath, store.UnwritableFile);
        Assert.Contains("\"GoldSave\":100", File.ReadAllText(Path.Combine(away, FileStore.FileName)), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(away, "*.tmp*"));

        // The folder is also needed back for the clean-up in Dispose.
        Directory.Move(away, folder);
        store.Flush(); // nothing changed since, but the failed write is owed
        store.WaitForWrites();
        Assert.False(store.WriteFailing);
        // The 200 gold was set while writing was impossible, so the store must have kept it in
        // memory until this flush.
        Assert.Contains("\"GoldSave\":200", File.ReadAllText(StorePath), StringComparison.Ordinal);
    }

    [Fact]
    public void ASecondCopyOnTheSameFolderIsRefusedWithAClearMessage()
    {
        using FileStore first = FileStore.Open(folder);
        StoreLockedException refused = Assert.Throws<StoreLockedException>(() => FileStore.Open(folder));
        // Said in the system's language; either way it names the folder in use.
        Assert.Contains(folder, refused.Message, StringComparison.Ordinal);

        // Releases the folder so that the second open succeeds. The using disposes the first store
        // once more at the end, so Dispose has to bear a second call.
        first.Dispose();
        using FileStore second = FileStore.Open(folder);
    }

    /// <summary>
    /// Leaves an empty folder whether or not there was one before.
    /// </summary>
    private void ResetFolder()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
        Directory.CreateDirectory(folder);
    }
}
