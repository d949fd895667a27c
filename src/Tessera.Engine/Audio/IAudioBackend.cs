namespace Tessera.Engine;

/// <summary>
/// Plays named clips on numbered voices. A voice plays one clip at a time; playing it again restarts it.
/// The desktop plays synthesized clips through its audio device; without a device, and in tests,
/// every call is a harmless no-op.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when there is no audio device: nothing is heard, nothing fails.</summary>
    bool IsAvailable { get; }

    /// <summary>The clip names the backend can play.</summary>
    IReadOnlyCollection<string> Clips { get; }

    void Play(int voice, string clip, float volume, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVolume(int voice, float volume);

    bool IsPlaying(int voice);

    /// <summary>Called once per frame (streams music).</summary>
    void Update();
}
