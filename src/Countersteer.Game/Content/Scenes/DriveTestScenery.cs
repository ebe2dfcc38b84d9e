using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Effects;
using Countersteer.Game.Race;
using Countersteer.Game.Content.Cars;

namespace Countersteer.Game.Content.Scenes;

/// <summary>
/// The test lot's moving scenery: in view of the start a wind fan and a beacon tower by the west edge, a banner
/// wall whose chevrons scroll and a row of light boards whose rows change shade in a wave each time the player's
/// drift level changes; beyond the east barrier, behind the drift ring, a turntable showing a car shell.
/// </summary>
public static class DriveTestScenery
{
    /// <summary>Four shades down the texture, one per quarter, so each drift level's V offset shows its own shade.</summary>
    public const string BoardTexture = "drift boards";
    public const int BoardCount = 4;
    public const int PanelsPerBoard = 24;
    /// <summary>The triangle-list position the drift waves start from.</summary>
    public const int WaveStart = 6 * (PanelsPerBoard / 2 - 1);

    public static void Add(Scene scene, GameManager manager)
    {
        var steel = new Material("scenery steel", new Colour(0.62f, 0.64f, 0.68f)) { Specular = 0.4f };
        Fan(scene, new Vector3(-46f, 0f, -98f), steel);
        Tower(scene, new Vector3(-72f, 0f, -36f), steel);
        // Beyond the barrier: the low plinth looks like something to drive round, yet a car pressed against it sat
        // at 0 km/h with the gas held and the wheel turned.
        Turntable(scene, new Vector3(DriveTestScene.LotSize * 0.5f + 12f, 0f, -60f));
        Banner(scene, new Vector3(-40f, 0f, -64f));
        Boards(scene, manager, new Vector3(-112f, 0f, -8f), steel);
    }

