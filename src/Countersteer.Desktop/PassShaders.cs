namespace Countersteer.Desktop;

/// <summary>
/// Full-screen passes, by the shader names the engine's materials use. Each runs over a quad whose texture
/// coordinates put v = 1 at the top of the picture, as every render target here is stored; so a pixel's
/// normalised device position is uv × 2 − 1. Matrices arrive transposed and are applied as M × v.
/// </summary>
internal static class PassShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Copy = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = vec4(texture(texture0, uv).rgb, 1.0); }
        """;

    /// <summary>World positions from the depth buffer: xyz, and w = 1 where a surface is, 0 for sky.</summary>
    public const string PixelWorldPosition = """
        #version 330
        in vec2 uv;
        uniform sampler2D _CameraDepthTexture;
        uniform mat4 _CAMERA_XYZMATRIX;
        out vec4 finalColor;
        void main()
        {
            float depth = texture(_CameraDepthTexture, uv).r;
            if (depth >= 1.0) { finalColor = vec4(0.0); return; }
            vec4 world = _CAMERA_XYZMATRIX * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            finalColor = vec4(world.xyz / world.w, 1.0);
        }
        """;

    /// <summary>
    /// Marches the reflected view ray with growing steps, projecting each point to the screen and testing its depth
    /// from the eye against the depth buffer's there: a quarter of the bytes a position would cost to fetch. Writes
    /// the reflected colour premultiplied by its strength: the surface's reflectivity, a Fresnel rise at grazing
    /// angles, and fades at the screen's edges and towards the ray's end. A ray that meets nothing on screen
    /// reflects the sky, fainter: without it a wet road at night showed only what happened to stand close by.
    /// </summary>
    public const string ScreenSpaceReflections = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D _WPOS;
        uniform sampler2D _CameraDepthTexture;
        uniform vec2 _CameraClip;   // near, far
        uniform sampler2D _CameraGBufferTexture1;
        uniform sampler2D _ssrMask;
        uniform sampler2D _Noise;
        uniform mat4 _View2Screen;
        uniform int _Downscale;
        uniform vec3 _WorldSpaceCameraPos;
        uniform vec4 _SkyTop;
        uniform vec4 _SkyHorizon;
        out vec4 finalColor;
        const int STEPS = 12;
        // Positions and depths are fetched whole: blending them across an edge would invent a surface between the two.
        vec4 positionAt(vec2 at, vec2 size) { return texelFetch(_WPOS, ivec2(at * size), 0); }
        // Depth from the eye along the view's axis, as a clip position's w; none (-1) where the sky is.
        float depthAt(vec2 at, vec2 size)
        {
            float d = texelFetch(_CameraDepthTexture, ivec2(at * size), 0).r;
            float n = _CameraClip.x, f = _CameraClip.y;
            return d >= 1.0 ? -1.0 : 2.0 * n * f / (f + n - (2.0 * d - 1.0) * (f - n));
        }
        void main()
        {
            vec2 positionsSize = vec2(textureSize(_WPOS, 0));
            vec4 position = positionAt(uv, positionsSize);
            vec4 normalAndShine = texture(_CameraGBufferTexture1, uv);
            float reflectivity = normalAndShine.a;
            if (position.w == 0.0 || reflectivity < 0.02) { finalColor = vec4(0.0); return; }
            vec3 n = normalize(normalAndShine.xyz * 2.0 - 1.0);
            vec3 view = normalize(position.xyz - _WorldSpaceCameraPos);
            vec3 ray = reflect(view, n);
            float fresnel = 0.25 + 0.75 * pow(1.0 - max(dot(-view, n), 0.0), 4.0);
            vec2 noiseScale = positionsSize / float(64 * max(_Downscale, 1));
            float jitter = texture(_Noise, uv * noiseScale).r;
            float stepLength = 0.35 + 0.25 * jitter;
            vec2 depthSize = vec2(textureSize(_CameraDepthTexture, 0));
            // Clip coordinates are linear in the point, so each step adds the ray's clip-space step.
            vec4 clip = _View2Screen * vec4(position.xyz + n * 0.03, 1.0);
            vec4 clipRay = _View2Screen * vec4(ray, 0.0);
            for (int i = 0; i < STEPS; i++)
            {
                clip += clipRay * stepLength;
                if (clip.w <= 0.0) break;
                vec2 at = clip.xy / clip.w * 0.5 + 0.5;
                if (at.x < 0.0 || at.x > 1.0 || at.y < 0.0 || at.y > 1.0) break;
                float sceneDepth = depthAt(min(at, vec2(0.99999)), depthSize);
                if (sceneDepth > 0.0)
                {
                    float behind = clip.w - sceneDepth;
                    if (behind > 0.0 && behind < stepLength * 1.5 + 0.1)
                    {
                        float reach = float(i) / float(STEPS);
                        float strength = reflectivity * fresnel * texture(_ssrMask, at).r * (1.0 - reach * reach);
                        finalColor = vec4(texture(texture0, at).rgb * strength, strength);
                        return;
                    }
                }
                stepLength *= 1.6;
            }
            // Nothing on screen in the way: the sky, fainter, so a wet road still shines towards the horizon.
            vec3 sky = mix(_SkyHorizon.rgb, _SkyTop.rgb, clamp(ray.y * 2.0, 0.0, 1.0));
            float strength = reflectivity * fresnel * 0.6 * texture(_ssrMask, uv).r;
            finalColor = vec4(sky * strength, strength);
        }
        """;

    /// <summary>Five taps along _Direction, one texel apart, of premultiplied reflections.</summary>
    public const string Blur = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform vec4 _Direction;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = _Direction.xy / vec2(textureSize(texture0, 0));
            finalColor = texture(texture0, uv) * 0.375
                + (texture(texture0, uv + texel) + texture(texture0, uv - texel)) * 0.25
                + (texture(texture0, uv + 2.0 * texel) + texture(texture0, uv - 2.0 * texel)) * 0.0625;
        }
        """;

    private const string CombineHead = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        uniform sampler2D _SSR;
        out vec4 finalColor;
        """;

    private const string CombineMain = """
        void main()
        {
            vec4 reflection = texture(_SSR, uv);
            finalColor = vec4(picture(uv) * (1.0 - reflection.a) + reflection.rgb, 1.0);
        }
        """;

    public const string Combine = CombineHead + """
        vec3 picture(vec2 at) { return texture(texture0, at).rgb; }
        """ + CombineMain;

    /// <summary>
    /// Edge smoothing of a picture at a point: where the luminance of the neighbours changes sharply, blend along the
    /// edge. The centre and its diagonal neighbours are whole texels: fetched, not filtered, which halves the cost.
    /// </summary>
    private const string SmoothFunction = """
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 smoothed(sampler2D picture, vec2 uv)
        {
            vec2 size = vec2(textureSize(picture, 0));
            vec2 texel = 1.0 / size;
            ivec2 at = ivec2(uv * size);
            ivec2 last = ivec2(size) - 1;
            vec3 m = texelFetch(picture, at, 0).rgb;
            vec3 nw = texelFetch(picture, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb;
            vec3 ne = texelFetch(picture, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb;
            vec3 sw = texelFetch(picture, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb;
            vec3 se = texelFetch(picture, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb;
            float lnw = luma(nw), lne = luma(ne), lsw = luma(sw), lse = luma(se), lm = luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (hi - lo < max(0.06, hi * 0.15)) return m;
            vec2 edge = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            edge = clamp(edge / (min(abs(edge.x), abs(edge.y)) + reduce), -8.0, 8.0) * texel;
            // One pair of taps along the edge: a wider second pair cost a sixth of the pass for a difference hard to see.
            return 0.5 * (texture(picture, uv - edge / 6.0).rgb + texture(picture, uv + edge / 6.0).rgb);
        }
        """;

    public const string EdgeSmooth = """
        #version 330
        in vec2 uv;
        uniform sampler2D texture0;
        out vec4 finalColor;
        """ + SmoothFunction + """
        void main() { finalColor = vec4(smoothed(texture0, uv), 1.0); }
        """;

    /// <summary>The combine with its picture smoothed on the way, for when it draws straight onto the screen.</summary>
    private const string CombineSmoothed = CombineHead + SmoothFunction + """
        vec3 picture(vec2 at) { return smoothed(texture0, at); }
        """ + CombineMain;

    /// <summary>
    /// Soft sun shadow: the map is read through a comparing sampler with linear filtering, so each of the four reads
    /// is a 2×2 blend of depth tests, and they sit on the corners of a square a texel and a half wide; an edge fades
    /// over about three texels and the map's stair steps blur into it. Two reads on one diagonal left teeth a texel
    /// wide along the other. 1 in light, 0 in full shadow; outside the map everything is lit.
    /// </summary>
    public const string ShadowFunction = """
        float sunShadow(sampler2DShadow map, vec3 at, float texel, float bias)
        {
            if (at.x <= 0.0 || at.x >= 1.0 || at.y <= 0.0 || at.y >= 1.0 || at.z >= 1.0) return 1.0;
            float depth = at.z - bias;
            vec2 d = vec2(0.75 * texel, -0.75 * texel);
            return 0.25 * (texture(map, vec3(at.xy + d.xx, depth)) + texture(map, vec3(at.xy - d.xx, depth))
                + texture(map, vec3(at.xy + d.xy, depth)) + texture(map, vec3(at.xy - d.xy, depth)));
        }
        """;

    /// <summary>
    /// The deferred path's lighting: sun (with its shadow), hemispheric ambient, the glossy highlight, emission and
    /// fog from the buffers, and the sky gradient where no surface is.
    /// </summary>
    public const string DeferredLighting = """
        #version 330
        in vec2 uv;
        uniform sampler2D _GAlbedo;
        uniform sampler2D _CameraGBufferTexture1;
        uniform sampler2D _GEmission;
        uniform sampler2D _CameraDepthTexture;
        uniform mat4 _EyeFromClip;  // clip position to position from the eye
        uniform sampler2DShadow _ShadowMap;
        uniform vec4 _SunDirection;
        uniform vec4 _SunColour;
        uniform vec4 _Ambient;
        uniform vec4 _FogColour;
        uniform vec4 _Fog;          // start, end, enabled
        uniform vec4 _SkyTop;
        uniform vec4 _SkyHorizon;
        uniform vec4 _Horizon;      // v of the horizon
        uniform vec4 _ShadowParams; // enabled, texel, depth bias
        uniform mat4 _LightMatrix;
        uniform vec3 _WorldSpaceCameraPos;
        out vec4 finalColor;
        """ + ShadowFunction + """
        void main()
        {
            float depth = texture(_CameraDepthTexture, uv).r;
            // Reached only where the depth test can't be set to spare the sky, which is drawn after otherwise.
            if (depth >= 1.0)
            {
                float t = clamp((uv.y - _Horizon.x) / max(1.0 - _Horizon.x, 0.001), 0.0, 1.0);
                finalColor = vec4(mix(_SkyHorizon.rgb, _SkyTop.rgb, t), 1.0);
                return;
            }
            // From the eye, then moved: the camera's distance from the origin never costs the position precision.
            vec4 fromEye = _EyeFromClip * vec4(uv * 2.0 - 1.0, depth * 2.0 - 1.0, 1.0);
            vec3 position = fromEye.xyz / fromEye.w + _WorldSpaceCameraPos;
            vec4 albedo = texture(_GAlbedo, uv);
            vec3 n = normalize(texture(_CameraGBufferTexture1, uv).xyz * 2.0 - 1.0);
            vec4 emission = texture(_GEmission, uv);
            vec3 sun = -normalize(_SunDirection.xyz);
            float shadow = 1.0;
            if (_ShadowParams.x > 0.0)
            {
                vec4 at = _LightMatrix * vec4(position + n * 0.12, 1.0);
                shadow = sunShadow(_ShadowMap, at.xyz / at.w, _ShadowParams.y, _ShadowParams.z);
            }
            vec3 light = _Ambient.rgb * (0.8 + 0.2 * n.y) + _SunColour.rgb * max(dot(n, sun), 0.0) * shadow;
            vec3 colour = mix(albedo.rgb * light, albedo.rgb, emission.a) + emission.rgb;
            if (albedo.a > 0.0)
            {
                vec3 halfway = normalize(normalize(_WorldSpaceCameraPos - position) + sun);
                colour += _SunColour.rgb * pow(max(dot(n, halfway), 0.0), 48.0) * albedo.a * shadow;
            }
            float distanceToEye = length(position - _WorldSpaceCameraPos);
            float f = _Fog.z * clamp((distanceToEye - _Fog.x) / max(_Fog.y - _Fog.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, _FogColour.rgb, f), 1.0);
        }
        """;

    /// <summary>
    /// The deferred path's surface program: albedo (and the highlight's strength), normal (and reflectivity), and
    /// emission (and whether the surface is unlit) into three buffers; positions come back from depth.
    /// </summary>
    public const string GBufferVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec4 baseColour;
        uniform vec3 flags;        // vertex colours, unlit, specular
        out vec2 fragTexCoord;
        out vec4 fragColour;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColour = baseColour * mix(vec4(1.0), vertexColor, flags.x);
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string GBufferFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColour;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 emission;
        uniform vec3 flags;        // vertex colours, unlit, specular
        uniform float reflectivity;
        layout(location = 0) out vec4 albedo;
        layout(location = 1) out vec4 normal;
        layout(location = 2) out vec4 glow;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * fragColour;
            // Front faces are GL's back faces here (the view mirrors z), so the facing test is reversed.
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            albedo = vec4(t.rgb, flags.z);
            normal = vec4(n * 0.5 + 0.5, reflectivity);
            glow = vec4(emission.rgb, flags.y);
        }
        """;

    /// <summary>
    /// The variant of a pass that smooths the picture it reads, for a pass that draws the finished picture onto the
    /// screen: then no separate smoothing pass is needed. Null for a pass that has none (it draws unsmoothed).
    /// </summary>
    public static string? SmoothedFragment(string name) => name switch
    {
        "SSR/Combine" => CombineSmoothed,
        "Hidden/Copy" => EdgeSmooth,
        _ => null,
    };

    /// <summary>The fragment program of a shader name; null for a name with none (drawn as a copy).</summary>
    public static string? Fragment(string name) => name switch
    {
        "SSR/PixelWorldPosition" => PixelWorldPosition,
        "SSR/ScreenSpaceReflections" => ScreenSpaceReflections,
        "SSR/Blur" => Blur,
        "SSR/Combine" => Combine,
        "Hidden/EdgeSmooth" => EdgeSmooth,
        "Hidden/DeferredLighting" => DeferredLighting,
        "Hidden/Copy" => Copy,
        _ => null,
    };
}
