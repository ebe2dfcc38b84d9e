namespace Countersteer.Engine.Rendering;

/// <summary>How a camera draws: lit surface by surface, or positions, normals and albedo first, then lighting.</summary>
public enum RenderingPath
{
    Forward,
    DeferredShading,
}
