using System.Numerics;

namespace Countersteer.Engine.UI;

/// <summary>Pointer data delivered to a UI element: position in canvas reference pixels (1280×720, y down).</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta);

/// <summary>
/// A rectangle of the UI canvas. Drawn while its object is active in the hierarchy and the component enabled,
/// in hierarchy order (parents under children, later siblings on top). Positions are authored on the
/// 1280×720 reference canvas; the anchor decides where an element goes when the window's shape differs.
/// An element moves, scales and fades with the nearest element above it in the hierarchy.
/// </summary>
public class UiElement : Component
{
    /// <summary>Centre of the element in canvas reference pixels, as laid out on a 1280×720 canvas.</summary>
    public Vector2 Position;
    public Vector2 Size = new(100, 100);
    public Colour Colour = Colour.White;

    /// <summary>
    /// Which point of the canvas the element keeps its distance from when the canvas is wider or taller than
    /// 1280×720: (0, 0) top left, (1, 1) bottom right. Unset: the parent element's, or the centre at the top.
    /// </summary>
    public Vector2? Anchor;

    /// <summary>Covers the whole canvas whatever its shape, ignoring Position and Size (backdrops).</summary>
    public bool FillCanvas;

    /// <summary>Displacement in reference pixels that children share; what an animator slides.</summary>
    public Vector2 Offset;

    /// <summary>Scale about the element's centre that children share.</summary>
    public float Scale = 1f;

    /// <summary>Opacity multiplier that children share.</summary>
    public float Alpha = 1f;

    /// <summary>Whether the element catches the pointer and counts as "over the UI".</summary>
    public bool BlocksPointer = true;

    /// <summary>While shown, bound keys reach only the buttons drawn over it (its own), not those beneath.</summary>
    public bool Modal;

    /// <summary>
    /// A menu card: while it is the topmost one shown, the arrow keys and Tab move a focus over its buttons and Enter
    /// or Space presses the focused one, so every choice on it can be made from the keyboard.
    /// </summary>
    public bool KeyboardMenu;

    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? Drag;
    public event Action<PointerEvent>? PointerUp;

    /// <summary>Shown: enabled and active in the hierarchy.</summary>
    public bool IsVisible => Enabled && !Destroyed && Owner is not null && Owner.ActiveInHierarchy;

    /// <summary>Screen position of the element's centre, in the same space as pointer events.</summary>
    public Vector2 ScreenPosition => Resolve().Centre;

    /// <summary>The element's size on the canvas after the scales above it.</summary>
    public Vector2 ScreenSize => Resolve().Size;

    /// <summary>Whether a point in canvas reference pixels lies inside the element's rectangle.</summary>
    public bool Contains(Vector2 point)
    {
        var r = Resolve();
        var half = r.Size * 0.5f;
        return MathF.Abs(point.X - r.Centre.X) <= half.X && MathF.Abs(point.Y - r.Centre.Y) <= half.Y;
    }

    /// <summary>Makes sure the scene has its canvas, so the element is laid out and routed to.</summary>
    protected internal override void OnCreate() => _ = Scene.UI;

    /// <summary>Whether pointer routing should stop here rather than pass the event to a parent element.</summary>
    internal virtual bool WantsPointer => PointerDown is not null || Drag is not null || PointerUp is not null;

    internal void RaisePointerDown(PointerEvent e) => PointerDown?.Invoke(e);
    internal void RaiseDrag(PointerEvent e) => Drag?.Invoke(e);
    internal void RaisePointerUp(PointerEvent e) => PointerUp?.Invoke(e);

    /// <summary>The nearest element on an ancestor object, which this one moves with.</summary>
    internal UiElement? ParentElement
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var components = t.Owner.Components;
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is UiElement e && !e.Destroyed) return e;
            }
            return null;
        }
    }

    private UiLayout.Placement Resolve()
    {
        var canvas = Owner?.Scene.Engine.Input.CanvasSize ?? CanvasScaling.ReferenceSize;
        var frame = UiLayout.FrameOf(ParentElement, canvas);
        return UiLayout.Place(this, frame, canvas).Placement;
    }
}
