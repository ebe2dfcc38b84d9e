using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Countersteer.Game.Vehicle;

namespace Countersteer.Game.Content.Cars;

/// <summary>What <see cref="CarBuilder.Build"/> made, for scenes and tests that wire further parts to it.</summary>
public sealed record BuiltCar(
    CarDefinition Definition,
    SceneObject Root,
    SceneObject Body,
    SceneObject Driven,
    CarController Controller,
    RigidBody RigidBody,
    WheelCollider[] WheelColliders,
    Material Paint,
    Material Neon,
    SceneObject Sound,
    SceneObject Exhaust,
    SceneObject UnderBody);

/// <summary>
/// Builds a car from its <see cref="CarDefinition"/> in the layout the race code finds cars by:
/// <code>
/// root
///   0 Body (follows the driven object)
///       0 Model
///           0 Paint  ← the body's mesh renderer; Details (trim and glass in one mesh) and Neon follow it
///   1 Driven (rigid body, chassis collider, CarController)
///       0 Wheels: FR, FL, RR, RL wheel colliders
///       1 WheelModels: the visible wheels the controller moves
///       2 COM
///       3 Sound, 4 Exhaust, 5 UnderBody: mounts for the engine sounds and the particles
/// </code>
/// </summary>
public static class CarBuilder
{
    public static BuiltCar Build(Scene scene, CarDefinition definition, Vector3 position, float headingDegrees = 0f, Transform? parent = null)
    {
        var s = definition.Shape;
        var root = scene.CreateObject(definition.Id, parent);
        root.Transform.Position = position;
        root.Transform.Rotation = Rotations.Euler(0f, headingDegrees, 0f);

        var (paint, neon) = Materials(definition);
        var meshes = CarModels.Of(definition);
        var body = BuildBody(scene, root, definition, meshes, paint, neon);

        var driven = scene.CreateObject("Driven", root.Transform);
        var wheelsContainer = scene.CreateObject("Wheels", driven.Transform);
        var halfBase = CarMeshes.HalfWheelbase(s);
        var halfTrack = CarMeshes.HalfTrack(s);
        // Under each wheel, in the order the controller lists them: front right, front left, rear right, rear left.
        var contacts = new[]
        {
            new Vector3(halfTrack, 0, halfBase), new Vector3(-halfTrack, 0, halfBase),
            new Vector3(halfTrack, 0, -halfBase), new Vector3(-halfTrack, 0, -halfBase),
        };
        string[] names = ["FR", "FL", "RR", "RL"];
        var colliders = new WheelCollider[4];
        for (var i = 0; i < 4; i++) colliders[i] = Wheel(scene, wheelsContainer, names[i], contacts[i], definition);

        var models = scene.CreateObject("WheelModels", driven.Transform);
        var wheelMesh = meshes.Wheel;
        var wheelMaterial = new Material($"{definition.Id} wheels", Colour.White) { UseVertexColours = true };
        var wheelModels = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            var model = scene.CreateObject(colliders[i].Owner.Name + " model", models.Transform);
            model.Transform.LocalPosition = contacts[i] + new Vector3(0f, s.WheelSize, 0f);
            model.AddComponent(new MeshRenderer { Mesh = wheelMesh, Material = wheelMaterial });
            wheelModels[i] = model.Transform;
        }

        var com = scene.CreateObject("COM", driven.Transform);
        com.Transform.LocalPosition = definition.CentreOfMass;
        var sound = scene.CreateObject("Sound", driven.Transform);
        var exhaust = scene.CreateObject("Exhaust", driven.Transform);
        exhaust.Transform.LocalPosition = new Vector3(s.Width * 0.28f, CarMeshes.Clearance(s) + 0.04f, -s.Length * 0.5f - 0.05f);
        exhaust.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        var underBody = scene.CreateObject("UnderBody", driven.Transform);
        underBody.Transform.LocalPosition = new Vector3(0f, 0.1f, -halfBase);

        var rigid = driven.AddComponent<RigidBody>();
        rigid.Mass = definition.Mass;
        AddChassisCollider(driven, s);

        var car = driven.AddComponent<CarController>();
        Configure(car, definition.Tuning);
        car.COM = com.Transform;
        car.FrontRightWheelCollider = colliders[0];
        car.FrontLeftWheelCollider = colliders[1];
        car.RareRightWheelCollider = colliders[2];
        car.RareLeftWheelCollider = colliders[3];
        car.FrontRightWheel = wheelModels[0];
        car.FrontLeftWheel = wheelModels[1];
        car.RareRightWheel = wheelModels[2];
        car.RareLeftWheel = wheelModels[3];
        car.neonMat = neon;

