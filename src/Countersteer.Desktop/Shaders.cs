namespace Countersteer.Desktop;

/// <summary>The lit surface shader: one directional light, hemispheric ambient, distance fog, emission.</summary>
internal static class Shaders
{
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // World space is the engine's left-handed one throughout; only the view matrix mirrors it.
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColour;
        uniform vec4 emission;
        uniform vec3 sunDirection;
        uniform vec3 sunColour;
        uniform vec3 ambient;
        uniform vec3 fogColour;
        uniform vec3 fog;          // start, end, enabled
        uniform vec3 viewPosition;
        uniform vec3 flags;        // vertex colours, unlit, specular
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * baseColour * mix(vec4(1.0), fragColor, flags.x);
            // Front faces are GL's back faces here (the view mirrors z), so the facing test is reversed.
            vec3 n = normalize(fragNormal);
            if (gl_FrontFacing) n = -n;
            vec3 toSun = -normalize(sunDirection);
            float diffuse = max(dot(n, toSun), 0.0);
            vec3 sky = ambient * (0.8 + 0.2 * n.y);
            vec3 toEye = normalize(viewPosition - fragPosition);
            float spec = 0.0;
            if (flags.z > 0.0) spec = pow(max(dot(n, normalize(toSun + toEye)), 0.0), 48.0) * flags.z;
            vec3 lit = base.rgb * (sky + sunColour * diffuse) + sunColour * spec;
            vec3 colour = mix(lit, base.rgb, flags.y) + emission.rgb;
            float distance = length(fragPosition - viewPosition);
            float f = fog.z * clamp((distance - fog.x) / max(fog.y - fog.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(colour, fogColour, f), base.a);
        }
        """;
}
