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
        out vec2 fragTexCoord;
        out vec4 fragMultiply;
        out vec3 fragAdd;
        """;

    // mix(base * light + emission, fogColour, f) written as base * (light * (1 - f)) + (emission * (1 - f) + fogColour * f).
    private const string VertexLighting = """
            vec3 worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float diffuse = max(dot(n, -normalize(sunDirection)), 0.0);
            vec3 light = mix(ambient * (0.8 + 0.2 * n.y) + sunColour * diffuse, vec3(1.0), flags.y);
            float distance = length(worldPosition - viewPosition);
            float f = fog.z * clamp((distance - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            vec4 colour = baseColour * mix(vec4(1.0), vertexColor, flags.x);
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragMultiply = vec4(colour.rgb * light * (1.0 - f), colour.a);
            fragAdd = emission.rgb * (1.0 - f) + fogColour * f;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        """;

    public const string DiffuseVertex = VertexHead + """

        void main()
        {
        """ + VertexLighting + """

        }
        """;

    public const string DiffuseFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMultiply;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            finalColor = vec4(t.rgb * fragMultiply.rgb + fragAdd, t.a * fragMultiply.a);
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

    public const string GlossyFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragMultiply;
        in vec3 fragAdd;
        in vec3 fragPosition;
        in vec3 fragNormal;
        in float fragClear;
        uniform sampler2D texture0;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord);
            // Front faces are GL's back faces here (the view mirrors z), so the facing test is reversed.
            vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
            vec3 halfway = normalize(normalize(viewPosition - fragPosition) - normalize(sunDirection));
            vec3 highlight = sunColour * pow(max(dot(n, halfway), 0.0), 48.0) * fragClear;
            finalColor = vec4(t.rgb * fragMultiply.rgb + fragAdd + highlight, t.a * fragMultiply.a);
        }
        """;
}
