/*
 * Ends a game on screen and moves the board parent while it is played. Result passes the counters
 * to GameOutcomes, keeps the rating change in fields, fills the result dialog, then lets
 * RollRating count the rating up or down and open the level dialog after it. The gameEnd flag
 * makes Result run once and also stops a glide in AutoZoom. RestartZoom starts that glide, with
 * ZoomTarget working out its end point from the area of the tiles left. ShowChallenge sets the
 * challenge panel up and UpdateChallenge changes it after removals.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine;

public sealed partial class GameController
{
    public const float rollTime = 1f;
    public const float RollDelay = 1.5f;

    // The zoom box of the board parent and the largest tile scale.
    public const float TopLine = 290, UnderLine = -250, LeftLine = -180, RightLine = 180;
    /// <summary>
    /// Caps the tile's final size, which is the parent's scale times startScale, so ZoomTarget
    /// divides it by startScale to get the parent's own limit.
    /// </summary>
    public const float MaxTileScale = 1.666667f;
    public static readonly Vector2 BoardHome = new(0, 20);

    /// <summary>
    /// Result sets these from the rating change. Without a change they are all 0, so before equals
    /// after and no roll starts.
    /// </summary>
    public int beforeRate, afterRate, subRate;
    public bool levelUpFlg;
    private RatingChange? change;
    /// <summary>
    /// The running glide, kept so that RestartZoom and Result can stop it.
    /// </summary>
    private Routine? zoomCol;

    /// <summary>The end of a game; runs once. The outcome is written and reported by <see cref="outcomes"/>; this shows it.</summary>
    public void Result(GameResult result)
    {
        if (gameEnd)
        {
            return;
        }
        gameEnd = true;
        play.SelectReset();
        StopRoutine(zoomCol);

        // Takes the counters as they stand at the end; the rating change and the dialog's
        // breakdown come from this record, so it must be built before them.
        var end = new GameEnd(result, timer, moveCount, play.hintCount, backCount, combo.comboPlusRate, challenge.challengePlusRate, challenge.challengeClearCount);
        GameEndOutcome outcome = GameOutcomes.Ended(end, LevelRows, LevelRow);
        change = outcome.Change;
        beforeRate = change?.beforeRate ?? 0;
        afterRate = change?.afterRate ?? 0;
        subRate = change?.subRate ?? 0;
        levelUpFlg = change?.levelUpFlg ?? false;
        boostMarker.SetActive(SaveData.RateUP == 1 && outcome.Progress is not null);
        SoundManager.PlaySe(result == GameResult.Clear ? "clear" : "lose");
        // The next level is offered after a clear when the level played lies below the best one.
        // Progress is null for some outcomes, and then the button stays hidden.
        nextButton.gameObject.SetActive(result == GameResult.Clear && outcome.Progress is { } progress && SaveData.DifficultLevel < progress.BestLevel);
        ShowResultDialog(outcome);
        GameOutcomes.CountForReview(outcome);
        // RollRating opens the level dialog itself when its count is done, so the direct call
        // serves a level change without a rating difference. Doing both would open the dialog
        // twice.
        if (beforeRate != afterRate)
        {
            StartRoutine(RollRating());
        }
        else if (levelUpFlg)
        {
            OpenLevelDialog();
        }
        hintButton.gameObject.SetActive(false);
        mattaButton.gameObject.SetActive(false);
        if (outcome.OfferOtherModes)
        {
            otherModeDialog.Open();
        }
        if (outcome.OfferBoost)
        {
            rateUpOfferDialog.Open();
        }
        outcomes.Reported(outcome);
    }

    private void ShowResultDialog(GameEndOutcome outcome)
    {
        string? breakdown = outcome.Breakdown;
        gainBreakdown.text = breakdown ?? "";
        gainBreakdown.gameObject.SetActive(breakdown is not null);
        GameResult result = outcome.End.Result;
        resultTitle.text = result switch { GameResult.Clear => "クリア！", GameResult.Stalemate => "手詰まり…", _ => "ギブアップ" };
        resultTitle.color = result == GameResult.Clear ? Palette.Gold : Palette.Loss;
        resultTime.text = "タイム " + ClockText(timer) + "   ミス " + MissCountText;
        rateText.text = beforeRate.ToString(CultureInfo.InvariantCulture);
        // No change means no label, so wherever a label exists, change can be read without a null
        // check. An unchanged rating with a label takes the loss colour.
        string? label = change is null ? null : ResultRules.ChangeLabel(change, outcome.DownRate);
        changeText.gameObject.SetActive(label is not null);
        if (label is not null)
        {
            changeText.text = label;
            changeText.color = change!.afterRate > change.beforeRate ? Palette.Gain : Palette.Loss;
        }
        nextLevelText.text = outcome.Progress is not { } progress || change is null ? "-" : ResultRules.NextLevelLabel(progress, outcome.Rows, change.nextLevel);
        answerButton.gameObject.SetActive(result != GameResult.Clear);
        ShowAnswerCost();
        // Must come after the rating and next-level texts above, because the daily figures
        // overwrite both of them.
        if (mode == Mode.Difficult)
        {
            ShowDailyFigures();
        }
        resultDialog.Open();
    }

    private string MissCountText => play.missCount.ToString(CultureInfo.InvariantCulture) + "回";

    /// <summary>After 1.5 s the rating label counts from the old rating to the new one in one second.</summary>
    private IEnumerator RollRating()
    {
        yield return new WaitForSeconds(RollDelay);
        float t = 0;
        while (true)
        {
            // The clamp makes the last step land exactly on rollTime, so the label ends on the
            // full change and not past it.
            t = Math.Min(t + Time.deltaTime, rollTime);
            // The cast drops the fraction: from 1500 with a change of 25, half a second shows 1512
            // and the end shows 1525.
            rateText.text = ((int)(t / rollTime * subRate + beforeRate)).ToString(CultureInfo.InvariantCulture);
            if (t >= rollTime)
            {
                break;
            }
            yield return null;
        }
        if (levelUpFlg)
        {
            OpenLevelDialog();
        }
    }

    /// <summary>
    /// When the new level has no row, the dialog still opens with the texts it already holds. A new
    /// level name ending in 級 gives the 昇級 title, any other name gives 昇段.
    /// </summary>
    private void OpenLevelDialog()
    {
        List<StageDataClass> rows = LevelRows;
        if (change is not null && rows.Count > change.levelAfter)
        {
            string after = rows[change.levelAfter].level;
            levelDialogText.text = rows[change.levelBefore].level + "  →  " + after;
            levelDialogTitle.text = after.EndsWith('級') ? "昇級！" : "昇段！";
        }
        levelDialog.Open();
    }

    /// <summary>Normal mode's challenge after a removal: turns count down until the target kind is removed.</summary>
    private void UpdateChallenge(int kind, int upRate)
    {
        ChallengeEvent happened = challenge.Update(kind, moveCount, upRate);
        if (happened == ChallengeEvent.None)
        {
            return;
        }
        if (challenge.Label is { } turns)
        {
            challengeTurnText.text = turns;
        }
        // Once challengeEnd is set, the success mark shows whatever the event was. The failed mark
        // lasts until the next event that is not a failure.
        challengeSuccess.SetActive(happened == ChallengeEvent.Succeeded || challenge.challengeEnd);
        challengeFailed.SetActive(happened == ChallengeEvent.Failed);
    }

    private void ShowChallenge()
    {
        challengePanel.SetActive(challemgMode);
        // A negative target number falls back to kind 0, and a kind beyond the picture list leaves
        // the picture as it is.
        int kind = Math.Max(0, challenge.challengeNumber);
        if (kind < haiSpriteIndexes.Length)
        {
            challengePicture.sprite = "hai/" + haiSpriteIndexes[kind].ToString(CultureInfo.InvariantCulture);
        }
        challengeTurnText.text = challenge.Label ?? "0ターン";
        challengeSuccess.SetActive(false);
        challengeFailed.SetActive(false);
    }

    // Auto zoom: the board parent glides so the remaining tiles fill the zoom box.
    internal void RestartZoom()
    {
        // Two glides at once would both write the parent's position and scale, so the old one goes
        // first.
        StopRoutine(zoomCol);
        zoomCol = StartRoutine(AutoZoom());
    }

    public IEnumerator AutoZoom()
    {
        // The area is measured once, at the start. A later removal needs RestartZoom to aim at the
        // new area.
        var (minX, maxX, minY, maxY) = board.GetAreaMax(haiSize.X, haiSize.Y, nowLeftUp);
        (Vector2 target, float scale) = ZoomTarget(minX, maxX, minY, maxY, boardParent.localScale.X, startScale);
        Vector2 p0 = boardParent.localPosition, s0 = boardParent.localScale;
        float t = 0;
        while (t < 1)
        {
            yield return null;
            if (gameEnd)
            {
                yield break;
            }
            t = Math.Min(t + Time.deltaTime, 1);
            boardParent.localPosition = p0 + (target - p0) * t;
            // A target scale below 1 is not applied: the parent moves but keeps its size.
            if (scale >= 1)
            {
                boardParent.localScale = s0 + (new Vector2(scale) - s0) * t;
            }
        }
    }

    /// <summary>Where the board parent goes so the box (board units) is centred in the zoom box, and its scale.</summary>
    public static (Vector2 position, float scale) ZoomTarget(float minX, float maxX, float minY, float maxY, float currentScale, float startScale)
    {
        var centre = new Vector2(-(minX + maxX) / 2, -(minY + maxY) / 2 + 20);
        // The height is minY - maxY, so minY has to be the upper edge. For a width of 180 and a
        // height of 270, both ratios are 2 (360 / 180 and 540 / 270); the smaller ratio is used so
        // neither side overflows.
        float gx = (RightLine - LeftLine) / (maxX - minX), gy = (TopLine - UnderLine) / (minY - maxY);
        float g = Math.Min(gx, gy);
        // With a ratio of 2, a startScale of 0.7 gives 1.4, under the cap, so the scale is 2. A
        // startScale of 1 would give 2, over the cap, so the scale becomes 1.666667.
        float scale = g == 0 ? currentScale : g * startScale < MaxTileScale ? g : MaxTileScale / startScale;
        return (centre * scale, scale);
    }
}
