/// <summary>
/// The store's fixed keys, one property each: reading gives the stored value or the default. The keys of a
/// ladder's progress (rating, level, laps, results, day counts) are named by <see cref="ModeProgress"/>.
/// </summary>
public static partial class SaveData
{
    // Identity
    public static string GenerateId { get => Text("GenerateIdSave", ""); set => SetText("GenerateIdSave", value); }
    /// <summary>
    /// Setting GenerateId writes that key alone, so a caller that wants the former id kept must
    /// store it here itself, before overwriting the other.
    /// </summary>
    public static string OldGenerateId { get => Text("OldGenerateIdSave", ""); set => SetText("OldGenerateIdSave", value); }
    /// <summary>
    /// Stored independently of Language: neither setter updates the other.
    /// </summary>
    public static int IsJapanese { get => Int("isJapanese", 0); set => SetInt("isJapanese", value); }

    // The ranking's keys: the ranking screen reads and writes them, the player data document carries them.
    public const string RankingDailyKey = "RankingDailySave";
    /// <summary>
    /// A bare key with no property and so no default here; the code that reads it picks the
    /// default. The text is the storage name, so changing it would leave values already saved under
    /// the old name unread.
    /// </summary>
    public const string RankingWeekKey = "RankingWeekSave";
    public const string RankingUserNameKey = "RankingUserNameSave";
    public const string RankingLastLoginDayKey = "RankingLastLoginDaySave";

    // The review prompts' keys: the game screen's prompts read and write them, the player data document carries them.
    public const string FirstAppRateFlgKey = "FirstAppRateFlgSave";
    public const string SecondAppRateFlgKey = "SecondAppRateFlgSave";
    public const string SecondAppRateCountKey = "SecondAppRateCountSave";

    // Day counters
    public static string Today { get => Text("TodaySave", ""); set => SetText("TodaySave", value); }
    /// <summary>
    /// The day's count only; its limit is TotleVideoMax. ResetDayBudgets puts it back to 0, both
    /// when DayChangeCheck sees a new day and when ResetDayCounters runs. The spelling inside the
    /// quotes must stay, because existing saves are found by it.
    /// </summary>
    public static int TotleVideo { get => Int("TotleVideoSave", 0); set => SetInt("TotleVideoSave", value); }
    /// <summary>
    /// The rating gained today on the Normal ladder. ApplyClear adds the whole gain of a clear, up
    /// to RateCap, even when the rating itself stops at its cap, and ApplyLoss takes nothing off,
    /// so this is not the day's net change.
    /// </summary>
    public static int DataRate { get => ModeProgress.Normal.DayGain; set => ModeProgress.Normal.DayGain = value; }
    public static int DataRateGravity { get => ModeProgress.Gravity.DayGain; set => ModeProgress.Gravity.DayGain = value; }
    public static int DataRateFrame { get => ModeProgress.Frame.DayGain; set => ModeProgress.Frame.DayGain = value; }
    /// <summary>
    /// ResetDayCounters zeroes the day counts but DayChangeCheck does not. After midnight a game
    /// can therefore start with the day's gains already at 0 while these counts still hold the
    /// earlier day's numbers, until the login bonus is granted.
    /// </summary>
    public static int DayNormalCount { get => ModeProgress.Normal.DayCount; set => ModeProgress.Normal.DayCount = value; }
    public static int DayGravityCount { get => ModeProgress.Gravity.DayCount; set => ModeProgress.Gravity.DayCount = value; }
    public static int DayFrameCount { get => ModeProgress.Frame.DayCount; set => ModeProgress.Frame.DayCount = value; }
    /// <summary>
    /// Belongs to no ladder, so the loop over ModeProgress.All does not reach it and
    /// ResetDayCounters clears it by name. A new day counter with its own key needs a line there
    /// too.
    /// </summary>
    public static int DayDailyCount { get => Int("DayDailyCountSave", 0); set => SetInt("DayDailyCountSave", value); }
    public static int DayActiveCount { get => Int("DayActiveCountSave", 0); set => SetInt("DayActiveCountSave", value); }
    public static int DayActiveTimeCount { get => Int("DayActiveTimeCountSave", 0); set => SetInt("DayActiveTimeCountSave", value); }

