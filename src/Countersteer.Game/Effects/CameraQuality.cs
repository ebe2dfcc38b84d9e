using Countersteer.Engine;
using Countersteer.Engine.Rendering;

namespace Countersteer.Game.Effects;

/// <summary>
/// On a scene's camera: follows the graphics preset, with deferred shading and its reflections where the preset has
/// them and the plain forward path otherwise.
/// </summary>
public sealed class CameraQuality : Component
{
    private Camera _camera = null!;
    private ScreenSpaceReflections? _reflections;
    private int _applied = -1;

    protected override void OnStart()
    {
        _camera = GetComponent<Camera>()!;
        _reflections = GetComponent<ScreenSpaceReflections>();
        Apply();
    }

    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        var quality = Engine.Graphics.Quality;
        if (quality.Version == _applied) return;
        _applied = quality.Version;
        _camera.RenderingPath = quality.Reflections ? RenderingPath.DeferredShading : RenderingPath.Forward;
        if (_reflections is not null) _reflections.Enabled = quality.Reflections;
    }
}
