using System.Globalization;
using System.Numerics;
using Kesto.DifficultPlayData;
using Kesto.Ranking;
using Tessera.Engine;

/// <summary>
/// The title's developer tools (debug mode only): the next game's mode, the tutorial question, gold, all
/// three ratings at once, a ranking record, a test player's daily results, and the Gravity stage generator.
/// </summary>
public sealed partial class TitleManager
{
    private static readonly PerWorld<string> debugDailyUserId = new(() => "");

    /// <summary>The player whose daily-challenge results the debug panel merges into the store; empty: this player.</summary>
    public static string DebugDailyUserId { get => debugDailyUserId.Value; set => debugDailyUserId.Value = value; }

    private GameObject debugPanel = null!;
    private InputField debugRateInput = null!;

    private void BuildDebugPanel(GameObject root)
    {
        // Folded away behind a small switch by the title: open, it lies over the bottom rows of buttons.
        (string, string, Action?)[] modeSwitches = [.. Ladders.All.Skip(1).Select(ladder =>
            ("Mode" + ladder.KeyName, "通常⇔" + ladder.Name, (Action?)(() => DebugToggleMode(ladder.Mode))))];
        debugPanel = DebugPanel.Build(root, "DebugPanel", new Vector2(0, -360), 4,
        [
            .. modeSwitches,
            ("Tutorial", "練習", () => tutorialDialog.Open()),
            ("Gold", "金+100", () => SaveData.Gold += 100),
            ("RateField", "", null),
            ("SetRate", "レート設定", DebugSetRate),
            ("SendRanking", "順位送信", DebugSendRanking),
            ("MergeDaily", "デイリー取込", DebugMergeDaily),
            ("Generate", "重力盤面生成", DebugGenerateGravity),
            ("LoginBonus", "ログボ付与", () => GetComponent<LoginBonusManager>()!.LoginDebug()),
            ("LoginReport", "ログボ再判定", () => GetComponent<LoginBonusManager>()!.LoginBonusDebug()),
        ]);

        GameObject field = debugPanel.FindChild("RateField")!;
        debugRateInput = field.AddComponent<InputField>();
        debugRateInput.textComponent = field.GetComponentInChildren<Text>()!;
        debugRateInput.characterLimit = 7;
        debugRateInput.contentType = InputContentType.IntegerNumber;
        debugPanel.SetActive(false);

        Button fold = UiKit.TextButton(root, "DebugSwitch", "DEBUG", new Vector2(215, 385), new Vector2(96, 36),
            () => debugPanel.SetActive(!debugPanel.activeSelf), primary: false);
        fold.gameObject.GetComponentInChildren<Text>()!.fontSize = TypeSize.Small;
        fold.gameObject.SetActive(GameController.DebugMode);
    }

    /// <summary>The next game's mode between the first ladder and <paramref name="other"/>; the title shows it again.</summary>
    private static void DebugToggleMode(Mode other)
    {
        SaveData.NowMode = SaveData.NowMode == (int)other ? (int)Ladders.All[0].Mode : (int)other;
        GameController.mode = (Mode)SaveData.NowMode;
        SceneChange.FadeInOut(GameScenes.Title);
    }

    /// <summary>Every ladder's rating from the field; the levels follow at once.</summary>
    private void DebugSetRate()
    {
        if (int.TryParse(debugRateInput.text, CultureInfo.InvariantCulture, out int rate) && rate >= 0)
        {
            foreach (ModeProgress progress in ModeProgress.All)
            {
                progress.Rate = Math.Min(rate, ResultRules.RateCap);
            }
            SaveData.TitleLevelUP = 0;
            LevelProgress.UpLavel();
            SceneChange.FadeInOut(GameScenes.Title);
        }
    }

    /// <summary>Sends this player's ranking record as the title and the ranking screen do.</summary>
    private static void DebugSendRanking() =>
        RankingDataSend.Send(_ => GameLog.Info("debug: ranking record sent"), () => GameLog.Error("debug: the ranking record was not sent"));

    /// <summary>
    /// Merges the test player's daily-challenge games into the store: a day cleared there is cleared here,
    /// a day only played there counts as played with its result.
    /// </summary>
    private static void DebugMergeDaily()
    {
        string user = DebugDailyUserId.Length > 0 ? DebugDailyUserId : Kesto.User.User.GenerateId;
        DifficultPlayDataManager.GetDifficultPlayDataList(user, reply =>
        {
            int merged = 0;
            foreach (DifficultPlayData play in reply.difficultPlayDataList ?? [])
            {
                if (!DateText.TryParseDay(play.challenge_date, out DateTime day))
                {
                    continue;
                }
                int stored = SaveData.DifficultClearLoad(day);
                if (stored != 0 && (play.result == 0 || stored == -1))
                {
                    SaveData.DifficultClearRecord(day, play.result);
                    merged++;
                }
            }
            GameLog.Info("debug: daily results merged: " + merged.ToString(CultureInfo.InvariantCulture));
        }, () => GameLog.Error("debug: the daily results were not read"));
    }

    /// <summary>Starts the Gravity stage generator unless one runs.</summary>
    private static void DebugGenerateGravity()
    {
        if (GameObject.FindObjectOfType<StageGenerator>() is null)
        {
            StageGenerator.Begin();
        }
    }
}