    // Aids and their daily limits
    public static int HintMax { get => Int("HintMaxSave", 1); set => SetInt("HintMaxSave", value); }
    /// <summary>
    /// The default is what a save without this key reads, so changing the number here changes the
    /// limit for those players, while a stored value stays in force.
    /// </summary>
    public static int MattaMax { get => Int("MattaMaxSave", 3); set => SetInt("MattaMaxSave", value); }
    public static int TotleVideoMax { get => Int("TotleVideoMaxSave", 10); set => SetInt("TotleVideoMaxSave", value); }
    /// <summary>
    /// DayChangeCheck does not zero Hint or Matta on a new day; it only returns true, and a caller
    /// that wants them to start again must write them.
    /// </summary>
    public static int Hint { get => Int("HintSave", 0); set => SetInt("HintSave", value); }
    public static int Matta { get => Int("MattaSave", 0); set => SetInt("MattaSave", value); }
    /// <summary>
    /// The setter stores what it is given, without a lower limit, while InRange refuses a negative
    /// value read back and the store then treats it as damaged. Check the balance before
    /// subtracting: 3 gold less a hint at 4 would write -1. Exactly 0 is valid.
    /// </summary>
    public static int Gold { get => Int("GoldSave", 0); set => SetInt("GoldSave", value); }

    // Mode, level and rating
    public static int NowMode { get => Int("NowModeSave", 0); set => SetInt("NowModeSave", value); }
    public static int DifficultLevel { get => Int("DifficultLevelSave", 0); set => SetInt("DifficultLevelSave", value); }
    /// <summary>
    /// A zero-based index into the level rows, moved by ApplyClear and ApplyLoss. The two treat a
    /// rating on a threshold differently: with openRate 100, 200 and 300, a clear that reaches 200
    /// looks for the first row above it and gives level 2, while a loss that falls to 200 accepts
    /// an equal row and gives level 1.
    /// </summary>
    public static int NowLevel { get => ModeProgress.Normal.NowLevel; set => ModeProgress.Normal.NowLevel = value; }
    public static int NowLevelGravity { get => ModeProgress.Gravity.NowLevel; set => ModeProgress.Gravity.NowLevel = value; }
    public static int NowLevelFrame { get => ModeProgress.Frame.NowLevel; set => ModeProgress.Frame.NowLevel = value; }
    /// <summary>
    /// The highest level reached, raised by ApplyClear together with NowLevel and left alone by
    /// ApplyLoss. A player who drops from 5 to 4 and climbs back to 5 changes level, but levelUpFlg
    /// stays false because 5 is not above the best.
    /// </summary>
    public static int BestLevel { get => ModeProgress.Normal.BestLevel; set => ModeProgress.Normal.BestLevel = value; }
    public static int BestLevelGravity { get => ModeProgress.Gravity.BestLevel; set => ModeProgress.Gravity.BestLevel = value; }
    public static int BestLevelFrame { get => ModeProgress.Frame.BestLevel; set => ModeProgress.Frame.BestLevel = value; }
    /// <summary>
    /// The result rules keep this between 0 and RateCap: a loss of 50 at a rating of 30 stores 0.
    /// Writing it directly moves neither NowLevel nor BestLevel, which change only when a result is
    /// applied or they are set themselves.
    /// </summary>
    public static int NowRate { get => ModeProgress.Normal.Rate; set => ModeProgress.Normal.Rate = value; }
    public static int NowRateGravity { get => ModeProgress.Gravity.Rate; set => ModeProgress.Gravity.Rate = value; }
    public static int NowRateFrame { get => ModeProgress.Frame.Rate; set => ModeProgress.Frame.Rate = value; }
    public static int LapCount { get => ModeProgress.Normal.LapCount; set => ModeProgress.Normal.LapCount = value; }
    public static int LapCountGravity { get => ModeProgress.Gravity.LapCount; set => ModeProgress.Gravity.LapCount = value; }
    public static int LapCountFrame { get => ModeProgress.Frame.LapCount; set => ModeProgress.Frame.LapCount = value; }
    public static int LapTotleRate { get => ModeProgress.Normal.LapTotleRate; set => ModeProgress.Normal.LapTotleRate = value; }
    public static int LapTotleRateGravity { get => ModeProgress.Gravity.LapTotleRate; set => ModeProgress.Gravity.LapTotleRate = value; }
    public static int LapTotleRateFrame { get => ModeProgress.Frame.LapTotleRate; set => ModeProgress.Frame.LapTotleRate = value; }
    public static int TitleLevelUP { get => Int("TitleLevelUPSave", 0); set => SetInt("TitleLevelUPSave", value); }
    public static int TitleLapGetGold { get => Int("TitleLapGetGoldSave", 0); set => SetInt("TitleLapGetGoldSave", value); }
    public static int OtherMode { get => Int("OtherModeSave", 0); set => SetInt("OtherModeSave", value); }
    /// <summary>
    /// The doubled letter is part of the stored key; correcting it in the string would make saved
    /// values read as 0.
    /// </summary>
    public static int RankiingCancel { get => Int("RankiingCancelSave", 0); set => SetInt("RankiingCancelSave", value); }

