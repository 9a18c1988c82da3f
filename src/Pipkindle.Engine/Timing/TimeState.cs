namespace Pipkindle.Engine;

/// <summary>Frame time, smoothed frame time, time since start and frame count.</summary>
public sealed class TimeState
{
    /// <summary>Length of the fixed (physics) step in seconds.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Frame time smoothed over recent frames.</summary>
    public float SmoothDeltaTime { get; private set; }
    /// <summary>Scaled seconds since start, at the beginning of this frame.</summary>
    public float TimeSinceStart => (float)ExactTime;
    public double ExactTime { get; private set; }
    public double UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public float TimeScale { get; set; } = 1f;
    /// <summary>Fixed steps that elapsed during this frame.</summary>
    public int FixedStepsThisFrame { get; private set; }
    long _fixedSteps;

    internal void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (DeltaTime - SmoothDeltaTime) * 0.2f;
        ExactTime += DeltaTime;
        UnscaledTime += unscaledDelta;
        FrameCount++;
        long steps = (long)Math.Floor(ExactTime / FixedDeltaTime + 1e-6);
        FixedStepsThisFrame = (int)(steps - _fixedSteps);
        _fixedSteps = steps;
    }
}
