using System.Numerics;
using Countersteer.Engine.Input;

namespace Countersteer.Engine.UI;

/// <summary>
/// The scene's canvas. Before every frame it lays out the visible elements in drawing order, then routes
/// this frame's key edges to bound buttons and each touch to the element it landed on: pointer down to
/// the topmost element under it that takes pointer events (passing up to parent elements), drags and
/// the pointer up to that same element wherever the touch goes. A button presses on pointer down and
/// releases on pointer up, clicking when the touch lifts over it. On a menu card the arrow keys also move a
/// keyboard focus over its buttons, for Enter or Space to press.
/// </summary>
public sealed class UiSystem : ISceneSystem
{
    /// <summary>One visible element as laid out: centre and size in canvas reference pixels, composed opacity and scale.</summary>
    public struct Item
    {
        public UiElement Element;
        public Vector2 Centre;
        public Vector2 Size;
        public float Alpha;
        public float Scale;
    }

    private static readonly Key[] s_navigation = [Key.Down, Key.Right, Key.Up, Key.Left, Key.Tab, Key.PadDown, Key.PadRight, Key.PadUp, Key.PadLeft];
    // The keys that press the focus; with none yet, and bound to no button, they land it, so the key a player reaches
    // for first is not lost.
    private static readonly Key[] s_choosing = [Key.Enter, Key.Space, Key.PadSouth];

    private readonly Scene _scene;
    private readonly UiElement?[] _pointerTargets = new UiElement?[Button.MaxPointers];
    private readonly List<(Button Button, Key Key)> _keyHolds = new();
    private readonly bool[] _tookKey = new bool[InputState.KeyCount];
    private Key _stepKey;
    // This frame's topmost modal element (0 without one): keys reach it and what is drawn over it.
    private int _topModal;
    private readonly Dictionary<UiElement, Button> _remembered = new(ReferenceEqualityComparer.Instance);
    private UiElement? _topCard;
    // A key was pressed, or its release clicked a button, in the frame before: a card opening now opened by a key.
    private bool _keysActed;
    private Item[] _items = new Item[64];
    private int _count;
    private Vector2 _canvas;

    internal UiSystem(Scene scene) => _scene = scene;

    /// <summary>Visible elements from the last layout, bottom first (drawing order).</summary>
    public ReadOnlySpan<Item> Visible => _items.AsSpan(0, _count);

    /// <summary>The canvas size the last layout used, in reference pixels.</summary>
    public Vector2 CanvasSize => _canvas;

    /// <summary>The element last chosen with the pointer: the button just pressed; null after a press on anything else.</summary>
    public UiElement? Selected { get; set; }

    /// <summary>The button the keys moved to on the topmost menu card; null until they are used, and after a touch.</summary>
    public Button? Focused { get; private set; }

    /// <summary>
    /// Whether a button on screen took this frame's press of a key. A component that reads the same key for its own
    /// use leaves it to the button: one Escape closes a card, not the card and what is under it too.
    /// </summary>
    public bool TookKey(Key key) => _tookKey[(int)key];

    /// <summary>Lays out against the input's canvas size.</summary>
    public void Layout() => Layout(_scene.Engine.Input.CanvasSize);

