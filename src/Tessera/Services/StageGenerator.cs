using System.Collections;
using System.Globalization;
using Tessera.Engine;

/// <summary>
/// Development tool: fills the store with Gravity boards and their solutions, <see cref="SaveCount"/> per
/// level, from the hardest level down. A board is dealt at random and solved by random removals under
/// gravity, one removal per frame; a deal gets <see cref="AttemptsPerDeal"/> attempts before it is dealt
/// again. It works on a data-only <see cref="Board"/>, so the connection rule, the end tests and the fall
/// are the game's own. It ends only when every level is full; nothing in the game reads the boards back.
/// </summary>
public sealed class StageGenerator : Component
{
    /// <summary>Boards kept per level.</summary>
    public const int SaveCount = 10;

    public const int CurveMax = Board.CurveMax;

    /// <summary>Solve attempts on one deal before it is dealt again.</summary>
    public const int AttemptsPerDeal = 30;

    /// <summary>The board being generated, always with the ring (Gravity mode).</summary>
    public Board board = new(6, 6, hasRing: true);

    /// <summary>The removals of the current attempt.</summary>
    public IReadOnlyList<Move> answerList => attempt.historyList;

    /// <summary>The level row being filled.</summary>
    public int levelcount;

    /// <summary>True once every level holds <see cref="SaveCount"/> boards.</summary>
    public bool finishFlg;

    /// <summary>Pair numbers still in play in the current pass.</summary>
    public int count;

    /// <summary>Solve attempts made on the current deal.</summary>
    public int loop;

    /// <summary>Removal steps of the current pass.</summary>
    public int i;

    /// <summary>The deal under test, put back after each attempt.</summary>
    public int[,] haiDataBackup = new int[0, 0];

    /// <summary>Pair number per cell for the current pass (0: none).</summary>
    public int[,] check = new int[0, 0];

    /// <summary>The random source; none uses the engine's shared generator.</summary>
    public EngineRandom? random;

    private Vector2Int[] pairFirst = [], pairSecond = [];

    // The current attempt's removals go through the game's own move path.
    private GameSession attempt = new(new Board(1, 1, hasRing: false), gravity: true);

    public int xMax => board.xMax;

    public int yMax => board.yMax;

    public int stagexMax => board.stagexMax;

    public int stageyMax => board.stageyMax;

    public int haiDataMaxNum => board.haiDataMaxNum;

    /// <summary>Puts a generator on an object of its own that outlives screen changes; it starts with the next frame.</summary>
    public static StageGenerator Begin()
    {
        var host = new GameObject(nameof(StageGenerator));
        // Kept from the start: a scene change asked in the same frame must not take it before it starts.
        GameObject.DontDestroyOnLoad(host);
        return host.AddComponent<StageGenerator>();
    }

    protected override void Start()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        StartRoutine(CreateStageDateString());
    }

    /// <summary>
    /// The generator: yields once per frame (one removal step, one store, a failed attempt) and ends, after
    /// one more frame, when no level has room left.
    /// </summary>
    public IEnumerator CreateStageDateString()
    {
        EngineRandom rng = random ?? EngineRandom.Shared;
        List<StageDataClass> rows = StageData.instance.Rows((int)Mode.Gravity);
        board.SelectReset();
        levelcount = rows.Count - 1;
        while (true)
        {
            while (levelcount >= 0 && SaveData.GravitySaveCountLoad(levelcount) > SaveCount - 1)
            {
                levelcount--;
            }
            if (levelcount < 0)
            {
                finishFlg = true;
                GameLog.Info("stage generator: every level holds " + SaveCount.ToString(CultureInfo.InvariantCulture) + " boards");
                yield return null;
                yield break;
            }

            SetUp(levelcount < rows.Count ? rows[levelcount] : null);
            Deal(rng);
            while (true)
            {
                haiDataBackup = board.CopyGrid();
                attempt = new GameSession(board, gravity: true);
                bool cleared = false;
                while (true)
                {
                    count = board.NumberPairs(check, pairFirst, pairSecond);
                    for (i = 0; i < count; i++)
                    {
                        RemoveNumbered(rng.Range(1, count + 1));
                        yield return null;
                    }

                    if (board.ClearCheck())
                    {
                        cleared = true;
                        break;
                    }
                    if (board.failureCheck())
                    {
                        break;
                    }
                }

                board.CopyFrom(haiDataBackup);
                board.SelectReset();
                // A board is stored only with an answer that clears it by the game's rules.
                if (cleared)
                {
                    if (GameSession.Clears(board, gravity: true, answerList, out string error))
                    {
                        break;
                    }
                    GameLog.Error("stage generator: the answer found does not replay: " + error);
                }

                yield return null;
                if (++loop >= AttemptsPerDeal)
                {
                    Deal(rng);
                }
            }

            Store();
            yield return null;
        }
    }

    /// <summary>The ordered fill of a level row's board with its ring; 6 × 6 inner cells without a row.</summary>
    private void SetUp(StageDataClass? row)
    {
        int x = row?.x ?? 6, y = row?.y ?? 6;
        if (board.xMax != x || board.yMax != y)
        {
            board = new Board(x, y, hasRing: true);
        }
        board.InitialFill();
        (check, pairFirst, pairSecond) = board.NewPairBuffers();
    }

    /// <summary>Shuffles the inner cells by random swaps and starts the deal's attempts.</summary>
    private void Deal(EngineRandom rng)
    {
        for (int n = board.yMax * board.xMax; n > 0; n--)
        {
            int y1 = rng.Range(1, stageyMax - 1), x1 = rng.Range(1, stagexMax - 1);
            int y2 = rng.Range(1, stageyMax - 1), x2 = rng.Range(1, stagexMax - 1);
            (board.haiData[y1, x1], board.haiData[y2, x2]) = (board.haiData[y2, x2], board.haiData[y1, x1]);
        }
        loop = 0;
    }

    /// <summary>
    /// One removal step: pair <paramref name="number"/>, if still in play, leaves play and is removed when it
    /// still connects, and the columns fall. The pair numbers stay where they were given while tiles fall, so
    /// a numbered cell may by now hold another kind or nothing: such a pair is only taken out of play.
    /// </summary>
    private void RemoveNumbered(int number)
    {
        Vector2Int first = pairFirst[number], partner = pairSecond[number];
        if (check[first.y, first.x] != number)
        {
            return;
        }

        count -= 2;
        check[first.y, first.x] = check[partner.y, partner.x] = 0;
        attempt.TryApply(new Move(first.x, first.y, partner.x, partner.y, board[first]), out _);
    }

    /// <summary>Stores the solved deal and its solution under the level's next index, with the log lines.</summary>
    private void Store()
    {
        string boardText = BoardStrings.WriteBoard(board.haiData);
        SaveData.GravityStringAnswerRecord(levelcount, BoardStrings.WriteMoveList(answerList));
        SaveData.GravityStringDataRecord(levelcount, boardText);
        GameLog.Info("\"" + boardText + "\",");
        GameLog.Info("level " + levelcount.ToString(CultureInfo.InvariantCulture));
        GameLog.Info("Savecount " + SaveData.GravitySaveCountLoad(levelcount).ToString(CultureInfo.InvariantCulture));
    }
}
