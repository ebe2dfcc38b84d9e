using Countersteer.Engine.Audio;
using Countersteer.Engine.Particles;
using Countersteer.Engine.Rendering;

namespace Countersteer.Engine;

public sealed partial class Scene
{
    /// <summary>The scene's light, fog and sky.</summary>
    public SceneLighting Lighting { get; } = new();

    internal readonly List<MeshRenderer> _renderers = new();
    internal readonly List<Camera> _cameras = new();
    internal readonly List<ParticleSystem> _particleSystems = new();
    internal readonly List<AudioSource> _audioSources = new();
    /// <summary>Counts particle systems created, so each gets its own repeatable random stream.</summary>
    internal int _particleSeeds;

    /// <summary>Enabled mesh renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Camera> Cameras => _cameras;
    /// <summary>Enabled particle systems on active objects.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;
    /// <summary>Enabled audio sources on active objects.</summary>
    public IReadOnlyList<AudioSource> AudioSources => _audioSources;

    /// <summary>
    /// The mesh renderers of a scene built ahead and not loaded yet (see <see cref="GameEngine.SceneBuiltAhead"/>):
    /// a host uploads their meshes and textures before the switch instead of in the new scene's first frame.
    /// </summary>
    public void CollectRenderersToCome(List<MeshRenderer> into)
    {
        foreach (var c in _pendingCreation)
            if (c is MeshRenderer { Enabled: true } r && r.Owner.ActiveInHierarchy) into.Add(r);
    }

    /// <summary>Takes the poses of everything drawn at the end of a game frame, for smooth motion.</summary>
    internal void CapturePoses()
    {
        for (var i = 0; i < _renderers.Count; i++) _renderers[i].Poses.Capture(_renderers[i].Transform);
        for (var i = 0; i < _cameras.Count; i++) _cameras[i].Poses.Capture(_cameras[i].Transform);
        for (var i = 0; i < _particleSystems.Count; i++) _particleSystems[i].LastFrameSeconds = Engine.Time.DeltaTime;
    }

    /// <summary>The enabled camera of highest priority that draws on the screen; the first enabled wins a tie.</summary>
    public Camera? ActiveCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
                if (c.TargetTexture is null && (best is null || c.Priority > best.Priority)) best = c;
            return best;
        }
    }
}
