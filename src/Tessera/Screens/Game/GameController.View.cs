using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The game screen's view of its session: the tile objects, made from the board's data, moved by its falls, taken
/// off and put back; taps turned into the session's selection; and what the session's events show (marks, lines,
/// misses, the combo, the challenge, the clock).
/// </summary>
public sealed partial class GameController
{
    /// <summary>A tile was tapped: the rules decide; nothing while the board is covered or still being made.</summary>
    public void TileTapped(Hai hai)
    {
        if (!boardReady || boardCover.activeSelf || (Tutorial && !tutorial.AsksFor(hai)))
        {
            return;
        }
        if (DebugDestroyMode)
        {
            play.SelectReset();
            board.select_1 = new SelectData(new Vector2Int(hai.x, hai.y), hai.num);
            debug.DebugDestroy();
            return;
        }
        play.SelectTap(new Vector2Int(hai.x, hai.y));
    }

    /// <summary>Makes the next move an undo took back again (free: the undo was paid); nothing while the board is covered.</summary>
    public void RedoUndone()
    {
        if (boardReady && !gameEnd && !boardCover.activeSelf)
        {
            play.TryRedo(out _);
        }
    }

    void IBoardEvents.FirstSelected()
    {
        if (Tutorial)
        {
            tutorial.FirstSelected();
        }
    }

    void IBoardEvents.PairTested()
    {
        if (Tutorial)
        {
            tutorial.PairTested();
        }
    }

    // The tutorial is never rated: its board ends in its last texts.
    void IBoardEvents.Cleared()
    {
        if (!Tutorial)
        {
            Result(GameResult.Clear);
        }
    }

    void IBoardEvents.Stalemate()
    {
        if (!Tutorial)
        {
            Result(GameResult.Stalemate);
        }
    }

    void IBoardEvents.AfterRemoval()
    {
        Move last = historyList[moveCount - 1];
        int upRate = LevelRow?.upRate ?? 0;
        // The last removal updates the combo too, but its result has already been rated. A redo makes a move
        // the player made before: it earns no combo.
        if (!play.Redoing && combo.Update(timer, upRate) && mode != Mode.Difficult)
        {
            StopRoutine(comboBonusRoutine);
            comboBonusRoutine = StartRoutine(ShowFor(comboBonusMessage, 1.2f));
        }
        PlaceComboSpot(last);
        if (combo.comboCount > 0 && !play.Redoing)
        {
            comboText.text = combo.Label;
            StopRoutine(comboRoutine);
            comboRoutine = StartRoutine(ShowFor(comboText.gameObject, 1.2f));
        }
        SoundManager.PlaySe(SoundPool.RemoveSe[Math.Min(combo.comboCount, SoundPool.RemoveSe.Length - 1)]);
        if (AutoZoomMode && !gameEnd)
        {
            zoom.Restart();
        }
        if (challemgMode)
        {
            UpdateChallenge(last.kind, upRate);
        }
        StoreForResume();
    }

    private void TimerDisplay() => timerText.text = ClockText(timer);

    /// <summary>"mm:ss" of a play time; "59:59" from an hour on.</summary>
    public static string ClockText(float seconds)
    {
        int m = (int)MathF.Floor(seconds / 60), s = (int)MathF.Floor(seconds) % 60;
        return m >= 60 ? "59:59" : string.Create(CultureInfo.InvariantCulture, $"{m:00}:{s:00}");
    }

    private void MissDisplay()
    {
        if (missText is not null)
        {
            missText.text = play.missCount.ToString(CultureInfo.InvariantCulture) + "回";
        }
    }

    private Routine? missRoutine, comboRoutine, comboBonusRoutine;

    internal static IEnumerator ShowFor(GameObject target, float seconds)
    {
        target.SetActive(true);
        yield return new WaitForSeconds(seconds);
        target.SetActive(false);
    }

    // What the rules ask the screen to show.
    void IBoardEvents.SelectionMark(Vector2Int cell, bool on)
    {
        Tile(cell)?.SelectImageActive(on);
        if (on)
        {
            SoundManager.PlaySe("select");
        }
    }

