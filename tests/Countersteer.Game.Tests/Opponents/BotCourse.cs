using System.Numerics;
using Countersteer.Engine;
using Countersteer.Game.Content.Cars;
using Countersteer.Game.Opponents;
using Countersteer.Game.Race;

namespace Countersteer.Game.Tests.Opponents;

/// <summary>
/// A bare course for bots, built inside a scene: flat ground, wall boxes on a ray layer, the player's car with the
/// race manager pointing at it, catalogue cars turned into bots the way the race manager does it, and course guides
/// over waypoints. Shared with the benchmarks.
/// </summary>
internal sealed class BotCourse
{
    public const float GroundSize = 1200f;
    public static readonly Vector3 PlayerParking = new(0f, 0f, -500f);

    public readonly Scene Scene;
    public readonly BuiltCar Player;
    public readonly GameManager Manager;
    public readonly List<BotController> Bots = new();

    public BotCourse(Scene scene)
    {
        Scene = scene;
        var ground = scene.CreateObject("Ground");
        ground.AddComponent(new BoxCollider { Size = new Vector3(GroundSize, 2f, GroundSize), Center = new Vector3(0f, -1f, 0f) });
        Player = CarBuilder.Build(scene, CarCatalog.Cars[0], PlayerParking);
        Manager = scene.CreateObject("GameManager").AddComponent<GameManager>();
        Manager.carController = Player.Controller;
    }

    public void PlacePlayer(Vector3 position, float heading)
    {
        Player.Root.Transform.Position = position;
        Player.Root.Transform.Rotation = Rotations.Euler(0f, heading, 0f);
    }

    public SceneObject Wall(Vector3 centre, Vector3 size, float heading = 0f, int layer = OpponentLayers.Walls)
    {
        var wall = Scene.CreateObject("Wall");
        wall.Layer = layer;
        wall.Transform.Position = centre;
        wall.Transform.Rotation = Rotations.Euler(0f, heading, 0f);
        wall.AddComponent(new BoxCollider { Size = size });
        return wall;
    }

    /// <summary>A catalogue car made an opponent as the race manager makes bot number <paramref name="number"/>.</summary>
    public BotController AddBot(Vector3 position, float heading, int number = 0, float steerLength = 45f, float brakeLength = 16f,
        float longBrake = 24f, int mask = 2048, float? gas = null, int car = 2)
    {
        var built = CarBuilder.Build(Scene, CarCatalog.Cars[car - 1], position, heading);
        var bot = built.Driven.AddComponent<BotController>();
        built.Driven.Tag = "AI";
        bot.BaseMaxLenght = steerLength;
        bot.MaxLenght = steerLength;
        bot.BaseShortBrake = brakeLength;
        bot.ShortBrake = brakeLength;
        bot.BaseLongBrake = longBrake;
        bot.LongBrake = longBrake;
        bot.mask = mask;
        bot.BrakeMultipliyer = 1.4f;
        bot.steerFactor = 0.9f;
        bot.Gas = gas ?? 1f / (number + 1);
        Bots.Add(bot);
        return bot;
    }

    /// <summary>A guide over waypoints, with a trigger box (width, height, length) standing on the course.</summary>
    public PathOccilator Guide(IReadOnlyList<Vector3> waypoints, float startPos = 0f, bool positive = true, Vector3? trigger = null,
        SceneObject? indicator = null)
    {
        var container = Scene.CreateObject("Waypoints");
        for (var i = 0; i < waypoints.Count; i++)
            Scene.CreateObject("Waypoint " + i, container.Transform).Transform.Position = waypoints[i];
        var guide = Scene.CreateObject("Guide");
        var size = trigger ?? new Vector3(16f, 3f, 4f);
        guide.AddComponent(new BoxCollider { Size = size, Center = new Vector3(0f, size.Y * 0.5f, 0f), IsTrigger = true });
        var path = guide.AddComponent<PathOccilator>();
        path.Container = container.Transform;
        path.startPos = startPos;
        path.Positive = positive;
        path.DirectionImage = indicator;
        return path;
    }

