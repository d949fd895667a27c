/*
 * Checks sound control and the frame rate that follows player input. Sound tests call
 * SoundManager's static members, then read what reached the Recorder as lines of text, or how
 * often the CountingStore was flushed. Frame rate tests advance a HeadlessHost through idle time
 * and read the static Time settings. Both constructors add the manager component before a test
 * body runs, and xUnit builds a new instance per test case, so logs, counters and hosts start
 * fresh.
 */
using Tessera.Engine;

public class SoundTests
{
    /// <summary>Remembers what each voice plays.</summary>
    private sealed class Recorder : IAudioBackend
    {
        /// <summary>
        /// Holds one line per backend call, with the voice before the clip and the volume last, so
        /// a test can match a whole call or just its end.
        /// </summary>
        public readonly List<string> log = [];
        private readonly Dictionary<int, string> playing = [];

        public bool IsAvailable => true;

        public IReadOnlyCollection<string> Clips => [.. SoundPool.Bgm, .. SoundPool.Se];

        public void Play(int voice, string clip, float volume, bool loop)
        {
            playing[voice] = clip;
            log.Add($"play {voice} {clip} {volume}");
        }

        public void Stop(int voice)
        {
            playing.Remove(voice);
            log.Add($"stop {voice}");
        }

        public void Pause(int voice) => log.Add($"pause {voice}");

        public void Resume(int voice) => log.Add($"resume {voice}");

        public void SetVolume(int voice, float volume) => log.Add($"volume {voice} {volume}");

        public bool IsPlaying(int voice) => playing.ContainsKey(voice);

        public string? Clip(int voice) => playing.GetValueOrDefault(voice);

        public void Update()
        {
        }
    }

    /// <summary>
    /// Counts a flush before passing it on to the memory store, so tests can tell a setting that is
    /// merely set from one that is also flushed.
    /// </summary>
    private sealed class CountingStore : MemoryStore
    {
        public int flushes;

        public override void Flush()
        {
            flushes++;
            base.Flush();
        }
    }

    private readonly Recorder audio = new();
    private readonly CountingStore store = new();

    public SoundTests()
    {
        // The store and recorder must be in place before the component is added, since the manager
        // works through them.
        TestGame.Start(store: store, audio: audio);
        new GameObject(nameof(SoundManager)).AddComponent<SoundManager>();
    }

    [Fact]
    public void AnUnknownMusicNameLeavesTheMusicPlaying()
    {
        SoundManager.PlayBgm("bgm");
        // Taken after the first call, so a stop or play caused by the unknown name would change
        // the count.
        int count = audio.log.Count;
        SoundManager.PlayBgm("no such music");
        Assert.Equal(count, audio.log.Count);
        Assert.Contains(audio.log, l => l.Contains(" bgm ", StringComparison.Ordinal));
    }

    [Fact]
    public void AnEffectRestartsOnItsOwnVoice()
    {
        SoundManager.PlaySe("hint");
        SoundManager.PlaySe("hint");
        string[] plays = [.. audio.log.Where(l => l.StartsWith("play", StringComparison.Ordinal) && l.Contains("hint", StringComparison.Ordinal))];
        Assert.Equal(2, plays.Length);
        // The lines include voice and volume, so equality proves the second play reused the first
        // one's voice.
        Assert.Equal(plays[0], plays[1]);
        SoundManager.PlaySe("unknown");
        Assert.DoesNotContain(audio.log, l => l.Contains("unknown", StringComparison.Ordinal));
    }

    [Fact]
    public void VolumesAndTheEffectMuteFlushButTheMusicMuteDoesNot()
    {
        // Setup may already have flushed, so the test compares against this count and not against
        // zero.
        int before = store.flushes;
        SoundManager.BgmMute = true;
        Assert.Equal(before, store.flushes);
        Assert.True(SoundManager.BgmMute);

        SoundManager.SeMute = true;
        SoundManager.Bgm = 0.5f;
        SoundManager.Se = 0.25f;
        // One flush each for the effect mute and the two volumes; the music mute added none.
        Assert.Equal(before + 3, store.flushes);
        Assert.Equal((0.5f, 0.25f, 1), (store.GetFloat(SoundManager.BgmVolumeKey), store.GetFloat(SoundManager.SeVolumeKey), store.GetInt(SoundManager.SeMuteKey)));
    }

    [Fact]
    public void MutedEffectsPlayAtVolumeZeroAndInitializeAppliesTheStore()
    {
        // Written straight to the store, behind the manager's back; Initialize is what makes it
        // take effect.
        store.SetFloat(SoundManager.SeVolumeKey, 0.4f);
        store.SetInt(SoundManager.SeMuteKey, 0);
        SoundManager.Initialize();
        SoundManager.PlaySe("coin");
        Assert.EndsWith("coin 0.4", audio.log.Last(l => l.StartsWith("play", StringComparison.Ordinal)));

        SoundManager.SeMute = true;
        SoundManager.PlaySe("coin");
        // A muted effect is still sent to the backend, at volume 0, so the play line exists.
        Assert.EndsWith("coin 0", audio.log.Last(l => l.StartsWith("play", StringComparison.Ordinal)));
    }
}

public class FrameRateTests
{
    private readonly HeadlessHost host = new();

    public FrameRateTests()
    {
        new GameObject("FPS").AddComponent<FPSManager>();
        host.RunFrames(1);
    }

    [Fact]
    public void PowerSavingFallsFromThirtyToTenWithoutATouch()
    {
        // Idle time adds up across the calls: 5 s gives 20, 10.5 s gives 10, and a further 20 s
        // goes no lower.
        host.RunSeconds(5, 0.1f);
        Assert.Equal((20, 0), (Time.targetFrameRate, Time.vSyncCount));
        host.RunSeconds(5.5f, 0.1f);
        Assert.Equal(10, Time.targetFrameRate);
        host.RunSeconds(20, 0.5f);
        Assert.Equal(10, Time.targetFrameRate);

        host.PressAt(System.Numerics.Vector2.Zero);
        host.RunFrames(1);
        Assert.Equal(30, Time.targetFrameRate);
    }

    /// <summary>Any input is a touch: a keyboard player's screen does not crawl at the idle rate.</summary>
    [Theory]
    [InlineData("key")]
    [InlineData("typing")]
    [InlineData("wheel")]
    [InlineData("move")]
    [InlineData("right button")]
    public void PowerSavingCountsAnyInputAsATouch(string input)
    {
        // Goes past the last drop first, so the return to 30 can come only from the reported
        // input.
        host.RunSeconds(11, 0.1f);
        Assert.Equal(10, Time.targetFrameRate);

        World world = host.World;
        Action report = input switch
        {
            "key" => () => world.PressKey(KeyCode.RightArrow),
            "typing" => () => world.TypeText("a"),
            "wheel" => () => world.Scroll(1),
            "move" => () => world.SetPointer(new System.Numerics.Vector2(40, 40), down: false),
            _ => world.PressSecondary,
        };
        report();
        host.RunFrames(1, 0.1f);
        Assert.Equal(30, Time.targetFrameRate);
    }

    [Fact]
    public void WithPowerSavingOffTheRateStaysAtSixtyWithVerticalSync()
    {
        SaveData.PowerSaving = 0;
        FPSManager.DefaultFPS();
        // Twelve idle seconds would have brought the rate down to 10 with power saving on.
        host.RunSeconds(12, 0.5f);
        Assert.Equal((60, 1), (Time.targetFrameRate, Time.vSyncCount));
    }
}
