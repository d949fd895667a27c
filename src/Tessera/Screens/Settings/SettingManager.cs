/*
 * Builds and runs the settings dialog. Open looks for one already under the parent and has Build
 * lay it out if there is none, pairing a label from Row with a control from SettingRow. Whenever
 * the component is enabled, OnEnable copies the stored values into the controls silently. After
 * that a change by the player runs the control's listener, which writes to SaveData or another
 * static holder, and for sound, text size and power saving also applies it at once. There is no
 * confirm step, so closing the dialog undoes nothing.
 */
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// The settings: the language (shown at once), music and effect volumes, automatic zoom, return reminders, large text, power saving and
/// the dead-end notice and the tiles' corner labels, each stored at once.
/// </summary>
public sealed class SettingManager : Component
{
    private Slider bgm = null!, se = null!;
    private Dropdown language = null!;
    private Toggle autoZoom = null!, notice = null!, largeFont = null!, powerSaving = null!, deadEnd = null!, tileIndex = null!;

    /// <summary>Opens the settings over <paramref name="parent"/>.</summary>
    public static void Open(GameObject parent)
    {
        // Inactive children are searched too, so a closed dialog is found and reused instead of a
        // second one being built over the same parent.
        SettingManager settings = parent.GetComponentInChildren<SettingManager>(includeInactive: true) ?? Build(parent);
        settings.gameObject.GetComponent<DialogAnimation>()!.Open();
    }

    private static SettingManager Build(GameObject parent)
    {
        DialogAnimation dialog = UiKit.Dialog(parent, "Settings", "設定", "", new Vector2(460, 850), ("閉じる", () => { }, true));
        GameObject card = dialog.card!;
        SettingManager settings = dialog.gameObject.AddComponent<SettingManager>();
        // Closing is hooked up afterwards because the dialog variable is not yet assigned while
        // UiKit.Dialog runs, so the button gets an empty action there.
        card.FindChild("Button0")!.GetComponent<Button>()!.onClick.AddListener(dialog.Close);
        // The chosen index is cast straight to GameLanguage, and OnEnable casts it back, so the
        // names must stay in the order of the enum's values.
        settings.language = Row(card, "言語", 290).AddChoice(["日本語", "English"], index => Texts.Use((GameLanguage)index));
        // Rows sit 64 units apart, from 290 down to -222, so another row needs the contact button
        // below moved or the spacing reduced.
        settings.bgm = Row(card, "音楽", 226).AddSlider(settings.BGMChangeValue);
        settings.se = Row(card, "効果音", 162).AddSlider(settings.SEChangeValue);
        settings.autoZoom = Row(card, "自動ズーム", 98).AddToggle(settings.AutoZoomButton);
        settings.notice = Row(card, "お知らせ通知", 34).AddToggle(settings.ReturnButton);
        settings.largeFont = Row(card, "大きな文字", -30).AddToggle(on => settings.FontSizeButton(on ? 1 : 0));
        settings.powerSaving = Row(card, "省電力", -94).AddToggle(_ => settings.PowerSavingButton());
        settings.deadEnd = Row(card, "詰みのお知らせ", -158).AddToggle(on => SaveData.DeadEndNotice = on ? 1 : 0);
        settings.tileIndex = Row(card, "牌に数字と文字", -222).AddToggle(on => TileLabels.Shown = on);
        UiKit.TextButton(card, "Contact", "お問い合わせ", new Vector2(0, -300), new Vector2(300, 56), () => Kesto.FeedBack.FeedBackManager.Open(parent), primary: false);
        return settings;
    }

    /// <summary>The controls show the stored settings each time the screen opens (without acting on them).</summary>
    protected override void OnEnable()
    {
        language.SetValueWithoutNotify((int)Texts.Current.Language);
        bgm.SetValueWithoutNotify(SaveData.BgmVolume);
        se.SetValueWithoutNotify(SaveData.SeVolume);
        autoZoom.SetIsOnWithoutNotify(SaveData.AutoZoom == 1);
        notice.SetIsOnWithoutNotify(SaveData.NoticeReturnConfig == 1);
        largeFont.SetIsOnWithoutNotify(SaveData.LargeFont == 1);
        // Setting this with notification would run PowerSavingButton, which flips the stored flag:
        // merely opening the screen would change the setting.
        powerSaving.SetIsOnWithoutNotify(SaveData.PowerSaving == 1);
        deadEnd.SetIsOnWithoutNotify(SaveData.DeadEndNotice == 1);
        tileIndex.SetIsOnWithoutNotify(TileLabels.Shown);
    }

