namespace Countersteer.Engine;

public sealed partial class Scene
{
    private PhysicsWorld? _physics;

    /// <summary>The scene's physics world, made on first use (the first body or collider enabled).</summary>
    public PhysicsWorld Physics
    {
        get
        {
            if (_physics is null || _physics.IsDisposed)
            {
                _physics = new PhysicsWorld(this, Engine.Physics);
                AddSystem(_physics);
            }
            return _physics;
        }
    }

    /// <summary>The world if one exists, without making one.</summary>
    internal PhysicsWorld? PhysicsIfCreated => _physics is { IsDisposed: false } ? _physics : null;
}
