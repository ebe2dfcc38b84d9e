using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Countersteer.Engine.Rendering.Material;
using Shader = Raylib_cs.Shader;

namespace Countersteer.Desktop;

/// <summary>
/// Runs full-screen passes: a quad over the destination through the program of the material's shader, with the
/// global values, then the material's own, handed to the uniforms of the same names. Allocates nothing once every
/// program and uniform name has been seen.
/// </summary>
internal sealed unsafe class FullScreenPasses : IDisposable
{
    // Units below this are raylib's: its batch binds the drawn texture and the material maps there.
    private const int FirstUnit = 5;

    private sealed class Program(Shader shader, string name)
    {
        public readonly Shader Shader = shader;
        /// <summary>Its stage's name in the stage times.</summary>
        public readonly string Label = "pass " + name;
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public int Location(string name)
        {
            if (!_locations.TryGetValue(name, out var location))
                _locations[name] = location = Raylib.GetShaderLocation(Shader, name);
            return location;
        }
    }

    private readonly Dictionary<string, Program> _programs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Program?> _smoothed = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly Program _copy;
    private readonly GpuTargets _targets;
    private readonly TextureCache _textures;
    private readonly Log _log;
    private int _unit;

    public FullScreenPasses(GpuTargets targets, TextureCache textures, Log log)
    {
        _targets = targets;
        _textures = textures;
        _log = log;
        _copy = Compile("Hidden/Copy", PassShaders.Copy)!;
    }

    /// <summary>Textures of the host's own that any pass may read by uniform name (the deferred path's buffers).</summary>
    public Dictionary<string, Texture2D> HostTextures { get; } = new(StringComparer.Ordinal);
    public Vector3 CameraPosition;
    /// <summary>The camera's near and far planes, for passes that turn depth back into distance.</summary>
    public Vector2 CameraClip;
    /// <summary>The sky's colours overhead and at the horizon, for passes that reflect it where nothing on screen is.</summary>
    public Vector4 SkyTop, SkyHorizon;

    /// <summary>Whether a pass onto the screen smooths the picture it reads, where it has a variant that does.</summary>
    public bool SmoothOnScreen { get; set; }

    public void Run(RenderTexture? source, RenderTexture? destination, EngineMaterial? material, ShaderProperties globals, int screenWidth, int screenHeight)
    {
        var program = destination is null && SmoothOnScreen ? SmoothedProgramOf(material?.Shader?.Name ?? "Hidden/Copy") : null;
        program ??= material?.Shader is { } shader ? ProgramOf(shader.Name) : _copy;
        var input = source is null ? _textures.White : _targets.Get(source).Handle.Texture;
        RenderTexture2D? output = destination is null ? null : _targets.Get(destination).Handle;
        Draw(program, input, output, destination?.Width ?? screenWidth, destination?.Height ?? screenHeight, material, globals, surfacesOnly: false);
    }

    /// <summary>
    /// A pass with no source into a target whose depth holds the surfaces drawn, reaching only the pixels they cover
    /// (every pixel where the depth test can't be set that way).
    /// </summary>
    public void RunOnSurfaces(RenderTexture2D output, EngineMaterial material, ShaderProperties globals) =>
        Draw(ProgramOf(material.Shader!.Name), _textures.White, output, output.Texture.Width, output.Texture.Height, material, globals,
            surfacesOnly: DepthFunction.Available);

