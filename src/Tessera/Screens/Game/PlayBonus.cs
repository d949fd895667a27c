using System.Globalization;
/// <summary>
/// The combo: removals each within <see cref="comboChainTime"/> of the previous one form a chain, and
/// every fifth counted removal earns a share of the level's gain.
/// </summary>
public sealed class ComboState
{
    public const float comboChainTime = 3f;
    public const int comboUpRateCount = 5;
    public const float comboUpRatePar = 0.2f;

    public bool comboFlg;
    public float comboStartTime;
    public int comboCount;
    public int comboPlusRate;

    /// <summary>Counts a removal at play time <paramref name="timer"/>; true when it earned a combo bonus.</summary>
    public bool Update(float timer, int upRate)
    {
        if (!comboFlg)
        {
            comboFlg = true;
            comboStartTime = timer;
            return false;
        }
        if (timer > comboStartTime + comboChainTime)
        {
            // Too late: the chain breaks and this removal starts none; the next one does.
            comboFlg = false;
            comboCount = 0;
            return false;
        }

        comboStartTime = timer;
        comboCount++;
        if (comboCount % comboUpRateCount != 0)
        {
            return false;
        }
        comboPlusRate += ResultRules.Share(comboUpRatePar, upRate);
        return true;
    }

    /// <summary>The combo label, such as "5COMBO".</summary>
    public string Label => comboCount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "COMBO";
}

public enum ChallengeEvent
{
    /// <summary>No challenge runs (not Normal mode, or it has already succeeded).</summary>
    None,

    /// <summary>A turn was spent; turns are left.</summary>
    Counted,

    /// <summary>The target kind was removed within the budget.</summary>
    Succeeded,

    /// <summary>The budget ran out without the target; every further removal fails again.</summary>
    Failed,
}

/// <summary>The Normal-mode challenge: remove a pair of the target kind within a budget of turns.</summary>
public sealed class ChallengeState
{
    public const float challengeUpRatePar = 0.2f;

    public int challengeNumber = -1;
    public int challengeTrun;
    public int challengeNowTrun;
    public bool challengeEnd;
    public int challengeClearCount = -1;
    public int challengePlusRate;

    /// <summary>Spends a turn on a removal of <paramref name="kind"/>, the game's move number <paramref name="moveCount"/>.</summary>
    public ChallengeEvent Update(int kind, int moveCount, int upRate)
    {
        if (challengeEnd)
        {
            return ChallengeEvent.None;
        }

        challengeNowTrun--;
        if (challengeNowTrun >= 0)
        {
            if (kind == challengeNumber)
            {
                challengeEnd = true;
                challengeClearCount = moveCount;
                challengePlusRate = ResultRules.Share(challengeUpRatePar, upRate);
                return ChallengeEvent.Succeeded;
            }
            if (challengeNowTrun > 0)
            {
                return ChallengeEvent.Counted;
            }
        }

        challengeClearCount = -1;
        return ChallengeEvent.Failed;
    }

    /// <summary>The state as stored with an interrupted game: "number,turns,left,ended,move,bonus".</summary>
    public string Write() => string.Join(',', (int[])[challengeNumber, challengeTrun, challengeNowTrun, challengeEnd ? 1 : 0, challengeClearCount, challengePlusRate]);

    /// <summary>Takes up a stored state; false (nothing changed) for a text that is not one.</summary>
    public bool TryRead(string text)
    {
        string[] parts = (text ?? "").Split(',');
        var values = new int[6];
        if (parts.Length != values.Length || parts.Select((p, i) => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out values[i])).Any(ok => !ok)
            || values[0] < -1 || values[0] >= Board.PictureCount || values[1] < 0 || values[2] > values[1] || values[3] is not (0 or 1) || values[5] < 0)
        {
            return false;
        }
        (challengeNumber, challengeTrun, challengeNowTrun, challengeEnd, challengeClearCount, challengePlusRate) =
            (values[0], values[1], values[2], values[3] == 1, values[4], values[5]);
        return true;
    }

    /// <summary>The budget is spent without the target: the failure shows until an undo gives turns back.</summary>
    public bool Failed => !challengeEnd && challengeNowTrun <= 0;

    /// <summary>After an undo to move <paramref name="moveCount"/>: the turns not yet spent come back.</summary>
    public void RestoreTurns(int moveCount) => challengeNowTrun = challengeTrun - moveCount;

    /// <summary>The turns label, such as "7ターン"; none once the turns are below 0.</summary>
    public string? Label => challengeNowTrun >= 0
        ? challengeNowTrun.ToString(System.Globalization.CultureInfo.InvariantCulture) + "ターン"
        : null;
}
