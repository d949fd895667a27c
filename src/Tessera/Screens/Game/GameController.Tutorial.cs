using System.Collections;
using System.Numerics;
using Tessera.Engine;

public sealed partial class GameController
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

    private TutorialDriver tutorial = null!;

    /// <summary>The guidance: only the marked tile can be tapped, above the filter; its chosen partner stays shown.</summary>
    public void TutorialUpdate(int next) => tutorial.Update(next);

    private void BuildTutorial(GameObject root)
    {
        // The dim covers the whole screen; the tiles picked for a step and the text card lie over it.
        tutorialFilter = UiKit.Dim(boardArea, "TutorialFilter", ScreenLayer.Panels, Color.Black.WithAlpha(0.55f)).gameObject;
        tutorialFilter.SetActive(false);
        tutorialChosenLayer = Layer.Set(UiKit.Node(boardArea, "TutorialChosenLayer", BoardHome, new Vector2(360, 540)), ScreenLayer.Panels);
        tutorialLayer = Layer.Set(UiKit.Node(boardArea, "TutorialLayer", BoardHome, new Vector2(360, 540)), ScreenLayer.Panels);
        tutorialDialog = TutorialTextDialog.Build(root, this);
        tutorial = new TutorialDriver(this);
        tutorialGuide = UiKit.Label(boardArea, "TutorialGuide", "", new Vector2(0, 330), new Vector2(480, 44), TypeSize.Header, Palette.Gold);
        Layer.Set(tutorialGuide.gameObject, ScreenLayer.Panels);
        tutorialGuide.gameObject.SetActive(false);
    }
}
