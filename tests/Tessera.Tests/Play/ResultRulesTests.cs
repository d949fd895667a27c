/*
 * Checks what a finished play does to rating, level, boosts, history and counters, and how combo
 * and challenge bonuses build up during a play. The ResultRules tests set up SaveData, apply a
 * result, and compare both the returned RatingChange and the values written back to SaveData.
 * xUnit creates the class anew for each test, so each starts from a fresh World. The bonus tests
 * need no World: they feed ComboState and ChallengeState one removal after another, and each call
 * builds on the state left by the one before.
 */
using Tessera.Engine;

public class ResultRulesTests
{
    // The game's facades keep their state in the current world: each test has its own.
    private readonly World world = new();

    private static readonly List<StageDataClass> Normal = StageData.instance.list[0];

    [Fact]
    public void AFirstClearOfLevelZeroPromotesWithTheLevelDialog()
    {
        // From rating 0 the clear leads to 5. Row 1, with its threshold of 70, is the first row
        // above that, so the level becomes 1 and 70 − 5 = 65 points are missing to the next.
        RatingChange change = ResultRules.ApplyClear(ModeProgress.Normal, Normal, 5);
        Assert.Equal((0, 5, 5, true, 0, 1), (change.beforeRate, change.afterRate, change.subRate, change.levelUpFlg, change.levelBefore, change.levelAfter));
        Assert.Equal((5, 1, 1, 5), (SaveData.NowRate, SaveData.NowLevel, SaveData.BestLevel, SaveData.DataRate));
        Assert.Equal("+5", ResultRules.ChangeLabel(change, 0));
        Assert.Equal("65レート", ResultRules.NextLevelLabel(ModeProgress.Normal, Normal, change.nextLevel));
    }

    [Fact]
    public void ClimbingBackBelowTheBestLevelHasNoDialog()
    {
        SaveData.NowRate = 60;
        SaveData.NowLevel = 0;
        SaveData.BestLevel = 3;
        // 60 + 20 = 80 passes the threshold of 70, so the level goes from 0 to 2 in one step. The
        // best level of 3 is not exceeded, which is why no dialog is due.
        RatingChange change = ResultRules.ApplyClear(ModeProgress.Normal, Normal, 20);
        Assert.False(change.levelUpFlg);
        Assert.Equal((80, 2, 3), (SaveData.NowRate, SaveData.NowLevel, SaveData.BestLevel));
    }

    [Theory]
    // A rating exactly at a threshold means the row above after a clear, the row itself after a loss.
    [InlineData(65, 5, 0, 2)]   // clear to 70 = T(1): first row with T > 70 is row 2
    [InlineData(80, 10, 2, 1)]  // loss to 70 = T(1): first row with T >= 70 is row 1
    [InlineData(81, 10, 2, 2)]  // loss to 71 stays above T(1)
    public void ThresholdsPromoteAfterAClearAndDemoteAfterALoss(int rate, int change, int level, int expectedLevel)
    {
        SaveData.NowRate = rate;
        SaveData.NowLevel = SaveData.BestLevel = level;
        // The starting level also chooses the kind of result: 0 means a clear, anything else a
        // loss. The loss passes one move because a loss without a move would leave the rating
        // alone.
        if (level == 0)
        {
            ResultRules.ApplyClear(ModeProgress.Normal, Normal, change);
        }
        else
        {
            ResultRules.ApplyLoss(ModeProgress.Normal, Normal, change, moveCount: 1);
        }
        Assert.Equal(expectedLevel, SaveData.NowLevel);
    }

    [Fact]
    public void ALossFromThreeStopsAtZeroAndShowsTheFullLoss()
    {
        SaveData.NowRate = 3;
        RatingChange change = ResultRules.ApplyLoss(ModeProgress.Normal, Normal, 10, moveCount: 4);
        // 3 − 10 is held at 0, so subRate is the real change of -3, while the label below shows
        // the full loss passed to it.
        Assert.Equal((3, 0, -3), (change.beforeRate, change.afterRate, change.subRate));
        Assert.Equal("-10", ResultRules.ChangeLabel(change, 10));
    }

