using System.Numerics;

namespace Countersteer.Engine.UI;

/// <summary>
/// Places elements on the canvas. Each element maps reference-layout points to canvas points by
/// scaling about its centre and adding its offset; children compose their parent's mapping with their own.
/// </summary>
internal static class UiLayout
{
    /// <summary>What an element hands down to its children: the composed mapping p ↦ K·p + T, the anchor shift and the opacity.</summary>
    internal readonly record struct Frame(float K, Vector2 T, Vector2 Shift, float Alpha);

    internal readonly record struct Placement(Vector2 Centre, Vector2 Size, float Alpha, float Scale);

    internal static Frame Root(Vector2 canvas) => new(1f, Vector2.Zero, (canvas - CanvasScaling.ReferenceSize) * 0.5f, 1f);

    internal static Frame FrameOf(UiElement? element, Vector2 canvas) =>
        element is null ? Root(canvas) : Place(element, FrameOf(element.ParentElement, canvas), canvas).Child;

    internal static (Placement Placement, Frame Child) Place(UiElement e, in Frame parent, Vector2 canvas)
    {
        var shift = e.Anchor is { } anchor ? anchor * (canvas - CanvasScaling.ReferenceSize) : parent.Shift;
        Vector2 centre, size;
        if (e.FillCanvas)
        {
            centre = canvas * 0.5f;
            size = canvas;
        }
        else
        {
            centre = e.Position + shift;
            size = e.Size;
        }
        var k = parent.K * e.Scale;
        var alpha = parent.Alpha * e.Alpha;
        var own = centre * (1f - e.Scale) + e.Offset;
        var placement = new Placement(parent.K * (centre + e.Offset) + parent.T, size * k, alpha, k);
        return (placement, new Frame(k, parent.K * own + parent.T, shift, alpha));
    }
}
