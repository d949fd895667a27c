/*
 * Runs the guided first game. StartTutorial lays out a fixed board instead of a dealt one, reads
 * its answer list and opens the text dialog; when a text finishes, TutorialUpdate raises the next
 * tile of tutorialHaiData above the dimmed board. The board reports back through IBoardEvents: a
 * first selection moves the guidance to the partner tile, and a tested pair hides the filter and
 * opens the dialog again. EndTutorial leads back to the title. BuildTutorial has to make the
 * filter, the layers and the dialog before the other methods use them.
 */
using System.Numerics;
using Tessera.Engine;

public sealed partial class GameController
{
    /// <summary>
    /// The cells in tutorialHaiData point into this board and tutorialAnswerData lists moves on it,
    /// so the three must change together.
    /// </summary>
    public const string tutorialBoardData =
        "-1,-1,-1,-1,-1,-1,-1,-1,-1,4,5,3,1,6,8,-1,-1,6,0,2,1,3,0,-1,-1,7,8,7,3,8,3,-1,-1,1,6,4,4,5,7,-1,-1,2,5,0,7,2,0,-1,-1,4,6,5,8,1,2,-1,-1,-1,-1,-1,-1,-1,-1,-1,";

    public const string tutorialAnswerData =
        "1,1,1,6,4_3,4,4,4,4_1,5,6,6,2_3,3,2,4,7_5,1,1,2,6_1,4,6,5,1_2,1,2,5,5_3,1,5,2,3_6,1,5,3,8_4,5,2,6,6_1,3,6,4,7_4,1,2,2,0_5,4,3,6,5_4,3,6,3,3_2,3,4,6,8_6,2,3,5,0_3,2,5,5,2_4,2,5,6,1_";

    /// <summary>The six cells to tap, two by two: side by side, with two turns, over the right ring.</summary>
    public static readonly Vector2Int[] tutorialHaiData = [new(3, 4), new(4, 4), new(3, 3), new(4, 5), new(6, 2), new(6, 5)];

    /// <summary>
    /// EndTutorial writes this mode to SaveData.NowMode, from which the title picks its middle
    /// panel.
    /// </summary>
    public int tutorialStartMode;
    public GameObject tutorialFilter = null!, tutorialLayer = null!, tutorialChosenLayer = null!;
    public TutorialTextDialog tutorialDialog = null!;

    /// <summary>The fixed first board and its guidance, in place of a dealt board.</summary>
    private void StartTutorial()
    {
        haiSpriteIndexes = BoardCreation.MakePictures(EngineRandom.Shared.ForRules(), yMax * xMax);
        BoardStrings.TryReadBoard(tutorialBoardData, stagexMax, stageyMax, Board.PictureCount, out int[,] grid, out _);
        board.CopyFrom(grid);
        SetOrigin();
        MakeTiles();
        // Kept as text because RecordPlayer.First rebuilds the starting board from it.
        firstHistory = BoardStrings.WriteBoard(board.haiData);
        BoardStrings.TryReadMoveList(tutorialAnswerData, stagexMax, stageyMax, Board.PictureCount, out answerList, out _);
        boardReady = true;

        tutorialDialog.allFinishAction = EndTutorial;
        tutorialDialog.finishAction = () => TutorialUpdate(0);
        tutorialDialog.Open();
        hintButton.gameObject.SetActive(false);
        retireButton.gameObject.SetActive(false);
    }

    /// <summary>The guidance: only the marked tile can be tapped, above the filter; its chosen partner stays shown.</summary>
    public void TutorialUpdate(int next)
    {
        tutorialDialog.MarkerObjectUpdate(next);
        tutorialFilter.SetActive(true);
        // Raised tiles return to the board first, so those of the step before do not stay above
        // the filter.
        foreach (Vector2Int cell in tutorialHaiData)
        {
            Tile(cell)?.gameObject.SetParent(boardParent);
        }
        int c = tutorialDialog.markerCount;
        if (c < tutorialHaiData.Length)
        {
            Tile(tutorialHaiData[c])?.gameObject.SetParent(tutorialLayer);
        }
        // An odd count means the pair's first tile is chosen: at 1, cell 1 (4, 4) waits for the
        // tap and cell 0 (3, 4) stays shown.
        if (c % 2 == 1)
        {
            Tile(tutorialHaiData[c - 1])?.gameObject.SetParent(tutorialChosenLayer);
        }
    }

    void IBoardEvents.FirstSelected()
    {
        if (Tutorial)
        {
            TutorialUpdate(1);
        }
    }

    void IBoardEvents.PairTested()
    {
        if (!Tutorial)
        {
            return;
        }
        tutorialFilter.SetActive(false);
        // Set before Open; GetTextEnd is read when the text finishes, not here.
        tutorialDialog.finishAction = () =>
        {
            if (!tutorialDialog.GetTextEnd)
            {
                TutorialUpdate(1);
            }
        };
        tutorialDialog.Open();
    }

    private void EndTutorial()
    {
        Tutorial = false;
        SaveData.NowMode = tutorialStartMode;
        SceneChange.FadeInOut(GameScenes.Title);
    }

    private void BuildTutorial(GameObject root)
    {
        // The dim covers the whole screen; the tiles picked for a step and the text card lie over it.
        tutorialFilter = UiKit.Dim(boardArea, "TutorialFilter", ScreenLayer.Panels, Color.Black.WithAlpha(0.55f)).gameObject;
        tutorialFilter.SetActive(false);
        tutorialChosenLayer = Layer.Set(UiKit.Node(boardArea, "TutorialChosenLayer", BoardHome, new Vector2(360, 540)), ScreenLayer.Panels);
        tutorialLayer = Layer.Set(UiKit.Node(boardArea, "TutorialLayer", BoardHome, new Vector2(360, 540)), ScreenLayer.Panels);
        tutorialDialog = TutorialTextDialog.Build(root, this);
    }
}
