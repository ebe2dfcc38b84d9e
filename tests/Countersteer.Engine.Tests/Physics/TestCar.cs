using System.Numerics;

namespace Countersteer.Engine.Tests.Physics;

/// <summary>
/// A box car of 1,200 kg on four wheel colliders, and flat or tilted ground meshes: the physics fixture that
/// tests (and the car controller's tests) can drive. Axes: +z forward, +x right, +y up.
/// </summary>
public sealed class TestCar
{
    public const float Mass = 1200f;
    public const float WheelBase = 2.6f;
    public const float Track = 1.6f;

    // The game's three friction sets (forward, sideways).
    public static readonly WheelFrictionCurve NormalForward = new(2f, 2.7f, 0.8f, 1.25f, 1.5f);
    public static readonly WheelFrictionCurve NormalSide = new(1.5f, 2.35f, 0.5f, 1f, 1.5f);
    public static readonly WheelFrictionCurve DriftForward = new(0.92f, 0.79f, 4.33f, 5.76f, 1.65f);
    public static readonly WheelFrictionCurve DriftSide = new(1.15f, 0.47f, 4.33f, 8.61f, 1.51f);
    public static readonly WheelFrictionCurve BrakeForward = new(2f, 1f, 0.8f, 1.1f, 3f);
    public static readonly WheelFrictionCurve BrakeSide = new(1.5f, 2.1f, 0.5f, 1f, 3f);

    public SceneObject Root { get; private init; } = null!;
    public RigidBody Body { get; private init; } = null!;
    public BoxCollider Shell { get; private init; } = null!;
    public WheelCollider FrontLeft { get; private init; } = null!;
    public WheelCollider FrontRight { get; private init; } = null!;
    public WheelCollider RearLeft { get; private init; } = null!;
    public WheelCollider RearRight { get; private init; } = null!;
    public WheelCollider[] Wheels => new[] { FrontLeft, FrontRight, RearLeft, RearRight };

    /// <summary>Builds the car with its body origin at a point; the wheels reach the ground about 0.5 m below it.</summary>
    public static TestCar Build(Scene scene, Vector3 position, float yawDegrees = 0f, string name = "car")
    {
        var root = scene.CreateObject(name);
        root.Transform.Position = position;
        root.Transform.Rotation = Rotations.Euler(0f, yawDegrees, 0f);
        var body = root.AddComponent<RigidBody>();
        body.Mass = Mass;
        // A low centre of mass, as a car's marker would put it.
        body.CenterOfMass = new Vector3(0f, -0.25f, 0.1f);
        var shell = root.AddComponent<BoxCollider>();
        shell.Size = new Vector3(1.8f, 0.6f, 4.2f);
        shell.Center = new Vector3(0f, 0.05f, 0f);
        var wheels = scene.CreateObject("wheels", root.Transform);
        return new TestCar
        {
            Root = root,
            Body = body,
            Shell = shell,
            FrontLeft = Wheel(scene, wheels, "fl", new Vector3(-Track / 2f, -0.15f, WheelBase / 2f)),
            FrontRight = Wheel(scene, wheels, "fr", new Vector3(Track / 2f, -0.15f, WheelBase / 2f)),
            RearLeft = Wheel(scene, wheels, "rl", new Vector3(-Track / 2f, -0.15f, -WheelBase / 2f)),
            RearRight = Wheel(scene, wheels, "rr", new Vector3(Track / 2f, -0.15f, -WheelBase / 2f)),
        };
    }

    private static WheelCollider Wheel(Scene scene, SceneObject parent, string name, Vector3 local)
    {
        var obj = scene.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = local;
        var w = obj.AddComponent<WheelCollider>();
        w.Radius = 0.35f;
        w.SuspensionDistance = 0.25f;
        w.Spring = 55000f;
        w.Damper = 4000f;
        w.TargetPosition = 0.3f;
        w.WheelMass = 20f;
        w.TyreForceHeight = 0.3f;
        w.ForwardFriction = NormalForward;
        w.SidewaysFriction = NormalSide;
        w.ConfigureVehicleSubsteps(200f, 12, 15);
        return w;
    }

    public void SetFriction(WheelFrictionCurve forward, WheelFrictionCurve sideways)
    {
        foreach (var w in Wheels)
        {
            w.ForwardFriction = forward;
            w.SidewaysFriction = sideways;
        }
    }

    public void SetNormal() => SetFriction(NormalForward, NormalSide);
    public void SetDrift() => SetFriction(DriftForward, DriftSide);
    public void SetBrake() => SetFriction(BrakeForward, BrakeSide);

    /// <summary>All four wheels driven, rear wheels braked, front wheels steered: as the game's cars are.</summary>
    public void Drive(float motorTorque, float rearBrakeTorque = 0f, float steerDegrees = 0f)
    {
        foreach (var w in Wheels) w.MotorTorque = motorTorque;
        RearLeft.BrakeTorque = rearBrakeTorque;
        RearRight.BrakeTorque = rearBrakeTorque;
        FrontLeft.SteerAngle = steerDegrees;
        FrontRight.SteerAngle = steerDegrees;
    }

    public Vector3 Position => Root.Transform.Position;
    public Vector3 Forward => Root.Transform.Forward;
    public Vector3 Velocity => Body.Velocity;

    /// <summary>Unsigned angle in degrees between heading and velocity in the ground plane.</summary>
    public float DriftAngle
    {
        get
        {
            var v = Velocity with { Y = 0f };
            var f = Forward with { Y = 0f };
            return Engine.Maths.Angle(f, v);
        }
    }
}

/// <summary>Ground meshes built from a regular grid of triangles, wound with their front faces up.</summary>
public static class TestGround
{
    /// <summary>A square grid of 2·cells² triangles centred under the origin, optionally pitched about x (degrees; + raises +z).</summary>
    public static MeshCollider Grid(Scene scene, float size, int cells, float pitchDegrees = 0f, string name = "ground", int layer = 0)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Rotation = Rotations.Euler(-pitchDegrees, 0f, 0f);
        var (vertices, indices) = GridMesh(size, cells);
        var mesh = obj.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, indices);
        return mesh;
    }

    /// <summary>The grid's vertices and indices; <paramref name="height"/> lifts each vertex by its (x, z), flat without.</summary>
    public static (Vector3[] Vertices, int[] Indices) GridMesh(float size, int cells, Func<float, float, float>? height = null)
    {
        var n = cells + 1;
        var vertices = new Vector3[n * n];
        var step = size / cells;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                float px = -size / 2f + x * step, pz = -size / 2f + z * step;
                vertices[z * n + x] = new Vector3(px, height?.Invoke(px, pz) ?? 0f, pz);
            }
        var indices = new int[cells * cells * 6];
        var k = 0;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
                // Clockwise seen from above: a → c → b faces up.
                indices[k++] = a; indices[k++] = c; indices[k++] = b;
                indices[k++] = b; indices[k++] = c; indices[k++] = d;
            }
        return (vertices, indices);
    }
}
