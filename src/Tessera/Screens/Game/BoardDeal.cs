using System.Collections;
using Tessera.Engine;

/// <summary>
/// The deal of a new board on the game screen: the ordered fill, then the dealt board made over the next frames
/// (its challenge and turn budget with it), its tiles laid out once it stands.
/// </summary>
public sealed class BoardDeal(GameController game)
{
    /// <summary>Creation steps run in one frame: every board is playable within a few frames.</summary>
    public const int CreationStepsPerFrame = 400;

    /// <summary>The ordered fill, then the dealt board is made over the next frames.</summary>
    public void Start()
    {
        game.board.InitialFill();
        game.SetOrigin();
        game.StartRoutine(CreateBoard());
    }

    /// <summary>A service that takes the turn budget's request and never answers holds a game start this long at most.</summary>
    public const float TurnBudgetWait = 2;

    /// <summary>
    /// The turn budget's request, given up after <see cref="TurnBudgetWait"/> seconds (real time) as if the service
    /// were down: creation then draws from its built-in table. A late answer is ignored.
    /// </summary>
    private void TurnBudgetRequest(int id, Action<IReadOnlyList<TurnRange>> onSuccess, Action onFailure)
    {
        bool settled = false;
        void Settle(Action answer)
        {
            if (!settled)
            {
                settled = true;
                answer();
            }
        }
        Kesto.ChallengeTurn.ChallengeTurnManager.Request(id, turns => Settle(() => onSuccess(turns)), () => Settle(onFailure));
        game.StartRoutine(GiveUpAfter(TurnBudgetWait, () => Settle(onFailure)));
    }

    private static IEnumerator GiveUpAfter(float seconds, Action giveUp)
    {
        yield return new WaitForSecondsRealtime(seconds);
        giveUp();
    }

    private IEnumerator CreateBoard()
    {
        game.loading.SetActive(true);
        var creation = new BoardCreation(game.board, GameController.mode, SaveData.DifficultLevel, EngineRandom.Shared.ForRules(), TurnBudgetRequest, GameLog.Info);
        yield return creation.Paced(CreationStepsPerFrame);

        game.haiSpriteIndexes = creation.haiSpriteIndexes;
        game.answerList = [.. creation.answerList];
        game.firstHistory += creation.firstHistory;
        game.MakeTiles();
        game.loading.SetActive(false);
        if (GameController.challemgMode)
        {
            game.challenge.challengeNumber = creation.challengeNumber;
            game.challenge.challengeTrun = game.challenge.challengeNowTrun = creation.challengeNowTrun;
            game.ShowChallenge();
        }
        foreach (string line in creation.LogLines())
        {
            GameLog.Info(line);
        }
        game.boardReady = true;
        yield return null;
        if (GameController.AutoPlayOnStart)
        {
            game.Complet();
        }
    }
}
