/*
 * Plays the save-transfer dialogs in a headless game and compares what they show with the static
 * save state, the device stores and the rows of the takeovers table. Start opens a run and puts it
 * in the host field, and the small helpers act on that host by node path, so after a second Start
 * they all reach the newer device. The static classes such as SaveData, User and Takeover answer
 * for the world that is current, so code that steps into another world has to make the host's
 * world current again. Replies that the real service would not give on demand come from the nested
 * Answering client. The test class is abstract, and the two sealed classes at the end run it on
 * SQLite and on Postgres.
 */
using Dapper;
using Kesto;
using Kesto.User;
using Tessera.Engine;

/// <summary>
/// The save-transfer dialogs of the title screen against the real service: registering on one device,
/// restoring on another, the first device's wipe, the field checks and the change dialogs. Each device is
/// its own store and its own run of the game, a world of its own.
/// </summary>
public abstract class SaveTransferScreenTests(ServiceFixture service)
{
    /// <summary>
    /// Eight characters, the shortest length the register dialog accepts. Tests also search log
    /// lines and store values for this text, so it must stay something that no other value would
    /// contain by chance.
    /// </summary>
    private const string Password = "pw456789";

    // Every line the test's runs of the game logged, for the checks that none of them logged a password.
    private readonly List<string> log = [];
    /// <summary>
    /// The run that the latest Start opened; null until a test calls Start. Starting another device
    /// replaces it, so node paths and searches no longer reach the earlier one.
    /// </summary>
    private HeadlessHost host = null!;

    // A device of its own for what a test registers before its game starts.
    private readonly GameClient setup = service.Client();

    /// <summary>
    /// Starts the game on <paramref name="store"/> (a device; a new one when none is given) and waits for its
    /// title with a user id; <paramref name="deleteDataFiles"/> stands for the device's own files.
    /// </summary>
    /// <param name="http">Stands between the game and the service (to answer some requests itself), when given.</param>
    private MemoryStore Start(MemoryStore? store = null, bool awaitLoginBonus = true, Action? deleteDataFiles = null, Func<IHttpClient, IHttpClient>? http = null)
    {
        // Without a delete action the services stay null, and the client is created as it is for
        // any test that doesn't care about data files.
        GameServices? services = deleteDataFiles is null ? null : new GameServices { DeleteDataFiles = deleteDataFiles };
        // A given wrapper gets the service's own client as its inner one and the same base
        // address, so whatever it does not answer itself still reaches the real service.
        GameClient device = http is null ? service.Client(store: store, services: services)
            : new GameClient(http(service.Http), Url.ForDefault(service.Server.BaseUrl), store: store, services: services);
        // With no store passed in, the device brings its own. Returning it lets a test start the
        // same device again later with Start(first).
        store = device.Store;
        host = device.Host;
        // Collects the text of each log entry and drops the sink's first argument. The list is
        // kept over all runs of one test, and xUnit makes a new instance per test case, so no
        // lines carry over from another test.
        GameLog.Sink = (_, text) => log.Add(text);
        GameComposition.Register(GameScenes.Title);
        host.LoadScene(0);
        // The title counts as reached only once the user id is there and exactly one TitleManager
        // exists; tests read User.GenerateId right after Start.
        RunUntil(() => User.GenerateId.Length > 0 && host.FindAll<TitleManager>().Count == 1);
        host.RunFrames(2);
        // A caller that expects the title to be torn down by a wipe passes false and does its own
        // waiting.
        if (!awaitLoginBonus)
        {
            return store;
        }
        GameClient.AwaitLoginBonus(host);
        return store;
    }

    private void RunUntil(Func<bool> done) => GameClient.RunUntil(host, done);

    private GameObject Node(string path) => TitleDialogs.Node(host, path);

    private void Tap(string path) => TitleDialogs.Tap(host, path);

    private void Fill(string path, string text) => TitleDialogs.Fill(host, path, text);

    private bool Shown(string path) => TitleDialogs.Shown(host, path);

    private string TextOf(string path) => TitleDialogs.TextOf(host, path);

    /// <summary>
    /// Gives eight characters, the letter t and seven hexadecimal digits, for example t3f09ab1. The
    /// tests of a class share one database through the fixture, so each needs names that no other
    /// test has registered.
    /// </summary>
    private static string NewName() => "t" + Guid.NewGuid().ToString("N")[..7];

    private void Register(string name, string password = Password) => TitleDialogs.Register(host, name, password);

    /// <summary>
    /// With confirm false the restore stops at the dialog that compares both devices, which the
    /// caller then answers itself.
    /// </summary>
    private void Receive(string name, string password, bool confirm = true) => TitleDialogs.Receive(host, name, password, confirm);

    private string RegisteredUid(string name)
    {
        using System.Data.Common.DbConnection connection = service.Connect();
        // Reads the row directly, past the game and the service, so a test can compare what the
        // service holds with the uid that a device believes it has. A restore changes this uid
        // while the name stays.
        return connection.ExecuteScalar<string>("SELECT uid FROM takeovers WHERE name = @name", new { name })!;
    }

    /// <summary>
    /// Reads each key through all three typed getters, because the type it was stored with is not
    /// known here. The password search thus sees the key and each form of its value in one string.
    /// </summary>
    private static IEnumerable<string> Values(MemoryStore store) =>
        store.Keys.Select(k => k + "=" + store.GetString(k, null) + "|" + store.GetInt(k) + "|" + store.GetFloat(k));

