using System.Collections;
using Tessera.Engine;

/// <summary>
/// The tutorial on the game screen: the fixed first board, the guided pairs (only the marked tile can be
/// chosen), the finishing clear and the texts between; at its end the stored mode comes back and the title opens.
/// </summary>
public sealed class TutorialDriver(GameController game)
{
    private bool tutorialFinishing;

    /// <summary>The stored mode the tutorial's first Normal level replaces, given back when it ends.</summary>
    public int StoredMode { get; set; }

    /// <summary>The fixed first board and its guidance, in place of a dealt board.</summary>
    public void Start()
    {
        game.haiSpriteIndexes = BoardCreation.MakePictures(EngineRandom.Shared.ForRules(), game.yMax * game.xMax);
        BoardStrings.TryReadBoard(GameController.tutorialBoardData, game.stagexMax, game.stageyMax, Board.PictureCount, out int[,] grid, out _);
        game.board.CopyFrom(grid);
        game.SetOrigin();
        game.MakeTiles();
        game.firstHistory = BoardStrings.WriteBoard(game.board.haiData);
        if (!BoardStrings.TryReadMoves(GameController.tutorialAnswerData, game.stagexMax, game.stageyMax, Board.PictureCount, out game.answerList, out string error)
            || !GameSession.Clears(game.board, gravity: false, game.answerList, out error))
        {
            GameLog.Error("tutorial: the answer is not used: " + error);
            game.answerList = [];
        }
        game.boardReady = true;

        game.tutorialDialog.allFinishAction = End;
        game.tutorialDialog.finishAction = () => Update(0);
        game.tutorialDialog.Open();
        // Only what a step asks for can be done: the tiles it marks and its text.
        foreach (Button control in (Button[])[game.hintButton, game.mattaButton, game.retireButton, game.pauseButton])
        {
            control.gameObject.SetActive(false);
        }
    }

    /// <summary>The guidance: only the marked tile can be tapped, above the filter; its chosen partner stays shown.</summary>
    public void Update(int next)
    {
        game.tutorialDialog.MarkerObjectUpdate(next);
        game.tutorialFilter.SetActive(true);
        foreach (Vector2Int cell in GameController.tutorialHaiData)
        {
            game.Tile(cell)?.gameObject.SetParent(game.boardParent);
        }
        int c = game.tutorialDialog.markerCount;
        if (c < GameController.tutorialHaiData.Length)
        {
            game.Tile(GameController.tutorialHaiData[c])?.gameObject.SetParent(game.tutorialLayer);
        }
        if (c % 2 == 1)
        {
            game.Tile(GameController.tutorialHaiData[c - 1])?.gameObject.SetParent(game.tutorialChosenLayer);
        }
        game.tutorialGuide.text = c % 2 == 0 ? GameController.TutorialTapFirst : GameController.TutorialTapPartner;
        game.tutorialGuide.gameObject.SetActive(true);
    }

    /// <summary>In the tutorial only the tile its current step marks can be chosen, by pointer or by keyboard.</summary>
    public bool AsksFor(Hai hai) =>
        game.tutorialFilter.activeSelf && !tutorialFinishing && game.tutorialDialog.markerCount < GameController.tutorialHaiData.Length
        && GameController.tutorialHaiData[game.tutorialDialog.markerCount] == new Vector2Int(hai.x, hai.y);

    /// <summary>A first tile was selected: the step asks for its partner.</summary>
    public void FirstSelected()
    {
        if (!tutorialFinishing)
        {
            Update(1);
        }
    }

    /// <summary>A pair was tested: the next text, or after the guided pairs the finishing clear.</summary>
    public void PairTested()
    {
        if (tutorialFinishing)
        {
            return;
        }
        game.tutorialFilter.SetActive(false);
        game.tutorialGuide.gameObject.SetActive(false);
        if (game.tutorialDialog.markerCount >= GameController.tutorialHaiData.Length - 1)
        {
            // The last text says a board is cleared by removing every tile: the board is cleared first.
            game.StartRoutine(FinishTutorialBoard());
            return;
        }
        OpenTutorialText();
    }

    /// <summary>After the guided pairs the rest of the answer is played, pair by pair, until the board is empty; then the last texts.</summary>
    private IEnumerator FinishTutorialBoard()
    {
        tutorialFinishing = true;
        game.tutorialGuide.text = GameController.TutorialFinishing;
        game.tutorialGuide.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.6f);
        foreach (Move move in game.answerList.Skip(game.moveCount).ToList())
        {
            game.play.SelectTap(move.First);
            game.play.SelectTap(move.Second);
            yield return new WaitForSeconds(GameController.TutorialFinishStep);
        }
        yield return new WaitForSeconds(0.5f);
        game.tutorialGuide.gameObject.SetActive(false);
        OpenTutorialText();
    }

    private void OpenTutorialText()
    {
        game.tutorialDialog.finishAction = () =>
        {
            if (!game.tutorialDialog.GetTextEnd)
            {
                Update(1);
            }
        };
        game.tutorialDialog.Open();
    }

    private void End()
    {
        GameController.Tutorial = false;
        GameOutcomes.TutorialEnded(StoredMode);
        SceneChange.FadeInOut(GameScenes.Title);
    }
}
