/*
 * Assembles GLSL by joining strings in a fixed order: the version and defines, then Sky with the
 * shared uniforms and functions, then a body with main. GLSL wants the version first, and the
 * bodies call functions that Sky must already have declared. Below High, BAKED_SKY makes skyColor
 * read a map that SkyMapFragment filled from the same skyLight, so the 0.245 and 0.49 scales in
 * both must match. VERTEX_LIT and CHEAP must be chosen for the same variant, as one writes what
 * the other reads. SceneRenderer shares programs by text: Metal, for example, is identical at the
 * qualities below High.
 */
using Carreau.Engine.Rendering;

namespace Carreau.Engine.Raylib;

/// <summary>The GLSL of the scene: the sky dome and the lit surfaces, which share the sky function for reflections.</summary>
internal static class ShaderSource
{
    /// <summary>
    /// Sky colour toward a render-space direction: the Skybox gradient, the sun with its glow and soft drifting
    /// clouds. With BAKED_SKY all but the sun's disc is read from the map <see cref="SkyMapFragment"/> drew once.
    /// </summary>
    private const string Sky = """
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir; // normalised
        uniform vec3 sunColor;
        uniform float sunIntensity;
        uniform float time;
        #ifdef BAKED_SKY
        uniform sampler2D texture1; // the sky map, see bakedSky
        #endif

        float hash(vec2 p)
        {
            p = fract(p * vec2(123.34, 456.21));
            p += dot(p, p + 45.32);
            return fract(p.x * p.y);
        }

        float valueNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x),
                       mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        float fbm(vec2 p)
        {
            float sum = 0.0;
            float amplitude = 0.5;
            for (int i = 0; i < 3; i++)
            {
                sum += amplitude * valueNoise(p);
                p = mat2(1.6, 1.2, -1.2, 1.6) * p + vec2(3.1, 1.7);
                amplitude *= 0.5;
            }
            return sum;
        }

        vec3 skyGradient(vec3 d)
        {
            if (d.y >= 0.0)
                return mix(horizon, zenith, pow(d.y, 0.6));
            return mix(horizon, ground, min(1.0, -d.y * 4.0));
        }

        vec3 shoulder(vec3 c)
        {
            // Keeps colours below 0.8 as they are and rolls highlights off softly toward 1 instead of clipping them.
            vec3 over = max(c - 0.8, 0.0);
            return min(c, 0.8) + 0.2 * over / (over + 0.2);
        }

        // The sky toward d without the sun's disc; a: how much of the disc would show (none behind clouds or below the horizon).
        vec4 skyLight(vec3 d)
        {
            vec3 sun = sunDir;
            vec3 c = skyGradient(d);
            float toward = max(dot(d, sun), 0.0);
            // A warm haze near the horizon on the sun's side.
            c += sunColor * 0.08 * pow(toward, 3.0) * (1.0 - abs(d.y));
            float clear = 0.0;
            if (d.y > 0.0)
            {
                vec2 plane = d.xz / (d.y + 0.12) * 1.4;
                float n = fbm(plane + vec2(time * 0.006, time * 0.002));
                float cover = smoothstep(0.5, 0.78, n) * smoothstep(0.0, 0.3, d.y);
                float lit = 0.85 + 0.25 * pow(toward, 4.0);
                vec3 cloud = mix(horizon, vec3(1.0, 0.99, 0.96), 0.75) * lit;
                c = mix(c, cloud, cover * 0.85);
                c += sunColor * sunIntensity * (pow(toward, 350.0) * 0.6 + pow(toward, 24.0) * 0.12);
                clear = 1.0 - cover;
            }
            return vec4(c, clear);
        }

        #ifdef BAKED_SKY
        // Two paraboloid maps side by side, each a little inside its half so filtering never reads the other:
        // the upper half of the sphere on the left, the lower on the right. Texels keep the shouldered colour
        // (highlights fit in 8 bits) and the disc's clearness; the shoulder is undone here.
        vec4 bakedSky(vec3 d)
        {
            vec2 p = d.xz / (1.0 + abs(d.y));
            vec4 s = texture(texture1, vec2(p.x * 0.245 + (d.y >= 0.0 ? 0.25 : 0.75), p.y * 0.49 + 0.5));
            vec3 over = max(s.rgb - 0.8, 0.0);
            return vec4(min(s.rgb, 0.8) + 0.2 * over / max(0.2 - over, 0.004), s.a);
        }
        #endif

        vec3 skyColor(vec3 d)
        {
        #ifdef BAKED_SKY
            vec4 s = bakedSky(d);
        #else
            vec4 s = skyLight(d);
        #endif
            float disc = smoothstep(0.99986, 0.99993, dot(d, sunDir));
            return s.rgb + sunColor * sunIntensity * disc * 2.5 * s.a;
        }
        """;