    // Records and statistics
    public static int ResultCount { get => ModeProgress.Normal.ResultCount; set => ModeProgress.Normal.ResultCount = value; }
    /// <summary>
    /// The number of filled history slots and, below RecordMax, the index of the next one. At 8
    /// RecordHistory writes slot 8 and raises this to 9; from then on it stays at 9 and each new
    /// result pushes out slot 0.
    /// </summary>
    public static int ResultCountGravity { get => ModeProgress.Gravity.ResultCount; set => ModeProgress.Gravity.ResultCount = value; }
    public static int ResultCountFrame { get => ModeProgress.Frame.ResultCount; set => ModeProgress.Frame.ResultCount = value; }
    /// <summary>
    /// The totals have their own keys and are shared by the ladders; neither day reset touches
    /// them.
    /// </summary>
    public static int TotalPlayCount { get => Int("TotalPlayCountSave", 0); set => SetInt("TotalPlayCountSave", value); }
    public static int TotalPlayTime { get => Int("TotalPlayTimeSave", 0); set => SetInt("TotalPlayTimeSave", value); }
    public static int TotalLogin { get => Int("TotalLoginSave", 0); set => SetInt("TotalLoginSave", value); }

    // Resume of an interrupted game
    public static int Pre { get => Int("PreSave", 0); set => SetInt("PreSave", value); }
    /// <summary>The clock in seconds with its fraction; a save from before the fraction was kept holds whole seconds.</summary>
    public static float PreTime { get => Float("PreTimeSave", Int("PreTimeSave", 0)); set => SetFloat("PreTimeSave", value); }
    public static int PreMiss { get => Int("PreMissSave", 0); set => SetInt("PreMissSave", value); }
    /// <summary>
    /// The interrupted game's mode and level are kept apart from NowMode and NowLevel, so changing
    /// those leaves the saved game as it was. A missing value also reads 0, so 0 here does not
    /// prove that a game was saved.
    /// </summary>
    public static int PreMode { get => Int("PreModeSave", 0); set => SetInt("PreModeSave", value); }
    public static int PreLevel { get => Int("PreLevelSave", 0); set => SetInt("PreLevelSave", value); }
    public static string PreFirstData { get => Text("PreFirstDataSave", ""); set => SetText("PreFirstDataSave", value); }
    public static string PreHistory { get => Text("PreHistorySave", ""); set => SetText("PreHistorySave", value); }
    public static string PreAnswer { get => Text("PreAnswerSave", ""); set => SetText("PreAnswerSave", value); }
    public static string PreSprite { get => Text("PreSpriteSave", ""); set => SetText("PreSpriteSave", value); }

