/*
 * Ends a game and keeps the challenge panel in step with the challenge's state. Result has
 * GameOutcomes turn the final figures into one outcome, which the result panel and the reports
 * share. ShowChallenge sets the panel up, and UpdateChallenge changes it after removals.
 */
using System.Globalization;
using System.Numerics;

public sealed partial class GameController
{
    public static readonly Vector2 BoardHome = new(0, 20);

    internal BoardZoom zoom = null!;
    private ResultPanel resultPanel = null!;

    /// <summary>The end of a game; runs once. <see cref="outcomes"/> writes and reports it; the result panel shows it.</summary>
    public void Result(GameResult result)
    {
        if (gameEnd)
        {
            return;
        }
        // The hint and undo buttons check this flag too, so their presses do nothing from here on.
        gameEnd = true;
        play.SelectReset();
        zoom.Stop();

        var end = new GameEnd(result, timer, moveCount, play.hintCount, backCount, combo.comboPlusRate, challenge.challengePlusRate, challenge.challengeClearCount);
        GameEndOutcome outcome = GameOutcomes.Ended(end, LevelRows, LevelRow);
        resultPanel.Show(outcome);
        GameOutcomes.CountForReview(outcome);
        resultPanel.Reveal(outcome);
        outcomes.Reported(outcome);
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
        // Once challengeEnd is set, success stays shown through later events; the failed label
        // lasts only until an event other than Failed.
        challengeSuccess.SetActive(happened == ChallengeEvent.Succeeded || challenge.challengeEnd);
        challengeFailed.SetActive(happened == ChallengeEvent.Failed);
    }

    /// <summary>
    /// Hides both verdict labels, so Lode sets them from the stored challenge after this call.
    /// </summary>
    internal void ShowChallenge()
    {
        challengePanel.SetActive(challemgMode);
        int kind = Math.Max(0, challenge.challengeNumber);
        if (kind < haiSpriteIndexes.Length)
        {
            // With haiSpriteIndexes[2] at 7, kind 2 shows "hai/7".
            challengePicture.sprite = "hai/" + haiSpriteIndexes[kind].ToString(CultureInfo.InvariantCulture);
        }
        challengeTurnText.text = challenge.Label ?? "0ターン";
        challengeSuccess.SetActive(false);
        challengeFailed.SetActive(false);
    }
}
