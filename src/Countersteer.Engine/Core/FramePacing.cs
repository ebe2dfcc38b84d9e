namespace Countersteer.Engine;

/// <summary>Display settings the game asks for; the host honours them.</summary>
public sealed class FramePacing
{
    /// <summary>Frames per second to aim for; 0 or less means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;
    public int VSyncCount { get; set; } = 1;
    public int QualityLevel { get; set; } = 5;
    public bool KeepScreenAwake { get; set; }
}
