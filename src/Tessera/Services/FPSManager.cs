using Tessera.Engine;

/// <summary>
/// Power saving: with the setting on, the frame rate is 30 right after a touch (any input) and falls linearly to
/// <see cref="minFps"/> over <see cref="powerSaveTime"/> seconds without one.
/// </summary>
public sealed class FPSManager : Component
{
    public const int Fps = 60;
    public const int HarfFps = 30;

    public int minFps = 10;
    public float powerSaveTime = 10f;
    public float powerSaveTimer;

    protected override void Start()
    {
        DefaultFPS();
        powerSaveTimer = 0;
    }

    protected override void Update()
    {
        if (SaveData.PowerSaving != 1)
        {
            return;
        }

        int rate;
        // A keyboard player touches the screen as much as a mouse one.
        if (Input.anyInput)
        {
            powerSaveTimer = 0;
            rate = HarfFps;
        }
        else
        {
            powerSaveTimer = powerSaveTimer < powerSaveTime ? powerSaveTimer + Time.unscaledDeltaTime : powerSaveTime;
            rate = HarfFps + (int)MathF.Ceiling(Math.Min(powerSaveTimer, powerSaveTime) / powerSaveTime * (minFps - HarfFps));
        }
        ChangeFPS(rate);
    }

    /// <summary>Vertical sync every frame and 60 frames per second.</summary>
    public static void DefaultFPS()
    {
        Time.vSyncCount = 1;
        Time.targetFrameRate = Fps;
    }

    /// <summary>No vertical sync and 30 frames per second.</summary>
    public static void HarfFPS() => ChangeFPS(HarfFps);

    public static void ChangeFPS(int fps)
    {
        Time.vSyncCount = 0;
        Time.targetFrameRate = fps;
    }
}
