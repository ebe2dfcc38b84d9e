namespace Countersteer.Engine.Rendering;

/// <summary>The poses of the last two game frames of something drawn, for pictures drawn between frames.</summary>
public struct PoseHistory
{
    public Pose Previous;
    public Pose Current;
    public bool Captured;

    /// <summary>Takes the frame's pose; the first one, or a jump, leaves nothing to blend from.</summary>
    public void Capture(Transform t)
    {
        var now = Pose.Of(t);
        Previous = Captured && System.Numerics.Vector3.DistanceSquared(Current.Position, now.Position) <= Pose.JumpDistance * Pose.JumpDistance ? Current : now;
        Current = now;
        Captured = true;
    }

    /// <summary>The pose a fraction <paramref name="blend"/> of the way from the previous frame to the last; null when there is nothing to blend.</summary>
    public readonly Pose? At(float blend) => Captured && blend < 1f ? Pose.Blend(Previous, Current, Math.Max(blend, 0f)) : null;
}
