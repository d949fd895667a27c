namespace Kesto.Ad;

/// <summary>The deployment's ad settings (the "Ad/AdManager" resource).</summary>
public sealed class AdManagerSettings
{
    /// <summary>The ad service's base URL, without a trailing slash.</summary>
    public string _url = "";

    /// <summary>Falls back to the last list the service sent when it sends none.</summary>
    public bool _useLastData = true;

    /// <summary>The list used when neither the service nor the last data give one.</summary>
    public AdParameter[] _useDefaultData = [];

    /// <summary>The built-in list: the house banner, interstitial and video, always shown at their spots.</summary>
    public static AdParameter[] HouseList() =>
    [
        new() { id = 1, spot = AdSpot.Banner, type = 0, active = true, percent = 100 },
        new() { id = 2, spot = AdSpot.ResultInterstitial, type = 0, active = true, percent = 100 },
        new() { id = 3, spot = AdSpot.RewardedVideo, type = 0, active = true, percent = 100 },
    ];
}

/// <summary>The places of the game that show ads.</summary>
public static class AdSpot
{
    public const int Banner = 0, ResultInterstitial = 1, RewardedVideo = 2;
}
