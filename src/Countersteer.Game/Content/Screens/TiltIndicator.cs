using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.UI;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Content.Screens;

/// <summary>The tilt scheme's small gauge: a phone outline leaning with the steering the tilt gives.</summary>
public sealed class TiltIndicator : Component
{
    /// <summary>Degrees the outline leans at full steering.</summary>
    public const float Lean = 30f;

    public InputTilt tilt = null!;
    public Image phone = null!;
    /// <summary>Drawn over the phone; the painter turns each image about its own centre, so it turns alongside.</summary>
    public Image screen = null!;

    protected override void OnFrame()
    {
        // A clockwise lean for steering right; the engine's z turns counter-clockwise.
        var rotation = new Vector3(0f, 0f, -Maths.Clamp(tilt.Value, -1.5f, 1.5f) * Lean);
        phone.Rotation = rotation;
        screen.Rotation = rotation;
    }
}
