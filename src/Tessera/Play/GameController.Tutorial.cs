using System.Numerics;
using Tessera.Engine;

public sealed partial class GameController
{
    public const string tutorialBoardData =
        "-1,-1,-1,-1,-1,-1,-1,-1,-1,4,5,3,1,6,8,-1,-1,6,0,2,1,3,0,-1,-1,7,8,7,3,8,3,-1,-1,1,6,4,4,5,7,-1,-1,2,5,0,7,2,0,-1,-1,4,6,5,8,1,2,-1,-1,-1,-1,-1,-1,-1,-1,-1,";

    public const string tutorialAnswerData =
        "1,1,1,6,4_3,4,4,4,4_1,5,6,6,2_3,3,2,4,7_5,1,1,2,6_1,4,6,5,1_2,1,2,5,5_3,1,5,2,3_6,1,5,3,8_4,5,2,6,6_1,3,6,4,7_4,1,2,2,0_5,4,3,6,5_4,3,6,3,3_2,3,4,6,8_6,2,3,5,0_3,2,5,5,2_4,2,5,6,1_";

    /// <summary>The six cells to tap, two by two: side by side, with two turns, over the right ring.</summary>
    public static readonly Vector2Int[] tutorialHaiData = [new(3, 4), new(4, 4), new(3, 3), new(4, 5), new(6, 2), new(6, 5)];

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
        foreach (Vector2Int cell in tutorialHaiData)
        {
            Tile(cell)?.gameObject.SetParent(boardParent);
        }
        int c = tutorialDialog.markerCount;
        if (c < tutorialHaiData.Length)
        {
            Tile(tutorialHaiData[c])?.gameObject.SetParent(tutorialLayer);
        }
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
        tutorialFilter = UiKit.Panel(root, "TutorialFilter", BoardHome, new Vector2(540, 660), Color.Black.WithAlpha(0.55f)).gameObject;
        tutorialFilter.SetActive(false);
        tutorialChosenLayer = UiKit.Node(root, "TutorialChosenLayer", BoardHome, new Vector2(360, 540));
        tutorialLayer = UiKit.Node(root, "TutorialLayer", BoardHome, new Vector2(360, 540));
        tutorialDialog = TutorialTextDialog.Build(root, this);
    }
}

/// <summary>
/// The tutorial's text dialog: four stages of texts, one shown at a time, a tap for the next; the markers
/// that show which tile to tap; a prompt to touch after 3 s.
/// </summary>
public sealed class TutorialTextDialog : Component, IPointerClickHandler
{
    public const float touchTime = 3f;

    public static readonly string[][] textData =
    [
        ["Tesseraは麻雀牌を使用したパズルゲームです。", "クリア条件は牌を全部消すことです。", "同じ柄の牌同士を消すことが出来ます。"],
        ["線を引いて2回曲がるまでなら消せます。"],
        ["端も消せます。"],
        ["全ての牌を消すことによってクリアとなります。", "これで、Tesseraのチュートリアルは終了です。", "Tesseraはゆっくりと考えながら遊べるパズルです。\nたくさん解いてみてください。"],
    ];

    private static readonly PerWorld<TutorialTextDialog?> opened = new(() => null);

    /// <summary>The dialog opened last: only it moves the markers.</summary>
    public static TutorialTextDialog? instance { get => opened.Value; set => opened.Value = value; }

    public int state;
    public int state_index;
    public int markerCount;
    public Action? finishAction, allFinishAction;
    public GameObject[] markerObjectArray = [];

    private DialogAnimation dialog = null!;
    private Text text = null!;
    private GameObject touchPrompt = null!;
    private float touchTimer;

    public bool GetTextEnd => state >= 4;

    public int GetNowCount => markerCount;

    public static TutorialTextDialog Build(GameObject root, GameController game)
    {
        Image card = UiKit.Panel(root, "TutorialTextDialog", new Vector2(0, -300), new Vector2(500, 200), Palette.Card, 24);
        TutorialTextDialog tutorial = card.gameObject.AddComponent<TutorialTextDialog>();
        tutorial.dialog = card.gameObject.AddComponent<DialogAnimation>();
        tutorial.dialog.fast = true;
        tutorial.text = UiKit.Label(card.gameObject, "Text", "", new Vector2(0, 15), new Vector2(460, 130), TypeSize.Body, Palette.SecondaryText);
        tutorial.touchPrompt = UiKit.Label(card.gameObject, "Touch", "タップして次へ", new Vector2(0, -75), new Vector2(300, 30), TypeSize.Small, Palette.Primary).gameObject;
        tutorial.markerObjectArray = [.. GameController.tutorialHaiData.Select((cell, i) =>
        {
            Image marker = UiKit.Picture(root, "Marker" + i, "mark/select", Vector2.Zero, new Vector2(60, 75));
            marker.gameObject.AddComponent<Pulse>();
            marker.gameObject.AddComponent<FollowCell>().Set(game, cell);
            marker.gameObject.SetActive(false);
            return marker.gameObject;
        })];
        card.gameObject.SetActive(false);
        return tutorial;
    }

    public void Open()
    {
        instance = this;
        ShowText();
        foreach (GameObject marker in markerObjectArray)
        {
            marker.SetActive(false);
        }
        dialog.Open();
    }

    public void OnPointerClick(PointerEventData eventData) => NextStage();

    public void NextStage()
    {
        ResetTouch();
        if (state_index + 1 < textData[Math.Min(state, textData.Length - 1)].Length)
        {
            state_index++;
            ShowText();
            return;
        }
        state++;
        state_index = 0;
        finishAction?.Invoke();
        if (GetTextEnd)
        {
            allFinishAction?.Invoke();
        }
        dialog.Close();
    }

    public void MarkerObjectUpdate(int plus)
    {
        if (instance != this)
        {
            return;
        }
        markerCount += plus;
        for (int i = 0; i < markerObjectArray.Length; i++)
        {
            markerObjectArray[i].SetActive(i == markerCount);
        }
    }

    protected override void Update()
    {
        touchTimer += Time.deltaTime;
        touchPrompt.SetActive(touchTimer >= touchTime);
    }

    private void ShowText()
    {
        ResetTouch();
        text.text = textData[Math.Min(state, textData.Length - 1)][state_index];
    }

    private void ResetTouch()
    {
        touchTimer = 0;
        touchPrompt.SetActive(false);
    }
}

/// <summary>Keeps a marker over a cell of the board.</summary>
public sealed class FollowCell : Component
{
    private GameController game = null!;
    private Vector2Int cell;

    public void Set(GameController controller, Vector2Int target) => (game, cell) = (controller, target);

    protected override void LateUpdate()
    {
        gameObject.localPosition = GameController.BoardHome + game.CellCorner(cell.x, cell.y) + game.haiSize * new Vector2(0.5f, -0.5f);
        gameObject.size = game.haiSize * 1.15f;
    }
}