    private string StoredDocument(string name)
    {
        using System.Data.Common.DbConnection connection = service.Connect();
        // The saved document as it lies in the table, used both as the source of the expected
        // store and as a text that must not turn up in the log.
        return connection.ExecuteScalar<string>("SELECT data FROM takeovers WHERE name = @name", new { name })!;
    }

    [Fact]
    public void ProgressRegisteredOnOneDeviceIsRestoredOnAFreshOneWithThatDevicesOwnUserId()
    {
        // The first device is given values that differ from those of the second, so each assertion
        // after the restore can tell whose value it sees.
        string name = NewName();
        MemoryStore first = Start();
        string firstId = User.GenerateId;
        SaveData.Gold = 321;
        SaveData.NowRate = 55;
        SaveData.ResultCount = 1;
        SaveData.ResultRecord(0, "3,0,125");
        Register(name);
        Assert.Equal(name, Takeover.StoredName);
        // The menu's first button reads 変更 (change) once the device is registered; before that it
        // reads 登録 (register).
        Assert.Equal("変更", TextOf("SaveDataMenu/Card/Button0/Caption"));
        string document = StoredDocument(name);

        // From here on the host and the static classes belong to the second device; the first is
        // reachable only through its store and the values read above.
        MemoryStore second = Start();
        string secondId = User.GenerateId;
        Assert.NotEqual(firstId, secondId);
        // Gold must be overwritten with 321. BestLevel was not set on the first device, so it must
        // fall back from 4 to 0, which shows that the restore replaces the local progress instead
        // of merging into it.
        SaveData.Gold = 7;
        SaveData.BestLevel = 4;
        Receive(name, Password);
        Assert.True(Shown("SaveDataComplete"));

        // Exactly what the document writes, plus the registration and this device's own user id.
        var expected = new MemoryStore();
        // Loads the same document in a separate game with an empty store, so the expected keys
        // come from the game's own loading code and need no list kept by hand.
        TestGame.Start(store: expected);
        UserSaveData.FromJSON(document)!.Load();
        // The comparison game above took over as the current world; without this line the
        // assertions below would read its values and not the second device's.
        host.World.MakeCurrent();
        // Both sides are sorted because the comparison is by position. Append does not remove
        // duplicates, so this also fails if loading the document by itself writes one of the three
        // added keys.
        Assert.Equal(expected.Keys.Append(Takeover.UidKey).Append(Takeover.NameKey).Append(UserManager.GenerateIdKey).Order(),
            second.Keys.Order());
        // Two ids are in play: User.GenerateId stays the second device's own, while
        // SaveData.GenerateId arrives with the document and is the first device's.
        Assert.Equal((secondId, firstId, name), (User.GenerateId, SaveData.GenerateId, Takeover.StoredName));
        Assert.Equal((321, 55, 0, "3,0,125"), (SaveData.Gold, SaveData.NowRate, SaveData.BestLevel, SaveData.ResultLoad(0)));

        Tap("SaveDataComplete/Card/Button0");
        // After the notice is closed the title must show the restored gold, not just have it in
        // the save data.
        RunUntil(() => host.FindText("321") is not null);

        // The password went nowhere: not into a log line, not into either device's store.
        Assert.NotEmpty(log);
        Assert.DoesNotContain(log, line => line.Contains(Password, StringComparison.Ordinal) || line.Contains(document, StringComparison.Ordinal));
        // Covers keys and values of both stores, since Values puts the key in front of each value.
        Assert.DoesNotContain(Values(first).Concat(Values(second)), value => value.Contains(Password, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(0, false, "データの上書き", "この端末", "受け取るデータ", "ノーマル", "ゴールド", "上書きする", "キャンセル")]
    [InlineData(0, true, "データの上書き", "この端末", "受け取るデータ", "ノーマル", "ゴールド", "上書きする", "キャンセル")]
    [InlineData(1, false, "Overwrite data", "This device", "Received data", "Normal", "Gold", "Overwrite", "Cancel")]
    public void ARestoreFirstShowsWhatItReplacesAndCancelLeavesBothDevicesAsTheyWere(int isJapanese, bool backKey,
        string title, string here, string received, string firstLadder, string gold, string confirm, string cancel)
    {
        string name = NewName();
        MemoryStore first = Start();
        SaveData.Gold = 321;
        ModeProgress.Normal.NowLevel = 5;
        Register(name);
        string firstUid = Takeover.StoredUid!;

        MemoryStore second = Start();
        SaveData.Gold = 7;
        ModeProgress.Normal.NowLevel = 1;
        SaveData.IsJapanese = isJapanese;
        // The keys as they are before the restore is asked for, to compare with after the cancel.
        var keys = new HashSet<string>(second.Keys);
        Receive(name, Password, confirm: false);

        Assert.True(Shown("SaveDataRestoreConfirm"));
        // The dialog shows a level's name and not its number, so NowLevel 1 and 5 are looked up as
        // rows 1 and 5 of the first ladder.
        string[] levels = [.. StageData.instance.Rows(Ladders.All[0]).Select(row => row.level)];
        // Row0 holds the column headings and the ladders follow from Row1 on, so gold comes in the
        // row after the last ladder. With three ladders that would be Row4.
        string goldRow = "SaveDataRestoreConfirm/Card/Row" + (Ladders.Count + 1);
        Assert.Equal((title, confirm, cancel), (TextOf("SaveDataRestoreConfirm/Card/Title"),
            TextOf("SaveDataRestoreConfirm/Card/Button0/Caption"), TextOf("SaveDataRestoreConfirm/Card/Button1/Caption")));
        Assert.Equal((here, received), (TextOf("SaveDataRestoreConfirm/Card/Row0/Here"), TextOf("SaveDataRestoreConfirm/Card/Row0/Received")));
        Assert.Equal((firstLadder, levels[1], levels[5]), (TextOf("SaveDataRestoreConfirm/Card/Row1/Name"),
            TextOf("SaveDataRestoreConfirm/Card/Row1/Here"), TextOf("SaveDataRestoreConfirm/Card/Row1/Received")));
        Assert.Equal((gold, "7", "321"), (TextOf(goldRow + "/Name"), TextOf(goldRow + "/Here"), TextOf(goldRow + "/Received")));
        // Asking changed nothing yet, here or on the service.
        Assert.Equal((7, 1), (SaveData.Gold, ModeProgress.Normal.NowLevel));
        // An unchanged uid in the table means the service has not moved the registration just
        // because the document was fetched for the preview.
        Assert.Equal(firstUid, RegisteredUid(name));

        // The back key and the cancel button must have the same result. The key press is followed
        // by some game time, so that the dialog has left the screen before it is checked.
        if (backKey)
        {
            host.Back();
            host.RunSeconds(0.6f);
        }
        else
        {
            Tap("SaveDataRestoreConfirm/Card/Button1");
        }
        Assert.False(Shown("SaveDataRestoreConfirm") || Shown("SaveDataReception") || Shown("SaveDataComplete"));
        // The first argument is the set that must be contained in the second: the game may have
        // added keys meanwhile, but none of the earlier ones may be gone.
        Assert.Superset(keys, new HashSet<string>(second.Keys)); // not wiped
        Assert.Equal((7, 1, isJapanese), (SaveData.Gold, ModeProgress.Normal.NowLevel, SaveData.IsJapanese));
        Assert.Null(Takeover.StoredUid);
        Assert.Equal(firstUid, RegisteredUid(name));

        // The first device keeps its registration: its next start finds the uid and keeps its progress.
        Start(first);
        // Waits for the service's answer on the stored uid. Checking the gold before that would
        // prove nothing, because a wipe could only follow that answer.
        RunUntil(() => UsedTakeover.State == UsedTakeover.UidState.UidExists);
        Assert.Equal((321, firstUid), (SaveData.Gold, Takeover.StoredUid));

        // Asked again and confirmed, the restore takes place.
        Start(second);
        Receive(name, Password);
        Assert.True(Shown("SaveDataComplete"));
        Assert.Equal((321, 5), (SaveData.Gold, ModeProgress.Normal.NowLevel));
        // A confirmed restore gives the registration a new uid, and the receiving device stores
        // it. The first device still holds the old one, which is how its next start notices that
        // it has lost the registration.
        Assert.NotEqual(firstUid, RegisteredUid(name));
        Assert.Equal(RegisteredUid(name), Takeover.StoredUid);
    }

    [Fact]
    public void ADeviceWhoseRegistrationMovedIsWipedDownToItsUserIdAndReturnsToTheTitle()
    {
        string name = NewName();
        MemoryStore first = Start();
        string firstId = User.GenerateId;
        SaveData.Gold = 99;
        Register(name);
        // A second device takes over the registration, which leaves the first device's store with
        // an outdated uid. That store is opened again further down.
        Start();
        Receive(name, Password);
        Assert.True(Shown("SaveDataComplete"));

        // Counts the calls of the delete action, which stands in for removing real files.
        int wipes = 0;
        Start(first, awaitLoginBonus: false, deleteDataFiles: () => wipes++); // the wipe is under way meanwhile
        // Kept so that the reload can be proved by identity: afterwards there must be one
        // TitleManager, and it must not be this one.
        TitleManager before = host.FindAll<TitleManager>().Single();
        // Waits for the whole wipe: the uid state is back to None, the data files were deleted at
        // least twice and no scene load is running. Stopping earlier could find the old title or a
        // half-cleared store.
        RunUntil(() => UsedTakeover.State == UsedTakeover.UidState.None && wipes >= 2 && !SceneLoader.IsActive);

        Assert.DoesNotContain(before, host.FindAll<TitleManager>());
        Assert.Single(host.FindAll<TitleManager>());
        // Both ids must be the device's own after the wipe; progress, uid and name are gone.
        Assert.Equal((firstId, firstId), (User.GenerateId, SaveData.GenerateId));
        Assert.Null(Takeover.StoredUid);
        Assert.Null(Takeover.StoredName);
        Assert.Equal(0, SaveData.Gold);
        // Contains on a list of strings looks for a whole entry, so these two log texts must match
        // exactly and not just in part.
        Assert.Contains("サーバーにUidが存在しませんでした", log);
        Assert.Contains("UidMismatch", log);
    }

    [Theory]
    [InlineData(0, "", "×未入力")]
    [InlineData(0, "abc", "×文字数が足りません")]
    [InlineData(0, "TAKEN", "×既に使用されています")]
    [InlineData(0, "FREE", "◯使用可能")]
    [InlineData(1, "", "Not yet entered")]
    [InlineData(1, "abc", "Not enough characters")]
    [InlineData(1, "TAKEN", "It is already in use")]
    [InlineData(1, "FREE", "Available")]
    public void TheRegisterDialogChecksTheIdAndUncoversConfirmOnlyForAFreeOne(int isJapanese, string typed, string message)
    {
        // Attribute arguments must be constants, so the cases say TAKEN and FREE, and the real
        // names are put in when the test runs.
        string taken = NewName();
        // Registers directly through the service, without a dialog, so that the name is already in
        // use when the game under test asks about it.
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", taken, Password, "{}", ok, fail));
        Takeover.StoredUid = null;
        Start();
        SaveData.IsJapanese = isJapanese;
        Tap("SaveDataButton");
        // The device under test starts on a new store, so the menu must offer to register and not
        // to change.
        Assert.Equal(isJapanese == 0 ? "登録" : "Registration", TextOf("SaveDataMenu/Card/Button0/Caption"));
        Tap("SaveDataMenu/Card/Button0");

        Fill("SaveDataSend/Card/NameField", typed.Replace("TAKEN", taken).Replace("FREE", NewName()));
        RunUntil(() => !Shown("SaveDataSend/Card/NameFieldLoading"));
        // A valid password rules out the other cause of a covered confirm, so the cover checked
        // below depends on the ID alone.
        Fill("SaveDataSend/Card/PassField", Password);
        host.RunFrames(2);

        Assert.Equal(message, TextOf("SaveDataSend/Card/NameFieldMessage"));
        Assert.Equal(!typed.Equals("FREE", StringComparison.Ordinal), Shown("SaveDataSend/Card/Button0/Cover"));
        if (Shown("SaveDataSend/Card/Button0/Cover"))
        {
            // A covered confirm takes no press: nothing is sent and the dialog stays.
            Tap("SaveDataSend/Card/Button0");
            host.RunSeconds(1);
            Assert.True(Shown("SaveDataSend"));
            Assert.Null(Takeover.StoredUid);
        }
    }

    /// <summary>
    /// The cases sit on both sides of the limit: seven77 has seven characters and is refused,
    /// eight888 has eight and passes. The last has twenty and shows that more is fine too.
    /// </summary>
    [Theory]
    [InlineData("abcd", "×文字数が足りません", true)]
    [InlineData("seven77", "×文字数が足りません", true)]
    [InlineData("eight888", "◯使用可能", false)]
    [InlineData("alongerpassword12345", "◯使用可能", false)]
    public void TheRegisterDialogAsksForAPasswordOfEightCharacters(string password, string message, bool covered)
    {
        Takeover.StoredUid = null;
        Start();
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        Assert.Equal("8〜32文字", TextOf("SaveDataSend/Card/PassField/Placeholder"));

        // A free, valid ID leaves the password as the only thing that can keep confirm covered.
        Fill("SaveDataSend/Card/NameField", NewName());
        RunUntil(() => !Shown("SaveDataSend/Card/NameFieldLoading"));
        Fill("SaveDataSend/Card/PassField", password);
        host.RunFrames(2);

        Assert.Equal(message, TextOf("SaveDataSend/Card/PassFieldMessage"));
        Assert.Equal(covered, Shown("SaveDataSend/Card/Button0/Cover"));
    }

    /// <summary>An English player reads each check of the ID in English, on one line at its size: the label is as wide as the English needs.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("FREE")]
    public void AnEnglishPlayersIdChecksAreInEnglishOnOneLine(string typed)
    {
        Start();
        Texts.Use(GameLanguage.English);
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        Fill("SaveDataSend/Card/NameField", typed.Replace("FREE", NewName()));
        RunUntil(() => !Shown("SaveDataSend/Card/NameFieldLoading"));
        host.RunFrames(2);

        Text message = Node("SaveDataSend/Card/NameFieldMessage").GetComponent<Text>()!;
        // The shown text is passed as the failure message too, so a failing run names the label
        // that is still Japanese.
        Assert.False(Texts.HasJapanese(message.shownText), message.shownText);
        // One line at an unchanged font size means that the text was neither wrapped nor shrunk to
        // fit.
        Assert.Equal((1, message.fontSize), (message.lines.Count, message.fittedFontSize));
    }

    /// <summary>
    /// Typed with the keys alone: Tab goes from the ID to the password field and what is typed lands in the focused
    /// one; confirm follows the typed text, uncovered once both are fine with no field's edit ended, covered again
    /// when the password is cut short, and Escape closes the dialog.
    /// </summary>
    [Fact]
    public void TheRegisterDialogIsFilledWithTheKeysAndConfirmFollowsTheTypedText()
    {
        Takeover.StoredUid = null;
        Start();
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        string name = NewName();

        // The form opens on its first field: the typing starts at once.
        Assert.True(Node("SaveDataSend/Card/NameField").GetComponent<InputField>()!.isFocused);
        // Types into whichever field has the focus, unlike Fill, which is given a path. The check
        // on both texts below therefore also proves that Tab moved the focus.
        host.Type(name);
        host.World.PressKey(KeyCode.Tab);
        host.RunFrames();
        host.Type(Password);
        Assert.Equal((name, Password), (Node("SaveDataSend/Card/NameField").GetComponent<InputField>()!.text, Node("SaveDataSend/Card/PassField").GetComponent<InputField>()!.text));
        Assert.True(Node("SaveDataSend/Card/PassField").GetComponent<InputField>()!.isFocused);
        RunUntil(() => !Shown("SaveDataSend/Card/Button0/Cover"));
        Assert.Equal("◯使用可能", TextOf("SaveDataSend/Card/NameFieldMessage"));

        // Deletes until the text is one character below the minimum, which is the longest password
        // that must cover confirm again. The loop ends only because the password field still has
        // the focus and takes the key.
        while (Node("SaveDataSend/Card/PassField").GetComponent<InputField>()!.text.Length >= InputLimit.MinNum)
        {
            host.Backspace();
        }
        Assert.True(Shown("SaveDataSend/Card/Button0/Cover"));
        host.Back();
        // Runs slightly longer than the dialog animation, so the closing is over when the dialog
        // is looked for.
        host.RunSeconds(DialogAnimation.Duration + 0.1f);
        Assert.False(Shown("SaveDataSend"));
    }

    [Fact]
    public void AfterTooManyWrongPasswordsTheRestoreSaysChecksArePausedAndForHowLong()
    {
        string taken = NewName();
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", taken, Password, "{}", ok, fail));
        Takeover.StoredUid = null;
        Start();
        Receive(taken, "wrong0");
        // Counts the wrong passwords sent so far; wrong0 was the first. The loop goes on while the
        // answer is still the plain mismatch, so a pause that answers wrong4 leaves the count at
        // 5.
        int attempts = 1;
        for (; attempts <= 12 && TextOf("SaveDataReception/Card/Error") == "IDとパスワードが一致していません。"; attempts++)
        {
            // Sends wrong1 to wrong10 and after that the right password. A run that gets so far
            // leaves the accepted range or the expected text, so the test fails if no pause came
            // in time.
            Fill("SaveDataReception/Card/PassField", attempts < 11 ? "wrong" + attempts : Password);
            Tap("SaveDataReception/Card/Button0");
            RunUntil(() => !Shown("SaveDataReception/Card/Loading"));
        }
        // The service pauses the checks (for the registration, or for this address's burst): the player is told how long.
        Assert.InRange(attempts, 2, 11);
        string paused = TextOf("SaveDataReception/Card/Error");
        Assert.StartsWith("パスワードの確認を一時停止しています。", paused, StringComparison.Ordinal);
        Assert.Matches("(15|1)分ほど", paused);
        Assert.Null(Takeover.StoredUid);
    }

    /// <summary>
    /// Ties each kind of pause to its own length, which the test above leaves open because it
    /// accepts either.
    /// </summary>
    [Theory]
    [InlineData(TakeoverFailure.PasswordsLocked, "15分")]
    [InlineData(TakeoverFailure.Paused, "1分")]
    public void ThePauseSaysHowLong(TakeoverFailure pause, string length) =>
        Assert.Contains(length, TakeoverTexts.Failure(pause), StringComparison.Ordinal);

    /// <summary>
    /// The last value says whether the request for the document was made at all. Empty fields and
    /// an unknown ID end before it, and only a registered ID with a wrong password gets that far.
    /// An unknown ID still reads like a wrong password.
    /// </summary>
    [Theory]
    [InlineData(0, "", "x", "IDが入力されていません", false)]
    [InlineData(0, "abcd", "", "パスワードが入力されていません", false)]
    [InlineData(0, "FREE", Password, "IDとパスワードが一致していません。", false)]
    [InlineData(0, "TAKEN", "wrong5", "IDとパスワードが一致していません。", true)]
    [InlineData(1, "", "x", "ID is not entered", false)]
    [InlineData(1, "FREE", Password, "The ID and the password do not match.", false)]
    public void ARestoreThatCannotBeMadeShowsWhyAndLeavesTheStoreAlone(int isJapanese, string id, string password, string message, bool transferSent)
    {
        string taken = NewName();
        // The registered document holds 5 gold and the device 12, so a restore made in spite of
        // the error would show in the gold.
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", taken, Password, "{\"Gold\":5}", ok, fail));
        Takeover.StoredUid = null;
        Start();
        SaveData.IsJapanese = isJapanese;
        SaveData.Gold = 12;

        Receive(id.Replace("TAKEN", taken).Replace("FREE", NewName()), password);

        Assert.Equal(message, TextOf("SaveDataReception/Card/Error"));
        // Confirm must be pressable again, so that the player can correct the entry and retry.
        Assert.True(Node("SaveDataReception/Card/Button0").GetComponent<Button>()!.interactable);
        // Reads from the game's log whether the request went out; log lines name the requests
        // made.
        Assert.Equal(transferSent, log.Exists(line => line.Contains("LoadFromNameAndPassword", StringComparison.Ordinal)));
        Assert.Equal((12, isJapanese), (SaveData.Gold, SaveData.IsJapanese));
        Assert.Null(Takeover.StoredUid);
    }

    /// <summary>
    /// The expected notices are compared as whole texts, line break included. They are constants
    /// because the attributes of the test cases below use them.
    /// </summary>
    private const string NoAnswer = "通信に失敗しました。\n時間をおいてもう一度お試しください。";
    private const string NameTaken = "そのIDは既に使用されています。\n別のIDでお試しください。";
    private const string WrongPassword = "パスワードが一致していません。\n入力を確かめてください。";
    private const string Refused = "サーバーに受け付けられませんでした。\n入力内容を確かめてください。";
    private const string Unreadable = "データを読み込めませんでした。\nこの端末のデータはそのままです。";

    /// <summary>
    /// Each answer the service (or the way to it) can give a registration reaches the player as what it means:
    /// only a fault on the way or of the service asks to try again later.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 503 Service Unavailable", "{\"eof\":false,\"error\":\"the database is unavailable\"}", NoAnswer)]
    [InlineData("Connection refused (127.0.0.1:1)", "", NoAnswer)]
    [InlineData("", "<html>502 Bad Gateway</html>", NoAnswer)]
    [InlineData("", "{\"eof\":false,\"error\":\"unknown user\"}", Refused)]
    [InlineData("HTTP/1.1 400 Bad Request", "{\"eof\":false,\"error\":\"field password needs at least 8 characters\"}", Refused)]
    [InlineData("HTTP/1.1 429 Too Many Requests", "{\"eof\":false,\"error\":\"too many requests; try again later\"}",
        "パスワードの確認を一時停止しています。\n1分ほどおいてからお試しください。")]
    [InlineData("HTTP/1.1 429 Too Many Requests", "{\"eof\":false,\"error\":\"too many name checks; try again later\"}",
        "IDの確認を一時停止しています。\n15分ほどおいてからお試しください。")]
    [InlineData("", "{\"eof\":true,\"error\":\"\",\"exists\":true}", NameTaken)]
    [InlineData("", "{\"eof\":true,\"error\":\"\",\"isUid\":true}", Unreadable)]
    public void AFailedRegistrationSaysWhatHappened(string error, string reply, string said)
    {
        Takeover.StoredUid = null;
        // Only the registration itself gets the prepared answer. The check of the name still goes
        // to the real service, and without its approval confirm would stay covered and nothing
        // would be sent.
        Start(http: real => new Answering(real, "/Takeover/InsertData", error, reply));
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        Assert.Equal(said, ConfirmUntilFailure("SaveDataSend", ("NameField", NewName()), ("PassField", Password)));
        // Whatever the answer was, the device must not believe that it is registered.
        Assert.Equal((null, null), (Takeover.StoredUid, Takeover.StoredName));
    }

    /// <summary>The restore's question for the document says under the fields why it got none, keeping what was typed.</summary>
    [Theory]
    [InlineData("", "{\"eof\":false,\"error\":\"the ID or the password is wrong\"}", "IDとパスワードが一致していません。")]
    [InlineData("HTTP/1.1 429 Too Many Requests", "{\"eof\":false,\"error\":\"too many wrong passwords; try again later\"}",
        "パスワードの確認を一時停止しています。\n15分ほどおいてからお試しください。")]
    [InlineData("HTTP/1.1 429 Too Many Requests", "{\"eof\":false,\"error\":\"too many wrong passwords for this ID; try again tomorrow\"}",
        "このIDのパスワードの確認は本日はできません。\n明日もう一度お試しください。")]
    [InlineData("HTTP/1.1 503 Service Unavailable", "", NoAnswer)]
    public void ARestoreWithoutADocumentSaysWhy(string error, string reply, string said)
    {
        string name = NewName();
        // The ID is registered for real, because the dialog does not get as far as asking for the
        // document of an unknown one.
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", name, Password, "{}", ok, fail));
        Takeover.StoredUid = null;
        Start(http: real => new Answering(real, "/Takeover/LoadFromNameAndPassword", error, reply));
        Receive(name, Password);

        Assert.Equal(said, TextOf("SaveDataReception/Card/Error"));
        Assert.Equal(name, Node("SaveDataReception/Card/IdField").GetComponent<InputField>()!.text);
        // The failure has to stay within the reception dialog: neither the comparison nor the
        // separate failure notice may open.
        Assert.False(Shown("SaveDataRestoreConfirm") || Shown("SaveDataFailure"));
    }

    /// <summary>A name registered elsewhere after the dialogs found it free is reported as taken, by the registration and by the ID change.</summary>
    [Fact]
    public void ANameTakenAfterItsCheckIsSaidToBeTaken()
    {
        string name = NewName(), mine = NewName(), other = NewName();
        Takeover.StoredUid = null;
        Start();
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        // The name is free while the dialog checks it and is registered by another device just
        // before confirm is pressed, so only the registration request itself can discover the
        // clash.
        Assert.Equal(NameTaken, ConfirmUntilFailure("SaveDataSend", ("NameField", name), ("PassField", Password), () => RegisterElsewhere(name)));
        Assert.Null(Takeover.StoredName);
        Tap("SaveDataFailure/Card/Button0");

        // An ID change needs an existing registration; only then does the menu's first button lead
        // to the change dialogs.
        Register(mine);
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        Tap("SaveDataChange/Card/Button0");
        Assert.Equal(NameTaken, ConfirmUntilFailure("SaveDataIDDialog", ("FirstField", other), ("SecondField", Password), () => RegisterElsewhere(other)));
        // The ID change reports the clash twice, in the notice and under the fields of its own
        // dialog.
        Assert.Equal("×既にそのIDは使用されています", TextOf("SaveDataIDDialog/Card/Error"));
        Assert.Equal(mine, Takeover.StoredName);
    }

    /// <summary>
    /// Fills the two fields of the open form <paramref name="dialog"/>, waits until its confirm is uncovered, runs
    /// <paramref name="meanwhile"/>, confirms and returns what the failure notice says.
    /// </summary>
    private string ConfirmUntilFailure(string dialog, (string Field, string Text) first, (string Field, string Text) second, Action? meanwhile = null)
    {
        Fill(dialog + "/Card/" + first.Field, first.Text);
        Fill(dialog + "/Card/" + second.Field, second.Text);
        // A covered confirm takes no press, so tapping before the checks are through would send
        // nothing and the wait for the notice would be in vain.
        RunUntil(() => !Shown(dialog + "/Card/Button0/Cover"));
        // Runs after the checks have passed and before the press, the gap in which a name can be
        // lost to another device.
        meanwhile?.Invoke();
        Tap(dialog + "/Card/Button0");
        RunUntil(() => Shown("SaveDataFailure"));
        return TextOf("SaveDataFailure/Card/Message");
    }

    /// <summary>Registers <paramref name="name"/> from another device while this one runs.</summary>
    private void RegisterElsewhere(string name)
    {
        // The registration acts on the current world, so the setup device's world is made current
        // for the call; otherwise the device under test would be the one registering.
        setup.Host.World.MakeCurrent();
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", name, Password, "{}", ok, fail));
        // Without the switch back, the taps and assertions that follow would read the setup
        // device's state.
        host.World.MakeCurrent();
    }

    /// <summary>The change dialogs' confirm names the field at fault only when the service blamed one.</summary>
    [Theory]
    [InlineData("/Takeover/UpdateName", "", "{\"eof\":false,\"error\":\"the password is wrong\"}", WrongPassword, "×パスワードが一致していません")]
    [InlineData("/Takeover/UpdateName", "", "{\"eof\":false,\"error\":\"the name is already in use\"}", NameTaken, "×既にそのIDは使用されています")]
    [InlineData("/Takeover/UpdateName", "HTTP/1.1 504 Gateway Timeout", "", NoAnswer, null)]
    [InlineData("/Takeover/UpdateName", "", "{\"eof\":true,\"error\":\"\",\"isUid\":false}", "この端末の登録が見つかりません。\nもう一度登録してください。", null)]
    [InlineData("/Takeover/UpdatePassword", "", "{\"eof\":false,\"error\":\"the password is wrong\"}", WrongPassword, "×パスワードが一致していません")]
    [InlineData("/Takeover/UpdatePassword", "HTTP/1.1 400 Bad Request", "{\"eof\":false,\"error\":\"field newPassword needs at least 8 characters\"}", Refused, null)]
    public void AFailedChangeSaysWhatHappened(string path, string error, string reply, string said, string? fieldError)
    {
        Takeover.StoredUid = null;
        // Only the change request is answered here; the registration and the checks while typing
        // go through to the real service.
        Start(http: real => new Answering(real, path, error, reply));
        Register(NewName());
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        bool idChange = path.EndsWith("UpdateName", StringComparison.Ordinal);
        string dialog = idChange ? "SaveDataIDDialog" : "SaveDataPassDialog";
        Tap(idChange ? "SaveDataChange/Card/Button0" : "SaveDataChange/Card/Button1");
        // The two dialogs order their fields differently: the ID dialog takes the new ID and then
        // the password, the password dialog the current password and then the new one.
        Assert.Equal(said, ConfirmUntilFailure(dialog, ("FirstField", idChange ? NewName() : Password), ("SecondField", idChange ? Password : "newpw123")));
        // A hidden error line counts as null, so the cases with null demand that no field is
        // blamed.
        Assert.Equal(fieldError, Shown(dialog + "/Card/Error") ? TextOf(dialog + "/Card/Error") : null);
    }

    [Fact]
    public void ARestoreOfADocumentTheGameCannotReadSaysSoAndChangesNothing()
    {
        string name = NewName();
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", name, Password, "{}", ok, fail));
        // Cuts the document off in the middle directly in the table, so the service delivers JSON
        // that the game cannot parse. The registration itself is made with a valid document.
        service.Execute("UPDATE takeovers SET data = @data WHERE name = @name", new { data = "{\"Gold\":", name });
        Takeover.StoredUid = null;
        Start();
        SaveData.Gold = 12;

        Receive(name, Password);

        // The document has to be read to fill the comparison, so the failure comes before the
        // player is asked to confirm anything.
        Assert.Equal(Unreadable, TextOf("SaveDataFailure/Card/Message"));
        Assert.False(Shown("SaveDataRestoreConfirm"));
        Assert.Equal(12, SaveData.Gold);
        Assert.Null(Takeover.StoredUid);
    }

    /// <summary>Requests whose URL ends with a path get the given answer at once; the others go on to the service.</summary>
    private sealed class Answering(IHttpClient inner, string path, string error, string reply) : IHttpClient
    {
        /// <summary>
        /// A null from Answered means that the request is not the chosen one, and only then is the
        /// inner client called. An answered request never reaches the service, so the service's
        /// data stays as it was.
        /// </summary>
        public IHttpTransfer Get(string url) => Answered(url) ?? inner.Get(url);

        public IHttpTransfer Post(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Answered(url) ?? inner.Post(url, form);

        private HttpTransfer? Answered(string url)
        {
            // Matches the end of the URL exactly, so /Takeover/UpdateName does not catch
            // /Takeover/UpdatePassword. A URL with anything after the path, such as a query, would
            // be passed on.
            if (!url.EndsWith(path, StringComparison.Ordinal))
            {
                return null;
            }
            var transfer = new HttpTransfer();
            // The transfer is finished before it is handed out, so the game gets it already
            // complete. An empty error makes it a delivered reply, other text a failed request.
            transfer.Finish(error, reply);
            return transfer;
        }
    }

    [Fact]
    public void TheIdAndPasswordChangesAreCheckedByTheServiceBeforeTheyCanBeSent()
    {
        string name = NewName(), taken = NewName(), renamed = NewName();
        GameClient.Ok<TakeoverJson>((ok, fail) => new Takeover(null, null, null, null).InsertData("", taken, Password, "{}", ok, fail));
        Takeover.StoredUid = null;
        Start();
        Register(name);
        Tap("SaveDataButton");
        Tap("SaveDataMenu/Card/Button0");
        Tap("SaveDataChange/Card/Button0");
        // The dialog opens with the current ID filled in, which is why the new ID equals the
        // stored one at first.
        Assert.Equal(name, Node("SaveDataIDDialog/Card/FirstField").GetComponent<InputField>()!.text);
        Assert.Contains(name, TextOf("SaveDataIDDialog/Card/CurrentId"), StringComparison.Ordinal);

        // While the new ID is still the stored one, the service is not asked.
        int asked = log.Count(line => line.Contains("/Takeover/Check", StringComparison.Ordinal));
        Fill("SaveDataIDDialog/Card/SecondField", Password);
        // Long enough for a check that starts with some delay after typing to show itself.
        host.RunSeconds(1.5f);
        Assert.Equal(asked, log.Count(line => line.Contains("/Takeover/Check", StringComparison.Ordinal)));
        Assert.True(Shown("SaveDataIDDialog/Card/Button0/Cover"));

        (string id, string password, string? error)[] steps =
        [
            (taken, Password, "×既にそのIDは使用されています"),
            (renamed, "wrong5", "×パスワードが一致していません"),
            (renamed, Password, null),
        ];
        // Each step changes one thing: a taken ID with the right password, then a free ID with a
        // wrong one, then both right. The last step has to succeed, because the confirm tap after
        // the loop relies on the state it leaves.
        foreach ((string id, string password, string? error) in steps)
        {
            Fill("SaveDataIDDialog/Card/FirstField", id);
            Fill("SaveDataIDDialog/Card/SecondField", password);
            // Waits for the end of the check and for the result the step expects, since the
            // loading sign alone does not tell whether the answer has been shown yet.
            RunUntil(() => !Shown("SaveDataIDDialog/Card/Loading") && (error is null ? !Shown("SaveDataIDDialog/Card/Button0/Cover") : Shown("SaveDataIDDialog/Card/Error")));
            Assert.Equal(error is not null, Shown("SaveDataIDDialog/Card/Button0/Cover"));
            if (error is not null)
            {
                Assert.Equal(error, TextOf("SaveDataIDDialog/Card/Error"));
            }
        }
        Tap("SaveDataIDDialog/Card/Button0");
        RunUntil(() => Shown("SaveDataComplete"));
        Assert.Equal(renamed, Takeover.StoredName);
        Tap("SaveDataComplete/Card/Button0");

        // Closing the notice leads back to the change dialog, so its second button can be tapped
        // without opening the menu again.
        Tap("SaveDataChange/Card/Button1");
        // The new password is valid here, so the error can only concern the current one.
        Fill("SaveDataPassDialog/Card/FirstField", "wrong6");
        Fill("SaveDataPassDialog/Card/SecondField", "newpw123");
        RunUntil(() => Shown("SaveDataPassDialog/Card/Error"));
        Assert.Equal("×パスワードが一致していません", TextOf("SaveDataPassDialog/Card/Error"));
        Fill("SaveDataPassDialog/Card/FirstField", Password);
        RunUntil(() => !Shown("SaveDataPassDialog/Card/Button0/Cover"));
        Tap("SaveDataPassDialog/Card/Button0");
        RunUntil(() => Shown("SaveDataComplete"));

        // Stays null until the answer arrives, and the assertion accepts only true, so a check
        // that fails or never answers cannot pass.
        bool? matches = null;
        GameClient.Wait(UsedTakeover.Instance.CheckPassword("newpw123", m => matches = m, null));
        Assert.True(matches);
        // Both the old and the new password were typed and sent in this test, so neither may
        // appear in any logged line.
        Assert.DoesNotContain(log, line => line.Contains("newpw123", StringComparison.Ordinal) || line.Contains(Password, StringComparison.Ordinal));
    }
}

/// <summary>
/// xUnit does not run the abstract class itself; this subclass inherits its tests and runs them on
/// SQLite. The class fixture creates the service once for all of them, so they share its database.
/// </summary>
public sealed class SaveTransferScreenTestsOnSqlite(SqliteService service) : SaveTransferScreenTests(service), IClassFixture<SqliteService>;

/// <summary>
/// The same tests on Postgres with a service of its own, so a difference between the two databases
/// shows up as a failure in just one of the classes.
/// </summary>
public sealed class SaveTransferScreenTestsOnPostgres(PostgresService service) : SaveTransferScreenTests(service), IClassFixture<PostgresService>;
