namespace Countersteer.Engine.Rendering;

/// <summary>The device of a headless run: nothing is drawn, every call is a quiet no-op.</summary>
public sealed class NullRenderDevice : IRenderDevice
{
    public static readonly NullRenderDevice Instance = new();
    public bool SupportsDeferred => true;
    public void DrawScene(Camera camera, RenderTexture? target) { }
    public void Blit(RenderTexture? source, RenderTexture? destination, Material? material, ShaderProperties globals) { }
}
