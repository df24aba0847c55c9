/*
 * Assembles GLSL source as plain strings; nothing here is compiled, and no uniform gets its value
 * here. Vertex and Fragment each put a version line and optional defines ahead of a constant body,
 * and the defines decide which preprocessor branches survive. The two stages meet only through
 * fragPosition, fragNormal, fragColor and fragTexCoord, so a name or type changed in one body must
 * change in the other. Position and normal cross over in world space, which is the frame the
 * fragment stage expects for sunDir, viewPos and lightVP.
 */
namespace Skyhook.Engine.Rendering.RaylibBackend;

/// <summary>
/// The lit shader, built in three variants from one source: plain meshes, meshes drawn many times
/// at once (scenery), and layered ground (terrain). All lighting is in the world frame: a
/// hemisphere ambient (sky from above, ground bounce from below), the sun with an optional shadow
/// map, highlights and a reflection of the sky that grow with smoothness and toward grazing
/// angles, emission, and distance fog that fades into the sky's own colour.
/// </summary>
internal static class LitShaderSource
{
    /// <summary>
    /// Only VertexBody tests this symbol, so a fragment source built with it behaves like the plain
    /// one. With it set, the instance matrix moves the vertex to world space and mvp is applied to
    /// that result, so mvp must carry view and projection without a model part; matModel and
    /// matNormal are then not read. Normals go through the instance matrix's upper 3x3 and are
    /// renormalised, which keeps them perpendicular under rotation and uniform scale. The trailing
    /// newline ends the directive; without it the following source text would become part of the
    /// define.
    /// </summary>
    public const string InstancedDefine = "#define INSTANCED\n";

    /// <summary>
    /// Where every instanced shader reads its per-copy matrix (four locations from here). raylib
    /// leaves the attribute switched on in the mesh's vertex array after an instanced draw, so a
    /// shadow pass and a main pass that read it elsewhere would overwrite each other's vertex data.
    /// </summary>
    public const int InstanceAttribute = 10;
    /// <summary>
    /// Only FragmentBody tests this symbol. It replaces texture0 and the detail texture with four
    /// blended layers: fragTexCoord then addresses the control map, while the layers repeat by
    /// world x and z, so a layerTile of 0.25 repeats every 4 m. As a worked blend, weights 0.6 and
    /// 0.4 with layer heights 0.2 and 0.8 raise to 0.7 and 0.8; the cut is 0.8 - 0.2 = 0.6, leaving
    /// 0.1 and 0.2, which normalise to one third and two thirds. The higher layer wins despite its
    /// smaller weight.
    /// </summary>
    public const string TerrainDefine = "#define TERRAIN\n";

    /// <summary>
    /// The order of the pieces matters: GLSL accepts only white space and comments before the
    /// version directive, and a define has to precede the ifdef that tests it. Each define passed
    /// in must end with its own newline, which also lets several be joined into one string. The
    /// empty default gives the plain mesh variant, which takes its transform from matModel and mvp.
    /// </summary>
    public static string Vertex(string defines = "") => "#version 330\n" + defines + VertexBody;

    /// <summary>
    /// SkyFunctions has to precede FragmentBody, which uses skyColor, sunDir and sunColor without
    /// declaring them; declaring them again in the body would clash. A raw string literal leaves
    /// out its last line break, so the closing brace of skyColor and the first line of FragmentBody
    /// share one line. That is valid for a declaration, but a preprocessor directive placed first
    /// in the body would no longer start its line and would fail to compile.
    /// </summary>
    public static string Fragment(string defines = "") => "#version 330\n" + defines + SkyFunctions + FragmentBody;

    /// <summary>
    /// Box projection drops the axis on which the normal is longest: a normal of (0, -1, 0) gives
    /// p.xz, and a tie between x and y goes to x. It reads the untransformed vertex, so the pattern
    /// travels with the mesh and stretches with its scale. Mode 2 reads the world position instead,
    /// so separate meshes continue one pattern: world (3, 0, 5) with uvScale 0.5 gives (1.5, 2.5).
    /// The literal 10 must equal InstanceAttribute, and a mat4 input fills locations 10 to 13.
    /// </summary>
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        layout(location = 10) in mat4 instanceTransform; // the same place in every instanced shader (see InstanceAttribute)
        #endif
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform int uvMode;     // 0 mesh uvs, 1 box projection in mesh metres, 2 world from above
        uniform vec2 uvScale;
        out vec3 fragPosition;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec2 fragTexCoord;

