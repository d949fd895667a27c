using System.Globalization;

public sealed partial class GameController
{
    /// <summary>
    /// Stores the running game so it can be continued; nothing while its board is still being made, and
    /// never the tutorial or a daily game.
    /// </summary>
    public void Save()
    {
        if (loading.activeSelf || !boardReady || Tutorial || mode == Mode.Difficult)
        {
            return;
        }
        SaveData.Pre = 1;
        SaveData.PreTime = (int)timer;
        SaveData.PreMiss = play.missCount;
        SaveData.PreMode = (int)mode;
        SaveData.PreLevel = SaveData.DifficultLevel;
        SaveData.PreFirstData = firstHistory;
        SaveData.PreHistory = BoardStrings.WriteMoveList(historyList);
        SaveData.PreAnswer = BoardStrings.WriteMoveList(answerList);
        SaveData.PreSprite = BoardStrings.WritePictures(haiSpriteIndexes);
        SaveData.PreChallenge = challemgMode ? challenge.Write() : "";
    }

    /// <summary>
    /// Rebuilds the stored game in place of a new deal: its board, its moves replayed through the session
    /// (with the line check and the falls), its clock and misses. A stored game that does not read, or whose
    /// moves do not replay, is dropped with a log line; false then.
    /// </summary>
    /// <remarks>
    /// The stored game stays stored: it is the only copy of the game until this screen stores a newer state of it
    /// (the next removal, a quit, the background) or its result, so a crash before then offers it again.
    /// </remarks>
    public bool Lode()
    {
        if (!TryReadStoredGame(out Mode storedMode, out int[,] start, out List<Move> history, out List<Move> answer,
            out int[] sprites, out string error))
        {
            GameLog.Error("resume: the stored game is dropped: " + error);
            SaveData.Pre = 0;
            return false;
        }

        mode = storedMode;
        SaveData.DifficultLevel = SaveData.PreLevel;
        SetUpBoard();
        InitilaizeHaiSize();
        SetOrigin();
        timer = SaveData.PreTime;
        MissCount = SaveData.PreMiss;
        firstHistory = SaveData.PreFirstData;
        answerList = answer;
        haiSpriteIndexes = sprites;
        board.CopyFrom(start);
        // The check replayed these moves on a copy of the same board, so they replay here.
        play.TryReplay(history, out _);
        MakeTiles();
        if (challemgMode && challenge.TryRead(SaveData.PreChallenge))
        {
            ShowChallenge();
            challengeSuccess.SetActive(challenge.challengeEnd);
            challengeFailed.SetActive(!challenge.challengeEnd && challenge.challengeNowTrun <= 0);
        }
        boardReady = true;
        GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"resume: the stored game goes on after {history.Count} moves"));
        return true;
    }

    /// <summary>
    /// Reads every stored text of the interrupted game and replays its moves on a copy, each a removal by
    /// the game's rules on a board of the stored level's size.
    /// </summary>
    private bool TryReadStoredGame(out Mode storedMode, out int[,] start, out List<Move> history,
        out List<Move> answer, out int[] sprites, out string error)
    {
        storedMode = (Mode)SaveData.PreMode;
        start = new int[0, 0];
        history = answer = [];
        sprites = [];
        if (Ladders.Of(storedMode) is not { } ladder || SaveData.PreLevel < 0 || SaveData.PreLevel >= StageData.instance.Rows(ladder).Count)
        {
            error = string.Create(CultureInfo.InvariantCulture, $"mode {SaveData.PreMode} level {SaveData.PreLevel}");
            return false;
        }

        Board check = Board.ForLevel(storedMode, StageData.instance.Rows(ladder)[SaveData.PreLevel]);
        if (!BoardStrings.TryReadBoard(SaveData.PreFirstData, check.stagexMax, check.stageyMax, Board.PictureCount, out start, out error)
            || !BoardStrings.TryReadMoves(SaveData.PreHistory, check.stagexMax, check.stageyMax, Board.PictureCount, out history, out error)
            || !BoardStrings.TryReadMoves(SaveData.PreAnswer, check.stagexMax, check.stageyMax, Board.PictureCount, out answer, out error)
            || !BoardStrings.TryReadPictures(SaveData.PreSprite, Board.PictureCount, out sprites, out error))
        {
            return false;
        }

        check.CopyFrom(start);
        if (!GameSession.Clears(check, ladder.Gravity, answer, out string answerError))
        {
            GameLog.Error("resume: the stored answer is not used: " + answerError);
            answer = [];
        }
        return GameSession.From(check, ladder.Gravity).TryReplay(history, out error);
    }
}
