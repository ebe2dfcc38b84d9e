namespace Countersteer.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Its poses of the last two game frames, taken while smooth motion is on.</summary>
    public PoseHistory Poses;

    /// <summary>Where to draw it a fraction <paramref name="blend"/> of the way from the previous game frame to the last.</summary>
    public System.Numerics.Matrix4x4 DrawMatrix(float blend) => Poses.At(blend)?.Matrix ?? Transform.LocalToWorld;

    protected internal override void OnEnable()
    {
        Poses = default;
        Scene._renderers.Add(this);
    }
    protected internal override void OnDisable() => Scene._renderers.RemoveSame(this);
}
