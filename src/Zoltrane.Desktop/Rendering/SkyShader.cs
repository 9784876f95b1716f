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
        uniform mat4 inverseView;    // screen to view ray: the inverse of the camera's rotation × projection
        // The unprojected ray before its division: linear across the screen, so the corners' values
        // interpolate to every pixel's exactly and the pixels need no matrix of their own.
        noperspective out vec4 ray;
        void main()
        {
            vec2 ndc = vec2(vertexTexCoord.x * 2.0 - 1.0, 1.0 - vertexTexCoord.y * 2.0);
            ray = inverseView * vec4(ndc, 0.5, 1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        noperspective in vec4 ray;

        uniform vec3 zenithColor;
        uniform vec3 skyColor;
        uniform vec3 horizonColor;
        uniform vec3 sunDirection;   // the way the light travels
        uniform vec3 sunGlow;        // the sun's colour at full brightness
        uniform float sunHaze;

        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(ray.xyz / ray.w);
            float up = dir.y;
            vec3 c = mix(horizonColor, skyColor, smoothstep(0.0, 0.22, up));
            c = mix(c, zenithColor, smoothstep(0.2, 0.9, up));
            // Powers of the closeness to the sun through one logarithm: exp2(n × log2 s) is s to the n.
            float ls = log2(max(dot(dir, -sunDirection), 1e-6));
            // Low down, the haze takes the sun's colour as the fog does, so fogged ground meets it.
            float low = 1.0 - smoothstep(0.0, 0.3, up);
            c = mix(c, sunGlow, sunHaze * exp2(6.0 * ls) * low);
            // The sky brightens all across the sun's side, more closely round it.
            c += sunGlow * (0.07 * exp2(3.0 * ls) + 0.16 * exp2(16.0 * ls) + 0.3 * exp2(300.0 * ls));
            c = mix(c, vec3(1.0, 0.99, 0.95), smoothstep(-0.00065, -0.00029, ls));
            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;
}
