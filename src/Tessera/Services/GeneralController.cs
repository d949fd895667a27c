/*
 * Pulls remote settings from the service and writes them over the local ones. Start sends a single
 * request per component, and its reply goes to the static Apply, which routes each entry by id to
 * SaveData, the key-value store, or the classes that own the setting. Entries reuse the same
 * generic int and string fields, so what a field means depends wholly on the id. Values written to
 * the store under ExitDialog's keys take effect when ExitDialog.Prepare next reads them.
 */
using System.Globalization;
using Kesto.General;
using Tessera.Engine;

/// <summary>
/// The remote settings: asks the service for its general list once when it starts and applies each entry
/// by its id to the stored settings (a later entry of the same id wins).
/// </summary>
public sealed class GeneralController : Component
{
    /// <summary>
    /// Both halves live in one tuple, so each setter writes back the other half as it reads it. The
    /// pair (3, 1) holds until an entry with id 3 replaces it.
    /// </summary>
    private static readonly PerWorld<(int count, int win)> rateDialogShow = new(() => (3, 1));

    /// <summary>Games counted before the review prompt opens.</summary>
    public static int RateDialogShowCount { get => rateDialogShow.Value.count; set => rateDialogShow.Value = (value, RateDialogShowWin); }

    /// <summary>Not 0: only a cleared game opens the review prompt.</summary>
    public static int RateDialogShowWin { get => rateDialogShow.Value.win; set => rateDialogShow.Value = (RateDialogShowCount, value); }

    public bool Shown;

    protected override void Start()
    {
        if (Shown)
        {
            return;
        }
        // Set before the reply arrives and not cleared here, so a failed request is not repeated
        // by this component.
        Shown = true;
        new General().GetGeneralList(reply => Apply(reply.generalList));
    }

    /// <summary>Applies the entries in order; ids without a setting here are ignored.</summary>
    public static void Apply(List<GeneralDto>? generalList)
    {
        // A null or empty list leaves the settings as they were and skips the closing log line.
        if (generalList is not { Count: > 0 })
        {
            return;
        }
        IKeyValueStore store = SaveData.Store;
        foreach (GeneralDto entry in generalList)
        {
            switch (entry.id)
            {
                // The fields are not in numeric order: int1 = 3, int3 = 5, int4 = 2 gives MattaMax
                // 3, HintMax 2 and TotleVideoMax 5.
                case 1:
                    (SaveData.MattaMax, SaveData.HintMax, SaveData.TotleVideoMax) = (entry.int1, entry.int4, entry.int3);
                    break;
                case 2:
                    MarketInduction.DataSet(entry.string1, entry.string2, entry.int1, entry.int3, entry.int4);
                    break;
                case 3:
                    (RateDialogShowCount, RateDialogShowWin) = (entry.int1, entry.int2);
                    (RateDialog.titleStringJP, RateDialog.messageStringJP, RateDialog.rateButtonStringJP, RateDialog.laterButtonStringJP, RateDialog.refuseButtonStringJP) =
                        (entry.string1 ?? "", entry.string2 ?? "", entry.string3 ?? "", entry.string4 ?? "", entry.string5 ?? "");
                    break;
                case 4:
                    store.SetInt(ExitDialog.UseKey, entry.int1);
                    store.SetString(ExitDialog.TitleKey, entry.string1 ?? "");
                    store.SetString(ExitDialog.UrlKey, entry.string2 ?? "");
                    store.SetString(ExitDialog.TitleEnKey, entry.string3 ?? "");
                    break;
                case 5:
                    SaveData.NoticeReturnTime = entry.int1;
                    store.SetString(NotificationMessageReturnKey, entry.string1 ?? "");
                    break;
                case 7:
                    SaveData.DailyCoolTime = entry.int1;
                    break;
                case 8:
                    (SaveData.RateUPPercent, SaveData.RateUPCoolTime, SaveData.RateUPFirstView) = (entry.int1, entry.int2, entry.int3);
                    // Unreadable text keeps the old multiplier, though the three numbers above are
                    // already replaced.
                    SetMagnifier(entry.string1, value => SaveData.RateUPMag = value);
                    break;
                case 9:
                    SaveData.AdFirstView = entry.int1;
                    break;
                case Prices.GeneralId:
                    Prices.Current.Override(entry);
                    break;
                case 10:
                    (SaveData.NoticeRateUPReturnTime, SaveData.NoticeRateUPCoolTime, SaveData.NotificationVer) = (entry.int1, entry.int2, entry.int3);
                    SetMagnifier(entry.string1, value => SaveData.NoticeRateUPMag = value);
                    store.SetString(NotificationRateMessageReturnKey, entry.string2 ?? "");
                    break;
            }
        }
        GameLog.Info("アプリ情報チェック");
    }

    public const string NotificationMessageReturnKey = "NotificationMessageReturnSave";
    public const string NotificationRateMessageReturnKey = "NotificationRateMessageReturnSave";

    /// <summary>A multiplier sent as text; one that is not a decimal number keeps the stored value.</summary>
    private static void SetMagnifier(string? text, Action<float> set)
    {
        // The invariant culture reads "1.5" alike on every device, while "1,5" fails. The finite
        // check is needed because TryParse accepts "NaN" and "Infinity"; zero and negative numbers
        // pass.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float value) && float.IsFinite(value))
        {
            set(value);
        }
        else
        {
            GameLog.Error("GeneralController : not a number: " + text);
        }
    }
}
