using System.Numerics;
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine;

/// <summary>A headless device that draws nothing and lists what it was asked to draw, for tests and tools.</summary>
public sealed class RecordingRenderDevice : IRenderDevice
{
    /// <summary>One call: a scene drawn (no material, no source) or a full-screen pass.</summary>
    /// <param name="Shader">The pass's shader name; null for a scene or a plain copy.</param>
    /// <param name="Direction">The material's "_Direction" at the time of the call (blur passes).</param>
    public readonly record struct Call(bool Scene, RenderTexture? Source, RenderTexture? Destination, Material? Material, string? Shader, Vector4 Direction, int TexturesInUse);

    private readonly Graphics _graphics;

    public RecordingRenderDevice(Graphics graphics, bool supportsDeferred = true)
    {
        _graphics = graphics;
        SupportsDeferred = supportsDeferred;
    }

    public bool SupportsDeferred { get; set; }
    public List<Call> Calls { get; } = new();

    public void DrawScene(Camera camera, RenderTexture? target) =>
        Calls.Add(new Call(true, null, target, null, null, default, _graphics.Temporary.InUse));

    public void Blit(RenderTexture? source, RenderTexture? destination, Material? material, ShaderProperties globals) =>
        Calls.Add(new Call(false, source, destination, material, material?.Shader?.Name, material?.Properties.GetVector("_Direction") ?? default, _graphics.Temporary.InUse));
}
