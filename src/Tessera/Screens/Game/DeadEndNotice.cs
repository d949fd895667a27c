using System.Numerics;
using System.Runtime.InteropServices;
using Tessera.Engine;

/// <summary>
/// The dead-end notice. While the game is played, every new position is handed to the solver on a worker
/// thread; the frame loop only copies the grid, starts the work and picks the answer up when it is done.
/// One check runs at a time: a newer position cancels a running check, whose answer is then dropped.
/// When the solver proves the board can no longer be cleared a banner says so and offers undo (at its
/// usual cost) and giving up; while it works, and when it cannot tell, nothing is shown.
/// After a loss or a give-up the game is looked at once more: the record marks the move after which the
/// board could no longer be cleared, and the solution from the last clearable position can be stepped through.
/// </summary>
public sealed class DeadEndNotice(GameController game)
{
    /// <summary>Budget of one check: a check that cannot tell within it shows nothing.</summary>
    public static readonly SolveBudget DeadEndBudget = new(long.MaxValue, TimeSpan.FromSeconds(1));

    public const string DeadEndText = "この盤面はもう全部消せません";
    public const string DeadMoveText = "この手で詰みました";

    /// <summary>Runs a check's work off the frame thread; a test may run it at once instead.</summary>
    public Func<Action, Task> DeadEndWorker { get; set; } = work => Task.Run(work);

    public GameObject deadEndBanner = null!, deadMoveMark = null!;
    public Text deadEndLabel = null!, deadMoveLabel = null!;
    public Button deadEndUndo = null!, deadEndGiveUp = null!, rescueButton = null!;

    /// <summary>The solution from the last clearable position, after a loss or give-up (the game's moves before it first).</summary>
    public List<Move> rescueList = [];

    /// <summary>The move after which the board could no longer be cleared, once known; 0 before or when none.</summary>
    public int deadMove;

    private int[] checkedGrid = [];
    private Task? check, endCheck;
    private CancellationTokenSource? checkCancel;
    private readonly CancellationTokenSource endCancel = new();
    private SolveVerdict? checkVerdict, checkedVerdict;
    private DeadEnd? endFound;
    private int rescueFrom;
    private bool endLooked;

    /// <summary>Whether a check (during play, or of the finished game) is still working.</summary>
    public bool DeadEndChecking => check is not null || endCheck is { IsCompleted: false };

    /// <summary>Called first thing every frame.</summary>
    public void Update()
    {
        if (game.board is null || !game.boardReady || GameController.Tutorial)
        {
            return;
        }
        PickUpCheck();
        if (game.gameEnd)
        {
            checkCancel?.Cancel();
            LookAtEnd();
            ShowDeadMoveMark();
        }
        else if (SaveData.DeadEndNotice == 1 && !game.boardCover.activeSelf && !OnCheckedBoard)
        {
            // A newer position: a check still running is about an older one and is told to stop; the
            // next check starts once it has.
            checkCancel?.Cancel();
            if (check is null)
            {
                StartCheck();
                PickUpCheck();
            }
        }
        deadEndBanner.SetActive(!game.gameEnd && !game.pauseFlg && SaveData.DeadEndNotice == 1 && !game.boardCover.activeSelf
            && check is null && checkedVerdict == SolveVerdict.NotClearable && OnCheckedBoard);
    }

    /// <summary>Whether the board stands as it was when it was last handed to a check.</summary>
    private bool OnCheckedBoard => MemoryMarshal.CreateReadOnlySpan(ref game.board.haiData[0, 0], game.board.haiData.Length).SequenceEqual(checkedGrid);

    private void StartCheck()
    {
        Board board = game.board;
        var position = new Board(board.xMax, board.yMax, board.hasRing);
        position.CopyFrom(board.haiData);
        checkedGrid = MemoryMarshal.CreateReadOnlySpan(ref board.haiData[0, 0], board.haiData.Length).ToArray();
        bool gravity = game.play.gravity;
        CancellationTokenSource cancel = checkCancel = new CancellationTokenSource();
        checkedVerdict = null;
        check = DeadEndWorker(() => checkVerdict = Solver.Solve(position, gravity, DeadEndBudget, cancel.Token).Verdict);
    }

    /// <summary>A finished check gives its verdict on the board it was handed, unless it was told to stop.</summary>
    private void PickUpCheck()
    {
        if (check is not { IsCompleted: true })
        {
            return;
        }
        checkedVerdict = check.IsCompletedSuccessfully && !checkCancel!.IsCancellationRequested ? checkVerdict : null;
        check = null;
        checkCancel!.Dispose();
        checkCancel = null;
    }