    /// <summary>
    /// Draws the sky map that BAKED_SKY reads, one texel per fragment of a quad over the whole map; the clouds are
    /// those of time 0 (they stand still).
    /// </summary>
    public static string SkyMapFragment => "#version 330\n" + Sky + """

        uniform vec2 mapSize;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = gl_FragCoord.xy / mapSize;
            bool upper = uv.x < 0.5;
            vec2 p = vec2((uv.x - (upper ? 0.25 : 0.75)) / 0.245, (uv.y - 0.5) / 0.49);
            // Outside its disc a texel takes the colour at the horizon's edge of its half at its bearing, for
            // filtering at the edge (the upper half's just above, where the sun's glow begins).
            float r2 = dot(p, p);
            float edge = upper ? 0.9998 : 1.0;
            if (r2 > edge)
            {
                p *= sqrt(edge / r2);
                r2 = edge;
            }
            vec3 d = vec3(2.0 * p.x, (upper ? 1.0 : -1.0) * (1.0 - r2), 2.0 * p.y) / (1.0 + r2);
            vec4 s = skyLight(normalize(d));
            finalColor = vec4(shoulder(s.rgb), s.a);
        }
        """;

    /// <summary>
    /// The dome is a unit sphere around the origin, so a vertex position before mvp is also the
    /// direction from its centre. SceneRenderer centres the dome on the camera, which makes that
    /// direction the view ray, whatever the dome's radius: a far plane of 500 gives 450, one of
    /// 2000 gives 1000, and the sky looks the same. Interpolating across a flat triangle leaves the
    /// vector shorter than 1, so the fragment shader has to normalise it again. The names
    /// vertexPosition and mvp are the ones raylib binds by itself; under other names they would not
    /// be filled in.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The sky dome's shader; medium and low read the sky from the baked map.</summary>
    public static string SkyFragment(GraphicsQuality quality) => Header(quality, "") + Sky + SkyBody;

    /// <summary>
    /// Needs hash, shoulder and skyColor from Sky before it. The noise is added after shoulder so
    /// that it is measured in output steps: hash lies in 0 to 1, so the offset is at most half of
    /// one 8-bit level either way. A value of 100.3 levels, which would round to 100 everywhere,
    /// then becomes 101 in about three pixels of ten and averages out right. It depends on the
    /// pixel position alone, so the pattern does not flicker between frames. Alpha is 1 because the
    /// dome replaces the background; the depth test keeps it off the opaque meshes drawn before it.
    /// </summary>
    private const string SkyBody = """

        in vec3 direction;
        out vec4 finalColor;
        void main()
        {
            // A touch of noise hides the banding of a smooth gradient in 8-bit colour.
            float dither = (hash(gl_FragCoord.xy) - 0.5) / 255.0;
            finalColor = vec4(shoulder(skyColor(normalize(direction))) + dither, 1.0);
        }
        """;

    /// <summary>The surfaces' vertex shader; the low matte variant lights each vertex here instead of each pixel.</summary>
    public static string SurfaceVertex(SurfaceKind kind, GraphicsQuality quality) =>
        "#version 330\n" + (kind == SurfaceKind.Matte && quality == GraphicsQuality.Low ? "#define VERTEX_LIT\n" : "") + SurfaceVertexBody;

