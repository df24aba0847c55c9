namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// The sky pass: one triangle over the whole screen at the far depth, drawn after the opaque
/// world so only the pixels it left uncovered are shaded. Each pixel's view ray gives the sky's
/// gradient and glow (the same function the lit shader fades into), the sun's disc, and clouds
/// read from a tiling noise texture projected onto a layer high above.
/// </summary>
internal static class SkyShaderSource
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;     // the corner in clip space
        uniform vec3 rayForward;    // the camera's forward, right and up in the world, right and up
        uniform vec3 rayRight;      // scaled to the screen's edges
        uniform vec3 rayUp;
        out vec3 viewRay;
        void main()
        {
            viewRay = rayForward + vertexPosition.x * rayRight + vertexPosition.y * rayUp;
            gl_Position = vec4(vertexPosition.xy, 0.999999, 1.0);
        }
        """;

    public static string Fragment => "#version 330\n" + LitShaderSource.SkyFunctions + FragmentBody;

    private const string FragmentBody = """
        in vec3 viewRay;
        uniform sampler2D texture0; // cloud noise, tiling
        uniform float sunDiscCos;   // cosine of the disc's angular radius
        uniform float sunDiscBrightness;
        uniform float cloudCover;
        uniform float cloudScale;
        uniform vec2 cloudOffset;
        uniform vec3 cloudColor;
        uniform vec3 cloudShade;
        out vec4 finalColor;

        void main()
        {
            vec3 dir = normalize(viewRay);
            vec3 c = skyColor(dir);
            float toSun = dot(dir, -sunDir);
            float edge = (1.0 - sunDiscCos) * 0.35;
            c += sunColor * sunDiscBrightness * smoothstep(sunDiscCos - edge, sunDiscCos, toSun);
            if (cloudCover > 0.0 && dir.y > 0.0)
            {
                // Where the ray meets a flat layer overhead; rays near the horizon meet it far away, where it thins out.
                vec2 uv = dir.xz / (dir.y + 0.06) * cloudScale + cloudOffset;
                float n = texture(texture0, uv).r; // broad billows and a finer grain, painted together
                n = clamp((n - 0.5) * 2.2 + 0.5, 0.0, 1.0); // fractal noise gathers near 0.5: spread it
                float start = 1.0 - cloudCover;
                float density = smoothstep(start, start + 0.4, n) * smoothstep(0.0, 0.25, dir.y);
                float thick = smoothstep(start + 0.2, start + 0.6, n);
                float sunward = pow(max(toSun, 0.0), 3.0);
                vec3 lit = mix(cloudColor, cloudShade, thick * 0.8) * (0.75 + 0.35 * sunColor) + skyGlow * sunward * 0.8;
                c = mix(c, lit, density * 0.92);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