    [Fact]
    public void ALossWithoutAMoveChangesNothingAndNeverRaisesTheLevel()
    {
        SaveData.NowRate = 500;
        SaveData.NowLevel = 1;
        RatingChange change = ResultRules.ApplyLoss(ModeProgress.Normal, Normal, 19, moveCount: 0);
        Assert.Equal((500, 500, 0), (change.beforeRate, change.afterRate, change.subRate));
        Assert.Equal(1, SaveData.NowLevel); // the rating would reach row 3, but a loss never promotes
        Assert.Null(ResultRules.ChangeLabel(change, 19));
    }

    [Fact]
    public void RatingAndDayGainStopAtTheCapAndTheTopRowHasNoNextLevel()
    {
        // The rating has room for 9 more points and the day gain for none, so a clear of 300
        // brings both to exactly 9,999,999.
        SaveData.NowRateFrame = 9_999_990;
        SaveData.DataRateFrame = 9_999_999;
        SaveData.NowLevelFrame = SaveData.BestLevelFrame = 19;
        List<StageDataClass> frame = StageData.instance.list[2];
        RatingChange change = ResultRules.ApplyClear(ModeProgress.Frame, frame, 300);
        Assert.Equal((9_999_999, 9_999_999, 19), (SaveData.NowRateFrame, SaveData.DataRateFrame, SaveData.NowLevelFrame));
        Assert.False(change.levelUpFlg);
        Assert.Equal("-", ResultRules.NextLevelLabel(ModeProgress.Frame, frame, change.nextLevel));
    }

    /// <summary>
    /// The expected values hold for the 32-bit magnifier. With an exact 1.2 the third row would
    /// give 60, not 61.
    /// </summary>
    [Theory]
    [InlineData(1.3f, 90, 27)]  // 26.999996 in 32-bit floats
    [InlineData(1.3f, 5, 2)]    // 1.4999998
    [InlineData(1.2f, 300, 61)] // 1.2 − 1 is 0.20000005 in 32-bit floats: 60.000015
    [InlineData(1f, 300, 0)]
    public void BoostsRoundTheFloatProductUp(float magnifier, int upRate, int boost) =>
        Assert.Equal(boost, ResultRules.Multiplied(magnifier, upRate));

    [Fact]
    public void AnExpiredBoostCountsOnceAndSwitchesOff()
    {
        SaveData.RateUP = 1;
        SaveData.RateUPStartTime = "";
        SaveData.NoticeRateUP = 1;
        SaveData.NoticeRateUPStartTime = "2026/12/23 10:00:00";
        // The rating boost has no start time and so counts as expired: it still adds its 27 here
        // and is then switched off. The return boost has a start and stays on, adding 19 because
        // 90 × 0.20000005 lies just above 18.
        Assert.Equal(27 + 19, ResultRules.BoostGain(90));
        Assert.Equal((0, 1), (SaveData.RateUP, SaveData.NoticeRateUP));
        Assert.Equal(19, ResultRules.BoostGain(90));
    }

    [Fact]
    public void TheHistoryKeepsTheLastNineOldestFirst()
    {
        for (int i = 0; i < 10; i++)
        {
            // Ten entries go into nine places, so entry 0 drops out and entry 1 moves to index 0.
            // The last number is cut, not rounded: 10.9 is stored as 10 and 98.1 as 98.
            ResultRules.RecordHistory(ModeProgress.Gravity, ResultRules.HistoryEntry(i, (GameResult)(i % 3), i * 10.9f));
        }
        Assert.Equal(9, SaveData.ResultCountGravity);
        Assert.Equal("1,1,10", SaveData.ResultGravityLoad(0));
        Assert.Equal("9,0,98", SaveData.ResultGravityLoad(8));
        Assert.Equal(Enumerable.Range(1, 9).Select(i => $"{i},"), Enumerable.Range(0, 9).Select(i => SaveData.ResultGravityLoad(i)[..2]));
        // Recording for the gravity mode leaves the count of the normal mode alone.
        Assert.Equal(0, SaveData.ResultCount);
    }

