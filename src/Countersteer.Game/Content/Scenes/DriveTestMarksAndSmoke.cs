using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;
using Countersteer.Game.Content.Cars;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// Puts the skid marks, drift smoke, dirt and exhaust flames on the test lot, wired as a race scene wires them:
/// the mark builder and its material on the race manager's object, an emitter on each wheel-collider object,
/// the scene's smoke template on the manager, and the particle effects on the car's mounts.
/// </summary>
internal static class DriveTestMarksAndSmoke
{
    /// <summary>The scene's share: the mark builder and its material, and the smoke template, on the race manager.</summary>
    public static void Attach(Scene scene, GameManager manager)
    {
        // Black vertex colours carry each section's opacity; the texture softens the edges and adds some tread.
        manager.skidmat = new Material("skid marks", Colour.White.WithAlpha(0.8f), "skidmark")
        {
            Transparent = true,
            UseVertexColours = true,
        };
        manager.Owner.AddComponent<skidmarks>();
        manager.Smoke = SmokeTemplate(scene);
    }

    /// <summary>A car's share: an emitter on each wheel, the smoke, the dirt and the exhaust flames.</summary>
    public static void AttachToCar(Scene scene, BuiltCar car)
    {
        foreach (var wheel in car.WheelColliders) wheel.Owner.AddComponent<SkidWheels>();
        car.UnderBody.AddComponent<DriftSmoke>();

        Flame(scene, car.Exhaust, "Flame", new Colour(1f, 0.55f, 0.12f), new Colour(0.9f, 0.15f, 0.02f), 0.45f, 0.12f);
        Flame(scene, car.Exhaust, "Flame core", new Colour(0.65f, 0.8f, 1f), new Colour(1f, 0.7f, 0.3f), 0.22f, 0.07f);
        car.Exhaust.AddComponent<Exhaust>();

        var dirt = scene.CreateObject("Dirt", car.Driven.Transform);
        dirt.Transform.LocalPosition = car.UnderBody.Transform.LocalPosition + new Vector3(0f, -0.05f, -0.3f);
        // Backwards and a little up, out from under the rear axle.
        dirt.Transform.LocalRotation = Rotations.Euler(-20f, 180f, 0f);
        dirt.AddComponent(new ParticleSystem
        {
            MaxParticles = 160,
            Lifetime = 1.1f,
            StartSpeed = 1.6f,
            ConeAngle = 35f,
            ShapeRadius = 0.6f,
            StartSize = 0.3f,
            EndSize = 1.3f,
            StartColour = new Colour(0.52f, 0.48f, 0.42f, 0.22f),
            EndColour = new Colour(0.6f, 0.56f, 0.5f, 0f),
            GravityModifier = 0.02f,
            Drag = 1.5f,
        });
        dirt.AddComponent<DriftDirt>();
    }

    // Kept inactive: each car's smoke emitter copies it under its own mount.
    private static SceneObject SmokeTemplate(Scene scene)
    {
        var template = scene.CreateObject("Smoke template");
        template.AddComponent(new ParticleSystem
        {
            MaxParticles = 420,
            Lifetime = 2.2f,
            LifetimeRandomness = 0.3f,
            StartSpeed = 1.4f,
            SpeedRandomness = 0.5f,
            ConeAngle = 60f,
            ShapeRadius = 0.35f,
            StartSize = 0.8f,
            EndSize = 4.4f,
            StartColour = new Colour(0.86f, 0.86f, 0.86f, 0.3f),
            EndColour = new Colour(0.92f, 0.92f, 0.92f, 0f),
            // Rising keeps the growing puffs out of the ground, where their quads would show a hard edge.
            GravityModifier = -0.12f,
            Drag = 1.0f,
        });
        template.GetComponent<ParticleSystem>()!.Emission.RateOverTime = 130f;
        template.SetActive(false);
        return template;
    }

    // A short non-looping burst out of the pipe: playing it again after it ends fires the next one.
    private static void Flame(Scene scene, SceneObject exhaust, string name, Colour start, Colour end, float size, float lifetime)
    {
        var flame = scene.CreateObject(name, exhaust.Transform);
        var system = new ParticleSystem
        {
            MaxParticles = 48,
            Looping = false,
            Duration = 0.12f,
            Lifetime = lifetime,
            LifetimeRandomness = 0.3f,
            StartSpeed = 5f,
            ConeAngle = 8f,
            StartSize = size,
            EndSize = size * 0.35f,
            StartColour = start,
            EndColour = end.WithAlpha(0f),
            Additive = true,
        };
        system.Emission.RateOverTime = 160f;
        flame.AddComponent(system);
    }
}
