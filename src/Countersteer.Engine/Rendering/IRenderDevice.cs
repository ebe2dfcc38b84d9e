namespace Countersteer.Engine.Rendering;

/// <summary>
/// What draws pictures: the host's GPU renderer, or nothing headless. The engine decides what is drawn into what,
/// in which order; a device only carries it out.
/// </summary>
public interface IRenderDevice
{
    /// <summary>Whether cameras asking for deferred shading get it.</summary>
    bool SupportsDeferred { get; }

    /// <summary>Draws the camera's view of its scene into a target, or onto the screen for null.</summary>
    void DrawScene(Camera camera, RenderTexture? target);

    /// <summary>
    /// A full-screen pass: every pixel of the destination (null: the screen) gets the material's shader, with the
    /// source as its main texture (null: none), or a plain copy of the source when the material is null.
    /// </summary>
    void Blit(RenderTexture? source, RenderTexture? destination, Material? material, ShaderProperties globals);
}
