using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// Checks the handedness of the picture: a camera at the origin looking along +z at a red box to its right (+x)
/// and a blue one above it (+y). Right must be drawn right and up drawn up.
/// </summary>
public static class AxesScene
{
    public static void Build(Scene scene)
    {
        scene.Lighting.FogEnabled = false;
        scene.CreateObject("Camera").AddComponent<Camera>();
        var box = MeshBuilder.CreateBox(Vector3.One);
        Box(scene, "Right", box, new Colour(1, 0, 0), new Vector3(3, 0, 10));
        Box(scene, "Up", box, new Colour(0, 0, 1), new Vector3(0, 2.5f, 10));
    }

    private static void Box(Scene scene, string name, Mesh mesh, Colour colour, Vector3 position)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = new Material(name, colour) { Unlit = true } });
    }
}