    /// <summary>
    /// The normal is passed on without normalising, since matNormal and interpolation both change
    /// its length; whoever reads it normalises. Under VERTEX_LIT the uniforms are declared again
    /// because Sky is not part of the vertex text; names shared by both stages are one uniform in
    /// the linked program, so their types must agree. The light leaves out the surface colour,
    /// which the fragment shader multiplies in. The factor 0.5 + 0.5 * n.y gives pure ground light
    /// facing down, an even mix sideways and pure sky facing up. Keep 0.45, 1.6 and the fog formula
    /// equal to those in SurfaceBody, or matte surfaces change brightness between qualities.
    /// </summary>
    private const string SurfaceVertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        #ifdef VERTEX_LIT
        uniform vec3 zenith;
        uniform vec3 horizon;
        uniform vec3 ground;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform float sunIntensity;
        uniform float ambient;
        uniform vec3 cameraPos;
        uniform float fogDensity;
        out vec3 fragSun; // sunlight reaching the vertex, before the balls' shadows
        out vec3 fragSky; // sky and ground light, before the balls hide some
        out float fragFog;
        #endif
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = mat3(matNormal) * vertexNormal;
        #ifdef VERTEX_LIT
            vec3 n = normalize(fragNormal);
            fragSun = sunColor * sunIntensity * max(dot(n, sunDir), 0.0);
            fragSky = mix(ground, mix(horizon, zenith, 0.45), 0.5 + 0.5 * n.y) * ambient * 1.6;
            fragFog = clamp(1.0 - exp(-length(cameraPos - fragPosition) * fogDensity), 0.0, 1.0);
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The surface shader in one of its variants. They are separate programs rather than branches because software
    /// GL runs both sides of a branch on a uniform, and the sky reflection is the dearest part.
    /// </summary>
    public static string SurfaceFragment(SurfaceKind kind, GraphicsQuality quality) => Header(quality, kind switch
    {
        SurfaceKind.Metal => "#define LIT\n#define METAL\n",
        SurfaceKind.Matte when quality == GraphicsQuality.Low => "#define LIT\n#define CHEAP\n",
        SurfaceKind.Matte => "#define LIT\n",
        _ => "",
    }) + Sky + SurfaceBody;

    /// <summary>The same text for the same variant, so that equal variants share one program.</summary>
    public static string Header(GraphicsQuality quality, string defines) =>
        "#version 330\n" + defines + string.Create(System.Globalization.CultureInfo.InvariantCulture, $"#define SHADOW_REACH {DrawPlan.ShadowReach:0.0}\n") + (quality == GraphicsQuality.High ? "" :
            "#define BAKED_SKY\n");