    public void BGMChangeValue(float value)
    {
        SaveData.BgmVolume = value;
        SoundManager.Bgm = value;
    }

    public void SEChangeValue(float value)
    {
        SaveData.SeVolume = value;
        SoundManager.Se = value;
    }

    public void AutoZoomButton(bool on)
    {
        SaveData.AutoZoom = on ? 1 : 0;
    }

    public void ReturnButton(bool on)
    {
        SaveData.NoticeReturnConfig = on ? 1 : 0;
    }

    public void FontSizeButton(int sizeNum)
    {
        SaveData.LargeFont = sizeNum == 1 ? 1 : 0;
        // The flag is set before Refresh, which takes no argument and so cannot be told the new
        // size directly.
        ScreenSettings.LargeFont = sizeNum == 1;
        ScreenSettings.Refresh();
    }

    /// <summary>
    /// Flips the stored flag and ignores the toggle's own state, so the two agree because OnEnable
    /// set the toggle from storage first. With 1 stored the toggle shows on; a tap stores 0 and
    /// calls DefaultFPS. Call it once per change, since a second call reverts the first.
    /// </summary>
    public void PowerSavingButton()
    {
        SaveData.PowerSaving = SaveData.PowerSaving == 1 ? 0 : 1;
        if (SaveData.PowerSaving == 1)
        {
            FPSManager.HarfFPS();
        }
        else
        {
            FPSManager.DefaultFPS();
        }
    }

    /// <summary>A labelled row of the settings card.</summary>
    private static SettingRow Row(GameObject card, string caption, float y)
    {
        // The caption is both the label's object name and its text, and the controls build their
        // names from it, so captions should differ between rows.
        UiKit.Label(card, caption, caption, new Vector2(-110, y), new Vector2(180, 40), TypeSize.Body, Palette.SecondaryText, TextAnchor.MiddleLeft);
        return new SettingRow(card, caption, y);
    }

    /// <summary>
    /// Carries the card, caption and height from Row to the Add methods, so a control lands level
    /// with its label.
    /// </summary>
    private readonly record struct SettingRow(GameObject card, string caption, float y)
    {
        public Slider AddSlider(Action<float> changed)
        {
            // Centred at 90 and 200 wide, the track spans -10 to 190, clear of the label, which
            // ends at -20.
            Image track = UiKit.Panel(card, caption + "Slider", new Vector2(90, y), new Vector2(200, 16), Palette.Muted, 8);
            Image handle = UiKit.Panel(track.gameObject, "Handle", Vector2.Zero, new Vector2(30, 30), Palette.Primary);
            handle.sprite = "ui/circle";
            Slider slider = track.gameObject.AddComponent<Slider>();
            slider.handle = handle.gameObject;
            slider.onValueChanged.AddListener(changed);
            return slider;
        }

        /// <summary>A choice among <paramref name="names"/>, each shown as it is written in every language.</summary>
        public Dropdown AddChoice(List<string> names, Action<int> changed)
        {
            Image box = UiKit.Panel(card, caption + "Choice", new Vector2(100, y), new Vector2(170, 48), Palette.Secondary, 12);
            Dropdown choice = box.gameObject.AddComponent<Dropdown>();
            choice.options = names;
            choice.captionText = UiKit.Label(box.gameObject, "Caption", "", new Vector2(-12, 0), new Vector2(130, 36), TypeSize.Body, Palette.SecondaryText);
            choice.captionText.translates = false;
            UiKit.Label(box.gameObject, "Arrow", "▼", new Vector2(66, 0), new Vector2(26, 26), TypeSize.Small, Palette.SecondaryText);
            choice.onValueChanged.AddListener(changed);
            return choice;
        }

        public Toggle AddToggle(Action<bool> changed)
        {
            Image box = UiKit.Panel(card, caption + "Toggle", new Vector2(140, y), new Vector2(90, 44), Palette.Muted, 22);
            // Under the "ON" face, which covers it while the switch is on.
            UiKit.Label(box.gameObject, "Off", "OFF", Vector2.Zero, new Vector2(80, 36), TypeSize.Small, Palette.SecondaryText);
            // The same 90 by 44 as the box, so that it hides the OFF label completely; resize both
            // together.
            Image mark = UiKit.Panel(box.gameObject, "On", Vector2.Zero, new Vector2(90, 44), Palette.Primary, 22);
            UiKit.Label(mark.gameObject, "Text", "ON", Vector2.Zero, new Vector2(80, 36), TypeSize.Small);
            Toggle toggle = box.gameObject.AddComponent<Toggle>();
            toggle.checkmark = mark.gameObject;
            toggle.onValueChanged.AddListener(changed);
            return toggle;
        }
    }
}