    /// <summary>After a loss or give-up: where the game went wrong, worked out off the frame thread once.</summary>
    private void LookAtEnd()
    {
        // Decided on the first frame after the end, before the record can change the board: a cleared game has nothing to find.
        if (endLooked)
        {
            return;
        }
        endLooked = true;
        Board board = game.board;
        if (board.ClearCheck() || !BoardStrings.TryReadBoard(game.firstHistory, board.stagexMax, board.stageyMax, Board.PictureCount, out int[,] grid, out _))
        {
            return;
        }
        var start = new Board(board.xMax, board.yMax, board.hasRing);
        start.CopyFrom(grid);
        // The whole history: a daily give-up sets the move count to 0 first.
        List<Move> moves = [.. game.historyList];
        bool gravity = game.play.gravity;
        CancellationToken cancel = endCancel.Token;
        endCheck = DeadEndWorker(() => endFound = DeadEnds.Find(start, moves, gravity, DeadEndBudget, cancel));
        rescueFrom = moves.Count;
    }

    /// <summary>In the record of the game's own moves, the position after the dead move carries the mark.</summary>
    private void ShowDeadMoveMark()
    {
        if (endFound is { } found && rescueList.Count == 0 && endCheck is { IsCompleted: true })
        {
            deadMove = found.DeadMove ?? 0;
            rescueFrom = deadMove > 0 ? deadMove - 1 : rescueFrom;
            rescueList = [.. found.Rescue];
            // Only a game that ran into a dead end has a position to rescue from.
            rescueButton.gameObject.SetActive(deadMove > 0);
        }
        bool shown = game.recordBar.Shown && game.recordBar.player.recodeMode == GameController.RecodeMode.history && deadMove > 0 && game.moveCount == deadMove;
        deadMoveMark.SetActive(shown);
    }

    /// <summary>A check still running when the screen goes is told to stop; its answer is never read.</summary>
    public void Stop()
    {
        checkCancel?.Cancel();
        endCancel.Cancel();
    }

    /// <summary>The record bar's button: the solution from the last clearable position, stepped like the answer.</summary>
    public void ShowRescue()
    {
        game.recordBar.ShowList(GameController.RecodeMode.rescue);
        // Start where the game could still be cleared: the moves before are the game's own.
        game.recordBar.player.StepTo(rescueFrom);
    }

    public void Build(GameObject root)
    {
        Image banner = UiKit.Panel(root, "DeadEndBanner", DeadEndSpot, new Vector2(530, 56), Palette.Bar.WithAlpha(0.96f), 14);
        deadEndBanner = Layer.Set(banner.gameObject, ScreenLayer.Panels);
        deadEndBanner.AddComponent<AboveBanner>();
        deadEndLabel = UiKit.Label(deadEndBanner, "Text", DeadEndText, new Vector2(-100, 0), new Vector2(300, 40), TypeSize.Small, Palette.Gold);
        deadEndUndo = UiKit.TextButton(deadEndBanner, "Undo", "待った", new Vector2(100, 0), new Vector2(90, 40), game.MattaPressed, primary: false);
        deadEndGiveUp = UiKit.TextButton(deadEndBanner, "GiveUp", "ギブアップ", new Vector2(202, 0), new Vector2(104, 40), game.OpenRetireDialog, primary: false);
        deadEndBanner.SetActive(false);

        Image mark = UiKit.Panel(root, "DeadMoveMark", DeadEndSpot, new Vector2(360, 56), Palette.Bar.WithAlpha(0.96f), 14);
        deadMoveMark = Layer.Set(mark.gameObject, ScreenLayer.Panels);
        deadMoveMark.AddComponent<AboveBanner>();
        deadMoveLabel = UiKit.Label(deadMoveMark, "Text", DeadMoveText, Vector2.Zero, new Vector2(340, 34), TypeSize.Body, Palette.Loss);
        deadMoveMark.SetActive(false);

        rescueButton = UiKit.TextButton(game.recordBar.node, "Rescue", "詰む前からの解答", new Vector2(-110, 40), new Vector2(230, 36), ShowRescue, primary: false);
        rescueButton.gameObject.SetActive(false);
    }

    /// <summary>Just above the bottom bar, under the board (placed as if no banner showed; it rises with the bar).</summary>
    private static readonly Vector2 DeadEndSpot = new(0, -331);
}