    /// <summary>Waypoints every <paramref name="spacing"/> metres along +z from a point.</summary>
    public static Vector3[] Line(int count, float spacing = 3f, Vector3 from = default)
    {
        var points = new Vector3[count];
        for (var i = 0; i < count; i++) points[i] = from + new Vector3(0f, 0f, i * spacing);
        return points;
    }

    /// <summary>
    /// A closed corridor of walls round an oval: two straights along z at x = ±radius joined by half circles, the
    /// centre line running anticlockwise seen from above from (radius, 0, 0) heading +z. Returns the centre line's
    /// waypoints, about <paramref name="spacing"/> apart.
    /// </summary>
    public Vector3[] Oval(float straight, float radius, float width, float spacing = 3f)
    {
        var half = width * 0.5f;
        foreach (var r in new[] { radius - half, radius + half })
        {
            var offset = r == radius + half ? 0.3f : -0.3f;
            Wall(new Vector3(r + offset, 1f, 0f), new Vector3(0.6f, 2f, straight));
            Wall(new Vector3(-r - offset, 1f, 0f), new Vector3(0.6f, 2f, straight));
            var pieces = (int)MathF.Ceiling(MathF.PI * r / 2f);
            var piece = MathF.PI * (r + 0.3f) / pieces + 0.1f;
            for (var i = 0; i < pieces; i++)
            {
                var a = MathF.PI * (i + 0.5f) / pieces;
                foreach (var end in new[] { 1f, -1f })
                {
                    var dir = new Vector3(MathF.Cos(a), 0f, end * MathF.Sin(a));
                    var centre = new Vector3(0f, 1f, end * straight * 0.5f) + dir * (r + offset);
                    Wall(centre, new Vector3(0.6f, 2f, piece), -MathF.Atan2(dir.Z, dir.X) * Maths.Rad2Deg);
                }
            }
        }
        return CentreLine(straight, radius, spacing);
    }

    public static Vector3[] CentreLine(float straight, float radius, float spacing)
    {
        var points = new List<Vector3>();
        var perimeter = 2f * straight + 2f * MathF.PI * radius;
        var count = (int)MathF.Round(perimeter / spacing);
        for (var i = 0; i < count; i++) points.Add(PointAt(straight, radius, perimeter * i / count));
        return points.ToArray();
    }

    /// <summary>The centre line's point a distance along it from (radius, 0, 0).</summary>
    public static Vector3 PointAt(float straight, float radius, float s)
    {
        var arc = MathF.PI * radius;
        var h = straight * 0.5f;
        var perimeter = 2f * straight + 2f * arc;
        s = ((s % perimeter) + perimeter) % perimeter;
        if (s < h) return new Vector3(radius, 0f, s);
        s -= h;
        if (s < arc) { var a = s / radius; return new Vector3(radius * MathF.Cos(a), 0f, h + radius * MathF.Sin(a)); }
        s -= arc;
        if (s < straight) return new Vector3(-radius, 0f, h - s);
        s -= straight;
        if (s < arc) { var a = s / radius; return new Vector3(-radius * MathF.Cos(a), 0f, -h - radius * MathF.Sin(a)); }
        s -= arc;
        return new Vector3(radius, 0f, -h + s);
    }

    /// <summary>How far along the centre line a point lies, 0 to the perimeter.</summary>
    public static float DistanceAlong(float straight, float radius, Vector3 p)
    {
        var h = straight * 0.5f;
        var arc = MathF.PI * radius;
        if (p.Z > h) return h + radius * MathF.Atan2(p.Z - h, p.X);
        if (p.Z < -h) return h + arc + straight + radius * MathF.Atan2(-(p.Z + h), -p.X);
        return p.X >= 0f ? (p.Z >= 0f ? p.Z : 2f * straight + 2f * arc + p.Z) : h + arc + (h - p.Z);
    }
}
