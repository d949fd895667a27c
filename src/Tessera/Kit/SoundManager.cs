using Tessera.Engine;

/// <summary>The game's clips by name: music and effects.</summary>
public static class SoundPool
{
    public static readonly string[] Bgm = ["bgm"];

    /// <summary>Effects; "remove0" … "remove5" climb in pitch with the combo count.</summary>
    public static readonly string[] Se =
        ["button", "select", "remove0", "remove1", "remove2", "remove3", "remove4", "remove5", "miss", "hint", "undo", "clear", "lose", "coin"];

    /// <summary>The removal sounds of a combo, indexed by the combo count (capped at the last).</summary>
    public static readonly string[] RemoveSe = ["remove0", "remove1", "remove2", "remove3", "remove4", "remove5"];
}

/// <summary>
/// The sound service: one looping music player and one player per effect clip, on an object kept
/// through scene changes. Volumes and mute flags are kept under the service's own store keys.
/// </summary>
public sealed class SoundManager : Component
{
    public const string BgmVolumeKey = "SoundManager.Volume.BgmKey";
    public const string SeVolumeKey = "SoundManager.Volume.SeKey";
    public const string BgmMuteKey = "SoundManager.Mute.BgmKey";
    public const string SeMuteKey = "SoundManager.Mute.SeKey";

    private AudioSource? bgmPlayer;
    private List<AudioSource>? sePlayers;

    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad(gameObject);
        Initialize();
    }

    /// <summary>The service of this world, found or made.</summary>
    private static SoundManager Instance =>
        GameObject.FindObjectOfType<SoundManager>() ?? new GameObject(nameof(SoundManager)).AddComponent<SoundManager>();

    /// <summary>Applies the stored volumes, then the stored mute flags, to the players.</summary>
    public static void Initialize()
    {
        IKeyValueStore store = SaveData.Store;
        Bgm = store.GetFloat(BgmVolumeKey, 1);
        Se = store.GetFloat(SeVolumeKey, 1);
        BgmMute = store.GetInt(BgmMuteKey) == 1;
        SeMute = store.GetInt(SeMuteKey) == 1;
    }

    /// <summary>Music volume 0..1; setting it stores and flushes it.</summary>
    public static float Bgm
    {
        get => SaveData.Store.GetFloat(BgmVolumeKey, 1);
        set
        {
            Instance.BgmPlayer.volume = value;
            SaveData.Store.SetFloat(BgmVolumeKey, value);
            SaveData.Store.Flush();
        }
    }

    /// <summary>Effect volume 0..1; setting it stores and flushes it.</summary>
    public static float Se
    {
        get => SaveData.Store.GetFloat(SeVolumeKey, 1);
        set
        {
            foreach (AudioSource player in Instance.SePlayers)
            {
                player.volume = value;
            }
            SaveData.Store.SetFloat(SeVolumeKey, value);
            SaveData.Store.Flush();
        }
    }

    /// <summary>Music mute; setting it stores it without a flush.</summary>
    public static bool BgmMute
    {
        get => SaveData.Store.GetInt(BgmMuteKey) == 1;
        set
        {
            Instance.BgmPlayer.mute = value;
            SaveData.Store.SetInt(BgmMuteKey, value ? 1 : 0);
        }
    }

    /// <summary>Effect mute; setting it stores and flushes it.</summary>
    public static bool SeMute
    {
        get => SaveData.Store.GetInt(SeMuteKey) == 1;
        set
        {
            foreach (AudioSource player in Instance.SePlayers)
            {
                player.mute = value;
            }
            SaveData.Store.SetInt(SeMuteKey, value ? 1 : 0);
            SaveData.Store.Flush();
        }
    }

    /// <summary>Starts the named music from its beginning; an unknown name leaves the current music playing.</summary>
    public static void PlayBgm(string name)
    {
        if (!SoundPool.Bgm.Contains(name))
        {
            return;
        }
        AudioSource player = Instance.BgmPlayer;
        player.Stop();
        player.clip = name;
        player.Play();
    }

    /// <summary>Plays the named effect; a playing effect restarts (one voice per clip).</summary>
    public static void PlaySe(string name) => FindSe(name)?.Play();

    public static void StopBgm() => Instance.BgmPlayer.Stop();

    public static void PauseBgm() => Instance.BgmPlayer.Pause();

    public static void ResumeBgm() => Instance.BgmPlayer.Play();

    public static void StopSe()
    {
        foreach (AudioSource player in Instance.SePlayers)
        {
            player.Stop();
        }
    }

    public static void StopSe(string name) => FindSe(name)?.Stop();

    private static AudioSource? FindSe(string name) => Instance.SePlayers.FirstOrDefault(p => p.clip == name);

    private AudioSource BgmPlayer => bgmPlayer ??= Player(gameObject, "Bgm", null, loop: true);

    private List<AudioSource> SePlayers
    {
        get
        {
            if (sePlayers is null)
            {
                var group = new GameObject("Se", gameObject);
                sePlayers = [.. SoundPool.Se.Select(clip => Player(group, clip, clip, loop: false))];
            }
            return sePlayers;
        }
    }

    private static AudioSource Player(GameObject parent, string name, string? clip, bool loop)
    {
        AudioSource player = new GameObject(name, parent).AddComponent<AudioSource>();
        player.clip = clip;
        player.loop = loop;
        return player;
    }
}

/// <summary>Plays a named clip when its object is shown (with <see cref="onEnable"/>) or when asked.</summary>
public sealed class PlaySound : Component
{
    public bool bgm;
    public new string name = "";
    public bool onEnable;

    protected override void OnEnable()
    {
        if (onEnable)
        {
            Play();
        }
    }

    public void Play()
    {
        if (bgm)
        {
            SoundManager.PlayBgm(name);
        }
        else
        {
            SoundManager.PlaySe(name);
        }
    }

    public void Stop()
    {
        if (bgm)
        {
            SoundManager.StopBgm();
        }
        else
        {
            SoundManager.StopSe(name);
        }
    }
}
