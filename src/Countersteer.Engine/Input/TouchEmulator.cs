/*
 * Gathers mouse input between frames and advances at most one gesture per Update. SetMouse and
 * AddWheel only store state, so they belong before Update, and Count and Get read the slots it
 * leaves. A gesture holds the slots until its fingers lift, and input for another kind waits or is
 * dropped. Ended touches stay readable for one frame, because _endPending puts off the clearing to
 * the next Update.
 */
using System.Numerics;

namespace Countersteer.Engine.Input;

/// <summary>
/// Turns the mouse into touches. Left button: touch 0. Right drag or wheel: a two-finger pinch around the
/// pointer, played as a phone reports one (one finger lands, the second lands, both move, both lift), so
/// code written for real fingers sees the same sequence.
/// </summary>
internal sealed class TouchEmulator
{
    /// <summary>Distance between the two pinch fingers when they land.</summary>
    public const float PinchStartDistance = 200f;

    /// <summary>How much one wheel notch spreads (or, negative, closes) the pinch.</summary>
    public const float PinchPerWheelNotch = 40f;

    private const float PinchMinDistance = 20f;

    private enum Gesture { None, Mouse, DragPinch, WheelPinch }

    /// <summary>
    /// Reused every frame; only the first _count entries are current, the rest are stale.
    /// </summary>
    private readonly Touch[] _slots = new Touch[2];
    private int _count;
    private Gesture _gesture;
    /// <summary>
    /// For Mouse, 1 means end at the next update. For a pinch, 1 means one finger is down and 2
    /// means both are.
    /// </summary>
    private int _stage;
    private bool _endPending;
    private Vector2 _mouse;
    private bool _primary;
    private bool _secondary;
    private bool _pressPending;
    private bool _releasePending;
    private float _wheel;
    private Vector2 _pinchCentre;
    private Vector2 _dragStart;
    private float _pinchDistance;
    private bool _pinchMoved;

    public int Count => _count;

    public Touch Get(int index)
    {
        // The unsigned casts turn a negative index into a huge one, so a single comparison rejects
        // both ends.
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index), index, "no such touch this frame");
        return _slots[index];
    }

    public void SetMouse(Vector2 position, bool primary, bool secondary)
    {
        // Edges are latched because several calls may come between two updates, and a quick press
        // and release would otherwise vanish.
        if (primary && !_primary) _pressPending = true;
        if (!primary && _primary) _releasePending = true;
        _mouse = position;
        _primary = primary;
        _secondary = secondary;
    }

    public void AddWheel(float notches) => _wheel += notches;

    public void Update()
    {
        // Clearing before the switch lets a new gesture begin in this same update.
        if (_endPending)
        {
            // The fingers reported as ended last frame are gone now.
            _endPending = false;
            _count = 0;
            _gesture = Gesture.None;
        }

        switch (_gesture)
        {
            case Gesture.None: Begin(); break;
            case Gesture.Mouse: UpdateMouse(); break;
            case Gesture.DragPinch: UpdateDragPinch(); break;
            case Gesture.WheelPinch: UpdateWheelPinch(); break;
        }
        _pressPending = false;
        _releasePending = false;
        // Wheel turns made during a mouse touch or drag are dropped rather than played afterwards;
        // a wheel pinch keeps them until its fingers can move.
        if (_gesture != Gesture.WheelPinch && _gesture != Gesture.None) _wheel = 0f;
    }

    private void Begin()
    {
        if (_primary || _pressPending)
        {
            _gesture = Gesture.Mouse;
            _count = 1;
            _slots[0] = new Touch(0, TouchPhase.Began, _mouse, Vector2.Zero);
            // A click shorter than a frame still ends, one frame later.
            _stage = _primary ? 0 : 1;
            return;
        }
        if (_secondary || _wheel != 0f)
        {
            _gesture = _secondary ? Gesture.DragPinch : Gesture.WheelPinch;
            _pinchCentre = _mouse;
            _dragStart = _mouse;
            _pinchDistance = PinchStartDistance;
            _pinchMoved = false;
            _stage = 1;
            _count = 1;
            _slots[0] = new Touch(0, TouchPhase.Began, FingerPosition(0), Vector2.Zero);
        }
    }

    private void UpdateMouse()
    {
        var previous = _slots[0].Position;
        var delta = _mouse - previous;
        // _releasePending catches a release and new press between two updates: this touch ends,
        // and the held button begins another next frame.
        if (!_primary || _stage == 1 || _releasePending)
        {
            _slots[0] = new Touch(0, TouchPhase.Ended, _mouse, delta);
            _endPending = true;
            return;
        }
        _slots[0] = new Touch(0, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, _mouse, delta);
    }

    private void UpdateDragPinch()
    {
        // Checked before the stage, so an early release lifts the lone first finger and the second
        // never lands.
        if (!_secondary)
        {
            EndPinch();
            return;
        }
        if (_stage == 1)
        {
            LandSecondFinger();
            return;
        }
        // Dragging up spreads the fingers, dragging down closes them.
        var distance = MathF.Max(PinchMinDistance, PinchStartDistance - (_mouse.Y - _dragStart.Y));
        // The distance is measured from the drag's start, not the last frame: 50 pixels up gives
        // 200 + 50 = 250.
        MoveFingers(distance);
    }

    private void UpdateWheelPinch()
    {
        if (_stage == 1)
        {
            LandSecondFinger();
            return;
        }
        // _pinchMoved guarantees one move frame even when opposite notches cancel to zero. One
        // notch up plays as land, land, spread to 240, lift.
        if (_wheel == 0f && _pinchMoved)
        {
            EndPinch();
            return;
        }
        var distance = MathF.Max(PinchMinDistance, _pinchDistance + _wheel * PinchPerWheelNotch);
        _wheel = 0f;
        _pinchMoved = true;
        MoveFingers(distance);
    }

    private void LandSecondFinger()
    {
        _stage = 2;
        _count = 2;
        // Without this the first finger would report Began a second time.
        _slots[0] = _slots[0] with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        _slots[1] = new Touch(1, TouchPhase.Began, FingerPosition(1), Vector2.Zero);
    }

    private void MoveFingers(float distance)
    {
        var changed = distance != _pinchDistance;
        _pinchDistance = distance;
        for (var i = 0; i < _count; i++)
        {
            var position = FingerPosition(i);
            var delta = position - _slots[i].Position;
            _slots[i] = new Touch(i, changed ? TouchPhase.Moved : TouchPhase.Stationary, position, delta);
        }
    }

    private void EndPinch()
    {
        for (var i = 0; i < _count; i++)
            _slots[i] = _slots[i] with { Phase = TouchPhase.Ended, DeltaPosition = Vector2.Zero };
        _endPending = true;
    }

    /// <summary>
    /// The centre stays where the gesture began, so pointer travel never shifts the pair. With the
    /// centre at x 500 and distance 200 the fingers sit at 400 and 600.
    /// </summary>
    private Vector2 FingerPosition(int finger) =>
        _pinchCentre + new Vector2(finger == 0 ? -_pinchDistance / 2f : _pinchDistance / 2f, 0f);
}
