using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Race;

namespace Countersteer.Game.Vehicle;

/// <summary>
/// The on-screen steering wheel: a finger dragged around the wheel's centre turns the steering, a quarter turn
/// for half lock; released, the wheel returns to centre. Binds itself to the pointer events of the image on
/// its own object.
/// </summary>
public sealed class SteeringControl : Component
{
    /// <summary>Degrees of finger rotation per unit of steering.</summary>
    public float STEERDIVIDER = 180f;
    /// <summary>Degrees of image rotation per unit of steering.</summary>
    public float STEERMOVINGFACTOR = 180f;
    public bool Pressed;
    /// <summary>The finger's angle around the centre, 0 to 360, counter-clockwise positive.</summary>
    public float angle;
    /// <summary>−400: no drag yet.</summary>
    public float lastAngle = -400f;
    public float tempSteer;
    /// <summary>Steering, −1 to 1.</summary>
    public float input;
    // Kept with y up (origin at the bottom left), as the angle rules expect; the canvas runs y down.
    private Vector2 centerImage;
    private Image SteerImage = null!;

    private const float SeamStep = 0.05f;

    protected override void OnStart()
    {
        SteerImage = GetComponent<Image>()!;
        centerImage = YUp(SteerImage.ScreenPosition);
        SteerImage.PointerDown += OnPointerDown;
        SteerImage.Drag += OnDrag;
        SteerImage.PointerUp += OnPointerUp;
    }

    protected override void OnFrame()
    {
        if (!Pressed)
        {
            input = Maths.Lerp(input, 0f, 0.1f);
            TurnImage();
        }
        GameManager.manager!.carController.steerInput = input;
    }

    protected override void OnDestroy()
    {
        if (SteerImage is null) return;
        SteerImage.PointerDown -= OnPointerDown;
        SteerImage.Drag -= OnDrag;
        SteerImage.PointerUp -= OnPointerUp;
    }

    // Neither touches lastAngle: a new touch's first drag is measured against the previous touch's last angle.
    public void OnPointerDown(PointerEvent e) => Pressed = true;
    public void OnPointerUp(PointerEvent e) => Pressed = false;

    public void OnDrag(PointerEvent e)
    {
        var v = YUp(e.Position) - centerImage;
        var cross = centerImage.X * v.Y - centerImage.Y * v.X;
        angle = Maths.Angle(centerImage, v);
        if (cross < 0f) angle = -angle;
        if (angle < 0f) angle += 360f;
        if (lastAngle == -400f)
        {
            lastAngle = angle;
            return;
        }
        tempSteer = lastAngle - angle;
        if (MathF.Abs(tempSteer) > 270f)
        {
            // The finger crossed the 0/360 seam; any other big jump only moves the reference.
            if (lastAngle < 10f && angle > 270f) TurnRight();
            else if (lastAngle > 270f && angle < 10f) TurnLeft();
        }
        else if (lastAngle < angle) TurnLeft();
        else if (lastAngle > angle) TurnRight();
        lastAngle = angle;
    }

    private void TurnRight() => Turn(tempSteer < -270f ? SeamStep : tempSteer / STEERDIVIDER);
    private void TurnLeft() => Turn(tempSteer > 270f ? -SeamStep : tempSteer / STEERDIVIDER);

    private void Turn(float step)
    {
        input = Maths.Clamp(input + step, -1f, 1f);
        TurnImage();
    }

    private void TurnImage() => SteerImage.Rotation = new Vector3(0f, 0f, -input * STEERMOVINGFACTOR);

    private Vector2 YUp(Vector2 canvasPoint) => new(canvasPoint.X, Engine.Input.CanvasSize.Y - canvasPoint.Y);
}
