using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;

namespace Countersteer.Game.Menu;

// The orbit camera: drag to turn, a glide after release, pinch (or the wheel, or the zoom button) between two distances.
public sealed partial class MainMenuHandler
{
    /// <summary>Degrees of yaw per pixel of horizontal drag.</summary>
    public const float ANGLEFACTORY = 0.25f;
    /// <summary>Degrees of tilt per pixel of vertical drag, applied with a negative sign.</summary>
    public const float ANGLEFACTORZ = 0.08f;
    /// <summary>The camera's local x at the close and the far zoom (the pivot's scale makes these metres).</summary>
    public const float CAMERACLOSEX = -0.052f;
    public const float CAMERAFARX = -0.0679f;

    /// <summary>The menu camera, a child of this pivot; it moves along the pivot's local x to zoom.</summary>
    public Transform camra = null!;
    /// <summary>Pivot yaw and tilt in degrees; the tilt stays within [−40, 0].</summary>
    public float yAngle;
    public float zAngle;
    /// <summary>The last drag's horizontal movement, the glide speed after release, within [−12, 12].</summary>
    public float lastYAngle;
    /// <summary>A drag that began off the interface is under way.</summary>
    public bool AllowTouch;
    public float cameraX = -0.0679f;
    /// <summary>Progress 0 to 1 of the zoom movement.</summary>
    public float cameraXFactor;
    public bool moveClose;
    public bool moveFar;
    /// <summary>A pinch-started zoom is under way; it blocks further pinches.</summary>
    public bool isZooming;
    /// <summary>The camera is at, or moving to, the close position.</summary>
    public bool zoomState;
    /// <summary>The zoom button's toggle: 1 after an odd number of presses.</summary>
    public int yes;

    private void HandleTouch()
    {
        var input = Engine.Input;
        var count = input.TouchCount;
        if (count == 1)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                if (!Scene.UI.IsPointerOverUi(touch.FingerId))
                {
                    lastYAngle = 0f;
                    AllowTouch = true;
                }
                return;
            }
            if (touch.Phase == TouchPhase.Moved && AllowTouch) Turn(touch.DeltaPosition);
            return;
        }
        if (count == 2)
        {
            if (!isZooming && AllowTouch) Pinch(input.GetTouch(0), input.GetTouch(1));
            return;
        }
        if (count == 0)
        {
            AllowTouch = false;
            Glide();
        }
    }

    private void Turn(Vector2 movement)
    {
        yAngle += movement.X * ANGLEFACTORY;
        // Canvas y grows downwards: dragging down lifts the camera over the car.
        zAngle += movement.Y * -ANGLEFACTORZ;
        if (zAngle < -40f) zAngle = -40f;
        if (zAngle > 0f) zAngle = 0f;
        lastYAngle = Math.Clamp(movement.X, -12f, 12f);
        ApplyRotation();
    }

    private void Pinch(Touch a, Touch b)
    {
        var before = Vector2.Distance(a.Position - a.DeltaPosition, b.Position - b.DeltaPosition);
        var now = Vector2.Distance(a.Position, b.Position);
        if (before > now && zoomState)
        {
            cameraXFactor = 0f;
            moveFar = true;
            isZooming = true;
        }
        else if (before < now && !zoomState)
        {
            cameraXFactor = 0f;
            moveClose = true;
            isZooming = true;
        }
    }

    private void Glide()
    {
        if (lastYAngle > 0f)
        {
            lastYAngle -= 0.5f;
            if (lastYAngle < 0f)
            {
                lastYAngle = 0f;
                return;
            }
        }
        else if (lastYAngle < 0f)
        {
            lastYAngle += 0.5f;
            if (lastYAngle > 0f)
            {
                lastYAngle = 0f;
                return;
            }
        }
        else return;
        yAngle += lastYAngle * 0.25f;
        ApplyRotation();
    }

    private void ApplyRotation() => Transform.LocalRotation = Rotations.Euler(0f, yAngle, zAngle);

    private void StepZoom()
    {
        if (moveClose) ZoomTowards(CAMERACLOSEX, close: true);
        else if (moveFar) ZoomTowards(CAMERAFARX, close: false);
        if (cameraXFactor >= 1f)
        {
            isZooming = false;
            moveClose = false;
            moveFar = false;
            cameraXFactor = 0f;
        }
    }

    private void ZoomTowards(float target, bool close)
    {
        cameraXFactor += 0.05f;
        cameraX = SmoothStep(cameraX, target, cameraXFactor);
        var local = camra.LocalPosition;
        camra.LocalPosition = new Vector3(cameraX, local.Y, local.Z);
        zoomState = close;
    }

    /// <summary>b·u + a·(1 − u) with u = 3t² − 2t³, t clamped to [0, 1].</summary>
    public static float SmoothStep(float a, float b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var u = 3f * t * t - 2f * t * t * t;
        return b * u + a * (1f - u);
    }

    /// <summary>The zoom button: far, close, far, … whatever the pinch did.</summary>
    public void move()
    {
        yes++;
        if (yes > 1) yes = 0;
        if (yes == 1)
        {
            moveFar = true;
            moveClose = false;
        }
        else
        {
            moveClose = true;
            moveFar = false;
        }
        cameraXFactor = 0f;
    }
}
