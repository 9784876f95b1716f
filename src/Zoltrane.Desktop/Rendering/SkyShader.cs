namespace Zoltrane.Desktop.Rendering;

/// <summary>
/// The sky behind the world, drawn as one quad over the screen: each pixel's view ray (the inverse of
/// the camera's rotation and projection) picks its colour by its height over the horizon, from the fog
/// colour at and below the horizon through the sky colour to a deeper zenith, then warms towards the
/// sun: the haze by the horizon as the lighting shader warms the fog, a wide glow and a soft disc where
/// the sunlight comes from. The quad's texture coordinates run 0 to 1 over the screen.
/// </summary>
static class SkyShader
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;

        uniform mat4 inverseView;    // screen to view ray: the inverse of the camera's rotation × projection
        uniform vec3 zenithColor;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunGlow;        // the sun's colour at full brightness
        uniform float sunHaze;

        out vec4 finalColor;

        void main()
        {
            vec2 ndc = vec2(fragTexCoord.x * 2.0 - 1.0, 1.0 - fragTexCoord.y * 2.0);
            vec4 p = inverseView * vec4(ndc, 0.5, 1.0);
            vec3 dir = normalize(p.xyz / p.w);
            float up = dir.y;
            vec3 c = mix(horizonColor, skyColor, smoothstep(0.0, 0.22, up));
            c = mix(c, zenithColor, smoothstep(0.2, 0.9, up));
            float s = max(dot(dir, -sunDirection), 0.0);
            // Low down, the haze takes the sun's colour as the fog does, so fogged ground meets it.
            float low = 1.0 - smoothstep(0.0, 0.3, up);
            c = mix(c, sunGlow, sunHaze * pow(s, 6.0) * low);
            // The sky brightens all across the sun's side, more closely round it.
            c += sunGlow * (0.07 * pow(s, 3.0) + 0.16 * pow(s, 16.0) + 0.3 * pow(s, 300.0));
            c = mix(c, vec3(1.0, 0.99, 0.95), smoothstep(0.99955, 0.9998, s));
            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;
}
