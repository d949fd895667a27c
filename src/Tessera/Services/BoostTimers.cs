using Tessera.Engine;

/// <summary>
/// Ends the rating boost when its time is up, every frame. Where it has a label, the label is shown only
/// while the boost runs and reads "レートUP中" and the time left.
/// </summary>
public sealed class RateUPTimer : Component
{
    public const string Marker = "レートUP中 ";

    public Text? label;

    protected override void Update()
    {
        string? left = Boosts.RateUPTimerTick(GameClock.Now);
        if (label is null)
        {
            return;
        }
        bool running = left is not null && SaveData.RateUP == 1;
        label.gameObject.SetActive(running);
        if (running)
        {
            label.text = Marker + left;
        }
    }
}

/// <summary>Ends the return boost when its time is up, every frame.</summary>
public sealed class NoticeRateUPTimer : Component
{
    protected override void Update() => Boosts.NoticeRateUPTimerTick(GameClock.Now);
}