    void IBoardEvents.TapArea(Vector2Int cell, bool enlarge)
    {
        if (Tile(cell) is { } hai)
        {
            if (enlarge)
            {
                hai.ScaleUpCollider();
            }
            else
            {
                hai.ScaleDownCollider();
            }
        }
    }

    void IBoardEvents.Missed(Vector2Int first, Vector2Int second)
    {
        Tile(first)?.HaiMissAnim();
        Tile(second)?.HaiMissAnim();
        MissDisplay();
        SoundManager.PlaySe("miss");
        StopRoutine(missRoutine);
        missRoutine = StartRoutine(ShowFor(missTapMassege, 1f));
    }

    void IBoardEvents.Removed(Move move, ReadOnlySpan<Vector2Int> line)
    {
        GameObject?[] lines = DrawLine(line);
        foreach (Vector2Int cell in (ReadOnlySpan<Vector2Int>)[move.First, move.Second])
        {
            Tile(cell)?.HaiDestroy(lines);
            haiList[cell.y, cell.x] = null;
        }
    }

    void IBoardEvents.Fell(int x, int lowerRow, int upperRow) => GravityExchanged(x, lowerRow, upperRow);

    void IBoardEvents.HintMark(Vector2Int cell, int count)
    {
        if (Tile(cell) is { } hai)
        {
            hai.HintImageActive(true);
            hai.debugText.text = count.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>A tile object for every cell that holds a tile.</summary>
    internal void MakeTiles()
    {
        for (int y = 0; y < stageyMax; y++)
        {
            for (int x = 0; x < stagexMax; x++)
            {
                if (board.haiData[y, x] >= 0)
                {
                    InstanceHai(x, y).DisplayActive(true);
                }
            }
        }
    }

    /// <summary>The top-left corner of cell (x, y) in the board parent.</summary>
    public Vector2 CellCorner(int x, int y) => nowLeftUp + new Vector2(haiSize.X * x, -haiSize.Y * y);

    internal Vector2 CellCenter(int x, int y) => CellCorner(x, y) + new Vector2(haiSize.X / 2, -haiSize.Y / 2);

    public Hai InstanceHai(int x, int y)
    {
        GameObject tile = GameObject.Instantiate(haiTemplate.gameObject, boardParent);
        tile.localPosition = CellCenter(x, y);
        Hai hai = tile.GetComponent<Hai>()!;
        hai.Lay(haiSize);
        tile.SetActive(true);
        int kind = board.haiData[y, x];
        hai.Initialize(this, kind, haiSpriteIndexes[kind], x, y);
        haiList[y, x] = hai;
        return hai;
    }

    internal Hai? Tile(Vector2Int cell) => haiList[cell.y, cell.x];

    /// <summary>The line from its start through its corners to its end, one segment per straight part.</summary>
    private GameObject?[] DrawLine(ReadOnlySpan<Vector2Int> points)
    {
        int turns = points.Length - 2;
        var lines = new GameObject?[turns + 1];
        for (int i = 0; i <= turns; i++)
        {
            (Vector2 pos, Vector2 size) = LineObj.Segment(points[i], points[i + 1], c => CellCenter(c.x, c.y), haiSize);
            GameObject segment = GameObject.Instantiate(lineTemplate.gameObject, boardParent);
            segment.GetComponent<LineObj>()!.SetInfo(pos, size.X, size.Y, LineObj.Sprite(turns));
            segment.SetActive(true);
            lines[i] = segment;
        }
        return lines;
    }

    // One falling picture per destination cell, made for each board.
    private Routine?[,] gravityHaiCor = new Routine?[0, 0];

    /// <summary>
    /// A removal's fall moved two cells of a column: the tile objects follow the data at once; their
    /// pictures fall after 0.3 s, one routine per destination cell, the newest replacing the old.
    /// </summary>
    private void GravityExchanged(int x, int lowerRow, int upperRow)
    {
        (haiList[lowerRow, x], haiList[upperRow, x]) = (haiList[upperRow, x], haiList[lowerRow, x]);
        haiList[lowerRow, x]?.SetXY(x, lowerRow);
        haiList[upperRow, x]?.SetXY(x, upperRow);
        StopRoutine(gravityHaiCor[lowerRow, x]);
        gravityHaiCor[lowerRow, x] = StartRoutine(GravityHaiMove(x, lowerRow));
    }

    public IEnumerator GravityHaiMove(int x, int y)
    {
        Hai? hai = haiList[y, x];
        if (hai is null)
        {
            yield break;
        }
        hai.IsMove = true;
        Vector2 target = CellCenter(x, y);
        Vector2 start = hai.gameObject.localPosition;
        yield return new WaitForSeconds(0.3f);

        float t = 0;
        while (true)
        {
            hai = haiList[y, x];
            if (hai is null)
            {
                yield break;
            }
            t = Math.Min(t + Time.deltaTime, 0.1f);
            hai.gameObject.localPosition = start + (target - start) * (t / 0.1f);
            if (t >= 0.1f)
            {
                hai.IsMove = false;
                yield return null;
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Every tile object goes; the board's data stays.</summary>
    internal void DestroyTiles()
    {
        for (int y = 0; y < stageyMax; y++)
        {
            for (int x = 0; x < stagexMax; x++)
            {
                if (haiList[y, x] is { } hai)
                {
                    GameObject.Destroy(hai.gameObject);
                    haiList[y, x] = null;
                }
            }
        }
    }

    /// <summary>The tiles of a pair put back on the board, placed at once.</summary>
    internal void ReturnTiles(Move move)
    {
        foreach (Vector2Int cell in (ReadOnlySpan<Vector2Int>)[move.First, move.Second])
        {
            InstanceHai(cell.x, cell.y).DisplayActive(true);
        }
    }

    /// <summary>The tiles of a recorded pair go at once, without the removal's pictures.</summary>
    internal void TakeTiles(Move move)
    {
        foreach (Vector2Int cell in (ReadOnlySpan<Vector2Int>)[move.First, move.Second])
        {
            if (Tile(cell) is { } hai)
            {
                GameObject.Destroy(hai.gameObject);
            }
            haiList[cell.y, cell.x] = null;
        }
    }

    /// <summary>Gravity exchanged two cells: the tiles fall as in play when <paramref name="animated"/>, else are placed at once.</summary>
    internal void TilesFell(int x, int lowerRow, int upperRow, bool animated)
    {
        if (animated)
        {
            GravityExchanged(x, lowerRow, upperRow);
        }
        else
        {
            GravityPlaced(x, lowerRow, upperRow);
        }
    }

    /// <summary>A fall or lift without animation: the tiles are placed in their new cells at once.</summary>
    private void GravityPlaced(int x, int lowerRow, int upperRow)
    {
        (haiList[lowerRow, x], haiList[upperRow, x]) = (haiList[upperRow, x], haiList[lowerRow, x]);
        foreach (int row in (ReadOnlySpan<int>)[lowerRow, upperRow])
        {
            if (haiList[row, x] is { } hai)
            {
                hai.SetXY(x, row);
                hai.gameObject.localPosition = CellCenter(x, row);
            }
        }
    }

    /// <summary>Normal mode's challenge after a removal: turns count down until the target kind is removed.</summary>
    private void UpdateChallenge(int kind, int upRate)
    {
        ChallengeEvent happened = challenge.Update(kind, moveCount, upRate);
        if (happened == ChallengeEvent.None)
        {
            return;
        }
        if (challenge.Label is { } turns)
        {
            challengeTurnText.text = turns;
        }
        challengeSuccess.SetActive(happened == ChallengeEvent.Succeeded || challenge.challengeEnd);
        challengeFailed.SetActive(happened == ChallengeEvent.Failed);
    }

    internal void ShowChallenge()
    {
        challengePanel.SetActive(challemgMode);
        int kind = Math.Max(0, challenge.challengeNumber);
        if (kind < haiSpriteIndexes.Length)
        {
            challengePicture.sprite = "hai/" + haiSpriteIndexes[kind].ToString(CultureInfo.InvariantCulture);
        }
        challengeTurnText.text = challenge.Label ?? "0ターン";
        challengeSuccess.SetActive(false);
        challengeFailed.SetActive(false);
    }
}