    [Theory]
    [InlineData(GameResult.Clear, 1, 0)]
    [InlineData(GameResult.Stalemate, 0, 1)]
    [InlineData(GameResult.GiveUp, 0, 0)]
    public void LevelCountersCountClearsAndLossesButNotRetires(GameResult result, int wins, int losses)
    {
        ResultRules.CountLevel(ModeProgress.Normal, 7, result);
        Assert.Equal((wins, losses), (SaveData.LevelWinCountLoad(7), SaveData.LevelLoseCountLoad(7)));
    }
}

public class PlayBonusTests
{
    [Fact]
    public void SixQuickRemovalsEarnOneComboBonusAndALateOneBreaksTheChain()
    {
        var combo = new ComboState();
        // The spread runs through the times once and in order, so each Update sees the state left
        // by the one before. The removal at 0 opens the chain with a count of 0, hence five more
        // are needed for 5.
        bool[] bonus = [.. new[] { 0f, 1, 2, 3, 4, 5 }.Select(t => combo.Update(t, 90))];
        Assert.Equal([false, false, false, false, false, true], bonus);
        Assert.Equal((5, 18, "5COMBO"), (combo.comboCount, combo.comboPlusRate, combo.Label));

        // 3.5 seconds after the last removal the chain is broken, and this late removal does not
        // open a new one. The removal at 9 does, with a count of 0, and the one at 10 is the first
        // to be counted.
        Assert.False(combo.Update(8.5f, 90));
        Assert.Equal((0, false), (combo.comboCount, combo.comboFlg));
        combo.Update(9f, 90);
        Assert.True(combo.comboFlg);
        Assert.Equal(0, combo.comboCount);
        combo.Update(10f, 90);
        Assert.Equal(1, combo.comboCount);
    }

    [Fact]
    public void TheChallengeSucceedsOnTheTargetWithinItsTurns()
    {
        // The remaining turns must start equal to the allowed turns. The second argument of Update
        // is the number of turns used so far, not a step: after turn 1 of 3 the label shows 2.
        var challenge = new ChallengeState { challengeNumber = 3, challengeTrun = 3, challengeNowTrun = 3 };
        Assert.Equal(ChallengeEvent.Counted, challenge.Update(1, 1, 90));
        Assert.Equal("2ターン", challenge.Label);
        Assert.Equal(ChallengeEvent.Succeeded, challenge.Update(3, 2, 90));
        Assert.Equal((true, 2, 18), (challenge.challengeEnd, challenge.challengeClearCount, challenge.challengePlusRate));
        // Once it has succeeded, the challenge ignores further removals, even one that meets the
        // target again.
        Assert.Equal(ChallengeEvent.None, challenge.Update(3, 3, 90));
    }

    [Fact]
    public void AFailedChallengeFailsAgainAndAnUndoGivesItsTurnsBack()
    {
        var challenge = new ChallengeState { challengeNumber = 3, challengeTrun = 2, challengeNowTrun = 2 };
        challenge.Update(1, 1, 90);
        Assert.Equal(ChallengeEvent.Failed, challenge.Update(1, 2, 90));
        // This removal meets the target of 3, but on turn 3 of 2, so it still fails.
        Assert.Equal(ChallengeEvent.Failed, challenge.Update(3, 3, 90));
        Assert.Null(challenge.Label);
        Assert.False(challenge.challengeEnd);

        // A failure does not set challengeEnd, so the challenge can be taken up again: with one
        // turn back, meeting the target on turn 2 of 2 succeeds.
        challenge.RestoreTurns(1);
        Assert.Equal("1ターン", challenge.Label);
        Assert.Equal(ChallengeEvent.Succeeded, challenge.Update(3, 2, 90));
    }
}
