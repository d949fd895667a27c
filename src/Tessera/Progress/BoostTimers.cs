using Tessera.Engine;

/// <summary>Ends the rating boost when its time is up, every frame, and shows what is left where it has a label.</summary>
public sealed class RateUPTimer : Component
{
    public Text? label;

    protected override void Update()
    {
        if (Boosts.RateUPTimerTick(GameClock.Now) is { } left && label is not null)
        {
            label.text = left;
        }
    }
}

/// <summary>Ends the return boost when its time is up, every frame.</summary>
public sealed class NoticeRateUPTimer : Component
{
    protected override void Update() => Boosts.NoticeRateUPTimerTick(GameClock.Now);
}
