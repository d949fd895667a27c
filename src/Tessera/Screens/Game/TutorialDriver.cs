using System.Collections;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The tutorial on the game screen: the fixed first board, the guided pairs (only the marked tile can be
/// chosen), the finishing clear and the texts between; at its end the stored mode comes back and the title opens.
/// </summary>
public sealed class TutorialDriver(GameController game)
{
    public const string tutorialBoardData =
        "-1,-1,-1,-1,-1,-1,-1,-1,-1,4,5,3,1,6,8,-1,-1,6,0,2,1,3,0,-1,-1,7,8,7,3,8,3,-1,-1,1,6,4,4,5,7,-1,-1,2,5,0,7,2,0,-1,-1,4,6,5,8,1,2,-1,-1,-1,-1,-1,-1,-1,-1,-1,";

    /// <summary>A full solution that begins with the three guided pairs, so that the rest of the board can be cleared from where the guidance ends.</summary>
    public const string tutorialAnswerData =
        "3,4,4,4,4_3,3,4,5,7_6,2,6,5,0_1,1,1,6,4_4,1,4,2,1_3,1,4,3,3_5,2,6,3,3_5,1,2,4,6_1,2,2,6,6_6,1,2,3,8_5,3,4,6,8_2,2,3,5,0_1,4,5,6,1_3,2,1,5,2_5,5,6,6,2_2,1,5,4,5_2,5,3,6,5_1,3,6,4,7_";

    /// <summary>What each guided step asks for: the marked tile first, then its partner.</summary>
    public const string TutorialTapFirst = "光っている牌をタップしてください", TutorialTapPartner = "同じ柄の牌をタップしてください";

    /// <summary>Said while the rest of the board is cleared for the player after the guided pairs.</summary>
    public const string TutorialFinishing = "残りの牌も消していきます";

    /// <summary>How long each removal of the finishing clear takes.</summary>
    public const float TutorialFinishStep = 0.12f;

    /// <summary>The six cells to tap, two by two: side by side, with two turns, over the right ring.</summary>
    public static readonly Vector2Int[] tutorialHaiData = [new(3, 4), new(4, 4), new(3, 3), new(4, 5), new(6, 2), new(6, 5)];

    public GameObject tutorialFilter = null!, tutorialLayer = null!, tutorialChosenLayer = null!;
    public TutorialTextDialog tutorialDialog = null!;
    public Text tutorialGuide = null!;

    private bool tutorialFinishing;

    /// <summary>The stored mode the tutorial's first Normal level replaces, given back when it ends.</summary>
    public int StoredMode { get; set; }

    /// <summary>The fixed first board and its guidance, in place of a dealt board.</summary>
    public void Start()
    {
        game.haiSpriteIndexes = BoardCreation.MakePictures(EngineRandom.Shared.ForRules(), game.yMax * game.xMax);
        BoardStrings.TryReadBoard(tutorialBoardData, game.stagexMax, game.stageyMax, Board.PictureCount, out int[,] grid, out _);
        game.board.CopyFrom(grid);
        game.SetOrigin();
        game.MakeTiles();
        game.firstHistory = BoardStrings.WriteBoard(game.board.haiData);
        if (!BoardStrings.TryReadMoves(tutorialAnswerData, game.stagexMax, game.stageyMax, Board.PictureCount, out game.answerList, out string error)
            || !GameSession.Clears(game.board, gravity: false, game.answerList, out error))
        {
            GameLog.Error("tutorial: the answer is not used: " + error);
            game.answerList = [];
        }
        game.boardReady = true;

        tutorialDialog.allFinishAction = End;
        tutorialDialog.finishAction = () => Update(0);
        tutorialDialog.Open();
        // Only what a step asks for can be done: the tiles it marks and its text.
        foreach (Button control in (Button[])[game.aids.hintButton, game.aids.mattaButton, game.retireButton, game.pauseButton])
        {
            control.gameObject.SetActive(false);
        }
    }

    /// <summary>The guidance: only the marked tile can be tapped, above the filter; its chosen partner stays shown.</summary>
    public void Update(int next)
    {
        tutorialDialog.MarkerObjectUpdate(next);
        tutorialFilter.SetActive(true);
        foreach (Vector2Int cell in tutorialHaiData)
        {
            game.Tile(cell)?.gameObject.SetParent(game.boardParent);
        }
        int c = tutorialDialog.markerCount;
        if (c < tutorialHaiData.Length)
        {
            game.Tile(tutorialHaiData[c])?.gameObject.SetParent(tutorialLayer);
        }
        if (c % 2 == 1)
        {
            game.Tile(tutorialHaiData[c - 1])?.gameObject.SetParent(tutorialChosenLayer);
        }
        tutorialGuide.text = c % 2 == 0 ? TutorialTapFirst : TutorialTapPartner;
        tutorialGuide.gameObject.SetActive(true);
    }

    /// <summary>In the tutorial only the tile its current step marks can be chosen, by pointer or by keyboard.</summary>
    public bool AsksFor(Hai hai) =>
        tutorialFilter.activeSelf && !tutorialFinishing && tutorialDialog.markerCount < tutorialHaiData.Length
        && tutorialHaiData[tutorialDialog.markerCount] == new Vector2Int(hai.x, hai.y);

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
        tutorialFilter.SetActive(false);
        tutorialGuide.gameObject.SetActive(false);
        if (tutorialDialog.markerCount >= tutorialHaiData.Length - 1)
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
        tutorialGuide.text = TutorialFinishing;
        tutorialGuide.gameObject.SetActive(true);
        yield return new WaitForSeconds(0.6f);
        foreach (Move move in game.answerList.Skip(game.moveCount).ToList())
        {
            game.play.SelectTap(move.First);
            game.play.SelectTap(move.Second);
            yield return new WaitForSeconds(TutorialFinishStep);
        }
        yield return new WaitForSeconds(0.5f);
        tutorialGuide.gameObject.SetActive(false);
        OpenTutorialText();
    }

    private void OpenTutorialText()
    {
        tutorialDialog.finishAction = () =>
        {
            if (!tutorialDialog.GetTextEnd)
            {
                Update(1);
            }
        };
        tutorialDialog.Open();
    }

    private void End()
    {
        GameController.Tutorial = false;
        GameOutcomes.TutorialEnded(StoredMode);
        SceneChange.FadeInOut(GameScenes.Title);
    }

    public void Build(GameObject root)
    {
        // The dim covers the whole screen; the tiles picked for a step and the text card lie over it.
        tutorialFilter = UiKit.Dim(game.boardArea, "TutorialFilter", ScreenLayer.Panels, Color.Black.WithAlpha(0.55f)).gameObject;
        tutorialFilter.SetActive(false);
        // The layers lie exactly over the board parent, so a tile lifted onto them stays in its cell as the board zooms.
        tutorialChosenLayer = Layer.Set(UiKit.Node(game.boardArea, "TutorialChosenLayer", GameController.BoardHome, new Vector2(360, 540)), ScreenLayer.Panels);
        tutorialLayer = Layer.Set(UiKit.Node(game.boardArea, "TutorialLayer", GameController.BoardHome, new Vector2(360, 540)), ScreenLayer.Panels);
        foreach (GameObject layer in (GameObject[])[tutorialChosenLayer, tutorialLayer])
        {
            layer.AddComponent<FollowPlace>().source = game.boardParent;
        }
        tutorialDialog = TutorialTextDialog.Build(root, game);
        tutorialGuide = UiKit.Label(game.boardArea, "TutorialGuide", "", new Vector2(0, 330), new Vector2(480, 44), TypeSize.Header, Palette.Gold);
        Layer.Set(tutorialGuide.gameObject, ScreenLayer.Panels);
        tutorialGuide.gameObject.SetActive(false);
    }
}
