namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// The one lit shader: sun (with an optional shadow map), sky-tinted ambient, per-draw tint and
/// emission, exponential-squared distance fog. All lighting is in the world frame.
/// </summary>
internal static class LitShaderSource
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
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 emission;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform vec3 viewPos;
        uniform int unlit;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        out vec4 finalColor;

        float sunVisibility(vec3 n)
        {
            // Projected here rather than passed from the vertices: a software rasteriser sets up every
            // passed value per triangle on one thread, while the fragments are shaded on all of them.
            vec4 light = lightVP * vec4(fragPosition, 1.0);
            vec3 p = light.xyz / light.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
                return 1.0;
            float bias = max(0.004 * (1.0 - dot(n, -sunDir)), 0.0015);
            float lit = 0.0;
            for (int x = 0; x < 2; x++)
                for (int y = 0; y < 2; y++)
                    lit += (p.z - bias > texture(shadowMap, p.xy + (vec2(x, y) - 0.5) * shadowTexel).r) ? 0.0 : 1.0;
            return lit * 0.25;
        }

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            vec3 c = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                float diffuse = max(dot(n, -sunDir), 0.0);
                float visible = (shadowOn == 1 && diffuse > 0.0) ? sunVisibility(n) : 1.0;
                vec3 sky = ambient * (0.8 + 0.2 * n.y);
                c = base.rgb * (sky + sunColor * diffuse * visible);
            }
            c += emission;
            float d = length(viewPos - fragPosition) * fogDensity;
            c = mix(fogColor, c, clamp(exp(-d * d), 0.0, 1.0));
            finalColor = vec4(c, base.a);
        }
        """;
}
