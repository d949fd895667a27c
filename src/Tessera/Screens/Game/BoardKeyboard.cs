using System.Numerics;
using Tessera.Engine;

/// <summary>
/// Keyboard play on the board: the arrow keys move a cursor over the tiles (from the top-left tile), Enter or Space
/// taps the tile under it, H asks for a hint, Z or Ctrl+Z undoes, Ctrl+Y makes a move undone again, P or Escape
/// pauses and resumes. While the record bar is up (a replay or undo stepping) the keys step: Left or Z back, Right
/// or Ctrl+Y forward, Home to the first position, End to the last. The pointer shows a light mark on the tile
/// under it; a right click drops the selection.
/// </summary>
public sealed class BoardKeyboard : Component, IKeyboardClaim
{
    public GameController game = null!;

    private static readonly Color CursorColor = KeyboardFocus.RingColor;

    /// <summary>The cell under the keyboard cursor; null until the keyboard is used in this game.</summary>
    public Vector2Int? Cursor { get; private set; }

    private GameObject? cursorMark, hoverMark;

    /// <summary>The board takes the arrows, Enter and Space while it can be played; the record bar the arrows while it steps.</summary>
    public bool WantsKeys => BoardPlayable || Stepping;

    private bool BoardPlayable => game.boardReady && !game.gameEnd && !game.pauseFlg && !game.boardCover.activeSelf && !game.recordBar.Shown
        && world.Keyboard.TopDialog is null;

    private bool Stepping => game.recordBar.Shown && world.Keyboard.TopDialog is null;

    protected override void LateUpdate()
    {
        // A replay after the result steps as well.
        if (Stepping)
        {
            StepKeys();
        }
        if (!game.boardReady || game.gameEnd)
        {
            ShowMarks(hover: null);
            return;
        }
        bool noDialog = world.Keyboard.TopDialog is null;
        if (noDialog && (Input.GetKeyDown(KeyCode.P) || Input.GetKeyDown(KeyCode.Escape)) && !game.recordBar.Shown && !game.boardCover.activeSelf)
        {
            game.Pause();
        }
        if (BoardPlayable)
        {
            BoardKeys();
            // The pair under the cursor went (a tap, a key, a redo): it moves on to the nearest tile left.
            if (Cursor is { } at && game.board.haiData[at.y, at.x] < 0)
            {
                Cursor = NearestTile(game.board.haiData, at);
            }
        }
        ShowMarks(BoardPlayable && Input.mousePresent ? TileUnderPointer() : null);
    }