    /// <summary>
    /// Without LIT the textured colour goes out as it is, with no fog or shoulder. MAX_SPHERES must
    /// hold at least DrawPlan.MaxCasters balls, the size of the array SceneRenderer fills. Beyond
    /// SHADOW_REACH radii a ball changes nothing, so a pixel out of reach gets the same light as
    /// with sphereCount 0, which the two-pass drawing in DrawItem relies on. For a ball resting on
    /// level ground, hidden is 1 at the contact point and (0.5 * 0.8 + 0.2) / 4 = 0.15 two radii
    /// from its centre. Roughness is held above 0 because a2 = 0 would make distribution 0 / 0 at
    /// the highlight's centre.
    /// </summary>
    private const string SurfaceBody = """

        #define MAX_SPHERES 32
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 baseColor;
        uniform vec2 tiling;
        uniform float metallic;
        uniform float roughness;
        uniform vec3 cameraPos;
        uniform float ambient;
        uniform float fogDensity;
        uniform int sphereCount;
        uniform vec4 spheres[MAX_SPHERES];
        #ifdef CHEAP
        in vec3 fragSun;
        in vec3 fragSky;
        in float fragFog;
        #endif
        out vec4 finalColor;

        const float PI = 3.14159265;

        float pow5(float x)
        {
            float x2 = x * x;
            return x2 * x2 * x;
        }

        void main()
        {
            vec4 surface = texture(texture0, fragTexCoord * tiling) * baseColor;
        #ifndef LIT
            finalColor = surface;
        #else
            vec3 n = normalize(fragNormal);
            vec3 toEye = cameraPos - fragPosition;
            float eyeDistance = length(toEye);
            vec3 v = toEye / eyeDistance;
            if (dot(n, v) < 0.0 && surface.a < 0.999)
                n = -n;
            vec3 l = sunDir;

            // Each ball shades the point twice: a soft shadow on the ray toward the sun (0 in the umbra, rising
            // across a penumbra that widens with distance), and the sky light it hides, about the cosine-weighted
            // solid angle it covers (none on its own surface, whose normal faces away from the centre).
            float shadow = 1.0;
            float occlusion = 1.0;
            for (int i = 0; i < sphereCount; i++)
            {
                vec4 sphere = spheres[i];
                vec3 oc = fragPosition - sphere.xyz;
                float d2 = dot(oc, oc);
                if (d2 > sphere.w * sphere.w * SHADOW_REACH * SHADOW_REACH)
                    continue;
                float along = dot(oc, l);
                float miss = sqrt(max(d2 - along * along, 0.0)) - sphere.w;
                float spread = sphere.w * 0.12 - 0.07 * along;
                // A ball's own surface is left to the sun's angle (its dark side is dark already).
                bool own = d2 < sphere.w * sphere.w * 1.02;
                float lit = along > 0.0 || own ? 1.0 : smoothstep(-spread * 0.35, spread, miss);
                float facing = -dot(n, oc) * inversesqrt(d2);
                float hidden = clamp((facing * 0.8 + 0.2) * sphere.w * sphere.w / d2, 0.0, 1.0);
                shadow *= lit;
                occlusion *= 1.0 - hidden;
            }

        #ifdef CHEAP
            // Lit at the vertices, without the faint highlight of a matte surface; the balls' shadows stay per pixel.
            vec3 color = surface.rgb * (fragSun * shadow + fragSky * occlusion);
            color = mix(color, horizon, fragFog);
            finalColor = vec4(shoulder(color), surface.a);
        #else
            float rough = clamp(roughness, 0.04, 1.0);
            float a = rough * rough;
            float a2 = a * a;
            vec3 h = normalize(l + v);
            float ndl = max(dot(n, l), 0.0);
            float ndv = max(dot(n, v), 0.001);
            float ndh = max(dot(n, h), 0.0);
            float vdh = max(dot(v, h), 0.0);
            vec3 f0 = mix(vec3(0.04), surface.rgb, metallic);
            vec3 fresnelSun = f0 + (1.0 - f0) * pow5(1.0 - vdh);
            float dn = ndh * ndh * (a2 - 1.0) + 1.0;
            float distribution = a2 / (PI * dn * dn);
            float k = (rough + 1.0) * (rough + 1.0) / 8.0;
            float visibility = 1.0 / ((ndl * (1.0 - k) + k) * (ndv * (1.0 - k) + k));
            vec3 sunLight = sunColor * sunIntensity * ndl * shadow;
            vec3 specular = distribution * visibility * 0.25 * fresnelSun * sunLight;

            vec3 skyAverage = mix(horizon, zenith, 0.45);
            vec3 hemisphere = mix(ground, skyAverage, 0.5 + 0.5 * n.y);
            vec3 diffuse = surface.rgb * (1.0 - metallic) * (sunLight + hemisphere * ambient * 1.6 * occlusion);
            vec3 color = diffuse + specular;

        #ifdef METAL
            vec3 r = reflect(-v, n);
            vec3 env = skyColor(r);
            // Below the horizon the ball mirrors the sunlit ground, darker straight down where its own shadow lies.
            vec3 groundLit = ground * (sunIntensity + ambient);
            groundLit *= mix(0.3, 1.0, smoothstep(-0.95, -0.25, r.y)) * mix(0.5, 1.0, shadow);
            env = mix(env, groundLit, smoothstep(0.01, -0.06, r.y));
            env = mix(env, hemisphere * (ambient + 0.5 * sunIntensity), rough * 0.8);
            vec3 fresnelEnv = f0 + (max(vec3(1.0 - rough), f0) - f0) * pow5(1.0 - ndv);
            color += env * fresnelEnv * metallic * mix(0.55, 1.0, occlusion);
        #endif

            float fog = 1.0 - exp(-eyeDistance * fogDensity);
            color = mix(color, horizon, clamp(fog, 0.0, 1.0));
            finalColor = vec4(shoulder(color), surface.a);
        #endif
        #endif
        }
        """;
}

/// <summary>The variants of the surface shader.</summary>
internal enum SurfaceKind { Unlit, Matte, Metal }
