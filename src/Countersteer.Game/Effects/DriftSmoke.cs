using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Race;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Effects;

/// <summary>
/// A car's tyre smoke: plays while the car drifts, spins its wheels at a standing start or brakes while moving,
/// and stops once none of those holds. Sits two levels below the car root.
/// </summary>
public sealed class DriftSmoke : Component
{
    public CarController carController = null!;
    public ParticleSystem smoke = null!;
    public bool isSmokeOn;

    protected override void OnStart()
    {
        var root = Transform.Parent!.Parent!;
        carController = root.GetChild(1).Owner.GetComponent<CarController>()!;

        var template = GameManager.manager?.Smoke;
        if (template is not null)
        {
            var copy = Copy(template, Transform);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalEulerAngles = Vector3.Zero;
            copy.Transform.LocalScale = new Vector3(0.35f);
        }
        // The first child: the copy, unless the object already had a smoke child of its own.
        smoke = Transform.GetChild(0).Owner.GetComponent<ParticleSystem>()!;
    }

    protected override void OnFixedStep()
    {
        var car = carController;
        var spinning = car.currentGear == 1 && !car.isReverse && car.currentRPM < 5f && car.isGasGoingUp;
        if ((car.tempDrift > 0f || spinning || (car.brakeInput > 0f && car.speed > 0f)) && !isSmokeOn)
        {
            isSmokeOn = true;
            smoke.Play();
            return;
        }

        // Not the start rule's negation: at exactly 5 thousand rpm, or held brakes at a standstill, nothing changes.
        var notSpinning = car.currentGear != 1 || car.isReverse || car.currentRPM > 5f || !car.isGasGoingUp;
        if (car.tempDrift == 0f && notSpinning && car.brakeInput == 0f && isSmokeOn)
        {
            isSmokeOn = false;
            smoke.Stop();
        }
    }

    /// <summary>
    /// A copy of a smoke template under a parent: its tree with the particle systems and renderers on it.
    /// The template is usually kept inactive in the scene; the copy is active.
    /// </summary>
    private SceneObject Copy(SceneObject template, Transform parent)
    {
        var copy = Scene.CreateObject(template.Name, parent);
        copy.Tag = template.Tag;
        copy.Layer = template.Layer;
        var t = template.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        foreach (var component in template.Components)
        {
            if (component is ParticleSystem system) copy.AddComponent(CopyOf(system));
            else if (component is MeshRenderer renderer) copy.AddComponent(new MeshRenderer { Mesh = renderer.Mesh, Material = renderer.Material });
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).Owner;
            var childCopy = Copy(child, copy.Transform);
            childCopy.SetActive(child.ActiveSelf);
        }
        return copy;
    }

    private static ParticleSystem CopyOf(ParticleSystem s)
    {
        var c = new ParticleSystem
        {
            MaxParticles = s.MaxParticles,
            Duration = s.Duration,
            Looping = s.Looping,
            PlayOnActivate = s.PlayOnActivate,
            Lifetime = s.Lifetime,
            LifetimeRandomness = s.LifetimeRandomness,
            StartSpeed = s.StartSpeed,
            SpeedRandomness = s.SpeedRandomness,
            ConeAngle = s.ConeAngle,
            ShapeRadius = s.ShapeRadius,
            StartSize = s.StartSize,
            EndSize = s.EndSize,
            StartColour = s.StartColour,
            EndColour = s.EndColour,
            GravityModifier = s.GravityModifier,
            Drag = s.Drag,
            Texture = s.Texture,
            Additive = s.Additive,
        };
        c.Emission.Enabled = s.Emission.Enabled;
        c.Emission.RateOverTime = s.Emission.RateOverTime;
        return c;
    }
}
