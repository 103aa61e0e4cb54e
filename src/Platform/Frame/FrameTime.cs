namespace Vantor.Corvale.Platform.Frame;

/// <summary>
/// Time values of the running frame. All except <see cref="RealSecondsSinceStart"/> are fixed for the whole
/// frame. Frame 0 is the load phase; the first frame is 1.
/// </summary>
public static class FrameTime
{
    private static IFrameClock? clock;
    private static double startSeconds;
    private static float timeScale = 1f;

    public static int FrameCount { get; private set; }

    /// <summary>Scaled seconds since the first frame.</summary>
    public static float ScaledTime { get; private set; }

    /// <summary>Real seconds from the engine's start to the start of this frame.</summary>
    public static float UnscaledTime { get; private set; }

    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Factor from real to scaled time; 0 pauses scaled time.</summary>
    public static float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite value of 0 or more.");
            }

            timeScale = value;
        }
    }

    /// <summary>Real seconds since the engine started, read from the clock at the moment of the call.</summary>
    public static float RealSecondsSinceStart => clock is null ? 0f : (float)(clock.Seconds - startSeconds);

    internal static void Reset(IFrameClock frameClock)
    {
        clock = frameClock;
        startSeconds = frameClock.Seconds;
        timeScale = 1f;
        FrameCount = 0;
        ScaledTime = UnscaledTime = DeltaTime = UnscaledDeltaTime = 0f;
    }

    internal static void BeginFrame()
    {
        var now = clock is null ? 0f : (float)(clock.Seconds - startSeconds);
        UnscaledDeltaTime = FrameCount == 0 ? 0f : Math.Max(0f, now - UnscaledTime);
        UnscaledTime = now;
        DeltaTime = UnscaledDeltaTime * timeScale;
        ScaledTime += DeltaTime;
        FrameCount++;
    }
}
