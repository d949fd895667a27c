namespace Tessera.Engine;

/// <summary>The time of one world, advanced by <see cref="World.Frame"/>; <see cref="Time"/> reads the current world's.</summary>
public sealed class FrameClock
{
    /// <summary>Waits and tweens that are within this many seconds of their end count as ended, against float rounding.</summary>
    internal const float Epsilon = 1e-5f;

    private double scaledTotal, unscaledTotal;
    private float scale = 1;

    /// <summary>Scaled seconds of this frame: the host's seconds × <see cref="timeScale"/>.</summary>
    public float deltaTime { get; private set; }

    public float unscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the world began, this frame included.</summary>
    public float time => (float)scaledTotal;

    public float unscaledTime => (float)unscaledTotal;

    /// <summary>The number of the frame running (1 in the first frame); between frames, of the last one.</summary>
    public int frameCount { get; private set; }

    /// <summary>0 freezes scaled time (Update still runs); realtime waits and UI animations go on.</summary>
    public float timeScale
    {
        get => scale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            scale = value;
        }
    }

    /// <summary>What the game asks of the host; the host reads it.</summary>
    public int targetFrameRate { get; set; } = 60;

    /// <summary>What the game asks of the host; the host reads it.</summary>
    public int vSyncCount { get; set; } = 1;

    internal void Advance(float unscaledSeconds)
    {
        unscaledDeltaTime = unscaledSeconds;
        deltaTime = unscaledSeconds * scale;
        scaledTotal += deltaTime;
        unscaledTotal += unscaledSeconds;
        frameCount++;
    }
}

/// <summary>The current world's <see cref="FrameClock"/>, for game code written against the usual static API.</summary>
public static class Time
{
    public static float deltaTime => Clock.deltaTime;

    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;

    public static float time => Clock.time;

    public static float unscaledTime => Clock.unscaledTime;

    public static float realtimeSinceStartup => Clock.unscaledTime;

    public static int frameCount => Clock.frameCount;

    public static float timeScale
    {
        get => Clock.timeScale;
        set => Clock.timeScale = value;
    }

    public static int targetFrameRate
    {
        get => Clock.targetFrameRate;
        set => Clock.targetFrameRate = value;
    }

    public static int vSyncCount
    {
        get => Clock.vSyncCount;
        set => Clock.vSyncCount = value;
    }

    private static FrameClock Clock => World.Current.Clock;
}
