using System.Runtime.InteropServices;
using Raylib_cs;
using Tessera.Engine;

namespace Tessera.Desktop;

/// <summary>
/// Plays the synthesized clips through raylib. Each voice plays one clip at a time; playing again restarts
/// it. A looping clip streams as raylib music (seamless at its loop point), others play as sounds. Without
/// an audio device it says so once and every call does nothing. Independent of the window: create it
/// whenever, call <see cref="Update"/> every frame, dispose of it at exit.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    private readonly Action<string>? log;
    private readonly Dictionary<string, byte[]> wavs = [];
    private readonly Dictionary<string, Sound> sounds = [];
    private readonly Dictionary<string, nint> streamData = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly HashSet<string> unknown = [];
    private Task<IReadOnlyDictionary<string, byte[]>>? synthesis;

    /// <param name="log">Where to say that the device is missing and similar.</param>
    /// <param name="useDevice">False runs silent without touching the audio device (as when there is none).</param>
    public RaylibAudio(Action<string>? log = null, bool useDevice = true)
    {
        this.log = log;
        if (useDevice)
        {
            QuietAlsa();
            Raylib.InitAudioDevice();
            IsAvailable = Raylib.IsAudioDeviceReady();
        }
        if (!IsAvailable)
        {
            log?.Invoke("audio: no audio device, running silent");
            return;
        }
        // Synthesis takes about 0.1 s: it runs while the rest of the game starts, and the first Play waits for it.
        synthesis = Task.Run(Synthesize);
    }

    /// <summary>
    /// ALSA writes its own complaints (some thirty lines without a sound card) straight to the terminal; its error
    /// handler is pointed at one that ignores them, so the game's single log line is all that is said.
    /// </summary>
    private static void QuietAlsa()
    {
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out nint alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler))
        {
            _ = ((delegate* unmanaged<delegate* unmanaged<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsa);
        }
    }

    [UnmanagedCallersOnly]
    private static void IgnoreAlsa(nint file, int line, nint function, int error, nint format)
    {
    }

    public bool IsAvailable { get; }

    public IReadOnlyCollection<string> Clips => Synth.ClipNames;

    /// <summary>Every clip as a WAV file, synthesized in parallel.</summary>
    public static IReadOnlyDictionary<string, byte[]> Synthesize() =>
        Synth.ClipNames.AsParallel().ToDictionary(name => name, name => WavFile.Encode(Synth.Clip(name), Synth.SampleRate));

    public void Play(int voice, string clip, float volume, bool loop)
    {
        if (!IsAvailable)
        {
            return;
        }
        LoadClips();
        Voice v = VoiceOf(voice);
        v.Stop();
        if (!sounds.ContainsKey(clip))
        {
            if (unknown.Add(clip))
            {
                log?.Invoke($"audio: no clip named \"{clip}\"");
            }
            return;
        }
        v.Playing = loop ? v.MusicFor(clip, this) : v.SoundFor(clip, sounds[clip]);
        v.Playing.Start(volume);
    }

    public void Stop(int voice) => Current(voice)?.Stop();

    public void Pause(int voice) => Current(voice)?.Playing?.Pause();

    public void Resume(int voice) => Current(voice)?.Playing?.Resume();

    public void SetVolume(int voice, float volume) => Current(voice)?.Playing?.SetVolume(volume);

    public bool IsPlaying(int voice) => Current(voice)?.Playing?.IsPlaying ?? false;

    public void Update()
    {
        if (synthesis?.IsCompleted == true)
        {
            LoadClips();
        }
        foreach (Voice v in voices.Values)
        {
            v.Playing?.Update();
        }
    }

    public void Dispose()
    {
        synthesis?.Wait();
        synthesis = null;
        foreach (Voice v in voices.Values)
        {
            v.Unload();
        }
        voices.Clear();
        foreach (Sound s in sounds.Values)
        {
            Raylib.UnloadSound(s);
        }
        sounds.Clear();
        foreach (nint data in streamData.Values)
        {
            NativeMemory.Free((void*)data);
        }
        streamData.Clear();
        if (IsAvailable && Raylib.IsAudioDeviceReady())
        {
            Raylib.CloseAudioDevice();
        }
    }

    /// <summary>Turns the synthesized WAVs into sounds once, waiting for the synthesis if it is still running.</summary>
    private void LoadClips()
    {
        if (synthesis == null)
        {
            return;
        }
        foreach ((string name, byte[] wav) in synthesis.GetAwaiter().GetResult())
        {
            wavs[name] = wav;
            Wave wave = Raylib.LoadWaveFromMemory(".wav", wav);
            sounds[name] = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
        }
        synthesis = null;
    }

    private Voice? Current(int voice) => IsAvailable && voices.TryGetValue(voice, out Voice? v) ? v : null;

    private Voice VoiceOf(int voice)
    {
        if (!voices.TryGetValue(voice, out Voice? v))
        {
            voices[voice] = v = new Voice();
        }
        return v;
    }

    /// <summary>Raylib streams music straight from the file's bytes, so they live in native memory until disposal.</summary>
    private Music LoadMusic(string clip)
    {
        byte[] wav = wavs[clip];
        if (!streamData.TryGetValue(clip, out nint data))
        {
            data = (nint)NativeMemory.Alloc((nuint)wav.Length);
            wav.CopyTo(new Span<byte>((void*)data, wav.Length));
            streamData[clip] = data;
        }
        ReadOnlySpan<byte> type = ".wav\0"u8;
        fixed (byte* t = type)
        {
            Music music = Raylib.LoadMusicStreamFromMemory((sbyte*)t, (byte*)data, wav.Length);
            music.Looping = true;
            return music;
        }
    }

    /// <summary>A voice keeps one instance per clip it has played, so voices playing the same clip do not cut each other off.</summary>
    private sealed class Voice
    {
        private readonly Dictionary<(string Clip, bool Loop), Playback> instances = [];

        public Playback? Playing { get; set; }

        public Playback SoundFor(string clip, Sound source) => Instance(clip, false, () => new Playback(Raylib.LoadSoundAlias(source), null));

        public Playback MusicFor(string clip, RaylibAudio audio) => Instance(clip, true, () => new Playback(null, audio.LoadMusic(clip)));

        public void Stop()
        {
            Playing?.Stop();
            Playing = null;
        }

        public void Unload()
        {
            foreach (Playback p in instances.Values)
            {
                p.Unload();
            }
        }

        private Playback Instance(string clip, bool loop, Func<Playback> create)
        {
            if (!instances.TryGetValue((clip, loop), out Playback? p))
            {
                instances[(clip, loop)] = p = create();
            }
            return p;
        }
    }

    /// <summary>A clip instance a voice can play: its own sound alias, or a music stream for a looping clip.</summary>
    private sealed class Playback(Sound? sound, Music? music)
    {
        public bool IsPlaying => music is { } m ? Raylib.IsMusicStreamPlaying(m) : Raylib.IsSoundPlaying(sound!.Value);

        public void Start(float volume)
        {
            SetVolume(volume);
            Do(Raylib.PlayMusicStream, Raylib.PlaySound);
        }

        public void Stop() => Do(Raylib.StopMusicStream, Raylib.StopSound);

        public void Pause() => Do(Raylib.PauseMusicStream, Raylib.PauseSound);

        public void Resume() => Do(Raylib.ResumeMusicStream, Raylib.ResumeSound);

        public void SetVolume(float volume) => Do(m => Raylib.SetMusicVolume(m, volume), s => Raylib.SetSoundVolume(s, volume));

        /// <summary>Feeds the music stream; sounds need nothing.</summary>
        public void Update() => Do(Raylib.UpdateMusicStream, _ => { });

        public void Unload() => Do(Raylib.UnloadMusicStream, Raylib.UnloadSoundAlias);

        private void Do(Action<Music> onMusic, Action<Sound> onSound)
        {
            if (music is { } m)
            {
                onMusic(m);
            }
            else
            {
                onSound(sound!.Value);
            }
        }
    }
}
