/*
 * Tests how AudioSource turns its calls into commands for an audio backend. RecordingAudio writes
 * each playback command down as text and remembers which voices play, so a test can compare the
 * whole command list with voice numbers and volumes. Two tests step outside the shared host: one
 * runs without a backend, the other sets one on a world that already exists.
 */
using Tessera.Engine;

namespace Tessera.Engine.Tests;

public class AudioSourceTests
{
    /// <summary>Records every call; a voice plays from Play until Stop.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<string> calls = [];
        private readonly HashSet<int> playing = [];

        public bool IsAvailable => true;

        public IReadOnlyCollection<string> Clips => ["tap", "bgm"];

        public void Play(int voice, string clip, float volume, bool loop)
        {
            calls.Add($"play {voice} {clip} {volume} {loop}");
            playing.Add(voice);
        }

        public void Stop(int voice)
        {
            calls.Add($"stop {voice}");
            playing.Remove(voice);
        }

        /// <summary>
        /// Leaves the voice in playing, so a paused source has to report isPlaying as false from
        /// its own state.
        /// </summary>
        public void Pause(int voice) => calls.Add($"pause {voice}");

        public void Resume(int voice) => calls.Add($"resume {voice}");

        public void SetVolume(int voice, float volume) => calls.Add($"volume {voice} {volume}");

        public bool IsPlaying(int voice) => playing.Contains(voice);

        /// <summary>
        /// Lets a test see when in the frame the world calls Update, without adding to calls.
        /// </summary>
        public Action? onUpdate;

        public void Update() => onUpdate?.Invoke();
    }

    private readonly RecordingAudio audio = new();
    private readonly HeadlessHost host;

    /// <summary>
    /// Made in the constructor because it needs the audio field, and a field initializer cannot
    /// refer to another instance field.
    /// </summary>
    public AudioSourceTests() => host = new HeadlessHost(audio: audio);

    [Fact]
    public void EachSourcePlaysOnAVoiceOfItsOwnAndMuteSendsVolumeZero()
    {
        AudioSource music = new GameObject("music").AddComponent<AudioSource>();
        (music.clip, music.loop, music.volume) = ("bgm", true, 0.5f);
        AudioSource tap = new GameObject("tap").AddComponent<AudioSource>();
        tap.clip = "tap";

        music.Play();
        tap.Play();
        // Muting changes the volume of the running voice and does not stop it. Playing while muted
        // starts at volume 0, and unmuting brings back 0.5.
        music.mute = true;
        music.Play();
        music.mute = false;
        music.Pause();
        Assert.False(music.isPlaying);
        music.UnPause();
        Assert.True(music.isPlaying);
        music.Stop();

        Assert.Equal(
            ["play 1 bgm 0.5 True", "play 2 tap 1 False", "volume 1 0", "play 1 bgm 0 True", "volume 1 0.5", "pause 1", "resume 1", "stop 1"],
            audio.calls);
        Assert.False(music.isPlaying);
        Assert.True(tap.isPlaying);
    }

    [Fact]
    public void DisablingStopsASourceAndACopyGetsAVoiceOfItsOwn()
    {
        AudioSource source = new GameObject("se").AddComponent<AudioSource>();
        source.clip = "tap";
        source.Play();
        AudioSource copy = GameObject.Instantiate(source);
        copy.Play();

        // Stops voice 1 only. The copy was given voice 2, so it plays on.
        source.enabled = false;

        Assert.Equal(["play 1 tap 1 False", "play 2 tap 1 False", "stop 1"], audio.calls);
        Assert.True(copy.isPlaying);
    }

    [Fact]
    public void OneShotsPlayOnVoicesApartFromTheSourcesOwnAndASourceMayPlayWhenEnabled()
    {
        AudioSource source = new GameObject("se").AddComponent<AudioSource>();
        source.volume = 0.5f;
        source.PlayOneShot("tap");
        // The one-shot's scale is multiplied by the source's volume: 0.5 * 0.5 = 0.25.
        source.PlayOneShot("tap", 0.5f);
        var node = new GameObject("bgm");
        // Inactive while clip and playOnAwake are set, so that activating the object is what
        // starts the sound.
        node.SetActive(false);
        AudioSource bgm = node.AddComponent<AudioSource>();
        (bgm.clip, bgm.playOnAwake) = ("bgm", true);
        node.SetActive(true);

        // The other source's own voice is 9, not 3, so it stays clear of the numbers next to the
        // one-shots.
        Assert.Equal(["play 1 tap 0.5 False", "play 2 tap 0.25 False", "play 9 bgm 1 False"], audio.calls);
    }

    [Fact]
    public void WithoutABackendTheWorldIsSilent()
    {
        // Made after the class's host, so the new source belongs to this silent world and not to
        // the recording one.
        var silent = new HeadlessHost();
        AudioSource source = new GameObject("se").AddComponent<AudioSource>();
        source.clip = "tap";

        source.Play();

        Assert.False(source.isPlaying);
        Assert.False(silent.World.Audio.IsAvailable);
    }

    [Fact]
    public void ABackendSetOnAWorldAlreadyMadePlaysItsSourcesAndCatchesUpAfterLateUpdateEveryFrame()
    {
        var world = new World(seed: 1);
        List<string> log = Probe.StartLog();
        new GameObject("game").AddComponent<Probe>();
        world.Audio = audio;
        audio.onUpdate = () => log.Add("audio.Update");
        AudioSource tap = new GameObject("se").AddComponent<AudioSource>();
        tap.clip = "tap";

        tap.Play();
        // Only the first frame logs Start. In both, the backend is updated after LateUpdate, and
        // the sound is not sent again.
        world.Frame(0.1f);
        world.Frame(0.1f);

        Assert.Equal(["play 1 tap 1 False"], audio.calls);
        Assert.True(tap.isPlaying);
        Assert.Equal(
            ["game.Awake", "game.OnEnable", "game.Start", "game.Update", "game.LateUpdate", "audio.Update", "game.Update", "game.LateUpdate", "audio.Update"],
            log);
    }
}