    /// <summary>The interrupted game's bonus challenge: target kind, turns, turns left, ended (0/1), move of success, bonus; empty without one.</summary>
    public static string PreChallenge { get => Text("PreChallengeSave", ""); set => SetText("PreChallengeSave", value); }

    // Daily challenge
    public static string DailyTime { get => Text("DailyTimeSave", ""); set => SetText("DailyTimeSave", value); }
    public static int DailyCoolTime { get => Int("DailyCoolTimeSave", 0); set => SetInt("DailyCoolTimeSave", value); }
    /// <summary>
    /// Defaults to -1, not 0, so that a save without a board can be told from one holding id 0.
    /// </summary>
    public static int BoardDataID { get => Int("BoardDataIDSave", -1); set => SetInt("BoardDataIDSave", value); }
    public static string DifficultFirstDay { get => Text("DifficultFirstDaySave", ""); set => SetText("DifficultFirstDaySave", value); }
    public static int DailyTotle { get => Int("DailyTotleSave", 0); set => SetInt("DailyTotleSave", value); }
    public static float DailyWinRate { get => Float("DailyWinRateSave", 0f); set => SetFloat("DailyWinRateSave", value); }

    // Rating boost and return boost
    public static int RateUP { get => Int("RateUPSave", 0); set => SetInt("RateUPSave", value); }
    /// <summary>
    /// An empty text while RateUP is 1 means the boost has run out: BoostGain counts it for one
    /// more clear, then sets RateUP to 0. Switching the boost on must therefore store a start time
    /// too, or it ends after a single clear.
    /// </summary>
    public static string RateUPStartTime { get => Text("RateUPStartTimeSave", ""); set => SetText("RateUPStartTimeSave", value); }
    public static int RateUPPercent { get => Int("RateUPPercentSave", 10); set => SetInt("RateUPPercentSave", value); }
    /// <summary>
    /// The whole multiplier, not the extra share: 1.3 on a base of 5 adds ceil(1.5), so 2, and 1
    /// adds nothing. Keep it a float, since the rounding up depends on it: 90 gives 27 in 32 bits,
    /// but the same sum in doubles lands just above 27 and would give 28.
    /// </summary>
    public static float RateUPMag { get => Float("RateUPMagSave", 1.3f); set => SetFloat("RateUPMagSave", value); }
    public static int RateUPCoolTime { get => Int("RateUPCoolTimeSave", 900); set => SetInt("RateUPCoolTimeSave", value); }
    public static int RateUPFirstView { get => Int("RateUPFirstViewSave", 5); set => SetInt("RateUPFirstViewSave", value); }
    /// <summary>
    /// A second boost with its own flag, start time and multiplier. Both may be on at once, and
    /// their gains are each worked out from the base and added, not multiplied together.
    /// </summary>
    public static int NoticeRateUP { get => Int("NoticeRateUPSave", 0); set => SetInt("NoticeRateUPSave", value); }
    public static string NoticeRateUPStartTime { get => Text("NoticeRateUPStartTimeSave", ""); set => SetText("NoticeRateUPStartTimeSave", value); }
    /// <summary>
    /// The float nearest 1.2 lies slightly above it, so a base of 50 gives about 10.000002 and
    /// rounds up to 11. With the 1.3 boost also on, which adds 15, the extra gain is 26.
    /// </summary>
    public static float NoticeRateUPMag { get => Float("NoticeRateUPMagSave", 1.2f); set => SetFloat("NoticeRateUPMagSave", value); }
    public static int NoticeRateUPCoolTime { get => Int("NoticeRateUPCoolTimeSave", 900); set => SetInt("NoticeRateUPCoolTimeSave", value); }
    public static int NoticeRateUPReturnTime { get => Int("NoticeRateUPReturnTimeSave", 172800); set => SetInt("NoticeRateUPReturnTimeSave", value); }
    public static string ExitDateTime { get => Text("ExitDateTimeSave", ""); set => SetText("ExitDateTimeSave", value); }

