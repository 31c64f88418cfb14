namespace Haulmark.Engine;

/// <summary>Static view of the current world's clock, for component code.</summary>
public static class Time
{
    private static GameTime Clock => World.Current?.Time ?? throw new InvalidOperationException("No world is current.");

    /// <summary>Scaled game time, s (the fixed-step clock inside a fixed step).</summary>
    public static float Seconds => (float)Clock.Seconds;

    /// <summary>Scaled game time in double precision, s.</summary>
    public static double SecondsPrecise => Clock.Seconds;

    /// <summary>Real time since start, s.</summary>
    public static float UnscaledSeconds => (float)Clock.UnscaledSeconds;

    /// <summary>Scaled frame time, s (the fixed step inside a fixed step).</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Real frame time, s.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Fixed step length, s.</summary>
    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    /// <summary>Global time scale.</summary>
    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Frames run so far.</summary>
    public static long FrameCount => Clock.FrameCount;
}
