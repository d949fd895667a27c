using System.Collections;
using System.Globalization;
using Tessera.Engine;

/// <summary>
/// The result of a game on the screen: the result dialog with its figures, the rating counting from the old
/// value to the new one, the level dialog after a promotion, and the offers the result earned.
/// </summary>
public sealed class ResultPanel(GameController game)
{
    public const float rollTime = 1f;
    public const float RollDelay = 1.5f;

    private RatingChange? change;
    private int beforeRate, subRate;
    private bool levelUpFlg;

    /// <summary>The result dialog over the ended game, its sound, and whether the next level can be played.</summary>
    public void Show(GameEndOutcome outcome)
    {
        change = outcome.Change;
        beforeRate = change?.beforeRate ?? 0;
        subRate = change?.subRate ?? 0;
        levelUpFlg = change?.levelUpFlg ?? false;
        GameResult result = outcome.End.Result;
        game.boostMarker.SetActive(SaveData.RateUP == 1 && outcome.Progress is not null);
        SoundManager.PlaySe(result == GameResult.Clear ? "clear" : "lose");
        game.nextButton.gameObject.SetActive(result == GameResult.Clear && outcome.Progress is { } progress && SaveData.DifficultLevel < progress.BestLevel);

        string? breakdown = outcome.Breakdown;
        game.gainBreakdown.text = breakdown ?? "";
        game.gainBreakdown.gameObject.SetActive(breakdown is not null);
        game.resultTitle.text = result switch { GameResult.Clear => "クリア！", GameResult.Stalemate => "手詰まり…", _ => "ギブアップ" };
        game.resultTitle.color = result == GameResult.Clear ? Palette.Gold : Palette.Loss;
        game.resultTime.text = "タイム " + GameController.ClockText(outcome.End.Seconds) + "   ミス " + game.play.missCount.ToString(CultureInfo.InvariantCulture) + "回";
        game.rateText.text = beforeRate.ToString(CultureInfo.InvariantCulture);
        string? label = change is null ? null : ResultRules.ChangeLabel(change, outcome.DownRate);
        game.changeText.gameObject.SetActive(label is not null);
        if (label is not null)
        {
            game.changeText.text = label;
            game.changeText.color = change!.afterRate > change.beforeRate ? Palette.Gain : Palette.Loss;
        }
        game.nextLevelText.text = outcome.Progress is not { } ladder || change is null ? "-" : ResultRules.NextLevelLabel(ladder, outcome.Rows, change.nextLevel);
        game.answerButton.gameObject.SetActive(result != GameResult.Clear && game.recordBar.HasAnswer);
        game.recordBar.ShowAnswerCost();
        if (GameController.mode == Mode.Difficult)
        {
            game.daily.ShowFigures();
        }
        game.resultDialog.Open();
    }

    /// <summary>After the dialog: the rating rolls (then the level dialog), the aids go, and the result's offers open.</summary>
    public void Reveal(GameEndOutcome outcome)
    {
        if (change is not null && change.beforeRate != change.afterRate)
        {
            game.StartRoutine(RollRating(outcome.Rows));
        }
        else if (levelUpFlg)
        {
            OpenLevelDialog(outcome.Rows);
        }
        game.aids.hintButton.gameObject.SetActive(false);
        game.aids.mattaButton.gameObject.SetActive(false);
        if (outcome.OfferOtherModes)
        {
            game.otherModeDialog.Open();
        }
        if (outcome.OfferBoost)
        {
            game.aids.OfferBoost();
        }
    }

    /// <summary>After 1.5 s the rating label counts from the old rating to the new one in one second.</summary>
    private IEnumerator RollRating(List<StageDataClass> rows)
    {
        yield return new WaitForSeconds(RollDelay);
        float t = 0;
        while (true)
        {
            t = Math.Min(t + Time.deltaTime, rollTime);
            game.rateText.text = ((int)(t / rollTime * subRate + beforeRate)).ToString(CultureInfo.InvariantCulture);
            if (t >= rollTime)
            {
                break;
            }
            yield return null;
        }
        if (levelUpFlg)
        {
            OpenLevelDialog(rows);
        }
    }

    private void OpenLevelDialog(List<StageDataClass> rows)
    {
        if (change is not null && rows.Count > change.levelAfter)
        {
            string after = rows[change.levelAfter].level;
            // Each level is translated on its own: as one text, the rank patterns would each take the whole line.
            game.levelDialogText.translates = false;
            game.levelDialogText.text = Texts.T(rows[change.levelBefore].level) + "  →  " + Texts.T(after);
            game.levelDialogTitle.text = after.EndsWith('級') ? "昇級！" : "昇段！";
        }
        game.levelDialog.Open();
    }
}