    // Login bonus
    public static int ContinuousLogin { get => Int("ContinuousLoginSave", 0); set => SetInt("ContinuousLoginSave", value); }
    public static int ContinuousLoginSub { get => Int("ContinuousLoginSubSave", 0); set => SetInt("ContinuousLoginSubSave", value); }
    public static int FirstLoginAction { get => Int("FirstLoginActionSave", 0); set => SetInt("FirstLoginActionSave", value); }
    public static int OnlyAlreadyLogin { get => Int("OnlyAlreadyLoginSave", 0); set => SetInt("OnlyAlreadyLoginSave", value); }
    /// <summary>
    /// ResetDayCounters moves Today to the current day but does not write this date; the code that
    /// grants the bonus has to store it separately.
    /// </summary>
    public static string LoginBonusGetDate { get => Text("LoginBonusGetDateSave", ""); set => SetText("LoginBonusGetDateSave", value); }

    // Settings
    public static float BgmVolume { get => Float("BgmVolumeSave", 1f); set => SetFloat("BgmVolumeSave", value); }
    /// <summary>
    /// The default of 1 stands for a missing value only, so a stored 0 remains silent. Nothing here
    /// limits the range, and InRange accepts any value for this key.
    /// </summary>
    public static float SeVolume { get => Float("SeVolumeSave", 1f); set => SetFloat("SeVolumeSave", value); }
    public static int AutoZoom { get => Int("AutoZoomSave", 0); set => SetInt("AutoZoomSave", value); }
    public static int LargeFont { get => Int("LargeFontSave", 0); set => SetInt("LargeFontSave", value); }

    /// <summary>The game's language: "ja" or "en"; empty until the first start has chosen it from the system's.</summary>
    public static string Language { get => Text("LanguageSave", ""); set => SetText("LanguageSave", value); }
    /// <summary>
    /// Reads 1 until something is stored, unlike AutoZoom and LargeFont, which start at 0.
    /// </summary>
    public static int PowerSaving { get => Int("PowerSavingSave", 1); set => SetInt("PowerSavingSave", value); }
    /// <summary>The game says when its board can no longer be cleared (1, the default) or keeps quiet (0).</summary>
    public static int DeadEndNotice { get => Int("DeadEndNoticeSave", 1); set => SetInt("DeadEndNoticeSave", value); }

    /// <summary>1: character, wind and dragon tiles carry a number or letter in a corner, for players who read no kanji.</summary>
    public static int TileIndex { get => Int("TileIndexSave", 0); set => SetInt("TileIndexSave", value); }
    public static int NoticeReturnConfig { get => Int("NoticeReturnConfigSave", 1); set => SetInt("NoticeReturnConfigSave", value); }
    public static int NoticeReturnTime { get => Int("NoticeReturnTimeSave", 86400); set => SetInt("NoticeReturnTimeSave", value); }
    public static int NotificationVer { get => Int("NotificationVerSave", 0); set => SetInt("NotificationVerSave", value); }
    /// <summary>
    /// Starts at 1 while FirstTutorial starts at 0, so clearing both keys does not give both the
    /// same value.
    /// </summary>
    public static int Tutorial { get => Int("TutorialSave", 1); set => SetInt("TutorialSave", value); }
    public static int FirstTutorial { get => Int("FirstTutorialSave", 0); set => SetInt("FirstTutorialSave", value); }

    // Review prompts and ads
    public static int AppRateFlg { get => Int("AppRateFlgSave", 0); set => SetInt("AppRateFlgSave", value); }
    public static int AppRateCount { get => Int("AppRateCountSave", 0); set => SetInt("AppRateCountSave", value); }
    /// <summary>
    /// Like the other properties, this asks the current world's store at each read and caches
    /// nothing, so a value written under the same key elsewhere is seen at once. The write lasts
    /// only after a flush, which the setter leaves to the caller.
    /// </summary>
    public static int AdFirstView { get => Int("AdFirstViewSave", 10); set => SetInt("AdFirstViewSave", value); }
}