    private static void Fan(Scene scene, Vector3 foot, Material steel)
    {
        var mast = scene.CreateObject("FanMast");
        mast.Layer = DriveTestScene.ObstacleLayer;
        mast.Transform.Position = foot;
        LotCollider.AddBox(mast, new Vector3(0.5f, 10f, 0.5f), new Vector3(0f, 5f, 0f));
        mast.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Box(new Vector3(0f, 5f, 0f), new Vector3(0.5f, 10f, 0.5f)).ToMesh("fan mast"), Material = steel });

        // The rotor faces the start, so a turn about its own z spins the blades in view.
        var rotor = scene.CreateObject("FanRotor", mast.Transform);
        rotor.Transform.LocalPosition = new Vector3(0f, 10f, -0.6f);
        var blades = new MeshBuilder();
        blades.Cylinder(Vector3.Zero, 0.45f, 0.5f, 12);
        for (var i = 0; i < 3; i++)
            blades.At(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Tau * i / 3f)).Box(new Vector3(0f, 2.4f, 0f), new Vector3(0.7f, 4.4f, 0.08f));
        rotor.AddComponent(new MeshRenderer { Mesh = blades.ToMesh("fan blades"), Material = new Material("fan blades", new Colour(0.95f, 0.95f, 0.92f)) });
        rotor.AddComponent(new FanSpin { z = 6f });
    }

    private static void Tower(Scene scene, Vector3 foot, Material steel)
    {
        var tower = scene.CreateObject("BeaconTower");
        tower.Layer = DriveTestScene.ObstacleLayer;
        tower.Transform.Position = foot;
        LotCollider.AddBox(tower, new Vector3(1.6f, 16f, 1.6f), new Vector3(0f, 8f, 0f));
        tower.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Box(new Vector3(0f, 8f, 0f), new Vector3(1.6f, 16f, 1.6f), 0.5f).ToMesh("tower"), Material = new Material("tower", Colour.White, "concrete") });

        // Tipped so its own z points up: turning about z sweeps the arms round the tower.
        var head = scene.CreateObject("BeaconHead", tower.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 16.6f, 0f);
        head.Transform.LocalRotation = Rotations.Euler(-90f, 0f, 0f);
        var arms = new MeshBuilder().Box(Vector3.Zero, new Vector3(7f, 0.5f, 0.5f)).Box(new Vector3(3.5f, 0f, 0f), new Vector3(0.9f, 0.9f, 0.9f)).Box(new Vector3(-3.5f, 0f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
        head.AddComponent(new MeshRenderer { Mesh = arms.ToMesh("beacon arms"), Material = new Material("beacon", new Colour(1f, 0.55f, 0.1f)) { Emission = new Colour(0.6f, 0.25f, 0f) } });
        head.AddComponent<TowerRotation>();
    }

    private static void Turntable(Scene scene, Vector3 foot)
    {
        // Tall enough for the table and its car to show over the barrier.
        const float height = 1.2f;
        var plinth = scene.CreateObject("Plinth");
        plinth.Transform.Position = foot;
        plinth.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Cylinder(new Vector3(0f, height * 0.5f, 0f), 3.4f, height, 32).ToMesh("plinth"), Material = new Material("plinth", new Colour(0.16f, 0.17f, 0.2f)) { Specular = 0.6f } });

        var table = scene.CreateObject("Turntable", plinth.Transform);
        table.Transform.LocalPosition = new Vector3(0f, height, 0f);
        table.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Cylinder(new Vector3(0f, 0.04f, 0f), 3.1f, 0.08f, 32).ToMesh("turntable"), Material = new Material("turntable", new Colour(0.85f, 0.86f, 0.9f)) { Specular = 0.5f } });
        table.AddComponent<MapShowRotate>();

        // A shell of the catalog's last car, on show: body meshes only, no wheels or physics.
        var car = CarCatalog.Cars[^1];
        var body = CarMeshes.Body(car.Shape);
        var shell = scene.CreateObject("CarShell", table.Transform);
        shell.Transform.LocalPosition = new Vector3(0f, 0.08f, 0f);
        foreach (var (mesh, material) in new[]
        {
            (body.Paint, new Material("shell paint", car.Paint) { Specular = 0.8f }),
            (body.Details, new Material("shell details", Colour.White) { UseVertexColours = true }),
            (body.Glass, new Material("shell glass", Colour.White) { UseVertexColours = true, Specular = 1f }),
            (body.Neon, new Material("shell neon", car.Neon) { Emission = car.Neon, Unlit = true }),
        })
            scene.CreateObject(mesh.Name, shell.Transform).AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
    }

    private static void Banner(Scene scene, Vector3 foot)
    {
        var wall = scene.CreateObject("BannerWall");
        wall.Transform.Position = foot + new Vector3(0f, 2.5f, 0f);
        // Its own material: the scroll moves everything drawn with it.
        var chevrons = new Material("banner", Colour.White, "checker") { TextureScale = new Vector2(2.4f, 0.5f), Emission = new Colour(0.15f, 0.15f, 0.1f) };
        wall.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(24f, 5f, 0.4f)).ToMesh("banner wall"), Material = chevrons });
        wall.AddComponent<MoveWall>();
        var posts = new MeshBuilder().Box(new Vector3(-12.4f, 0f, 0f), new Vector3(0.5f, 5.4f, 0.6f)).Box(new Vector3(12.4f, 0f, 0f), new Vector3(0.5f, 5.4f, 0.6f));
        scene.CreateObject("BannerPosts", wall.Transform).AddComponent(new MeshRenderer { Mesh = posts.ToMesh("banner posts"), Material = new Material("banner posts", new Colour(0.2f, 0.2f, 0.22f)) });
    }

    private static void Boards(Scene scene, GameManager manager, Vector3 start, Material steel)
    {
        // Registered once: every registration makes the host regenerate all its textures.
        if (!TextureLibrary.TryGet(BoardTexture, out _))
            TextureLibrary.Register(BoardTexture, new TextureDescription(TexturePattern.Gradient, new Colour(0.1f, 0.85f, 1f), new Colour(1f, 0.15f, 0.45f), Size: 64));
        var shades = new Material("drift boards", Colour.White, BoardTexture) { Unlit = true, DoubleSided = true };
        var changers = new UVChanger[BoardCount];
        for (var b = 0; b < BoardCount; b++)
        {
            var board = scene.CreateObject("DriftBoard" + (b + 1));
            board.Layer = DriveTestScene.ObstacleLayer;
            board.Transform.Position = start + new Vector3(b * 9f, 0f, 0f);
            LotCollider.AddBox(board, new Vector3(8.4f, 3f, 0.12f), new Vector3(0f, 1.5f, 0.1f));
            board.AddComponent(new MeshRenderer { Mesh = new MeshBuilder().Box(new Vector3(0f, 1.5f, 0.1f), new Vector3(8.4f, 3f, 0.12f)).ToMesh("board frame"), Material = steel });
            var face = scene.CreateObject("Rows", board.Transform);
            face.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            face.AddComponent(new MeshRenderer { Mesh = Panels(8f, 2.6f), Material = shades });
            changers[b] = face.AddComponent<UVChanger>();
        }
        scene.CreateObject("DriftBoardTrigger").AddComponent(new DriftLevelTrigger { manager = manager, boards = changers });
    }

    /// <summary>A row of thin upright panels facing -z, each showing the top quarter of the texture.</summary>
    public static Mesh Panels(float width, float height)
    {
        var b = new MeshBuilder();
        var step = width / PanelsPerBoard;
        for (var i = 0; i < PanelsPerBoard; i++)
        {
            var x0 = -width * 0.5f + i * step + step * 0.12f;
            var x1 = x0 + step * 0.76f;
            var normal = -Vector3.UnitZ;
            var a = b.AddVertex(new Vector3(x0, -height * 0.5f, 0f), normal, new Vector2(0f, 0.25f));
            var c = b.AddVertex(new Vector3(x1, -height * 0.5f, 0f), normal, new Vector2(1f, 0.25f));
            var d = b.AddVertex(new Vector3(x1, height * 0.5f, 0f), normal, new Vector2(1f, 0f));
            var e = b.AddVertex(new Vector3(x0, height * 0.5f, 0f), normal, new Vector2(0f, 0f));
            b.AddTriangle(a, c, d, normal);
            b.AddTriangle(a, d, e, normal);
        }
        var mesh = b.ToMesh("drift rows");
        mesh.Dynamic = true;
        return mesh;
    }

    /// <summary>Starts a wave from the middle of every board whenever the player's drift level changes.</summary>
    private sealed class DriftLevelTrigger : Component
    {
        public GameManager manager = null!;
        public UVChanger[] boards = Array.Empty<UVChanger>();
        private int _level;

        protected override void OnFixedStep()
        {
            var level = manager.carController.driftState;
            if (level == _level || GameManager.manager is null) return;
            _level = level;
            // Position 6 × k of the triangle list is the first corner of panel k. Just left of the middle: walkers
            // that would meet exactly on the wrap of the vertex order pass each other and run a second lap.
            foreach (var board in boards) board.changeUVS(WaveStart);
        }
    }
}
