namespace Countersteer.Desktop;

/// <summary>
/// The lit surface shader: one directional light, hemispheric ambient, distance fog, emission.
/// Diffuse light and fog are worked out per vertex, since software GL is bound by per-pixel work;
/// only the highlight of glossy materials is per pixel.
/// </summary>
internal static class Shaders
{
    // World space is the engine's left-handed one throughout; only the view matrix mirrors it.
    public const string LitVertex = """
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
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambient;
        uniform vec3 fog;          // start, end, enabled
        uniform vec3 viewPosition;
        uniform vec3 flags;        // vertex colours, unlit, specular
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec3 fragLight;
        out float fragFog;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragColor = mix(vec4(1.0), vertexColor, flags.x);
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragNormal = n;
            float diffuse = max(dot(n, -normalize(sunDirection)), 0.0);
            fragLight = mix(ambient * (0.8 + 0.2 * n.y) + sunColour * diffuse, vec3(1.0), flags.y);
            float distance = length(fragPosition - viewPosition);
            fragFog = fog.z * clamp((distance - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 baseColour;
        uniform vec4 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 fogColour;
        uniform vec3 viewPosition;
        uniform vec3 flags;        // vertex colours, unlit, specular
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * baseColour * fragColor;
            vec3 colour = base.rgb * fragLight + emission.rgb;
            if (flags.z > 0.0)
            {
                // Front faces are GL's back faces here (the view mirrors z), so the facing test is reversed.
                vec3 n = normalize(gl_FrontFacing ? -fragNormal : fragNormal);
                vec3 halfway = normalize(normalize(viewPosition - fragPosition) - normalize(sunDirection));
                colour += sunColour * pow(max(dot(n, halfway), 0.0), 48.0) * flags.z;
            }
            finalColor = vec4(mix(colour, fogColour, fragFog), base.a);
        }
        """;
}
