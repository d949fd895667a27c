using System.Globalization;

public sealed partial class GameController
{
    /// <summary>
    /// Stores the running game so it can be continued; nothing while its board is still being made, and
    /// never the tutorial or a daily game.
    /// </summary>
    public void Save() => GameOutcomes.Store(Resumable());

    /// <summary>The running game as it would be stored; none while its board is being made, in the tutorial or a daily game.</summary>
    private StoredGame? Resumable() => loading.activeSelf || !boardReady || Tutorial || mode == Mode.Difficult
        ? null
        : new StoredGame(mode, SaveData.DifficultLevel, (int)timer, play.missCount, firstHistory,
            historyList, answerList, haiSpriteIndexes, challemgMode ? challenge.Write() : "");

    /// <summary>
    /// Rebuilds the stored game in place of a new deal: its board, its moves replayed through the session
    /// (with the line check and the falls), its clock and misses. A stored game that does not read, or whose
    /// moves do not replay, is dropped; false then.
    /// </summary>
    public bool Lode()
    {
        if (GameOutcomes.TakeStoredGame(out int[,] start) is not { } stored)
        {
            return false;
        }

        mode = stored.Mode;
        SetUpBoard();
        InitilaizeHaiSize();
        SetOrigin();
        timer = stored.Seconds;
        MissCount = stored.Misses;
        firstHistory = stored.FirstData;
        answerList = stored.Answer;
        haiSpriteIndexes = stored.Pictures;
        board.CopyFrom(start);
        // The check replayed these moves on a copy of the same board, so they replay here.
        play.TryReplay(stored.History, out _);
        MakeTiles();
        if (challemgMode && challenge.TryRead(stored.Challenge))
        {
            ShowChallenge();
            challengeSuccess.SetActive(challenge.challengeEnd);
            challengeFailed.SetActive(!challenge.challengeEnd && challenge.challengeNowTrun <= 0);
        }
        boardReady = true;
        GameLog.Info(string.Create(CultureInfo.InvariantCulture, $"resume: the stored game goes on after {stored.History.Count} moves"));
        return true;
    }
}
