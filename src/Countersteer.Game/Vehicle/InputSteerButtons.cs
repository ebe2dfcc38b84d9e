using Countersteer.Engine;
using Countersteer.Game.Race;

namespace Countersteer.Game.Vehicle;

/// <summary>A left or right steer button; all of them share one smoothed steering value.</summary>
public sealed class InputSteerButtons : Component
{
    /// <summary>Shared smoothed steering, −1 (left) to 1 (right).</summary>
    public static float Value;
    // Shared too: releasing either button ends steering even while the other is still held.
    private static bool isSteering;

    public bool down;
    /// <summary>True for the left button.</summary>
    public bool Left;

    /// <summary>Back to idle with the value at 0, as at process start.</summary>
    internal static void ResetShared()
    {
        Value = 0f;
        isSteering = false;
    }

    protected override void OnStart() => Value = 0f;

    protected override void OnFrame()
    {
        var gravity = GameManager.manager!.BUTTONGRAVITY;
        if (isSteering)
        {
            if (down) Value = Maths.Lerp(Value, Left ? -1f : 1f, gravity);
        }
        else
        {
            // Every button eases back, so with two buttons the value moves twice per frame.
            Value = Maths.Lerp(Value, 0f, gravity * 0.5f);
        }
    }

    public void ButtonDown()
    {
        down = true;
        isSteering = true;
    }

    public void ButtonUp()
    {
        down = false;
        isSteering = false;
    }
}
