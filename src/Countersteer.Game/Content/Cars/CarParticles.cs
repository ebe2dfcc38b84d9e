using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;

namespace Countersteer.Game.Content.Cars;

/// <summary>
/// A car's particle effects on its mounts: the drift smoke under the body (a copy of the scene's smoke template),
/// the dirt thrown from the rear axle and the two exhaust flames.
/// </summary>
public static class CarParticles
{
    public static void Attach(Scene scene, BuiltCar car)
    {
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
