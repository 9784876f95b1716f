namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// The scene's one shader: a directional sun and ambient light on vertex colour × material colour
/// (× texture), a glow added on top, then distance fog towards the horizon colour. Unlit surfaces skip
/// the lighting but not the fog; a backdrop may take only part of the fog. Attribute and uniform names are raylib's, so DrawMesh fills them.
/// </summary>
static class LightingShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;

        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;

        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        flat out vec2 fragGlow;

        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragGlow = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        flat in vec2 fragGlow;

        uniform sampler2D texture0;
        uniform vec4 colDiffuse;

        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec3 fogParams;      // start, end, enabled (0 or 1)
        uniform float fogExponent;   // the shape of the ramp from start to end
        uniform float fogAmount;     // this surface's share of the fog
        uniform vec3 emission;
        uniform float unlit;
        uniform float vertexGlow;    // 1: the corners' glow is packed in their texture coordinates (bytes: red + 256 green, blue)
        uniform float mirrored;      // 1 when the model matrix mirrors, which swaps OpenGL's idea of front

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit < 0.5)
            {
                vec3 n = normalize(fragNormal);
                if (gl_FrontFacing == (mirrored > 0.5)) n = -n;
                float sun = max(dot(n, -sunDirection), 0.0);
                // Faces turned to the sky get a little more of the ambient than those turned to the ground.
                float sky = 0.8 + 0.2 * n.y;
                color = base.rgb * (ambientColor * sky + sunColor * sun);
            }
            color += emission;
            if (vertexGlow > 0.5)
                color += vec3(mod(fragGlow.x, 256.0), floor(fragGlow.x / 256.0), fragGlow.y) / 255.0;
            if (fogParams.z > 0.5)
            {
                float d = distance(fragPosition, viewPosition);
                float f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0);
                color = mix(color, fogColor, pow(f, fogExponent) * fogAmount);
            }
            finalColor = vec4(color, base.a);
        }
        """;
}
