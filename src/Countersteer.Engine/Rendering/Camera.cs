namespace Countersteer.Engine.Rendering;

/// <summary>A view into the scene; the highest-priority enabled camera is drawn.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float Near = 0.1f;
    public float Far = 1000f;
    public int Priority;
}
