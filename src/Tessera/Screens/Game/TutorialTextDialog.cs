using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The tutorial's text dialog: four stages of texts, one shown at a time, a tap for the next; the markers
/// that show which tile to tap; a prompt to touch after 3 s. Enter or Space is the keyboard's tap.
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
    /// <summary>The card's text and its prompt to touch (a landscape window lays them out anew).</summary>
    public Text text { get; private set; } = null!;
    public GameObject touchPrompt { get; private set; } = null!;
    private float touchTimer;

    public bool GetTextEnd => state >= 4;

    public int GetNowCount => markerCount;

    public static TutorialTextDialog Build(GameObject root, GameController game)
    {
        // Under the board, clear of its lowest row and of the banner (a landscape window puts it beside the board).
        Image card = UiKit.Panel(root, "TutorialTextDialog", new Vector2(0, -318), new Vector2(500, 190), Palette.Card, 24);
        Layer.Set(card.gameObject, ScreenLayer.Panels);
        TutorialTextDialog tutorial = card.gameObject.AddComponent<TutorialTextDialog>();
        tutorial.dialog = card.gameObject.AddComponent<DialogAnimation>();
        tutorial.dialog.fast = true;
        tutorial.text = UiKit.Label(card.gameObject, "Text", "", new Vector2(0, 12), new Vector2(460, 120), TypeSize.Body, Palette.SecondaryText);
        tutorial.touchPrompt = UiKit.Label(card.gameObject, "Touch", "タップして次へ", new Vector2(0, -70), new Vector2(300, 30), TypeSize.Small, Palette.Primary).gameObject;
        tutorial.markerObjectArray = [.. TutorialDriver.tutorialHaiData.Select((cell, i) =>
        {
            Image marker = UiKit.Picture(game.boardArea, "Marker" + i, "mark/select", Vector2.Zero, new Vector2(60, 75));
            Layer.Set(marker.gameObject, ScreenLayer.Panels);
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
        // The card counts as the top dialog while it shows (so the board leaves the keys alone); not while it closes.
        // The keys are asked first: finding the top dialog walks the screen.
        if ((Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space)) && world.Keyboard.TopDialog == dialog)
        {
            NextStage();
        }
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

/// <summary>Keeps a marker over a cell of the board, wherever the auto zoom has moved and scaled the board.</summary>
public sealed class FollowCell : Component
{
    private GameController game = null!;
    private Vector2Int cell;

    public void Set(GameController controller, Vector2Int target) => (game, cell) = (controller, target);

    protected override void LateUpdate()
    {
        GameObject board = game.boardParent;
        gameObject.position = board.TransformPoint(game.CellCenter(cell.x, cell.y));
        gameObject.size = game.haiSize * 1.15f * board.localScale.X;
    }
}

/// <summary>Keeps its object where <see cref="source"/> is, at its scale: a layer over the board that zooms with it.</summary>
public sealed class FollowPlace : Component
{
    public GameObject? source;

    protected override void LateUpdate()
    {
        if (source is not null)
        {
            gameObject.localPosition = source.localPosition;
            gameObject.localScale = source.localScale;
        }
    }
}
