namespace Tessera.Engine;

/// <summary>
/// Plays a named clip through the world's <see cref="IAudioBackend"/> on a voice of its own (one-shots share a few
/// voices of their own). Mute plays on at volume 0. Disabling or destroying it stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private const int OneShotVoices = 8;

    private float volumeValue = 1;
    private bool muteValue;
    private int voice;
    private bool paused;
    private int[]? oneShots;
    private int nextOneShot;

    public string? clip;

    public bool loop;

    /// <summary>Plays <see cref="clip"/> each time the component is enabled.</summary>
    public bool playOnAwake;

    public float volume
    {
        get => volumeValue;
        set
        {
            volumeValue = Math.Clamp(value, 0, 1);
            UpdateVolume();
        }
    }

    public bool mute
    {
        get => muteValue;
        set
        {
            muteValue = value;
            UpdateVolume();
        }
    }

    /// <summary>Playing and not paused.</summary>
    public bool isPlaying => voice != 0 && !paused && world.Audio.IsPlaying(voice);

    private float EffectiveVolume => muteValue ? 0 : volumeValue;

    public void Play()
    {
        if (clip is null)
        {
            return;
        }
        paused = false;
        world.Audio.Play(Voice(), clip, EffectiveVolume, loop);
    }

    /// <summary>Plays a clip once over whatever else plays, at <see cref="volume"/> × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(string oneShotClip, float volumeScale = 1)
    {
        ArgumentNullException.ThrowIfNull(oneShotClip);
        oneShots ??= [.. Enumerable.Range(0, OneShotVoices).Select(_ => WorldAudio.NextVoice(world))];
        int shotVoice = oneShots[nextOneShot];
        nextOneShot = (nextOneShot + 1) % OneShotVoices;
        world.Audio.Play(shotVoice, oneShotClip, EffectiveVolume * volumeScale, loop: false);
    }

    public void Stop()
    {
        paused = false;
        if (voice != 0)
        {
            world.Audio.Stop(voice);
        }
    }

    public void Pause()
    {
        if (voice != 0 && !paused)
        {
            paused = true;
            world.Audio.Pause(voice);
        }
    }

    public void UnPause()
    {
        if (paused)
        {
            paused = false;
            world.Audio.Resume(voice);
        }
    }

    protected override void OnEnable()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();

    /// <summary>A copy gets voices of its own.</summary>
    protected override void OnCloned(Component source)
    {
        voice = 0;
        oneShots = null;
        paused = false;
    }

    private int Voice() => voice != 0 ? voice : voice = WorldAudio.NextVoice(world);

    private void UpdateVolume()
    {
        if (voice != 0)
        {
            world.Audio.SetVolume(voice, EffectiveVolume);
        }
    }
}
