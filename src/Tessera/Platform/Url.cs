using Tessera.Engine;

/// <summary>
/// The base URLs of the web service, one environment per endpoint group plus a default. The host loads the
/// settings once at start (<see cref="Instance"/>); a build may fill only <see cref="_default"/>.
/// </summary>
public sealed class Url
{
    public Environment _boardData = new();
    public Environment _challengeTurn = new();
    public Environment _dailyChallengeData = new();
    public Environment _dailyWinRate = new();
    public Environment _diamondGetHistory = new();
    public Environment _diamondUseHistory = new();
    public Environment _difficultPlayData = new();
    public Environment _feedBack = new();
    public Environment _lapHistory = new();
    public Environment _notificationHistory = new();
    public Environment _playerData = new();
    public Environment _playStatus = new();
    public Environment _ranking = new();
    public Environment _userDataDailyHistory = new();
    public Environment _videoHistory = new();
    public Environment _default = new();
    public Environment _general = new();
    public Environment _incentive = new();
    public Environment _user = new();
    public Environment _present = new();
    public Environment _takeover = new();

    /// <summary>The host of the debug board upload (no trailing slash); empty: the game's own service.</summary>
    public string _boardUploadHost = "";

    /// <summary>The second platform's host of the debug board upload; empty: the game's own service.</summary>
    public string _boardUploadHostIOS = "";

    /// <summary>The settings in use: the world's <see cref="GameServices.Urls"/>; empty ones fail every request in the HTTP client.</summary>
    public static Url Instance => GameServices.Current.Urls;

    /// <summary>Settings that send every group, and the debug board upload, to <paramref name="baseUrl"/> (no trailing slash).</summary>
    public static Url ForDefault(string baseUrl)
    {
        var url = new Url { _boardUploadHost = baseUrl, _boardUploadHostIOS = baseUrl };
        url._default._android._production = baseUrl;
        return url;
    }

    /// <summary>Settings read from their JSON form (the "Url" resource); null when the text is not one.</summary>
    public static Url? FromJson(string json) => GameJson.TryFromJson(json, out Url? url, out _) ? url : null;

    public static string BoardData(string method) => Build(Instance._boardData, "/BoardData/", method);

    public static string ChallengeTurn(string method) => Build(Instance._challengeTurn, "/ChallengeTurn/", method);

    public static string DailyChallengeData(string method) => Build(Instance._dailyChallengeData, "/DailyChallengeData/", method);

    public static string DailyWinRate(string method) => Build(Instance._dailyWinRate, "/DailyWinRate/", method);

    public static string DiamondGetHistory(string method) => Build(Instance._diamondGetHistory, "/DiamondGetHistory/", method);

    public static string DiamondUseHistory(string method) => Build(Instance._diamondUseHistory, "/DiamondUseHistory/", method);

    public static string DifficultPlayData(string method) => Build(Instance._difficultPlayData, "/DifficultPlayData/", method);

    public static string FeedBack(string method) => Build(Instance._feedBack, "/FeedBack/", method);

    public static string LapHistory(string method) => Build(Instance._lapHistory, "/LapHistory/", method);

    public static string NotificationHistory(string method) => Build(Instance._notificationHistory, "/NotificationHistory/", method);

    public static string PlayerData(string method) => Build(Instance._playerData, "/PlayerData/", method);

    public static string PlayStatus(string method) => Build(Instance._playStatus, "/PlayStatus/", method);

    public static string Ranking(string method) => Build(Instance._ranking, "/Ranking2/", method);

    public static string UserDataDailyHistory(string method) => Build(Instance._userDataDailyHistory, "/UserDataDailyHistory/", method);

    public static string VideoHistory(string method) => Build(Instance._videoHistory, "/VideoHistory/", method);

    public static string General(string method) => Build(Instance._general, "/General/", method);

    public static string Incentive(string method) => Build(Instance._incentive, "/Incentive/", method);

    public static string User(string method) => Build(Instance._user, "/User/", method);

    public static string Present(string method) => Build(Instance._present, "/Present/", method);

    public static string Takeover(string method) => Build(Instance._takeover, "/Takeover/", method);

    /// <summary>The group's base URL, else the default's, then the group's path segment and the method.</summary>
    private static string Build(Environment group, string segment, string method)
    {
        string baseUrl = group.URL;
        if (baseUrl.Length == 0)
        {
            baseUrl = Instance._default.URL;
        }
        return baseUrl + segment + method;
    }

    /// <summary>One group's base URLs per platform; the desktop reads the <see cref="_android"/> entry.</summary>
    public sealed class Environment
    {
        public Platform _android = new();

        /// <summary>Carried, not read.</summary>
        public Platform _ios = new();

        /// <summary>The testing URL in test mode, else the production one.</summary>
        public string URL => (_android._testMode ? _android._testing : _android._production) ?? "";

        public sealed class Platform
        {
            public bool _testMode;
            public string _production = "";
            public string _testing = "";
        }
    }
}
