using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;

namespace Countersteer.Game.Vehicle;

/// <summary>A test mover without wheels: pushes its rigid body forward and turns it about its own vertical axis.</summary>
public sealed class NonWheelController : Component
{
    /// <summary>Read the keyboard; false reads the tilt.</summary>
    public bool isKeyboard = true;
    /// <summary>Velocity change per step at full gas.</summary>
    public float forwardForce = 14f;
    public float gasInput;
    public float steerInput;
    private RigidBody rigid = null!;
    private Vector3 pos;
    private Vector3 rot;

    protected override void OnStart()
    {
        pos = Transform.Position;
        rot = Transform.EulerAngles;
        rigid = GetComponent<RigidBody>()!;
    }

    protected override void OnFrame()
    {
        var input = Engine.Input;
        gasInput = input.GetAxis("Vertical");
        if (!isKeyboard)
        {
            // Raw tilt: no doubling, no clamp.
            steerInput = input.Acceleration.X;
            return;
        }
        if (input.IsKeyDown(Key.S)) rigid.Velocity = Vector3.Zero;
        if (input.IsKeyDown(Key.W))
        {
            if (gasInput < 1f) gasInput += 0.1f;
        }
        else gasInput = 0f;
        steerInput = input.GetAxis("Horizontal");
    }

    protected override void OnFixedStep()
    {
        rigid.AddVelocityChange(Transform.Forward * forwardForce * gasInput);
        Transform.Rotate(new Vector3(0f, 2f * steerInput, 0f));
    }

    /// <summary>Back to the pose recorded at start.</summary>
    public void Reset()
    {
        Transform.Position = pos;
        Transform.EulerAngles = rot;
    }
}
