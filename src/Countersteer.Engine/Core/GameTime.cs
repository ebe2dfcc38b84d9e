namespace Countersteer.Engine;

/// <summary>Game time: the fixed step, the time scale, frame lengths and counts.</summary>
public sealed class GameTime
{
    /// <summary>Length of one physics step; every per-step rate of the game assumes it.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Most fixed steps one frame may catch up, so a hitch never spirals.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>0 freezes fixed steps, delays and scaled time; frames and unscaled time go on.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Scaled seconds since the engine started.</summary>
    public float Time { get; internal set; }
    /// <summary>The frame's scaled length; inside a fixed step, the fixed step's.</summary>
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public int FrameCount { get; internal set; }

    internal float Accumulator;
}
