using Countersteer.Engine;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// A race scene's share of the effects, on the race manager's object: the skid-mark builder and its material, and
/// the smoke template that every car's smoke emitter copies.
/// </summary>
public static class RaceEffects
{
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
}