    private void Draw(Program program, Texture2D input, RenderTexture2D? output, int width, int height, EngineMaterial? material,
        ShaderProperties globals, bool surfacesOnly)
    {
        Rlgl.DrawRenderBatchActive();
        if (output is { } target) Raylib.BeginTextureMode(target);
        if (surfacesOnly) DepthFunction.BeginSurfacesOnly();
        Raylib.BeginShaderMode(program.Shader);
        _unit = FirstUnit;
        foreach (var (name, texture) in HostTextures) BindTexture(program, name, texture.Id);
        SetVector3(program, "_WorldSpaceCameraPos", CameraPosition);
        SetVector2(program, "_CameraClip", CameraClip);
        SetVector4(program, "_SkyTop", SkyTop);
        SetVector4(program, "_SkyHorizon", SkyHorizon);
        Apply(program, globals);
        if (material is not null) Apply(program, material.Properties);

        Rlgl.DisableColorBlend();
        // Negative source height: render targets are stored with v = 1 at the picture's top.
        Raylib.DrawTexturePro(input, new Rectangle(0, 0, input.Width, -input.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // Unbound, so no texture stays bound for sampling while a later pass draws into it.
        for (var unit = FirstUnit; unit < _unit; unit++)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Raylib.EndShaderMode();
        if (surfacesOnly) DepthFunction.EndSurfacesOnly();
        if (output is not null) Raylib.EndTextureMode();
        StageTimes.Current?.Mark(program.Label);
    }

    private void Apply(Program program, ShaderProperties properties)
    {
        foreach (var (name, value) in properties.Ints)
            if (program.Location(name) is var at and >= 0) Raylib.SetShaderValue(program.Shader, at, value, ShaderUniformDataType.Int);
        foreach (var (name, value) in properties.Floats)
            if (program.Location(name) is var at and >= 0) Raylib.SetShaderValue(program.Shader, at, value, ShaderUniformDataType.Float);
        foreach (var (name, value) in properties.Vectors)
            if (program.Location(name) is var at and >= 0) Raylib.SetShaderValue(program.Shader, at, value, ShaderUniformDataType.Vec4);
        foreach (var (name, value) in properties.Matrices)
            if (program.Location(name) is var at and >= 0) Raylib.SetShaderValueMatrix(program.Shader, at, Matrix4x4.Transpose(value));
        foreach (var (name, texture) in properties.Textures)
        {
            var id = texture switch
            {
                RenderTexture target => _targets.Get(target).Handle.Texture.Id,
                GeneratedTexture generated => _textures.Get(generated.Name).Id,
                _ => _textures.White.Id,
            };
            BindTexture(program, name, id);
        }
    }

    private void SetVector2(Program program, string name, Vector2 value)
    {
        if (program.Location(name) is var at and >= 0) Raylib.SetShaderValue(program.Shader, at, value, ShaderUniformDataType.Vec2);
    }

    private void SetVector3(Program program, string name, Vector3 value)
    {
        if (program.Location(name) is var at and >= 0) Raylib.SetShaderValue(program.Shader, at, value, ShaderUniformDataType.Vec3);
    }

    private void SetVector4(Program program, string name, Vector4 value)
    {
        if (program.Location(name) is var at and >= 0) Raylib.SetShaderValue(program.Shader, at, value, ShaderUniformDataType.Vec4);
    }

    private void BindTexture(Program program, string name, uint id)
    {
        var at = program.Location(name);
        if (at < 0) return;
        Rlgl.ActiveTextureSlot(_unit);
        Rlgl.EnableTexture(id);
        Raylib.SetShaderValue(program.Shader, at, _unit, ShaderUniformDataType.Int);
        _unit++;
    }

    private Program ProgramOf(string name)
    {
        if (_programs.TryGetValue(name, out var program)) return program;
        program = PassShaders.Fragment(name) is { } fragment ? Compile(name, fragment) : null;
        if (program is null)
        {
            if (_unknown.Add(name)) _log.Warning($"No shader program \"{name}\"; its passes copy their source");
            program = _copy;
        }
        _programs[name] = program;
        return program;
    }

    private Program? SmoothedProgramOf(string name)
    {
        if (_smoothed.TryGetValue(name, out var program)) return program;
        // A pass without the variant is drawn plain; held as null, so it is looked up once.
        program = PassShaders.SmoothedFragment(name) is { } fragment ? Compile(name + " smoothed", fragment) : null;
        _smoothed[name] = program;
        return program;
    }

    private Program? Compile(string name, string fragment)
    {
        var shader = Raylib.LoadShaderFromMemory(PassShaders.Vertex, fragment);
        if (Raylib.IsShaderValid(shader)) return new Program(shader, name);
        _log.Error($"the \"{name}\" pass shader did not compile");
        return null;
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values.Concat(_smoothed.Values))
            if (program is not null && program != _copy) Raylib.UnloadShader(program.Shader);
        _programs.Clear();
        _smoothed.Clear();
        Raylib.UnloadShader(_copy.Shader);
    }
}
