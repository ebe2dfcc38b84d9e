using System.Numerics;

namespace Countersteer.Engine.Rendering;

/// <summary>An axis-aligned box: centre and full size.</summary>
public readonly record struct Bounds(Vector3 Centre, Vector3 Size)
{
    public Vector3 Min => Centre - Size * 0.5f;
    public Vector3 Max => Centre + Size * 0.5f;
}
