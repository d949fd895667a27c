/*
 * Gives each backend call an empty body or a fixed answer, so AudioSource can call it without
 * checking for a device; its isPlaying then stays false even right after Play.
 */
namespace Tessera.Engine;

/// <summary>No audio device: nothing is heard, nothing plays, nothing fails.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAvailable => false;

    public IReadOnlyCollection<string> Clips => [];

    public void Play(int voice, string clip, float volume, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Pause(int voice)
    {
    }

    public void Resume(int voice)
    {
    }

    public void SetVolume(int voice, float volume)
    {
    }

    public bool IsPlaying(int voice) => false;

    public void Update()
    {
    }
}
