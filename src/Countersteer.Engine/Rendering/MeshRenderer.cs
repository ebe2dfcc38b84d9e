namespace Countersteer.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform, while enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh;
    public Material? Material;

    protected internal override void OnEnable() => Scene._renderers.Add(this);
    protected internal override void OnDisable() => Scene._renderers.Remove(this);
}
