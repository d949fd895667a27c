using System.Collections;
using System.Numerics;
using Tessera.Engine;

/// <summary>
/// Rewarded videos. Until the advertising layer plays real ones, a "video" is a short house card that
/// counts down and then grants: the action runs on the frame after the card closes.
/// </summary>
public sealed class RewardVideoManager : Component
{
    public const float HouseCardSeconds = 3f;

    private Text countdown = null!;
    private Action? pending;

    /// <summary>Plays a video; <paramref name="onReward"/> runs once it has been watched.</summary>
    public static void VideoButton(Action onReward)
    {
        RewardVideoManager manager = GameObject.FindObjectOfType<RewardVideoManager>() ?? Create();
        if (manager.pending is not null)
        {
            return; // one video at a time
        }
        manager.pending = onReward;
        manager.gameObject.SetActive(true);
        manager.StartRoutine(manager.Play());
    }

    private static RewardVideoManager Create()
    {
        Image dim = UiKit.Panel(null, nameof(RewardVideoManager), Vector2.Zero, new Vector2(540, 960), Color.Black.WithAlpha(0.85f));
        RewardVideoManager manager = dim.gameObject.AddComponent<RewardVideoManager>();
        Image card = UiKit.Panel(dim.gameObject, "Card", Vector2.Zero, new Vector2(440, 300), Palette.Card, 24);
        UiKit.Label(card.gameObject, "Title", "動画広告", new Vector2(0, 90), new Vector2(400, 50), TypeSize.Title * 0.8f, Palette.SecondaryText);
        UiKit.Label(card.gameObject, "Body", "Tessera をお楽しみいただきありがとうございます", new Vector2(0, 20), new Vector2(400, 60), TypeSize.Body, Palette.SecondaryText);
        manager.countdown = UiKit.Label(card.gameObject, "Countdown", "", new Vector2(0, -80), new Vector2(300, 40), TypeSize.Header, Palette.Primary);
        return manager;
    }

    private IEnumerator Play()
    {
        for (float left = HouseCardSeconds; left > 0; left -= Time.unscaledDeltaTime)
        {
            countdown.text = "あと" + MathF.Ceiling(left).ToString(System.Globalization.CultureInfo.InvariantCulture) + "秒";
            yield return null;
        }
        gameObject.SetActive(false);
        Action? reward = pending;
        pending = null;
        // The reward reaches the game on the frame after the video, as a real video's would.
        StartRoutineAfterFrame(reward);
    }

    private void StartRoutineAfterFrame(Action? reward)
    {
        GameObject host = new("RewardGrant");
        host.AddComponent<RewardGrant>().reward = reward;
    }

    private sealed class RewardGrant : Component
    {
        public Action? reward;

        protected override void Update()
        {
            reward?.Invoke();
            GameObject.Destroy(gameObject);
        }
    }
}
