using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Countersteer.Engine;

/// <summary>
/// One scene's physics: the solver world, its bodies and colliders, the layer filter, wheels, ray casts and the
/// trigger and collision events. Stepped once per fixed step after the components; the solver sub-steps inside.
/// Runs on the engine's thread, single-threaded, so two runs with the same inputs are bit-identical.
/// </summary>
public sealed partial class PhysicsWorld : ISceneSystem, IDisposable
{
    private readonly Scene _scene;
    private readonly PhysicsSettings _settings;
    private readonly World _world;
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _staticColliders = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<ShapePart> _parts = new();
    private readonly List<Collider> _scratchColliders = new();
    private readonly List<WheelCollider> _scratchWheels = new();
    private readonly World.WorldStep _preSubStep;
    private int _nextId;
    private bool _contactsStale;
    private bool _closing;

    internal PhysicsWorld(Scene scene, PhysicsSettings settings)
    {
        _scene = scene;
        _settings = settings;
        _world = new World
        {
            SubstepCount = Math.Max(1, settings.SubstepCount),
            AllowDeactivation = settings.AllowSleeping,
            // Gravity is applied per body in the sub-step hook, before the tyres look at the velocity.
            Gravity = JVector.Zero,
            // Contacts found by the tree's worker threads arrive in any order; solved in a fixed order, the same
            // inputs give the same race in every process, which replays and the simulator depend on.
            SolveMode = SolveMode.Deterministic,
        };
        Prime(_world);
        _world.BroadPhaseFilter = new LayerFilter(this);
        _world.DynamicTree.Filter = TreePairFilter;
        _preSubStep = OnPreSubStep;
        _world.PreSubStep += _preSubStep;
        _beginCollide = OnBeginCollide;
        _endCollide = OnEndCollide;
        _rayPre = RayPreFilter;
        _movingWheelRayPre = MovingWheelRayPreFilter;
        settings.Layers.Changed += OnLayersChanged;
    }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// The solver's own tables (contact pairs, pools of pairs and islands, the solve order, the islands going to sleep)
    /// start empty and grow whenever more of them are needed at once than ever before: mid-step, at a race's first
    /// knock against a wall or when a scene's props first settle. Before the scene adds anything, they are grown past
    /// what a scene uses: pairs made by hand and dropped again fill the pair table and the pool, and two steps run a
    /// small heap of boxes on a slab, every pair touching, and a row of boxes apart from one another, each its own
    /// island, all put to sleep at once. The boxes go again and leave their islands in the pool, each with room for
    /// the cars of a race touching one another.
    /// </summary>
    private static void Prime(World world)
    {
        var primers = new List<JBody>(PrimingHeap + PrimingSleepers + 3);
        var slab = Primer(new BoxShape(40f, 1f, 40f), JVector.Zero);
        slab.MotionType = MotionType.Static;
        // By hand, the pairs cost nothing to find; keys from the top of the range, where no shape's id will be.
        var a = Primer(new BoxShape(1f), new JVector(-10f, 30f, 0f));
        var b = Primer(new BoxShape(1f), new JVector(10f, 30f, 0f));
        var pairs = new Arbiter[PrimingPairs];
        for (var i = 0; i < pairs.Length; i++)
            world.GetOrCreateArbiter(ulong.MaxValue - (ulong)(2 * i + 1), ulong.MaxValue - (ulong)(2 * i), a, b, out pairs[i]);
        foreach (var pair in pairs) world.Remove(pair);
        for (var i = 0; i < PrimingHeap; i++) Primer(new BoxShape(1f), new JVector(0.05f * i, 0.9f, 0.03f * i));
        for (var i = 0; i < PrimingSleepers; i++)
            Primer(new BoxShape(1f), new JVector(3f * i, 50f, 100f)).SetActivationState(false);
        var allowSleep = world.AllowDeactivation;
        world.AllowDeactivation = true;
        // The first step settles the new islands; in the second, the sleepers' islands go to sleep together.
        world.Step(0.02f, false);
        world.Step(0.02f, false);
        world.AllowDeactivation = allowSleep;
        foreach (var body in primers) world.Remove(body);

        JBody Primer(RigidBodyShape shape, JVector position)
        {
            var body = world.CreateRigidBody();
            body.AddShape(shape);
            body.Position = position;
            MakeContactRoom(body, moves: true);
            primers.Add(body);
            return body;
        }
    }

