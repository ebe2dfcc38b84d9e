namespace Countersteer.Engine;

/// <summary>What a solver body stands for: a rigid body component, or one static collider.</summary>
internal sealed class BodyLink
{
    public BodyLink(int id, RigidBody? rigid, Collider? staticCollider)
    {
        Id = id;
        Rigid = rigid;
        StaticCollider = staticCollider;
    }

    public int Id { get; }
    public RigidBody? Rigid { get; }
    public Collider? StaticCollider { get; }
}
