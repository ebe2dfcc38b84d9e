using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Desktop;

/// <summary>Whether a renderer's bounding sphere lies inside a set of normalised planes (a view or a shadow map's box).</summary>
internal static class PlaneCulling
{
    /// <summary>A mesh without bounds is always inside.</summary>
    public static bool Inside(MeshRenderer r, ReadOnlySpan<Vector4> planes)
    {
        var bounds = r.Mesh!.Bounds;
        if (bounds.Size == Vector3.Zero) return true;
        var t = r.Transform;
        var scale = t.LossyScale;
        var radius = bounds.Size.Length() * 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var centre = t.TransformPoint(bounds.Centre);
        foreach (var p in planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        return true;
    }
}
