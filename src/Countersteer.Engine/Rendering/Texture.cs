namespace Countersteer.Engine.Rendering;

/// <summary>Something a shader can sample: a generated texture of the library or a render texture.</summary>
public abstract class Texture
{
    public string Name = "";
    public abstract int Width { get; }
    public abstract int Height { get; }
}