    /// <summary>Walks the hierarchy and records every visible element in drawing order. Allocation-free once warm.</summary>
    public void Layout(Vector2 canvasSize)
    {
        _canvas = canvasSize;
        _count = 0;
        var root = UiLayout.Root(canvasSize);
        var roots = _scene.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], root);
    }

    private void Visit(SceneObject obj, UiLayout.Frame frame)
    {
        if (!obj.ActiveSelf || obj.Destroyed) return;
        var childFrame = frame;
        var framed = false;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not UiElement e || e.Destroyed) continue;
            var (placement, child) = UiLayout.Place(e, frame, _canvas);
            if (!framed)
            {
                childFrame = child;
                framed = true;
            }
            if (!e.Enabled) continue;
            if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            _items[_count++] = new Item { Element = e, Centre = placement.Centre, Size = placement.Size, Alpha = placement.Alpha, Scale = placement.Scale };
        }
        var transform = obj.Transform;
        for (var i = 0; i < transform.ChildCount; i++) Visit(transform.GetChild(i).Owner, childFrame);
    }

    /// <summary>The topmost visible element that catches the pointer at a canvas point, as the UI stands now.</summary>
    public UiElement? HitTest(Vector2 point)
    {
        Layout();
        return HitTestLaidOut(point);
    }

    private UiElement? HitTestLaidOut(Vector2 point)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref var item = ref _items[i];
            if (!item.Element.BlocksPointer) continue;
            var half = item.Size * 0.5f;
            if (MathF.Abs(point.X - item.Centre.X) <= half.X && MathF.Abs(point.Y - item.Centre.Y) <= half.Y) return item.Element;
        }
        return null;
    }

    /// <summary>Whether a canvas point is over an element that catches the pointer.</summary>
    public bool IsOverUi(Vector2 point) => HitTest(point) is not null;

    /// <summary>Whether this frame's touch with the finger id is over the UI; false when there is no such touch.</summary>
    public bool IsPointerOverUi(int fingerId = 0)
    {
        var input = _scene.Engine.Input;
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.FingerId == fingerId) return HitTest(touch.Position) is not null;
        }
        return false;
    }

    void ISceneSystem.BeforeFrame(float dt)
    {
        Layout();
        var input = _scene.Engine.Input;
        _topModal = TopModal();
        MoveFocus(input);
        RouteKeys(input);
        RouteFocusLoss(input);
        for (var i = 0; i < input.TouchCount; i++) RouteTouch(input.GetTouch(i));
    }

    /// <summary>
    /// The arrow keys (and the pad's d-pad) move the focus on the topmost menu card to its nearest button that way,
    /// Tab (Shift+Tab back) through its buttons in drawing order, wrapping round; an arrow's first press lands on the
    /// card's main choice (<see cref="Button.FocusFirst"/>), or its first button, and so does a first Enter, Space or
    /// pad button, which then presses nothing. Once the keys have moved it, a card
    /// that opens gets its focus straight away, until a touch: on the button it had when it was last shown, else
    /// where an arrow's first press would land. A card that a key opened (Escape's pause card) counts as chosen by
    /// the keys. A key one of the card's buttons is bound to stays that button's. Without a card, or with
    /// one button on it, no focus: there is nothing to choose between; under a modal element, none either.
    /// </summary>
    private void MoveFocus(InputState input)
    {
        _stepKey = Key.None;
        var card = TopmostMenu();
        var top = card < 0 ? null : _items[card].Element;
        if (top is not null && top != _topCard && _keysActed) input.MenusByKeys = true;
        _topCard = top;
        _keysActed = false;
        // A modal element over the card (an ad over the garage) takes the keys, so the card shows no focus beneath
        // it; the card's focus comes back when it goes.
        if (card < 0 || CoveredByModal(card))
        {
            Focused = null;
            return;
        }
        // Most frames have no focus and no key for it: nothing to look at.
        if (Focused is null && !input.MenusByKeys && !AnyPressed(input)) return;
        int count = 0, at = -1, first = -1, last = -1, landing = -1;
        for (var i = card + 1; i < _count; i++)
        {
            if (!IsMenuButton(i, card, out var b)) continue;
            if (b == Focused) at = i;
            if (first < 0) first = i;
            if (landing < 0 && b.FocusFirst) landing = i;
            last = i;
            count++;
        }
        if (landing < 0) landing = first;
        if (at < 0 || count < 2) Focused = null;
        if (count < 2) return;

        foreach (var key in s_navigation)
            if (Pressed(input, key, card)) _stepKey = key;
        if (_stepKey == Key.None && at < 0)
            foreach (var key in s_choosing)
                if (input.WasKeyPressed(key) && !Bound(key)) _stepKey = key;
        if (_stepKey == Key.None)
        {
            if (at >= 0 || !input.MenusByKeys) return;
            Focused = Remembered(card) ?? (Button)_items[landing].Element;
            _remembered[_items[card].Element] = Focused;
            return;
        }
        input.MenusByKeys = true;
        var next = _stepKey switch
        {
            Key.Tab when input.IsKeyDown(Key.LeftShift) => Step(at < 0 ? last + 1 : at, -1, card, last),
            Key.Tab => Step(at < 0 ? first - 1 : at, 1, card, last),
            _ when at < 0 => landing,
            Key.Up or Key.PadUp => Nearest(at, new Vector2(0, -1), card),
            Key.Down or Key.PadDown => Nearest(at, new Vector2(0, 1), card),
            Key.Left or Key.PadLeft => Nearest(at, new Vector2(-1, 0), card),
            _ => Nearest(at, new Vector2(1, 0), card),
        };
        Focused = (Button)_items[next].Element;
        _remembered[_items[card].Element] = Focused;
    }

    /// <summary>The button last focused on a card, if it is still one of the card's: a card that comes back gets it again.</summary>
    private Button? Remembered(int card)
    {
        if (!_remembered.TryGetValue(_items[card].Element, out var button)) return null;
        for (var i = card + 1; i < _count; i++)
            if (IsMenuButton(i, card, out var b) && b == button) return b;
        return null;
    }

    /// <summary>The card's next button in drawing order from an item, wrapping round.</summary>
    private int Step(int from, int direction, int card, int last)
    {
        for (var n = 0; n <= last - card; n++)
        {
            from += direction;
            if (from > last) from = card + 1;
            if (from <= card) from = last;
            if (IsMenuButton(from, card, out _)) return from;
        }
        return from;
    }

    private const float OutsideTheWay = 1e6f;

    /// <summary>The card's button nearest ahead of an item in a direction; the item itself if there is none.</summary>
    private int Nearest(int from, Vector2 direction, int card)
    {
        var best = from;
        var bestScore = float.MaxValue;
        var origin = _items[from].Centre;
        for (var i = card + 1; i < _count; i++)
        {
            if (i == from || !IsMenuButton(i, card, out _)) continue;
            var d = _items[i].Centre - origin;
            var ahead = Vector2.Dot(d, direction);
            if (ahead < 1f) continue;
            var side = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Sideways counts for half: the next row's nearest button beats one straight on two rows away. A button
            // within 45° of the way beats any outside it, so along a row the row's next button beats a nearer one
            // on the row above.
            var score = ahead + 0.5f * side + (side > ahead ? OutsideTheWay : 0f);
            if (score < bestScore) (best, bestScore) = (i, score);
        }
        return best;
    }

    private static bool AnyPressed(InputState input)
    {
        foreach (var key in s_navigation)
            if (input.WasKeyPressed(key)) return true;
        foreach (var key in s_choosing)
            if (input.WasKeyPressed(key)) return true;
        return false;
    }

    private int TopmostMenu()
    {
        for (var i = _count - 1; i >= 0; i--)
            if (_items[i].Element.KeyboardMenu) return i;
        return -1;
    }

    private bool IsMenuButton(int item, int card, out Button button)
    {
        button = null!;
        if (_items[item].Element is not Button { Interactable: true } b || !IsWithin(b, _items[card].Element)) return false;
        button = b;
        return true;
    }

    /// <summary>A navigation key pressed this frame that no button on the card is bound to.</summary>
    private bool Pressed(InputState input, Key key, int card)
    {
        if (!input.WasKeyPressed(key)) return false;
        for (var i = card + 1; i < _count; i++)
            if (_items[i].Element is Button b && b.IsBoundTo(key) && IsWithin(b, _items[card].Element)) return false;
        return true;
    }

    private int TopModal()
    {
        for (var i = _count - 1; i >= 0; i--)
            if (_items[i].Element.Modal) return i;
        return 0;
    }

    private bool CoveredByModal(int card) => _topModal > card && !IsWithin(_items[_topModal].Element, _items[card].Element);

    /// <summary>A button that keys reach is bound to the key.</summary>
    private bool Bound(Key key)
    {
        for (var i = _topModal; i < _count; i++)
            if (_items[i].Element is Button b && b.IsBoundTo(key)) return true;
        return false;
    }

    private void RouteKeys(InputState input)
    {
        Array.Clear(_tookKey);
        var first = _topModal;
        for (var k = 1; k < InputState.KeyCount; k++)
        {
            var key = (Key)k;
            if (!input.WasKeyPressed(key)) continue;
            _keysActed = true;
            if (key == _stepKey) continue;
            // With a focus, Enter, Space and the pad's bottom button are the focused button's.
            if (Focused is { } focused && key is Key.Enter or Key.Space or Key.PadSouth)
            {
                if (focused.Hold(Button.KeyHolder(key))) Take(focused, key);
                continue;
            }
            for (var i = first; i < _count; i++)
                if (_items[i].Element is Button b && b.IsBoundTo(key) && b.Hold(Button.KeyHolder(key)))
                    Take(b, key);
        }
        for (var h = _keyHolds.Count - 1; h >= 0; h--)
        {
            var (button, key) = _keyHolds[h];
            if (!input.WasKeyReleased(key)) continue;
            _keyHolds.RemoveAt(h);
            _keysActed |= button.LetGo(Button.KeyHolder(key), click: true);
        }
    }

    private void RouteFocusLoss(InputState input)
    {
        if (!input.FocusLost) return;
        for (var i = _topModal; i < _count; i++)
            if (_items[i].Element is Button { ClickOnFocusLoss: true } b && b.Hold(Button.ManualHolder))
                b.LetGo(Button.ManualHolder, click: true);
    }

    private void Take(Button button, Key key)
    {
        _keyHolds.Add((button, key));
        _tookKey[(int)key] = true;
    }

    private void RouteTouch(Touch touch)
    {
        var id = touch.FingerId & (Button.MaxPointers - 1);
        var e = new PointerEvent(touch.FingerId, touch.Position, touch.DeltaPosition);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
            {
                var target = Receiver(HitTestLaidOut(touch.Position));
                _pointerTargets[id] = target;
                Selected = target as Button;
                Focused = null;
                _scene.Engine.Input.MenusByKeys = false;
                if (target is null) return;
                target.RaisePointerDown(e);
                (target as Button)?.Hold(Button.PointerHolder(id));
                break;
            }
            case TouchPhase.Moved:
                _pointerTargets[id]?.RaiseDrag(e);
                break;
            case TouchPhase.Ended:
            {
                var target = _pointerTargets[id];
                _pointerTargets[id] = null;
                if (target is null) return;
                if (touch.DeltaPosition != Vector2.Zero) target.RaiseDrag(e);
                target.RaisePointerUp(e);
                if (target is Button b) b.LetGo(Button.PointerHolder(id), click: IsWithin(HitTestLaidOut(touch.Position), b));
                break;
            }
        }
    }

    /// <summary>The hit element or the nearest element above it that takes pointer events.</summary>
    private static UiElement? Receiver(UiElement? hit)
    {
        for (var e = hit; e is not null; e = e.ParentElement)
            if (e.WantsPointer) return e;
        return null;
    }

    private static bool IsWithin(UiElement? hit, UiElement target)
    {
        for (var e = hit; e is not null; e = e.ParentElement)
            if (e == target) return true;
        return false;
    }
}