        body.AddComponent(new BodyFollow { target = driven.Transform });
        return new BuiltCar(definition, root, body, driven, car, rigid, colliders, paint, neon, sound, exhaust, underBody);
    }

    /// <summary>
    /// A car to look at, not drive: the same body and wheels as <see cref="Build"/> with no rigid body, colliders
    /// or controller, the front wheels turned a little. Returns the root and the body's paint material.
    /// </summary>
    public static (SceneObject Root, Material Paint) BuildShowroom(Scene scene, CarDefinition definition, Transform parent, float frontWheelTurn = 0f)
    {
        var s = definition.Shape;
        var root = scene.CreateObject(definition.Id, parent);
        var (paint, neon) = Materials(definition);
        var meshes = CarModels.Of(definition);
        BuildBody(scene, root, definition, meshes, paint, neon);

        var models = scene.CreateObject("WheelModels", root.Transform);
        var wheelMesh = meshes.Wheel;
        var wheelMaterial = new Material($"{definition.Id} wheels", Colour.White) { UseVertexColours = true };
        var halfBase = CarMeshes.HalfWheelbase(s);
        var halfTrack = CarMeshes.HalfTrack(s);
        for (var i = 0; i < 4; i++)
        {
            var front = i < 2;
            var model = scene.CreateObject("Wheel" + i, models.Transform);
            model.Transform.LocalPosition = new Vector3(i % 2 == 0 ? halfTrack : -halfTrack, s.WheelSize, front ? halfBase : -halfBase);
            if (front) model.Transform.LocalRotation = Rotations.Euler(0f, frontWheelTurn, 0f);
            model.AddComponent(new MeshRenderer { Mesh = wheelMesh, Material = wheelMaterial });
        }
        return (root, paint);
    }

    /// <summary>Copies a car's tuning into its controller, before the controller starts.</summary>
    public static void Configure(CarController car, CarTuning t)
    {
        car.motorTorque = t.motorTorque;
        car.maxSpeed = t.maxSpeed;
        car.brakeStrenght = t.brakeStrenght;
        car.maxSteer = t.maxSteer;
        car.allowRev = t.allowRev;
        car.DRIFTMULTIPLIYER = t.DRIFTMULTIPLIYER;
        car.extremumSlip = t.extremumSlip;
        car.extremumValue = t.extremumValue;
        car.asymptoteSlip = t.asymptoteSlip;
        car.asymptoteValue = t.asymptoteValue;
        car.forwardStifness = t.forwardStifness;
        car.sidewayStifness = t.sidewayStifness;
    }

    /// <summary>The body's paint, glossy in the race as in the garage, and its neon, which glows whatever the light.</summary>
    private static (Material Paint, Material Neon) Materials(CarDefinition definition) =>
        (new Material($"{definition.Id} paint", definition.Paint) { Specular = 0.6f },
         new Material($"{definition.Id} neon", definition.Neon) { Emission = definition.Neon, Unlit = true });

    private static SceneObject BuildBody(Scene scene, SceneObject root, CarDefinition definition, CarModel meshes, Material paint, Material neon)
    {
        var body = scene.CreateObject("Body", root.Transform);
        var model = scene.CreateObject("Model", body.Transform);
        var paintObject = scene.CreateObject("Paint", model.Transform);
        paintObject.AddComponent(new MeshRenderer { Mesh = meshes.Paint, Material = paint });
        // Trim and glass share one matte material and move with the body: one mesh, one draw.
        var details = scene.CreateObject("Details", model.Transform);
        details.AddComponent(new MeshRenderer
        {
            Mesh = meshes.DetailsAndGlass,
            Material = new Material($"{definition.Id} details", Colour.White) { UseVertexColours = true },
        });
        var neonObject = scene.CreateObject("Neon", model.Transform);
        neonObject.AddComponent(new MeshRenderer { Mesh = meshes.Neon, Material = neon });
        return body;
    }

    private static WheelCollider Wheel(Scene scene, SceneObject container, string name, Vector3 contactOffset, CarDefinition definition)
    {
        var w = definition.Wheels;
        var obj = scene.CreateObject(name, container.Transform);
        obj.Transform.LocalPosition = WheelMount(contactOffset, definition);
        var wheel = obj.AddComponent<WheelCollider>();
        wheel.Radius = definition.Shape.WheelSize;
        wheel.SuspensionDistance = w.SuspensionDistance;
        wheel.Spring = w.Spring;
        wheel.Damper = w.Damper;
        wheel.TargetPosition = w.TargetPosition;
        wheel.WheelMass = w.WheelMass;
        wheel.TyreForceHeight = w.TyreForceHeight;
        return wheel;
    }

    /// <summary>
    /// How far a wheel's suspension is compressed with the car at rest: the spring pushes from its relaxed point
    /// (the target position along the travel) and carries a quarter of the car's weight.
    /// </summary>
    public static float RestCompression(CarDefinition definition)
    {
        var w = definition.Wheels;
        var compression = w.TargetPosition * w.SuspensionDistance + definition.Mass * 9.81f / (4f * w.Spring);
        return MathF.Min(compression, w.SuspensionDistance);
    }

    // The wheel object marks the top of the suspension; hung there, the tyre touches the ground at rest.
    private static Vector3 WheelMount(Vector3 groundPoint, CarDefinition definition) =>
        groundPoint + new Vector3(0f, definition.Shape.WheelSize + definition.Wheels.SuspensionDistance - RestCompression(definition), 0f);

    // One box for the tub and one for the glasshouse, clear of the ground so only the wheels touch it.
    private static void AddChassisCollider(SceneObject driven, BodyShape s)
    {
        var clearance = CarMeshes.Clearance(s);
        var belt = CarMeshes.Belt(s);
        var tubBottom = clearance + 0.05f;
        driven.AddComponent(new BoxCollider
        {
            Size = new Vector3(s.Width * 0.96f, belt - tubBottom, s.Length * 0.96f),
            Center = new Vector3(0f, (belt + tubBottom) * 0.5f, 0f),
        });
        driven.AddComponent(new BoxCollider
        {
            Size = new Vector3(s.Width * 0.78f, s.Height - belt, s.Length * 0.4f),
            Center = new Vector3(0f, (s.Height + belt) * 0.5f, s.Length * (0.5f - s.Bonnet) - s.Length * 0.25f),
        });
    }
}