        vec2 boxUv(vec3 p, vec3 n)
        {
            vec3 a = abs(n);
            if (a.x >= a.y && a.x >= a.z)
                return p.zy;
            return a.y >= a.z ? p.xz : p.xy;
        }

        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            fragPosition = world.xyz;
            fragColor = vertexColor;
            if (uvMode == 1)
                fragTexCoord = boxUv(vertexPosition, vertexNormal) * uvScale;
            else if (uvMode == 2)
                fragTexCoord = world.xz * uvScale;
            else
                fragTexCoord = vertexTexCoord * uvScale;
        }
        """;

    /// <summary>The sky's colour in a direction, shared by the sky pass, the fog and the reflections.</summary>
    public const string SkyFunctions = """
        uniform vec3 sunDir;        // the direction the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 skyZenith;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 skyGlow;       // the sun's glow, colour times strength
        uniform float skyGlowTightness;
        uniform float skyHeight;  // the height (0..1 of straight up) by which the sky is two thirds zenith

        vec3 skyColor(vec3 dir)
        {
            float up = dir.y;
            vec3 c = up >= 0.0
                ? mix(skyHorizon, skyZenith, 1.0 - exp(-up / skyHeight))
                : mix(skyHorizon, skyGround, 1.0 - exp(up * 12.0));
            float toSun = max(dot(dir, -sunDir), 0.0);
            // A wide glow hugging the horizon and a tighter one round the sun itself.
            float band = 1.0 - min(abs(up) * 2.5, 1.0);
            c += skyGlow * (pow(toSun, skyGlowTightness) * (0.35 + 0.65 * band) + pow(toSun, skyGlowTightness * 8.0) * 0.8);
            return c;
        }
        """;

    /// <summary>
    /// Shadows average four comparisons, so two blocked taps leave half the sun; points outside the
    /// map's sides or beyond its far end count as lit, and faces turned from the sun skip the
    /// lookup because directLight returns zero there. Reflections and highlights raise alpha, so
    /// glass stays visible where it shines. Emission is added before fog, so glowing and unlit
    /// surfaces fade too. Fog takes the larger of the density curve and the distance limit: with
    /// fogEnd 1000 the limit starts at 700 m, reaches half at 850 m and hides everything at 1000 m,
    /// covering the cut at the draw distance.
    /// </summary>
    private const string FragmentBody = """
        in vec3 fragPosition;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec2 fragTexCoord;
        uniform vec4 colDiffuse;
        uniform sampler2D texture0;
        uniform int textured;
        uniform sampler2D texture1; // fine detail, mid grey = no change
        uniform float detailScale;  // 0: no detail
        uniform float smoothness;
        uniform float metallic;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogEnd;       // m: fully faded by here (the draw distance), 0 for no such limit
        uniform int skyOn;
        uniform vec3 viewPos;
        uniform int shadowOn;
        uniform float shadowTexel;
        uniform sampler2D shadowMap;
        uniform mat4 lightVP;
        #ifdef TERRAIN
        uniform sampler2D layerControl;
        uniform sampler2D layer0;
        uniform sampler2D layer1;
        uniform sampler2D layer2;
        uniform sampler2D layer3;
        uniform vec4 layerTile;     // repeats per metre of each layer
        uniform vec3 layerTint0;
        uniform vec3 layerTint1;
        uniform vec3 layerTint2;
        uniform vec3 layerTint3;
        #endif
        out vec4 finalColor;

        struct Surface
        {
            vec3 albedo;   // diffuse colour
            vec3 f0;       // reflectance seen face on
            vec3 n;        // unit normal
            vec3 v;        // unit vector toward the eye
            float gloss;
        };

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

        // What one light adds: diffuse, and a highlight whose size and strength follow the smoothness.
        // The sun calls it once; point and spot lamps add theirs the same way (see main).
        vec3 directLight(Surface s, vec3 toLight, vec3 radiance)
        {
            float nl = dot(s.n, toLight);
            if (nl <= 0.0)
                return vec3(0.0);
            vec3 c = s.albedo;
            if (s.gloss > 0.0)
            {
                vec3 h = normalize(toLight + s.v);
                float power = exp2(11.0 * s.gloss + 1.0);
                float highlight = pow(max(dot(s.n, h), 0.0), power) * (power + 8.0) * 0.0398;
                vec3 fresnel = s.f0 + (1.0 - s.f0) * pow(1.0 - max(dot(toLight, h), 0.0), 5.0);
                c += fresnel * highlight * s.gloss;
            }
            return radiance * nl * c;
        }

        #ifdef TERRAIN
        // The layers' blend: the control map's weights, sharpened by each layer's height (alpha), so
        // borders follow stones and tufts instead of a smooth fade. A layer with no weight here is
        // not sampled at all (most of the ground shows one layer), so its gradients are taken first.
        vec4 layerSample(sampler2D layer, vec2 uv, vec2 dx, vec2 dy, float weight)
        {
            return weight > 0.0 ? textureGrad(layer, uv, dx, dy) : vec4(0.0);
        }

        vec3 terrainAlbedo(vec2 controlUv, vec2 ground)
        {
            vec4 w = texture(layerControl, controlUv);
            vec2 dx = dFdx(ground), dy = dFdy(ground);
            vec4 t0 = layerSample(layer0, ground * layerTile.x, dx * layerTile.x, dy * layerTile.x, w.x);
            vec4 t1 = layerSample(layer1, ground * layerTile.y, dx * layerTile.y, dy * layerTile.y, w.y);
            vec4 t2 = layerSample(layer2, ground * layerTile.z, dx * layerTile.z, dy * layerTile.z, w.z);
            vec4 t3 = layerSample(layer3, ground * layerTile.w, dx * layerTile.w, dy * layerTile.w, w.w);
            vec4 raised = w + vec4(t0.a, t1.a, t2.a, t3.a) * 0.5 * sign(w);
            float top = max(max(raised.x, raised.y), max(raised.z, raised.w)) - 0.2;
            vec4 b = max(raised - top, 0.0);
            b /= max(b.x + b.y + b.z + b.w, 1e-4);
            return t0.rgb * layerTint0 * b.x + t1.rgb * layerTint1 * b.y + t2.rgb * layerTint2 * b.z + t3.rgb * layerTint3 * b.w;
        }
        #endif

        void main()
        {
            vec4 base = fragColor * colDiffuse;
        #ifdef TERRAIN
            // The vertex colours carry broad light and dark drifts, so the layers' repeats do not line up into a pattern.
            base.rgb = terrainAlbedo(fragTexCoord, fragPosition.xz) * fragColor.rgb * colDiffuse.rgb;
        #else
            if (textured == 1)
                base.rgb *= texture(texture0, fragTexCoord).rgb; // a texture's alpha is its height, not its opacity
            if (detailScale > 0.0)
                base.rgb *= texture(texture1, fragTexCoord * detailScale).rgb * 2.0;
        #endif
            vec3 toEye = viewPos - fragPosition;
            float dist = length(toEye);
            vec3 v = toEye / max(dist, 1e-4);
            vec3 c = base.rgb;
            float alpha = base.a;
            if (unlit == 0)
            {
                Surface s;
                s.n = normalize(fragNormal);
                if (dot(s.n, v) < 0.0 && base.a < 0.999)
                    s.n = -s.n; // the far side of glass faces the eye the other way
                s.v = v;
                s.gloss = smoothness;
                s.albedo = base.rgb * (1.0 - metallic);
                s.f0 = mix(vec3(0.04), base.rgb, metallic);

                vec3 hemi = mix(ambientGround, ambientSky, s.n.y * 0.5 + 0.5);
                c = s.albedo * hemi;
                if (smoothness > 0.0)
                {
                    float nv = max(dot(s.n, v), 0.0);
                    vec3 rim = s.f0 + (max(vec3(smoothness), s.f0) - s.f0) * pow(1.0 - nv, 5.0);
                    vec3 r = reflect(-v, s.n);
                    vec3 env = skyOn == 1 ? skyColor(r) : mix(ambientGround, ambientSky, r.y * 0.5 + 0.5) * 1.6;
                    vec3 reflected = env * rim * smoothness;
                    c += reflected;
                    alpha = min(1.0, alpha + dot(reflected, vec3(0.333)) * (1.0 - alpha));
                }
                float toSun = dot(s.n, -sunDir);
                float visible = (shadowOn == 1 && toSun > 0.0) ? sunVisibility(s.n) : 1.0;
                vec3 sun = directLight(s, -sunDir, sunColor * visible);
                c += sun;
                if (base.a < 0.999)
                    alpha = min(1.0, alpha + max(max(sun.r, sun.g), sun.b) * smoothness * 0.5);
                // Point and spot lamps: add directLight(s, toLamp, lampColour * falloff) for each here.
            }
            c += emission;
            float fd = dist * fogDensity;
            float fog = 1.0 - exp(-fd * fd);
            if (fogEnd > 0.0)
                fog = max(fog, smoothstep(fogEnd * 0.7, fogEnd, dist));
            if (fog > 0.004) // near surfaces skip the sky's colour: it would not show
            {
                vec3 haze = fogColor;
                if (skyOn == 1)
                {
                    vec3 away = -v;
                    haze = skyColor(normalize(vec3(away.x, max(away.y, 0.0), away.z)));
                }
                c = mix(c, haze, min(fog, 1.0));
            }
            finalColor = vec4(c, alpha);
        }
        """;
}
