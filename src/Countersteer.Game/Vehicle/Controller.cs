/*
 * Each fixed step reads A and D, eases a signed sideways speed and the rotation towards that key's
 * targets, or towards rest with neither key, and moves the transform along world x by that speed.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Input;

namespace Countersteer.Game.Vehicle;

/// <summary>A keyboard mover that slides along world x and leans into the slide; A wins over D.</summary>
public sealed class Controller : Component
{
    /// <summary>
    /// World x units moved per fixed step, not per second. It stays within −1 to 1, as each lerp
    /// covers only part of the way to its target: one step of A from rest gives −0.01.
    /// </summary>
    private float SteerDistance;
    private RigidBody? rigid;

    private static readonly Quaternion LeanLeft = Rotations.Euler(0f, -19f, 15f);
    private static readonly Quaternion LeanRight = Rotations.Euler(0f, 19f, -15f);
    private static readonly Quaternion Level = Rotations.Euler(0f, 0f, 0f);

    protected override void OnStart() => rigid = GetComponent<RigidBody>();

    protected override void OnFixedStep()
    {
        var input = Engine.Input;
        if (input.IsKeyDown(Key.A))
        {
            Transform.Rotation = Rotations.Lerp(Transform.Rotation, LeanLeft, 0.05f);
            SteerDistance = Maths.Lerp(SteerDistance, -1f, 0.01f);
            Shift();
        }
        else if (input.IsKeyDown(Key.D))
        {
            SteerDistance = Maths.Lerp(SteerDistance, 1f, 0.01f);
            Transform.Rotation = Rotations.Lerp(Transform.Rotation, LeanRight, 0.05f);
            Shift();
        }
        else
        {
            SteerDistance = Maths.Lerp(SteerDistance, 0f, 0.05f);
            // The slide coasts after release, losing 5% a step: 1, 0.95, 0.9025.
            if (SteerDistance != 0f) Shift();
            Transform.Rotation = Rotations.Lerp(Transform.Rotation, Level, 0.05f);
        }
    }

    private void Shift()
    {
        var p = Transform.Position;
        p.X += SteerDistance;
        Transform.Position = p;
    }
}
