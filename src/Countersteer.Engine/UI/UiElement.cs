using System.Numerics;

namespace Countersteer.Engine.UI;

/// <summary>Pointer data delivered to a UI element: position in canvas reference pixels (1280×720, y down).</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta);

/// <summary>A rectangle of the UI canvas. Placeholder surface: the UI model implements layout and routing.</summary>
public class UiElement : Component
{
    /// <summary>Centre of the element in canvas reference pixels.</summary>
    public Vector2 Position;
    public Vector2 Size = new(100, 100);
    public Colour Colour = Colour.White;

    public event Action<PointerEvent>? PointerDown;
    public event Action<PointerEvent>? Drag;
    public event Action<PointerEvent>? PointerUp;

    /// <summary>Screen position of the element's centre, in the same space as pointer events.</summary>
    public Vector2 ScreenPosition => Position;

    internal void RaisePointerDown(PointerEvent e) => PointerDown?.Invoke(e);
    internal void RaiseDrag(PointerEvent e) => Drag?.Invoke(e);
    internal void RaisePointerUp(PointerEvent e) => PointerUp?.Invoke(e);
}