    private void BoardKeys()
    {
        if (Input.GetMouseButtonDown(1))
        {
            game.play.SelectReset();
        }
        foreach ((KeyCode key, Vector2Int step) in (ReadOnlySpan<(KeyCode, Vector2Int)>)
            [(KeyCode.LeftArrow, new(-1, 0)), (KeyCode.RightArrow, new(1, 0)), (KeyCode.UpArrow, new(0, -1)), (KeyCode.DownArrow, new(0, 1))])
        {
            if (Input.GetKeyDown(key))
            {
                Cursor = Cursor is { } at ? CursorStep(game.board.haiData, at, step) : FirstTile(game.board.haiData);
            }
        }
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) && Cursor is { } cell)
        {
            if (game.Tile(cell) is { } hai)
            {
                game.TileTapped(hai);
            }
        }
        if (Input.GetKeyDown(KeyCode.H, KeyModifiers.None) && game.aids.hintButton.gameObject.activeInHierarchy)
        {
            game.HintPressed();
        }
        if (UndoKey() && game.aids.mattaButton.gameObject.activeInHierarchy)
        {
            game.MattaPressed();
        }
        if (RedoKey())
        {
            game.RedoUndone();
        }
    }

    /// <summary>The record bar's steps: as its buttons 最初, 戻る, 進む and 最後.</summary>
    private void StepKeys()
    {
        if (UndoKey() || Input.GetKeyDown(KeyCode.LeftArrow))
        {
            game.BeforeButton();
        }
        if (RedoKey() || Input.GetKeyDown(KeyCode.RightArrow))
        {
            game.AfterButton();
        }
        if (Input.GetKeyDown(KeyCode.Home))
        {
            game.FirstButton();
        }
        if (Input.GetKeyDown(KeyCode.End))
        {
            game.LastButton();
        }
    }

    private static bool RedoKey() => Input.GetKeyDown(KeyCode.Y, KeyModifiers.Control);

    private static bool UndoKey() => Input.GetKeyDown(KeyCode.Z, KeyModifiers.None) || Input.GetKeyDown(KeyCode.Z, KeyModifiers.Control);

    /// <summary>The top-left tile of a grid (indexed [y, x], -1 empty): the first row that holds one, its leftmost.</summary>
    public static Vector2Int? FirstTile(int[,] cells)
    {
        ArgumentNullException.ThrowIfNull(cells);
        for (int y = 0; y < cells.GetLength(0); y++)
        {
            for (int x = 0; x < cells.GetLength(1); x++)
            {
                if (cells[y, x] >= 0)
                {
                    return new Vector2Int(x, y);
                }
            }
        }
        return null;
    }

    /// <summary>The tile nearest <paramref name="from"/> (straight-line distance in cells), the first in reading order among equals; null on an empty grid.</summary>
    public static Vector2Int? NearestTile(int[,] cells, Vector2Int from)
    {
        ArgumentNullException.ThrowIfNull(cells);
        Vector2Int? best = null;
        int bestDistance = int.MaxValue;
        for (int y = 0; y < cells.GetLength(0); y++)
        {
            for (int x = 0; x < cells.GetLength(1); x++)
            {
                int distance = (x - from.x) * (x - from.x) + (y - from.y) * (y - from.y);
                if (cells[y, x] >= 0 && distance < bestDistance)
                {
                    (best, bestDistance) = (new Vector2Int(x, y), distance);
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Left and right: the next tile of the row that way. Up and down: the nearest row that way that holds a tile,
    /// on its tile nearest the cursor's column. Empty cells are skipped; with nothing that way the cursor stays.
    /// </summary>
    public static Vector2Int CursorStep(int[,] cells, Vector2Int from, Vector2Int step)
    {
        ArgumentNullException.ThrowIfNull(cells);
        int rows = cells.GetLength(0), columns = cells.GetLength(1);
        if (step.y == 0)
        {
            for (int x = from.x + step.x; x >= 0 && x < columns; x += step.x)
            {
                if (cells[from.y, x] >= 0)
                {
                    return new Vector2Int(x, from.y);
                }
            }
            return from;
        }
        for (int y = from.y + step.y; y >= 0 && y < rows; y += step.y)
        {
            int best = -1;
            for (int x = 0; x < columns; x++)
            {
                if (cells[y, x] >= 0 && (best < 0 || Math.Abs(x - from.x) < Math.Abs(best - from.x)))
                {
                    best = x;
                }
            }
            if (best >= 0)
            {
                return new Vector2Int(best, y);
            }
        }
        return from;
    }

    private Hai? TileUnderPointer() =>
        world.HitTest(Input.mousePosition)?.GetComponentInParent<Hai>() is { } hai && game.haiList[hai.y, hai.x] == hai ? hai : null;

    /// <summary>The cursor's ring and the hover mark, over the tiles (made at first use, drawn last on the board).</summary>
    private void ShowMarks(Hai? hover)
    {
        bool showCursor = BoardPlayable && Cursor is not null;
        if (cursorMark is null && !showCursor && hover is null)
        {
            return;
        }
        cursorMark ??= CursorRing();
        hoverMark ??= MakeHoverMark();
        cursorMark.SetActive(showCursor);
        hoverMark.SetActive(hover is not null);
        if (Cursor is { } cell && showCursor)
        {
            cursorMark.localPosition = game.CellCenter(cell.x, cell.y);
            cursorMark.size = game.haiSize;
            LayRing(cursorMark);
            cursorMark.SetAsLastSibling();
        }
        if (hover is not null)
        {
            hoverMark.localPosition = hover.gameObject.localPosition;
            hoverMark.size = game.haiSize;
            hoverMark.SetAsLastSibling();
        }
    }

    private GameObject CursorRing()
    {
        GameObject ring = UiKit.Node(game.boardParent, "KeyboardCursor", Vector2.Zero, game.haiSize);
        foreach (string side in (ReadOnlySpan<string>)["Top", "Bottom", "Left", "Right"])
        {
            UiKit.Panel(ring, side, Vector2.Zero, Vector2.One, CursorColor).raycastTarget = false;
        }
        return ring;
    }

    /// <summary>Four bands just inside the cell, as wide as a tenth of the tile.</summary>
    private static void LayRing(GameObject ring)
    {
        Vector2 size = ring.size;
        float w = MathF.Max(3, size.X / 10);
        ring.FindChild("Top")!.localPosition = new Vector2(0, size.Y / 2 - w / 2);
        ring.FindChild("Bottom")!.localPosition = new Vector2(0, -size.Y / 2 + w / 2);
        ring.FindChild("Left")!.localPosition = new Vector2(-size.X / 2 + w / 2, 0);
        ring.FindChild("Right")!.localPosition = new Vector2(size.X / 2 - w / 2, 0);
        ring.FindChild("Top")!.size = ring.FindChild("Bottom")!.size = new Vector2(size.X, w);
        ring.FindChild("Left")!.size = ring.FindChild("Right")!.size = new Vector2(w, size.Y - 2 * w);
    }

    private GameObject MakeHoverMark()
    {
        Image mark = UiKit.Panel(game.boardParent, "HoverMark", Vector2.Zero, game.haiSize, KeyboardFocus.HoverColor, 4);
        mark.raycastTarget = false;
        return mark.gameObject;
    }
}
