using System.Globalization;
using System.Numerics;

namespace Tessera.Desktop.Tests;

/// <summary>
/// The real program on a display of its own, played with synthetic clicks and keys: no click is lost when the game
/// idles at its power-saving rate, a game is cleared with the keyboard alone, and a game in progress survives a
/// SIGTERM and a kill -9, also once it has been continued. In the window collection, so that they do not share the processor with the timed window tests.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LiveWindowTests : IDisposable
{
    private readonly LiveGame game = new();

    public void Dispose() => game.Dispose();

    /// <summary>How many pixels of the tile's box differ between two shots.</summary>
    private static int Changed(Pixels a, Pixels b, Vector2 centre, Vector2 size)
    {
        int n = 0;
        for (int y = (int)(centre.Y - size.Y / 2); y < centre.Y + size.Y / 2; y++)
        {
            for (int x = (int)(centre.X - size.X / 2); x < centre.X + size.X / 2; x++)
            {
                (byte r, byte g, byte bl, _) = a[x, y];
                (byte r2, byte g2, byte b2, _) = b[x, y];
                n += Math.Abs(r - r2) + Math.Abs(g - g2) + Math.Abs(bl - b2) > 40 ? 1 : 0;
            }
        }
        return n;
    }

    /// <summary>A 20 ms click, and one whose press and release reach the window together (a touchpad's tap).</summary>
    [Theory]
    [InlineData(0.02)]
    [InlineData(0.0)]
    public void AfterIdlingShortClicksOnATileSelectAndUnselectItEveryTime(double holdSeconds)
    {
        (int[,] _, List<Move> answer) = game.LaunchLevelZero();
        BoardLayout layout = LiveGame.Layout.Value;
        Vector2 tile = layout[answer[0].First];
        game.MoveTo(tile);
        // Power saving lowers the frame rate after 10 s without a press.
        Thread.Sleep(TimeSpan.FromSeconds(12));
        Pixels plain = game.Shot();
        int minimum = (int)(layout.TileSize.X * layout.TileSize.Y / 20);
        for (int i = 1; i <= 20; i++)
        {
            game.Click(tile, holdSeconds);
            Thread.Sleep(400);
            int changed = Changed(plain, game.Shot(), layout.BoardCentre, layout.BoardSize);
            // Odd clicks select the tile, even ones take the selection off again.
            Assert.True(i % 2 == 1 ? changed >= minimum : changed < minimum, $"click {i}: {changed} pixels of the tile changed (a selection changes {minimum} or more)");
        }
    }

    [Fact]
    public void TheWindowShowsTheGameIcon()
    {
        game.LaunchLevelZero();
        // Width and height, then a pixel of the square's transparent corner and one of the tile's ivory face.
        string[] icon = game.WindowProperty("_NET_WM_ICON").Split('=')[1].Split(',', StringSplitOptions.TrimEntries);
        Assert.Equal(["64", "64"], icon[..2]);
        Assert.Equal(0u, uint.Parse(icon[2], CultureInfo.InvariantCulture) >> 24);
        Assert.Equal(0xFFF7F1E3u, uint.Parse(icon[2 + 32 * 64 + 17], CultureInfo.InvariantCulture));
    }

    /// <summary>Keys typed the moment the window shows, long before the title stands, still reach the title in order.</summary>
    [Fact]
    public void KeysPressedAsTheWindowOpensReachTheTitleOnceItStands()
    {
        game.Launch();
        // Keys go to the window under the pointer. Escape opens the exit dialog, Enter presses its focused 終了する.
        game.MoveTo(new Vector2(100, 100));
        game.Keys(["Escape", "Return"]);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
    }

    [Fact]
    public void F11AndAltEnterToggleFullScreenAndTheNextStartOpensTheWindowAsItWasLeft()
    {
        game.Launch();
        game.WaitForLog("title=Title");
        game.MoveTo(new Vector2(100, 100));
        // The display is 1280 x 1024; the window opens at 540 x 960.
        foreach ((string key, string size) in (ReadOnlySpan<(string, string)>)[("alt+Return", "1280x1024"), ("F11", "540x960"), ("F11", "1280x1024")])
        {
            game.Keys([key]);
            game.WaitUntil(() => game.WindowSize() == size, $"{key} to make the window {size}");
            // A key pressed while the window is still being reframed can go astray.
            Thread.Sleep(500);
        }
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));

        game.Launch();
        game.WaitUntil(() => game.WindowSize() == "1280x1024", "the window to open full screen as it was left");
        // Keys count once the title stands (each start begins a fresh log).
        game.WaitForLog("title=Title");
        game.MoveTo(new Vector2(100, 100));
        game.Focus();
        game.Keys(["F11"]);
        game.WaitUntil(() => game.WindowSize() == "540x960", "the window to come back to its size");
    }

    /// <summary>A second start from a desktop menu has no terminal to print to: it says why in a window of its own.</summary>
    [Theory]
    [InlineData("click")]
    [InlineData("Return")]
    [InlineData("Escape")]
    public void ASecondCopyOnTheSameDataFolderSaysWhyInASmallWindowUntilItIsClosed(string close)
    {
        game.Launch();
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        System.Diagnostics.Process copy = game.StartCopy(errors.Enqueue);
        string window;
        try
        {
            window = game.WindowOf(copy);
        }
        catch (Exception e) when (e is TimeoutException or Xunit.Sdk.XunitException)
        {
            throw new InvalidOperationException("no message window; the copy said: " + string.Join(" / ", errors), e);
        }
        Assert.Equal("Tessera", game.WindowName(window));
        int[] size = [.. game.WindowSize(window).Split('x').Select(n => int.Parse(n, CultureInfo.InvariantCulture))];
        (int width, int height) = (size[0], size[1]);
        Assert.True(width <= 600 && height < 300, $"a message window of {width}x{height}");

        // Felt, the message's ivory letters, and the OK button (ivory, or lighter under the pointer) at the bottom.
        // The window is mapped before its first frame is drawn.
        Pixels shot = LiveGame.WaitFor(() => game.Shot(window) is { } drawn && drawn.Is(2, 2, "#1F4D3A") ? drawn : null, "felt in the message window's corner");
        int letters = 0;
        for (int y = 0; y < height - 90; y++)
        {
            for (int x = 0; x < width; x++)
            {
                letters += shot.Is(x, y, "#F7F1E3", 40) ? 1 : 0;
            }
        }
        Assert.True(letters > 300, $"{letters} pixels of the message's letters");
        var ok = new Vector2(width / 2f, height - 28 - 23);
        Assert.True(shot.Is((int)ok.X - 50, (int)ok.Y, "#F7F1E3") || shot.Is((int)ok.X - 50, (int)ok.Y, "#FFE49A"), "no OK button");
        Assert.False(copy.HasExited, "the message window closed by itself");

        if (close == "click")
        {
            game.Click(ok, window: window);
        }
        else
        {
            // Keys go to the window under the pointer.
            game.MoveTo(new Vector2(10, 10), window);
            game.Keys([close]);
        }
        Assert.True(copy.WaitForExit(TimeSpan.FromSeconds(20)), "the message window stayed");
        Assert.Equal(1, copy.ExitCode);
        Assert.Equal([$"Tessera はすでに同じデータフォルダ ({game.Folder}) で起動しています。先に起動したほうを終了してください。"], errors);
        Assert.False(game.Program.HasExited, "the first copy ended");
    }

    [Fact]
    public void ALevelZeroGameIsClearedWithTheKeyboardAlone()
    {
        (int[,] board, List<Move> answer) = game.LaunchLevelZero();
        // Keys go to the window under the pointer: the pointer rests on the window, outside the board.
        game.MoveTo(new Vector2(270, 60));
        Vector2Int? cursor = null;
        var keys = new List<string>();
        foreach (Move move in answer)
        {
            foreach (Vector2Int cell in new[] { move.First, move.Second })
            {
                keys.AddRange(LiveGame.KeysTo(board, ref cursor, cell));
                keys.Add(keys.Count % 2 == 0 ? "Return" : "space");
            }
            LiveGame.Removed(board, move, ref cursor);
        }
        game.Keys(keys);
        // The result reports the game's play to the service.
        game.WaitForLog("Post play_time : ");
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        (int wins, int pre) = game.ReadStore(() => (ModeProgress.For(Mode.Normal)!.LevelWinCountLoad(0), SaveData.Pre));
        Assert.Equal(1, wins);
        Assert.Equal(0, pre);
    }

    /// <summary>
    /// A fresh start worked with the keys alone, as a player without a mouse would: the login bonus taken, a setting
    /// changed, a save transfer registered (the form takes the typing at once) and a level started from the list.
    /// </summary>
    [Fact]
    public void AFreshStartIsWorkedWithTheKeysAlone()
    {
        // The game's own service, as a player has it: the bonus and the registration need one.
        game.Server = "embedded";
        game.Launch();
        // Keys go to the window under the pointer: the pointer rests on the window's top, over nothing.
        game.MoveTo(new Vector2(270, 130));
        game.Focus();
        game.WaitForLog("ログインボーナス：受け取れる");
        // Each step's dialog opens or closes before the next keys: a player sees it first.
        void Step(params string[] keys)
        {
            Thread.Sleep(1000);
            game.Keys(keys, delayMs: 200);
        }
        Step("Return");
        // The last control (設定) opens the settings, where the fourth stop is the auto zoom.
        Step("shift+Tab", "Return");
        Step("Tab", "Tab", "Tab", "Tab", "space", "Escape");
        // The second control (引き継ぎ) opens the menu on 登録, whose form opens on the ID field.
        Step("Tab", "Tab", "Return");
        Step("Return");
        Step("k", "e", "y", "s", "o", "n", "l", "y");
        // A fast typist: the Tab and the password come in one poll of the window, and the characters are the next field's.
        game.Keys(["Tab", "p", "a", "s", "s", "1", "2", "3", "4"], delayMs: 0);
        game.WaitForLog("/Takeover/CheckName");
        Step("Tab", "Return");
        game.WaitForLog("/Takeover/InsertData");
        // OK on 完了しました, Escape closes the menu; スタート, 練習しない (Escape), and the list's main button plays the chosen level.
        Step("Return");
        Step("Escape");
        Step("Tab", "Tab", "Tab", "Tab", "Tab", "Return");
        Step("Escape");
        Step("Return");
        game.WaitForLog("LogEvent : title=Game");
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        (int zoom, string? uid, string? name) = game.ReadStore(() => (SaveData.AutoZoom, Kesto.Takeover.StoredUid, Kesto.Takeover.StoredName));
        Assert.Equal(1, zoom);
        Assert.False(string.IsNullOrEmpty(uid));
        Assert.Equal("keysonly", name);
    }

    /// <summary>The moves of a stored game's history, of a level-0 board.</summary>
    private static List<Move> StoredMoves(string history)
    {
        (int columns, int rows) = LiveGame.Layout.Value.Size;
        Assert.True(BoardStrings.TryReadMoveList(history, columns, rows, Board.PictureCount, out List<string> moves, out string error), error);
        return [.. moves.Select(text => BoardStrings.TryReadMove(text, columns, rows, Board.PictureCount, out Move m, out _) ? m : default)];
    }

    /// <summary>The reminders the game has scheduled, read from its data folder as the game keeps them.</summary>
    private int PendingReminders()
    {
        using var reminders = new DesktopReminders(game.Folder, checkInBackground: false);
        return reminders.Waiting.Count;
    }

    [Fact]
    public void MinimisingTheWindowSendsTheGameToTheBackgroundAndRestoringItPlaysOn()
    {
        game.StartWindowManager();
        (int[,] board, List<Move> answer) = game.LaunchLevelZero();
        game.Activate();
        game.RemoveWithKeys(board, answer[0]);
        game.WaitForStoredMove();

        // Another window taking the focus only stops the clock: no reminders, no background.
        game.OpenOtherWindow();
        game.WaitForLog("window: lost the focus");
        Assert.DoesNotContain("goes to the background", game.Log, StringComparison.Ordinal);
        Assert.Equal(0, PendingReminders());

        game.Minimise();
        game.WaitForLog("window: out of sight, the game goes to the background");
        // Going to the background schedules the return reminders (written just after that line); the game in progress stays stored.
        game.WaitUntil(() => PendingReminders() == 2, "the two return reminders");
        game.WaitForStoredMove();

        game.Activate();
        game.WaitForLog("window: shown again, the game comes back");
        game.WaitUntil(() => PendingReminders() == 0, "the reminders cancelled");
        game.RemoveWithKeys(board, answer[1]);
        game.WaitForStoredMove(2);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, game.ReadStore(() => SaveData.Pre));
    }

    [Fact]
    public void AQuitRightAfterARemovalKeepsThatRemovalForResume()
    {
        (int[,] board, List<Move> answer) = game.LaunchLevelZero();
        game.RemoveWithKeys(board, answer[0]);
        game.WaitForStoredMove();
        // The second removal's write and the quit's own race: the quit waits for the store's writer.
        game.RemoveWithKeys(board, answer[1]);
        game.Signal("TERM");
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(10)));
        (int pre, string history) = game.ReadStore(() => (SaveData.Pre, SaveData.PreHistory));
        Assert.Equal(1, pre);
        Assert.Equal(answer.Take(2), StoredMoves(history));
    }

    /// <summary>A game quit or killed after two removals, continued, and killed again before its next removal.</summary>
    [Theory]
    [InlineData("TERM")]
    [InlineData("KILL")]
    public void AContinuedGameKilledBeforeItsNextRemovalIsStillOfferedWithTheSameRemovals(string firstEnd)
    {
        (int[,] board, List<Move> answer) = game.LaunchLevelZero();
        game.RemoveWithKeys(board, answer[0]);
        game.RemoveWithKeys(board, answer[1]);
        game.WaitForStoredMove(2);
        game.Signal(firstEnd);
        game.WaitForExit(TimeSpan.FromSeconds(10));

        // The game screen opens on the stored game, as the title's continue opens it.
        string[] resume = ["--scene", "Game", "--mode", "normal", "--level", "0"];
        game.Launch(resume);
        game.WaitForLog("resume: the stored game goes on after 2 moves");
        game.Signal("KILL");
        game.WaitForExit(TimeSpan.FromSeconds(10));
        (int pre, string history) = game.ReadStore(() => (SaveData.Pre, SaveData.PreHistory));
        Assert.Equal(1, pre);
        Assert.Equal(answer.Take(2), StoredMoves(history));

        // And the next start continues it again.
        game.Launch(resume);
        game.WaitForLog("resume: the stored game goes on after 2 moves");
    }

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("KILL")]
    public void AGameEndedByASignalMidPlayIsOfferedToContinue(string signal)
    {
        (int[,] board, List<Move> answer) = game.LaunchLevelZero();
        BoardLayout layout = LiveGame.Layout.Value;
        var dealt = (int[,])board.Clone();
        game.RemoveWithKeys(board, answer[0]);
        // A loaded machine may take a moment over the keys.
        game.WaitForStoredMove();
        game.Signal(signal);
        int code = game.WaitForExit(TimeSpan.FromSeconds(10));
        if (signal != "KILL")
        {
            Assert.Equal(0, code);
            Assert.Contains("quit: SIG" + signal, game.Log, StringComparison.Ordinal);
        }

        (int pre, string history, string first) = game.ReadStore(() => (SaveData.Pre, SaveData.PreHistory, SaveData.PreFirstData));
        Assert.Equal(1, pre);
        Assert.Equal([answer[0]], StoredMoves(history));
        (int columns, int rows) = layout.Size;
        Assert.True(BoardStrings.TryReadBoard(first, columns, rows, Board.PictureCount, out int[,] stored, out string error), error);
        Assert.Equal(dealt, stored);
    }
}
