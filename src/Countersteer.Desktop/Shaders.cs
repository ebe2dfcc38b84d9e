namespace Countersteer.Desktop;

/// <summary>
/// The surface programs: one directional light, hemispheric ambient, distance fog, emission. Software GL is bound by
/// per-pixel work, so diffuse light and fog are worked out per vertex and folded into one colour to multiply and one
/// to add; a matte surface's pixel is then a texture read and a multiply-add. Only glossy surfaces (paint, glass,
/// chrome) run the second program, which adds the sun's highlight per pixel.
/// </summary>
internal static class Shaders
{
    // World space is the engine's left-handed one throughout; only the view matrix mirrors it.
    private const string VertexHead = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texOffset;
        uniform vec2 texScale;
        uniform vec4 baseColour;
        uniform vec4 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambient;
        uniform vec3 fog;          // start, end, enabled
        uniform vec3 fogColour;
        uniform vec3 viewPosition;
        uniform vec3 flags;        // vertex colours, unlit, specular
        uniform mat4 lightMatrix;  // world to the sun's shadow map
        out vec2 fragTexCoord;
        out vec4 fragMultiply;
        out vec3 fragSun;
        out vec3 fragAdd;
        out vec3 fragShadowAt;
        """;

    // mix(base * light + emission, fogColour, f) written as base * (light * (1 - f)) + (emission * (1 - f) + fogColour * f).
    // The sun's share is kept apart, so the pixel can take it away where the shadow map says the sun is hidden.
    private const string VertexLighting = """
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -normalize(sunDirection)), 0.0);
            vec3 ambientLight = mix(ambient * (0.8 + 0.2 * n.y), vec3(1.0), flags.y);
            vec3 sunLight = sunColour * diffuse * (1.0 - flags.y);
            float distance = length(worldPosition - viewPosition);
            float f = fog.z * clamp((distance - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            vec4 colour = baseColour * mix(vec4(1.0), vertexColor, flags.x);
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragMultiply = vec4(colour.rgb * ambientLight * (1.0 - f), colour.a);
            fragSun = colour.rgb * sunLight * (1.0 - f);
            fragAdd = emission.rgb * (1.0 - f) + fogColour * f;
        #ifdef SHADOWS
            // Looked up a little off the surface, so a face never shades itself where the map's texels are coarse.
            vec4 shadowAt = lightMatrix * vec4(worldPosition + n * 0.12, 1.0);
            fragShadowAt = shadowAt.xyz / shadowAt.w;
        #else
            fragShadowAt = vec3(0.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """;

    public const string DiffuseVertex = VertexHead + """

        void main()
        {
        """ + VertexLighting + """

        }
        """;

    private const string FragmentHead = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMultiply;
        in vec3 fragSun;
        in vec3 fragAdd;
        in vec3 fragShadowAt;
        uniform sampler2D texture0;
        uniform sampler2DShadow texture1;   // the sun's shadow map
        uniform vec3 shadowParams;    // on, texel size, depth bias
        out vec4 finalColor;
        """ + PassShaders.ShadowFunction + """
        // How much of the sun reaches this pixel: always all of it without the shadow map.
        float sunReaching()
        {
        #ifdef SHADOWS
            return sunShadow(texture1, fragShadowAt, shadowParams.y, shadowParams.z);
        #else
            return 1.0;
        #endif
        }
        """;

    public const string DiffuseFragment = FragmentHead + """
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float sun = sunReaching();
            finalColor = vec4(t.rgb * (fragMultiply.rgb + fragSun * sun) + fragAdd, t.a * fragMultiply.a);
        }
        """;

    public const string GlossyVertex = VertexHead + """

        out vec3 fragPosition;
        out vec3 fragNormal;
        out float fragClear;
        void main()
        {
        """ + VertexLighting + """

            fragPosition = worldPosition;
            fragNormal = n;
            fragClear = (1.0 - f) * flags.z;
        }
        """;

    /// <summary>
    /// The same program with the sun's shadow map read. Kept apart rather than switched by a uniform: software GL
    /// runs both sides of a branch across a block of pixels, so the unshadowed program must not carry the lookups.
    /// </summary>
    public static string Shadowed(string source) => source.Replace("#version 330", "#version 330\n#define SHADOWS", StringComparison.Ordinal);

    public const string GlossyFragment = FragmentHead + """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in float fragClear;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 viewPosition;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            float sun = sunReaching();
            // Front faces are GL's back faces here (the view mirrors z), so the facing test is reversed.
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            vec3 halfway = normalize(normalize(viewPosition - fragPosition) - normalize(sunDirection));
            vec3 highlight = sunColour * pow(max(dot(n, halfway), 0.0), 48.0) * fragClear * sun;
            finalColor = vec4(t.rgb * (fragMultiply.rgb + fragSun * sun) + fragAdd + highlight, t.a * fragMultiply.a);
        }
        """;
}