    // A race's four cars touch about a dozen pairs at once. The heap's every pair touches: 28, and 8 with the slab.
    private const int PrimingPairs = 256;
    private const int PrimingHeap = 8;
    private const int PrimingSleepers = 128;

    /// <summary>
    /// Room in a body's own lists of what it touches, which the solver otherwise grows at the body's first knocks, in
    /// mid-step. A car against a wall holds about twenty pairs; a moving body also lists the moving bodies it touches,
    /// and its island lists the bodies joined in it. These lists are fields the library keeps to itself: a version
    /// without them leaves the growing to the solver, and the first-knock test fails.
    /// </summary>
    private static void MakeContactRoom(JBody body, bool moves)
    {
        if (s_noContactLists) return;
        try
        {
            ContactSet(body).EnsureCapacity(PairRoom);
            if (!moves) return;
            ConnectionList(body).Capacity = ConnectionRoom;
            IslandBodies(body.Island).EnsureCapacity(ConnectionRoom);
        }
        catch (MissingFieldException)
        {
            s_noContactLists = true;
        }
    }

    private const int PairRoom = 32;
    private const int ConnectionRoom = 8;
    private static bool s_noContactLists;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalContacts")]
    private static extern ref HashSet<Arbiter> ContactSet(JBody body);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalBodies")]
    private static extern ref HashSet<JBody> IslandBodies(Island island);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "InternalConnections")]
    private static extern ref List<JBody> ConnectionList(JBody body);

    /// <summary>Bodies in the world: one per rigid body and one per static collider.</summary>
    public int SolverBodyCount => _bodies.Count + _staticColliders.Count;

    internal LayerCollisionMatrix Layers => _settings.Layers;

    internal void AddBody(RigidBody rb)
    {
        if (IsDisposed || rb.JBody is not null) return;
        var body = _world.CreateRigidBody();
        MakeContactRoom(body, moves: true);
        var link = new BodyLink(++_nextId, rb, null);
        body.Tag = link;
        rb.Link = link;
        rb.JBody = body;
        rb.World = this;
        var t = rb.Transform;
        var rotation = t.Rotation;
        body.Position = t.Position + Vector3.Transform(rb.CenterOfMass, rotation);
        body.Orientation = rotation;
        body.AffectedByGravity = false;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = rb.ContinuousCollision;
        body.Friction = 0.5f;
        body.BeginCollide += _beginCollide;
        body.EndCollide += _endCollide;
        rb.SyncedVersion = t.Version;
        _bodies.Add(rb);
        ApplyDamping(rb);

        // Colliders and wheels below that so far belonged elsewhere now belong to this body.
        _scratchColliders.Clear();
        rb.Owner.GetComponentsInChildren(_scratchColliders);
        foreach (var c in _scratchColliders)
        {
            if (c.World != this || c.StaticOnly || c.Body == rb || FindBody(c.Owner) != rb) continue;
            DetachShapes(c);
            AttachToBody(c, rb);
        }
        RefreshMass(rb);
        if (rb.JBody.MotionType != MotionType.Static)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
        _scratchWheels.Clear();
        rb.Owner.GetComponentsInChildren(_scratchWheels);
        foreach (var w in _scratchWheels)
            if (w.World == this) Rehome(w);
    }

    /// <summary>
    /// The scene is unloading: what leaves from now on goes with the whole world when it is disposed, not one shape
    /// at a time (a race's thousands of colliders took tens of milliseconds to take out one by one).
    /// </summary>
    internal void BeginClosing() => _closing = true;

    internal void RemoveBody(RigidBody rb)
    {
        if (_closing || rb.JBody is not { } body || rb.World != this) return;
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders) DetachShapes(c);
        rb.Colliders.Clear();
        ForgetPairs(rb.Link!.Id);
        _world.Remove(body);
        _bodies.RemoveSame(rb);
        rb.JBody = null;
        rb.World = null;
        rb.Link = null;
        // What hung on the body finds a new home, unless it is on its way out too.
        foreach (var c in _scratchColliders)
        {
            if (!c.Owner.ActiveInHierarchy || !c.Enabled || c.Destroyed) ForgetCollider(c);
            else AttachSomewhere(c);
        }
        _scratchWheels.Clear();
        _scratchWheels.AddRange(rb.Wheels);
        rb.Wheels.Clear();
        foreach (var w in _scratchWheels)
        {
            w.Body = null;
            Rehome(w);
        }
    }

    internal void AddCollider(Collider c)
    {
        if (IsDisposed || c.World == this) return;
        if (c.Id == 0) c.Id = ++_nextId;
        c.World = this;
        c.CachedLayer = c.Owner.Layer;
        c.CachedTrigger = c.IsTrigger;
        _colliders.Add(c);
        if (c.CachedTrigger) _triggersDirty = true;
        AttachSomewhere(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (_closing || c.World != this) return;
        DetachShapes(c);
        ForgetCollider(c);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (IsDisposed || w.World == this) return;
        w.World = this;
        _wheels.Add(w);
        Rehome(w);
    }

    internal void RemoveWheel(WheelCollider w)
    {
        if (_closing || w.World != this) return;
        w.Body?.Wheels.RemoveSame(w);
        w.Body = null;
        w.World = null;
        w.ResetContact();
        _wheels.RemoveSame(w);
    }

    private void Rehome(WheelCollider w)
    {
        var body = FindBody(w.Owner);
        if (body == w.Body) return;
        w.Body?.Wheels.RemoveSame(w);
        w.Body = body;
        body?.Wheels.Add(w);
        w.ResetContact();
    }

    private void ForgetCollider(Collider c)
    {
        _colliders.RemoveSame(c);
        ForgetTriggerPairs(c.Id);
        if (c.CachedTrigger) _triggersDirty = true;
        c.World = null;
    }

    /// <summary>The nearest enabled body on the object or above it.</summary>
    private RigidBody? FindBody(SceneObject obj)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            var components = t.Owner.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { JBody: not null } rb && rb.World == this) return rb;
        }
        return null;
    }

    private void AttachSomewhere(Collider c)
    {
        var body = c.StaticOnly ? null : FindBody(c.Owner);
        if (body is not null)
        {
            AttachToBody(c, body);
            RefreshMass(body);
        }
        else if (c.CachedTrigger) AttachStillTrigger(c);
        else AttachStatic(c);
    }

    private void AttachToBody(Collider c, RigidBody rb)
    {
        var body = rb.JBody!;
        var bodyTransform = rb.Transform;
        var inverse = Quaternion.Inverse(bodyTransform.Rotation);
        var t = c.Transform;
        var position = Vector3.Transform(t.Position - bodyTransform.Position, inverse) - rb.CenterOfMass;
        var rotation = inverse * t.Rotation;
        _parts.Clear();
        c.CreateShapes(t.LossyScale, _parts);
        foreach (var part in _parts)
        {
            var shape = Place(part.Shape, position + Vector3.Transform(part.Position, rotation), rotation * part.Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var local);
            c.ShapeReach.Add(Vector3.Max(Vector3.Abs(local.Min), Vector3.Abs(local.Max)).Length());
            _shapeOwners[shape.ShapeId] = c;
        }
        c.Body = rb;
        rb.Colliders.Add(c);
        RecountPairs(rb.Link!);
    }

    private void AttachStatic(Collider c)
    {
        var body = _world.CreateRigidBody();
        MakeContactRoom(body, moves: false);
        body.Tag = new BodyLink(++_nextId, null, c);
        var t = c.Transform;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        _parts.Clear();
        c.CreateShapes(t.LossyScale, _parts);
        foreach (var part in _parts)
        {
            var shape = Place(part.Shape, part.Position, part.Rotation);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shapes.Add(shape);
            _shapeOwners[shape.ShapeId] = c;
        }
        body.MotionType = MotionType.Static;
        body.Friction = 0.5f;
        body.BeginCollide += _beginCollide;
        body.EndCollide += _endCollide;
        c.StaticBody = body;
        c.PoseVersion = t.Version;
        _staticColliders.Add(c);
        _staticVersion++;
    }

    /// <summary>
    /// A trigger with no body to ride on stays out of the solver: a body in the tree would be paired with every
    /// triangle it overlaps and re-inserted whenever it is moved, only to have each pair filtered out every step.
    /// Its shapes are posed from its transform when the triggers are tested.
    /// </summary>
    private void AttachStillTrigger(Collider c)
    {
        Prepare(c);
        c.Shapes.AddRange(c.KeptShapes);
        foreach (var shape in c.Shapes) _shapeOwners[shape.ShapeId] = c;
        c.IsStillTrigger = true;
    }

    /// <summary>Makes a trigger's shapes ahead of its first switch on, so arming it later makes nothing new.</summary>
    internal void Prepare(Collider c)
    {
        var scale = c.Transform.LossyScale;
        if (c.KeptShapes.Count > 0 && c.KeptVersion == c.ShapeVersion && c.KeptScale == scale) return;
        _parts.Clear();
        c.CreateShapes(scale, _parts);
        c.KeptShapes.Clear();
        foreach (var part in _parts) c.KeptShapes.Add(Place(part.Shape, part.Position, part.Rotation));
        c.Shapes.EnsureCapacity(c.KeptShapes.Count);
        c.KeptVersion = c.ShapeVersion;
        c.KeptScale = scale;
    }

    private static RigidBodyShape Place(RigidBodyShape shape, Vector3 position, Quaternion rotation)
    {
        var turned = MathF.Abs(rotation.W) < 0.999999f;
        if (!turned && position.LengthSquared() < 1e-12f) return shape;
        JVector translation = position;
        var matrix = turned ? JMatrix.CreateFromQuaternion(rotation) : JMatrix.Identity;
        return new TransformedShape(shape, translation, matrix);
    }

    /// <summary>Takes a collider's shapes out of whatever solver body holds them.</summary>
    private void DetachShapes(Collider c)
    {
        foreach (var shape in c.Shapes) _shapeOwners.Remove(shape.ShapeId);
        if (c.Body is { JBody: { } body } rb)
        {
            foreach (var shape in c.Shapes) body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            rb.Colliders.RemoveSame(c);
            RefreshMass(rb);
            RecountPairs(rb.Link!);
        }
        else if (c.StaticBody is { } staticBody)
        {
            ForgetPairs(((BodyLink)staticBody.Tag!).Id);
            _world.Remove(staticBody);
            _staticColliders.RemoveSame(c);
            _staticVersion++;
        }
        c.Shapes.Clear();
        c.ShapeReach.Clear();
        c.Body = null;
        c.StaticBody = null;
        c.IsStillTrigger = false;
    }

    /// <summary>Scales the shapes' inertia to the body's mass (the solver's origin is the centre of mass).</summary>
    internal void RefreshMass(RigidBody rb)
    {
        if (rb.JBody is not { } body) return;
        if (body.Shapes.Count > 0) body.SetMassInertia(rb.Mass);
        else
        {
            // No shape: a solid ball of half a metre.
            var i = 0.4f * rb.Mass * 0.25f;
            var inertia = new JSymmetricMatrix(i, 0f, 0f, i, 0f, i);
            body.SetMassInertia(inertia, rb.Mass, false);
        }
    }

    internal void ApplyDamping(RigidBody rb)
    {
        if (rb.JBody is not { } body) return;
        var dt = _scene.Engine.Time.FixedDeltaTime;
        var linear = Math.Clamp(1f - MathF.Exp(-rb.LinearDamping * dt), 0f, 1f);
        var angular = Math.Clamp(1f - MathF.Exp(-rb.AngularDamping * dt), 0f, 1f);
        body.Damping = (linear, angular);
    }

    /// <summary>Moves the solver origin to a new centre of mass, keeping the object where it is.</summary>
    internal void RebuildShapes(RigidBody rb)
    {
        if (rb.JBody is not { } body) return;
        var t = rb.Transform;
        body.Position = t.Position + Vector3.Transform(rb.CenterOfMass, t.Rotation);
        rb.SyncedVersion = t.Version;
        _scratchColliders.Clear();
        _scratchColliders.AddRange(rb.Colliders);
        foreach (var c in _scratchColliders) DetachShapes(c);
        foreach (var c in _scratchColliders) AttachToBody(c, rb);
        RefreshMass(rb);
    }

    void ISceneSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One fixed step: take in what the game moved, solve, write poses back, raise events.</summary>
    internal void Step(float dt)
    {
        if (IsDisposed) return;
        if (!t_threadReady) ReadyThread();
        _world.SubstepCount = Math.Max(1, _settings.SubstepCount);
        _world.AllowDeactivation = _settings.AllowSleeping;

        RefreshFilterState();
        PullPoses();
        _world.Step(dt, false);
        PushPoses();
        DetectTriggers();
        RaiseEvents();
    }

    [ThreadStatic] private static bool t_threadReady;

    /// <summary>
    /// Some of the solver's buffers are kept per thread and made when first needed: the search for deep contacts
    /// (about 36 KB, at a race's first hard crash) and the lists that islands are split with. A world built on a
    /// worker was primed there, so the thread that steps it readies its own by priming a scratch world, whose heap
    /// of boxes deep in one another makes the deep-contact buffers too.
    /// </summary>
    private static void ReadyThread()
    {
        t_threadReady = true;
        using var scratch = new World();
        Prime(scratch);
    }

    /// <summary>Reads layers and trigger flags once per step: a change takes effect from this step on.</summary>
    private void RefreshFilterState()
    {
        foreach (var c in _colliders)
        {
            var layer = c.Owner.Layer;
            var trigger = c.IsTrigger;
            if (layer == c.CachedLayer && trigger == c.CachedTrigger) continue;
            if (trigger != c.CachedTrigger) _triggersDirty = true;
            c.CachedLayer = layer;
            c.CachedTrigger = trigger;
            _contactsStale = true;
            // A static collider that becomes a trigger leaves the solver, and one that stops being one joins it.
            if (c.Body is null && trigger != c.IsStillTrigger)
            {
                DetachShapes(c);
                AttachSomewhere(c);
            }
            // Sleeping pairs are not tested: wake the body so new pairs are found at once.
            if (c.Body?.JBody is { IsActive: false } sleeper) sleeper.SetActivationState(true);
        }
        if (_contactsStale)
        {
            _contactsStale = false;
            DropFilteredContacts();
        }
        if (_triggersDirty) RebuildTriggerList();
    }

    private void OnLayersChanged() => _contactsStale = true;

    private void PullPoses()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.JBody!;
            var t = rb.Transform;
            if (t.Version != rb.SyncedVersion)
            {
                // Moved by hand: teleport, keeping the velocity.
                var rotation = t.Rotation;
                body.Position = t.Position + Vector3.Transform(rb.CenterOfMass, rotation);
                body.Orientation = rotation;
                rb.SyncedVersion = t.Version;
                if (!body.IsActive) body.SetActivationState(true);
            }
            if (rb.Wheels.Count > 0 && !body.IsActive)
            {
                foreach (var w in rb.Wheels)
                    if (w.MotorTorque != 0f) { body.SetActivationState(true); break; }
            }
        }
        foreach (var c in _staticColliders)
        {
            var t = c.Transform;
            if (t.Version == c.PoseVersion) continue;
            c.PoseVersion = t.Version;
            var body = c.StaticBody!;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
            _staticVersion++;
        }
        foreach (var w in _wheels) w.PrepareMount();
    }

    private void PushPoses()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.JBody!;
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            if (!body.IsActive) continue;
            Quaternion rotation = body.Orientation;
            var t = rb.Transform;
            t.SetPositionAndRotation((Vector3)body.Position - Vector3.Transform(rb.CenterOfMass, rotation), rotation);
            rb.SyncedVersion = t.Version;
        }
    }

    /// <summary>m/s²: what a wheel's share of its car's weight is reckoned with.</summary>
    internal float GravityStrength => _settings.Gravity.Length();

    private void OnPreSubStep(TimeStep step)
    {
        var h = step.SubstepDt;
        Vector3 gravity = _settings.Gravity;
        foreach (var rb in _bodies)
        {
            var body = rb.JBody!;
            if (!body.IsActive || body.MotionType != MotionType.Dynamic) continue;
            var wheels = rb.Wheels;
            // Springs see the velocity the step starts with; the tyres, after them, also see this
            // sub-step's gravity, so static friction cancels it and a parked car does not creep.
            foreach (var w in wheels) w.Suspend(this, body, w.MountInBody, w.RotationInBody, h);
            ref var data = ref body.Data;
            var velocity = (Vector3)data.Velocity;
            if (rb.UseGravity) velocity += gravity * h;
            if (rb.PendingForce != Vector3.Zero) velocity += rb.PendingForce * (h / rb.Mass);
            data.Velocity = velocity;
            var torque = rb.Torque + rb.PendingTorque;
            if (torque != Vector3.Zero)
            {
                var m = data.InverseInertiaWorld;
                var dw = new Vector3(
                    m.M11 * torque.X + m.M12 * torque.Y + m.M13 * torque.Z,
                    m.M12 * torque.X + m.M22 * torque.Y + m.M23 * torque.Z,
                    m.M13 * torque.X + m.M23 * torque.Y + m.M33 * torque.Z);
                data.AngularVelocity = (Vector3)data.AngularVelocity + dw * h;
            }
            if (wheels.Count > 0) StepTyres(wheels, body, h, step.SubstepCount);
        }
    }

    /// <summary>The tyre steps of one solver sub-step: the vehicle's sub-stepping splits the sub-step further.</summary>
    private static void StepTyres(List<WheelCollider> wheels, JBody body, float h, int substeps)
    {
        var speed = ((Vector3)body.Velocity).Length();
        var steps = wheels[0].TyreStepsFor(speed);
        var perSubstep = Math.Max(1, (steps + substeps - 1) / substeps);
        var tyreDt = h / perSubstep;
        for (var i = 0; i < perSubstep; i++)
            foreach (var w in wheels) w.TyreStep(body, tyreDt);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        _settings.Layers.Changed -= OnLayersChanged;
        foreach (var rb in _bodies)
        {
            rb.JBody = null;
            rb.World = null;
            rb.Link = null;
            rb.Colliders.Clear();
            rb.Wheels.Clear();
        }
        foreach (var c in _colliders)
        {
            c.World = null;
            c.Body = null;
            c.StaticBody = null;
            c.IsStillTrigger = false;
            c.Shapes.Clear();
            c.ShapeReach.Clear();
        }
        foreach (var w in _wheels)
        {
            w.World = null;
            w.Body = null;
        }
        _bodies.Clear();
        _colliders.Clear();
        _staticColliders.Clear();
        _wheels.Clear();
        _shapeOwners.Clear();
        _world.Dispose();
    }

    /// <summary>
    /// The collider a shape in the solver belongs to. The filters ask for every pair and every ray candidate: a
    /// static body or a body with one collider says it at once, and only a body with several needs the lookup.
    /// </summary>
    private bool TryGetOwner(RigidBodyShape shape, out Collider owner)
    {
        if (shape.RigidBody.Tag is BodyLink link)
        {
            if (link.StaticCollider is { } still)
            {
                owner = still;
                return true;
            }
            if (link.Rigid is { Colliders: [var only] })
            {
                owner = only;
                return true;
            }
        }
        return _shapeOwners.TryGetValue(shape.ShapeId, out owner!);
    }

    /// <summary>
    /// The tree's own rule (no pair within one body), and no pair of two static colliders: they never touch, yet
    /// every wall triangle would be paired with the ground it stands on as the course is built, and the solver would
    /// wade through those pairs, pruning a few each step, for the first seconds of every race.
    /// </summary>
    private static bool TreePairFilter(IDynamicTreeProxy a, IDynamicTreeProxy b) =>
        World.DefaultDynamicTreeFilter(a, b)
        && !(a is RigidBodyShape { RigidBody.Tag: BodyLink { StaticCollider: not null } }
            && b is RigidBodyShape { RigidBody.Tag: BodyLink { StaticCollider: not null } });

    /// <summary>Lets the solver reject pairs on layers that do not collide, and every pair with a trigger.</summary>
    private sealed class LayerFilter : IBroadPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public LayerFilter(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return false;
            if (!_owner.TryGetOwner(a, out var ca) || !_owner.TryGetOwner(b, out var cb)) return false;
            if (ca.CachedTrigger || cb.CachedTrigger) return false;
            return _owner.Layers.Collides(ca.CachedLayer, cb.CachedLayer);
        }
    }
}
