/*
 * Builds the start screen's scene: one object carries StartScene, and the rest is what the player
 * looks at. Build adds that object and then calls Backdrop, which sets the lighting, lays the pad,
 * builds the car, aims the circling camera and writes two lines of text through Title. The car has
 * to be built before the camera, because SplashOrbit is handed the car's body transform and reads
 * it each late frame.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Engine.UI;
using Countersteer.Game.Menu;
using Countersteer.Game.Content.Cars;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// The start scene as the player sees it: the first car on a dark pad with the camera circling it and
/// the title, for the three seconds before <see cref="StartScene"/> moves on.
/// </summary>
public static class SplashScene
{
    public static void Build(Scene scene)
    {
        scene.CreateObject("StartScene").AddComponent<StartScene>();
        Backdrop(scene, "slide it, bank it, don't hit the wall");
    }

    private static void Backdrop(Scene scene, string subtitle)
    {
        var lighting = scene.Lighting;
        lighting.SkyTop = new Colour(0.08f, 0.10f, 0.18f);
        lighting.SkyHorizon = new Colour(0.55f, 0.32f, 0.30f);
        lighting.FogColour = new Colour(0.32f, 0.22f, 0.26f);
        lighting.FogStart = 15f;
        lighting.FogEnd = 70f;
        lighting.SunDirection = Vector3.Normalize(new Vector3(0.5f, -0.8f, 0.4f));

        var pad = scene.CreateObject("Pad");
        pad.AddComponent(new MeshRenderer
        {
            Mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(200f), 8).ToMesh("pad"),
            Material = new Material("pad", new Colour(0.55f, 0.55f, 0.6f), "asphalt") { TextureScale = new Vector2(60f) },
        });
        // Takes the same 200 as the drawn plane; change both together, or the ground the car meets
        // and the pad on screen end in different places.
        LotCollider.Add(pad, 200f);

        var car = CarBuilder.Build(scene, CarCatalog.Cars[0], Vector3.Zero, headingDegrees: 30f);

        var camera = scene.CreateObject("Camera");
        camera.AddComponent(new Camera { FieldOfView = 40f, Near = 0.1f, Far = 200f });
        camera.AddComponent(new SplashOrbit { target = car.Body.Transform });

        Title(scene, "COUNTERSTEER", new Vector2(640f, 110f), 84f, Colour.White);
        Title(scene, subtitle, new Vector2(640f, 180f), 30f, new Colour(1f, 0.78f, 0.35f));
    }

    /// <summary>
    /// The box height follows the font size at 1.3 times, so 84 gives 109.2 and 30 gives 39; the
    /// width stays 1000 whatever the text.
    /// </summary>
    private static void Title(Scene scene, string text, Vector2 offset, float size, Colour colour) =>
        scene.CreateObject("Title").AddComponent(new Text
        {
            Value = text,
            FontSize = size,
            Colour = colour,
            Anchor = new Vector2(0.5f, 0f),
            Position = offset,
            Size = new Vector2(1000f, size * 1.3f),
        });
}
