namespace Jigsaw.Platform;

/// <summary>The clocks of one engine. Game time is scaled; real time is not.</summary>
public sealed class EngineTime
{
    float _scale = 1f;
    double _accumulator;

    public float Delta { get; private set; }
    public float UnscaledDelta { get; private set; }
    /// <summary>Game seconds since start (stops while the scale is 0).</summary>
    public double Time { get; private set; }
    /// <summary>Real seconds since start.</summary>
    public double RealTime { get; private set; }
    public double SceneLoadedAt { get; private set; }
    public float FixedDelta { get; set; } = 0.02f;
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Most physics steps run in one frame, so a stall does not snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public float Scale
    {
        get => _scale;
        set => _scale = value < 0 ? 0 : value;
    }

    public double TimeSinceSceneLoad => Time - SceneLoadedAt;

    internal void Advance(float realDelta)
    {
        if (realDelta < 0) realDelta = 0;
        if (realDelta > 0.25f) realDelta = 0.25f; // a long stall counts as a quarter second
        UnscaledDelta = realDelta;
        Delta = realDelta * _scale;
        RealTime += realDelta;
        Time += Delta;
        _accumulator += Delta;
        FrameCount++;
    }

    /// <summary>How many physics steps are due this frame.</summary>
    internal int TakeFixedSteps()
    {
        int n = 0;
        while (_accumulator >= FixedDelta && n < MaxFixedStepsPerFrame) { _accumulator -= FixedDelta; n++; }
        if (n == MaxFixedStepsPerFrame) _accumulator = 0;
        return n;
    }

    internal void OnSceneLoaded() => SceneLoadedAt = Time;
}

/// <summary>The running engine's clocks.</summary>
public static class GameTime
{
    static EngineTime T => Engine.Current.Time;
    public static float Delta => T.Delta;
    public static float UnscaledDelta => T.UnscaledDelta;
    public static double Time => T.Time;
    public static double RealTime => T.RealTime;
    public static double TimeSinceSceneLoad => T.TimeSinceSceneLoad;
    public static float FixedDelta => T.FixedDelta;
    public static int FrameCount => T.FrameCount;
    public static float Scale { get => T.Scale; set => T.Scale = value; }
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
