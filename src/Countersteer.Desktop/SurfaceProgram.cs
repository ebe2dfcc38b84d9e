/*
 * Wraps a compiled shader and sends it scene, shadow and material values, skipping those that
 * equal what the shader already holds. The constructor looks up the uniform locations once;
 * SetShadow, SetScene and SetMaterial then compare new values with the cached ones, mostly through
 * the Send overloads. The cache is right only while this class is the one writer of these
 * uniforms. Drawing goes through the public Material, which carries the shader and the shadow map.
 */
using System.Numerics;
using Countersteer.Engine;
using Countersteer.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Countersteer.Engine.Rendering.Material;
using Shader = Raylib_cs.Shader;

namespace Countersteer.Desktop;

/// <summary>
/// One surface shader with the raylib material that draws through it, and the values last given to its uniforms:
/// a uniform is sent only when it changes, since every send costs a call into the driver.
/// </summary>
internal sealed unsafe class SurfaceProgram : IDisposable
{
    private readonly Shader _shader;
    /// <summary>
    /// A location is -1 when the compiled shader has no active uniform of that name, so one class
    /// can serve shaders that use only some of these values.
    /// </summary>
    private readonly int _locBaseColour, _locEmission, _locTexOffset, _locTexScale, _locFlags,
        _locSunDirection, _locSunColour, _locAmbient, _locFogColour, _locFog, _locViewPosition,
        _locLightMatrix, _locShadowParams, _locReflectivity;
    /// <summary>
    /// The values the shader holds now. They start at zero like the uniforms themselves, so a first
    /// value of zero is correctly not sent.
    /// </summary>
    private Vector4 _baseColour, _emission;
    private Vector2 _texOffset, _texScale;
    private Vector3 _flags, _sunDirection, _sunColour, _ambient, _fogColour, _fog, _viewPosition;
    private Vector3 _shadowParams;
    private float _reflectivity;

    /// <summary>
    /// A field, not a property, because it is a struct whose Shader member the constructor sets in
    /// place.
    /// </summary>
    public Raylib_cs.Material Material;

    public SurfaceProgram(string name, string vertex, string fragment)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(_shader)) throw new InvalidOperationException($"the {name} shader did not compile");
        _locBaseColour = Raylib.GetShaderLocation(_shader, "baseColour");
        _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        _locTexOffset = Raylib.GetShaderLocation(_shader, "texOffset");
        _locTexScale = Raylib.GetShaderLocation(_shader, "texScale");
        _locFlags = Raylib.GetShaderLocation(_shader, "flags");
        _locSunDirection = Raylib.GetShaderLocation(_shader, "sunDirection");
        _locSunColour = Raylib.GetShaderLocation(_shader, "sunColour");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locFogColour = Raylib.GetShaderLocation(_shader, "fogColour");
        _locFog = Raylib.GetShaderLocation(_shader, "fog");
        _locViewPosition = Raylib.GetShaderLocation(_shader, "viewPosition");
        _locLightMatrix = Raylib.GetShaderLocation(_shader, "lightMatrix");
        _locShadowParams = Raylib.GetShaderLocation(_shader, "shadowParams");
        _locReflectivity = Raylib.GetShaderLocation(_shader, "reflectivity");
        // The default material brings the allocated map slots that SetShadow writes to; only its
        // shader is swapped for this one.
        Material = Raylib.LoadMaterialDefault();
        Material.Shader = _shader;
    }

    /// <summary>The sun's shadow map for the frame, or none (<paramref name="size"/> 0).</summary>
    public void SetShadow(Texture2D map, Matrix4x4 worldToMap, int size, float bias)
    {
        // With size 0 the slot gets an empty texture, so no stale shadow map from an earlier frame
        // stays attached.
        Material.Maps[1].Texture = size > 0 ? map : default;
        // The matrix has no cached copy and goes out on each call with a map. System.Numerics
        // keeps translation in the last row and raylib in the last column, hence the transpose.
        if (_locLightMatrix >= 0 && size > 0) Raylib.SetShaderValueMatrix(_shader, _locLightMatrix, Matrix4x4.Transpose(worldToMap));
        // X switches shadows on, Y is the width of one map texel and Z is the bias. A 2048 map
        // gives (1, 0.00048828125, bias); without a map the whole vector is zero, which also
        // avoids dividing by size 0.
        if (_locShadowParams >= 0) Send(_locShadowParams, ref _shadowParams, size > 0 ? new Vector3(1f, 1f / size, bias) : Vector3.Zero);
    }

    /// <summary>
    /// Passing fog as false switches the fog off for this program even where the scene has it;
    /// passing true can't switch on fog the scene has disabled.
    /// </summary>
    public void SetScene(SceneLighting l, Vector3 eye, bool fog = true)
    {
        Send(_locSunDirection, ref _sunDirection, Vector3.Normalize(l.SunDirection));
        Send(_locSunColour, ref _sunColour, Rgb(l.SunColour));
        Send(_locAmbient, ref _ambient, Rgb(l.Ambient));
        Send(_locFogColour, ref _fogColour, Rgb(l.FogColour));
        Send(_locFog, ref _fog, new Vector3(l.FogStart, l.FogEnd, l.FogEnabled && fog ? 1 : 0));
        Send(_locViewPosition, ref _viewPosition, eye);
    }

    public void SetMaterial(EngineMaterial m)
    {
        Send(_locBaseColour, ref _baseColour, Rgba(m.Colour));
        Send(_locEmission, ref _emission, Rgba(m.Emission));
        Send(_locTexOffset, ref _texOffset, m.TextureOffset);
        Send(_locTexScale, ref _texScale, m.TextureScale);
        // Two switches and an amount share one vector to save calls: an unlit material without
        // vertex colours and with specular 0.4 sends (0, 1, 0.4).
        Send(_locFlags, ref _flags, new Vector3(m.UseVertexColours ? 1 : 0, m.Unlit ? 1 : 0, m.Specular));
        // Compares the derived value, not m.Reflectivity: reflectivity 0.1 with specular 0.8 gives
        // max(0.1, 0.28) = 0.28, so a change in specular alone can also need a send.
        if (_locReflectivity >= 0 && _reflectivity != Reflectivity(m))
        {
            _reflectivity = Reflectivity(m);
            Raylib.SetShaderValue(_shader, _locReflectivity, _reflectivity, ShaderUniformDataType.Float);
        }
    }

    // GL starts every uniform at zero, as the cache does.
    private void Send(int location, ref Vector4 last, Vector4 value)
    {
        if (last == value) return;
        last = value;
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The cached field comes in by reference and is updated together with the send; setting one
    /// without the other would leave the shader with an old value that later calls skip over.
    /// </summary>
    private void Send(int location, ref Vector3 last, Vector3 value)
    {
        if (last == value) return;
        last = value;
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec3);
    }

    private void Send(int location, ref Vector2 last, Vector2 value)
    {
        if (last == value) return;
        last = value;
        Raylib.SetShaderValue(_shader, location, value, ShaderUniformDataType.Vec2);
    }

    /// <summary>Glossy paint mirrors a little even where the scene set no reflectivity.</summary>
    public static float Reflectivity(EngineMaterial m) => MathF.Max(m.Reflectivity, m.Specular * 0.35f);

    private static Vector3 Rgb(Colour c) => new(c.R, c.G, c.B);
    private static Vector4 Rgba(Colour c) => new(c.R, c.G, c.B, c.A);

    public void Dispose() => Raylib.UnloadShader(_shader);
}
