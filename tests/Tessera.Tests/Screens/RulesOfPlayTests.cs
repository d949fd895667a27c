using Kesto.Ad;
using Microsoft.Extensions.Time.Testing;
using Tessera.Engine;

/// <summary>The rules of play on every path of a game: videos that cannot play, a game ended untouched, the challenge after an undo, the solution, the resumed clock and the tutorial's zoom.</summary>
public class RulesOfPlayTests
{
    private readonly FakeTimeProvider clock = new(new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero));
    private HeadlessHost host;

    public RulesOfPlayTests() => host = StartWith();

    private HeadlessHost StartWith(IAdsSdk? ads = null, AdManagerSettings? adSettings = null, IHttpClient? http = null, IKeyValueStore? store = null)
    {
        HeadlessHost started = TestGame.Start(seed: 11, clock: clock, ads: ads, adSettings: adSettings, http: http, store: store);
        SaveData.Tutorial = 1;
        GameComposition.Register(GameScenes.Game);
        return started;
    }

    private GameController Open(Mode mode, int level)
    {
        SaveData.NowMode = mode == Mode.Difficult ? 0 : (int)mode;
        return GamePlay.Open(host, mode, level);
    }

    /// <summary>The built-in ad list with its video place switched off.</summary>
    private static AdManagerSettings VideoPlaceOff()
    {
        AdParameter[] list = AdManagerSettings.HouseList();
        list.Single(entry => entry.spot == AdSpot.RewardedVideo).active = false;
        return new AdManagerSettings { _useDefaultData = list };
    }

    private bool NoticeShown => host.FindText("動画を読み込めませんでした")?.gameObject.activeInHierarchy == true;

    [Fact]
    public void AVideoPlaceSwitchedOffOffersNoVideoAndAVideoAskedForAnywayLeavesTheGameRunning()
    {
        host = StartWith(adSettings: VideoPlaceOff());
        GameController game = Open(Mode.Normal, 1);
        GamePlay.Remove(game, game.answerList[0]);
        host.RunFrames(2);

        // Both aids say they cost gold, and their offers show no video.
        Assert.Equal((GameController.HintPrice + "G", GameController.MattaPrice + "G"), (game.aids.hintCountText.text, game.aids.mattaCostText.text));
        game.HintPressed();
        host.RunSeconds(0.6f);
        Assert.True(game.aids.hintDialog.IsOpen);
        Assert.False(game.aids.hintVideoButton.gameObject.activeInHierarchy);

        // A video asked for all the same (an old binding, a key) is refused at once: the clock runs on and the player is told.
        game.HintButon();
        host.RunFrames(2);
        Assert.True(NoticeShown);
        float before = game.timer;
        host.RunSeconds(2);
        Assert.True(game.timer > before + 1.5f);
        Assert.Equal((0, 0), (game.play.hintCount, SaveData.TotleVideo));
    }

    [Fact]
    public void AVideoThatNeverLoadsIsGivenUpAfterItsTimeOutAndTheClockRunsAgain()
    {
        host = StartWith(ads: new SilentAds());
        GameController game = Open(Mode.Normal, 1);
        game.HintPressed();
        host.RunSeconds(0.6f);
        Assert.True(game.aids.hintVideoButton.gameObject.activeInHierarchy);
        game.HintButon();
        host.RunSeconds(RewardVideoManager.loadingTimerMax - 1);
        float waiting = game.timer;
        Assert.True(host.FindAll<RewardVideoManager>().Single().Busy);

        host.RunSeconds(1.5f);
        Assert.False(host.FindAll<RewardVideoManager>().Single().Busy);
        Assert.True(NoticeShown);
        host.RunSeconds(2);
        Assert.True(game.timer > waiting + 1.5f, $"the clock stood at {game.timer} s");
        Assert.Equal(0, game.play.hintCount);
    }

    /// <summary>A rating exactly on its level's threshold (70 opens level 2): a game given up before its first move leaves it and the level as they were.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AGameGivenUpBeforeItsFirstMoveChangesNoRatingAndNoLevel(bool afterTheConfirmation)
    {
        SaveData.NowRate = 70;
        SaveData.NowLevel = SaveData.BestLevel = 2;
        GameController game = Open(Mode.Normal, 2);
        if (afterTheConfirmation)
        {
            host.RunSeconds(1.5f);
            game.OpenRetireDialog();
            Assert.True(game.retireDialog.IsOpen);
            game.Retire();
        }
        else
        {
            game.OpenRetireDialog();
        }
        host.RunSeconds(3);

        Assert.True(game.gameEnd);
        Assert.Equal((70, 2, 2), (SaveData.NowRate, SaveData.NowLevel, SaveData.BestLevel));
        Assert.False(game.changeText.gameObject.activeSelf);
        // Still 180 to the next level (250), and the give-up is in the history.
        Assert.Equal("180レート", game.nextLevelText.text);
        Assert.Equal((1, "2,1,"), (SaveData.ResultCount, SaveData.ResultLoad(0)[..4]));
    }

    /// <summary>A challenge failed on its last turn shows its turns again, and no failure, after an undo that goes back before that turn, however the undo went back.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUndoBeforeTheFailingTurnTakesTheChallengesFailureBack(bool throughTheCount)
    {
        SaveData.Gold = 10;
        GameController game = Open(Mode.Normal, 1);
        // Two turns for a kind the first two moves do not remove.
        ChallengeState challenge = game.challenge;
        challenge.challengeNumber = Enumerable.Range(0, Board.PictureCount).First(k => k != game.answerList[0].kind && k != game.answerList[1].kind);
        challenge.challengeTrun = challenge.challengeNowTrun = 2;
        GamePlay.Remove(game, game.answerList[0]);
        GamePlay.Remove(game, game.answerList[1]);
        Assert.True(game.challengeFailed.activeSelf);

        game.GoldUseRedoButton();
        host.RunFrames(2);
        if (throughTheCount)
        {
            game.MattaOpen();
            game.ChangeMattaCount(1);
            game.recordBar.MattaCountDecision();
        }
        else
        {
            game.BeforeButton();
            game.RedoDecisionButton();
        }
        host.RunFrames(2);

        Assert.Equal(1, game.moveCount);
        Assert.Equal("1ターン", game.challengeTurnText.text);
        Assert.False(game.challengeFailed.activeSelf);
    }

    [Fact]
    public void ADailyWhoseAnswerDoesNotReplayOffersNoSolutionAndSpendsNoVideoOnOne()
    {
        // A daily board dealt by the game's rules; its answer is cut short, so it leaves tiles and is not used.
        Board board = Board.ForLevel(Mode.Normal, StageData.instance.Row(0, 19));
        board.InitialFill();
        var creation = new BoardCreation(board, Mode.Normal, 19, new EngineRandom(9).ForRules());
        creation.RunToEnd();
        List<Move> answer = [.. creation.answerList];
        var service = new ScriptedService();
        service.Reply("/BoardData/GetBoardDataList",
                $"\"boardDataList\":[{{\"id\":41,\"boarddata\":\"{creation.firstHistory}\",\"answerrate\":3,\"answerstring\":\"{answer[0]}_\"}}]")
            .Reply("/DailyWinRate/GetDailyWinRateListSelectDate", "\"dailyWinRateList\":[{\"id\":1,\"totle\":10,\"win\":5}]");
        host = StartWith(http: service);
        GameController.DifficultBoardDataID = 41;
        GameController.ChallengeDate = GameClock.Now.Date;
        GameController game = Open(Mode.Difficult, 19);
        Assert.Empty(game.answerList);

        GamePlay.Remove(game, answer[0]);
        game.OpenRetireDialog();
        game.Retire();
        host.RunSeconds(3);
        Assert.True(game.resultDialog.IsOpen);
        Assert.False(game.answerButton.gameObject.activeInHierarchy);

        // Reached some other way, the solution sells nothing.
        game.AnswerButton();
        game.AnswerPlayVideo();
        host.RunSeconds(RewardVideoManager.HouseCardSeconds + 1);
        Assert.Equal(0, SaveData.TotleVideo);
        Assert.False(game.recordBar.Shown);
    }

    [Fact]
    public void AResumedClockKeepsItsFractionOfASecond()
    {
        var store = new FlushedStore();
        host = StartWith(store: store);
        GameController game = Open(Mode.Normal, 1);
        host.RunSeconds(2.5f);
        GamePlay.Remove(game, game.answerList[0]);
        float stopped = game.timer;
        Assert.NotEqual(MathF.Floor(stopped), stopped);
        Assert.Equal(stopped, FlushedStore.OnDisk(() => SaveData.PreTime));

        host = StartWith(store: store.AfterCrash());
        GameController resumed = Open(Mode.Normal, 1);
        Assert.Equal(1, resumed.moveCount);
        Assert.InRange(resumed.timer, stopped, stopped + 0.2f);
    }

    [Fact]
    public void AClockStoredInWholeSecondsByAnOlderVersionStillResumes()
    {
        GameController game = Open(Mode.Normal, 1);
        GamePlay.Remove(game, game.answerList[0]);
        host.Pause();
        SaveData.Store.SetInt("PreTimeSave", 95);

        GameController resumed = Open(Mode.Normal, 1);
        Assert.Equal(1, resumed.moveCount);
        Assert.InRange(resumed.timer, 95f, 95.2f);
    }

    [Fact]
    public void TheTutorialZoomsLikeEveryOtherGameAndItsMarkedTileAndMarkerStayOverTheirCell()
    {
        SaveData.AutoZoom = 1;
        GameController.Tutorial = true;
        try
        {
            GameController game = Open(Mode.Normal, 0);
            Assert.True(game.AutoZoomMode);
            for (int i = 0; i < 3; i++)
            {
                host.Tap(game.tutorial.tutorialDialog.gameObject);
                host.RunSeconds(0.4f);
            }
            Vector2Int cell = TutorialDriver.tutorialHaiData[0];
            Hai marked = game.haiList[cell.y, cell.x]!;
            GameObject marker = game.tutorial.tutorialDialog.markerObjectArray[0];
            Assert.True(marker.activeSelf);

            // Wherever the zoom has the board, the tile lifted over the dim and its marker lie on its cell.
            game.boardParent.localPosition = new System.Numerics.Vector2(14, 52);
            game.boardParent.localScale = new System.Numerics.Vector2(1.25f);
            host.RunFrames(1);
            System.Numerics.Vector2 onBoard = game.boardParent.TransformPoint(game.CellCenter(cell.x, cell.y));
            Assert.True(System.Numerics.Vector2.Distance(onBoard, marked.gameObject.position) < 0.01f, $"the tile is at {marked.gameObject.position}, its cell at {onBoard}");
            Assert.True(System.Numerics.Vector2.Distance(onBoard, marker.position) < 0.01f, $"the marker is at {marker.position}, its cell at {onBoard}");
            game.zoom.ResetBoardParent();

            // The board follows the tiles left as the tutorial clears them (its tiles are at their largest already, so it moves).
            for (int pair = 0; pair < 3; pair++)
            {
                for (int taps = 0; taps < 5 && !game.tutorial.tutorialFilter.activeSelf; taps++)
                {
                    host.RunSeconds(0.4f);
                    host.Tap(game.tutorial.tutorialDialog.gameObject);
                }
                host.RunSeconds(0.4f);
                game.play.SelectTap(TutorialDriver.tutorialHaiData[pair * 2]);
                game.play.SelectTap(TutorialDriver.tutorialHaiData[pair * 2 + 1]);
            }
            host.RunUntil(() => System.Numerics.Vector2.Distance(game.boardParent.localPosition, GameController.BoardHome) > 5, maxSeconds: 20);
        }
        finally
        {
            GameController.Tutorial = false;
        }
    }

    /// <summary>An ads SDK whose ads never answer: nothing loads, nothing fails.</summary>
    private sealed class SilentAds : IAdsSdk
    {
        public (float SafeArea, float Screen) ScreenWidth => (0, 540);

        public float DeviceScale => 1;

        public IAdUnit Create(AdKind kind, string adUnitId, float width, AdPosition position) => new Silent();

        public string AdvertisingId() => "";

        private sealed class Silent : IAdUnit
        {
            public event Action<AdSdkEvent, object[]>? Event
            {
                add { }
                remove { }
            }

            public void Load(IReadOnlyList<string> testDeviceIds)
            {
            }

            public void Show()
            {
            }

            public void Hide()
            {
            }

            public void Destroy()
            {
            }
        }
    }
}
