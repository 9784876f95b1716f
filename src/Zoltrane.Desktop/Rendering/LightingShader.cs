namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// The scene's one shader: a directional sun and a sky-and-ground ambient on vertex colour × material
/// colour (× texture), a glow added on top, then distance fog towards the horizon colour, warmed by
/// the sun towards its bearing. Unlit surfaces skip the lighting but not the fog; a backdrop may take
/// only part of the fog; an added surface (a halo) fades out in the fog instead of taking its colour.
/// Attribute and uniform names are raylib's, so DrawMesh fills them.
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
        uniform vec3 ambientColor;   // from the sky, on faces turned up
        uniform vec3 groundColor;    // thrown back by the ground, on faces turned down
        uniform float sunHaze;       // how far the fog towards the sun takes its colour
        uniform vec3 sunGlow;        // the sun's colour at full brightness
        uniform float added;         // 1: blended by adding, so the fog fades it rather than covering it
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
                vec3 ambient = mix(groundColor, ambientColor, 0.5 + 0.5 * n.y);
                color = base.rgb * (ambient + sunColor * sun);
            }
            color += emission;
            if (vertexGlow > 0.5)
                color += vec3(mod(fragGlow.x, 256.0), floor(fragGlow.x / 256.0), fragGlow.y) / 255.0;
            float alpha = base.a;
            if (fogParams.z > 0.5)
            {
                vec3 toFrag = fragPosition - viewPosition;
                float d = length(toFrag);
                float f = pow(clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 0.001), 0.0, 1.0), fogExponent) * fogAmount;
                if (added > 0.5) alpha *= 1.0 - f;
                else
                {
                    // The same warming towards the sun as the sky's haze by the horizon (SkyShader).
                    float s = max(dot(toFrag / max(d, 0.001), -sunDirection), 0.0);
                    vec3 haze = mix(fogColor, sunGlow, sunHaze * pow(s, 6.0));
                    color = mix(color, haze, f);
                }
            }
            finalColor = vec4(color, alpha);
        }
        """;
}
