namespace Kestova.Engine.Raylib;

/// <summary>The GLSL 330 programs of the 3D picture: lit surfaces, shadow depth and the sky.</summary>
internal static class Shaders
{
    public const int MaxPointLights = 4;

    public const string LitVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 matViewProj;
        uniform vec4 texST;

        out vec3 fragWorld;
        out vec3 fragNormal;
        out vec2 fragUv;
        out vec4 fragColor;

        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragWorld = world.xyz;
            fragNormal = mat3(matNormal) * vertexNormal;
            // Mesh v runs up the picture; texture rows are stored from the top.
            vec2 uv = vertexTexCoord * texST.xy + texST.zw;
            fragUv = vec2(uv.x, 1.0 - uv.y);
            fragColor = vertexColor;
            gl_Position = matViewProj * world;
        }
        """;

    /// <summary>What a lit program is built for: each draw runs the smallest program that does what its material asks.</summary>
    [Flags]
    public enum LitFeatures
    {
        None = 0,

        /// <summary>Paint and glass: a sun highlight and the reflection cube.</summary>
        Reflective = 1,

        /// <summary>The colour as it is, no light.</summary>
        Unlit = 2,

        /// <summary>A blob shadow darkening what lies below.</summary>
        Blob = 4,

        /// <summary>The sun's shadow, from the four nearest texels of the map.</summary>
        Shadow = 8,

        /// <summary>With <see cref="Shadow"/>: the wide filter over a 3 x 3 texel area.</summary>
        WideShadow = 16,

        /// <summary>Up to four point lights.</summary>
        Points = 32,

        Fog = 64,

        /// <summary>No picture on the material: its colour alone, without a texture read for every pixel.</summary>
        Untextured = 128,

        /// <summary>
        /// With <see cref="Shadow"/>: the map compares and blends texels itself, so a read of it gives the lit share of
        /// the four texels round a point (the narrow filter in one read, the wide one in four).
        /// </summary>
        CompareShadow = 256,
    }

    /// <summary>The lit fragment program with only the parts a set of features needs compiled in.</summary>
    public static string LitFragment(LitFeatures features)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var f in Enum.GetValues<LitFeatures>())
        {
            if (f != LitFeatures.None && features.HasFlag(f))
            {
                defines.Append("#define ").Append(f.ToString().ToUpperInvariant()).Append('\n');
            }
        }

        return defines + LitFragmentBody;
    }

    private const string LitFragmentBody = """
        in vec3 fragWorld;
        in vec3 fragNormal;
        in vec2 fragUv;
        in vec4 fragColor;

        uniform sampler2D texMain;
        #ifdef COMPARESHADOW
        uniform sampler2DShadow texShadow;
        #else
        uniform sampler2D texShadow;
        #endif
        uniform samplerCube texCube;

        uniform vec4 colMain;
        uniform vec4 colReflect;
        uniform int doubleSided;
        uniform int mirrored;        // the model matrix mirrors, so faces turn round on screen
        uniform int transparent;

        uniform vec3 cameraPos;
        uniform vec3 sunDir;         // the way the sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;

        uniform mat4 matLight;
        uniform float shadowTexel;
        uniform float shadowNormalOffset;
        uniform float shadowBias;

        uniform int pointCount;
        uniform vec4 pointPos[4];    // xyz position, w range
        uniform vec4 pointColor[4];  // rgb colour times intensity

        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end

        out vec4 finalColor;

        #ifdef SHADOW
        #ifdef COMPARESHADOW
        // The lit share of the four texels round uv, weighted by where uv falls between their centres.
        float shadowBlend(vec2 uv, float depth)
        {
            return texture(texShadow, vec3(uv, depth - shadowBias));
        }
        #else
        float shadowTap(vec2 uv, float depth)
        {
            return (depth - shadowBias > texture(texShadow, uv).r) ? 0.0 : 1.0;
        }
        #endif

        // The four nearest texels blended by position, or (wide) a 3 x 3 texel filter whose edge
        // taps are weighted by where the point falls inside its texel: smooth edges, not steps.
        float sunShadow(vec3 n)
        {
            vec4 lp = matLight * vec4(fragWorld + n * shadowNormalOffset, 1.0);
            vec3 p = lp.xyz / lp.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0)
            {
                return 1.0;
            }

        #if defined(COMPARESHADOW) && !defined(WIDESHADOW)
            return shadowBlend(p.xy, p.z);
        #else
            vec2 cell = p.xy / shadowTexel - 0.5;
            vec2 f = fract(cell);
            vec2 origin = (floor(cell) + 0.5) * shadowTexel;
        #if defined(COMPARESHADOW)
            // The wide filter's weights along each axis, 1 - f, 1, 1, f over the texels -1 to 2, are two blended
            // pairs: weight 2 - f at 1 / (2 - f) of the way from -1 to 0, and 1 + f at f / (1 + f) from 1 to 2.
            vec2 wa = 2.0 - f;
            vec2 wb = 1.0 + f;
            vec2 at = origin + (vec2(-1.0) + 1.0 / wa) * shadowTexel;
            vec2 bt = origin + (vec2(1.0) + f / wb) * shadowTexel;
            float lit = shadowBlend(at, p.z) * wa.x * wa.y
                + shadowBlend(vec2(bt.x, at.y), p.z) * wb.x * wa.y
                + shadowBlend(vec2(at.x, bt.y), p.z) * wa.x * wb.y
                + shadowBlend(bt, p.z) * wb.x * wb.y;
            return lit / 9.0;
        #elif !defined(WIDESHADOW)
            float a = shadowTap(origin, p.z);
            float b = shadowTap(origin + vec2(shadowTexel, 0.0), p.z);
            float c = shadowTap(origin + vec2(0.0, shadowTexel), p.z);
            float d = shadowTap(origin + vec2(shadowTexel), p.z);
            return mix(mix(a, b, f.x), mix(c, d, f.x), f.y);
        #else
            float lit = 0.0;
            for (int x = -1; x <= 2; x++)
            {
                float wx = x == -1 ? 1.0 - f.x : (x == 2 ? f.x : 1.0);
                for (int y = -1; y <= 2; y++)
                {
                    float wy = y == -1 ? 1.0 - f.y : (y == 2 ? f.y : 1.0);
                    lit += shadowTap(origin + vec2(x, y) * shadowTexel, p.z) * wx * wy;
                }
            }

            return lit / 9.0;
        #endif
        #endif
        }
        #endif

        void main()
        {
        #ifdef BLOB
            // A blob shadow: the picture's darkness times its alpha darkens what lies below.
            vec4 t = texture(texMain, fragUv);
            float strength = t.a * (1.0 - dot(t.rgb, vec3(0.299, 0.587, 0.114))) * colMain.a * fragColor.a;
            finalColor = vec4(0.0, 0.0, 0.0, strength);
        #else
        #ifdef UNTEXTURED
            vec4 base = colMain * fragColor;
        #else
            vec4 base = texture(texMain, fragUv) * colMain * fragColor;
        #endif
            vec3 rgb = base.rgb;
            float alpha = base.a;
        #ifndef UNLIT
            vec3 n = normalize(fragNormal);
            // Our front faces reach OpenGL as its back faces (see GlMath).
            if (doubleSided == 1 && (gl_FrontFacing != (mirrored == 1)))
            {
                n = -n;
            }

            float ndl = max(dot(n, -sunDir), 0.0);
        #ifdef SHADOW
            float shade = ndl > 0.0 ? sunShadow(n) : 1.0;
        #else
            float shade = 1.0;
        #endif
            vec3 light = ambient + sunColor * ndl * shade;
        #ifdef POINTS
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i].xyz - fragWorld;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                light += pointColor[i].rgb * max(dot(n, d / max(dist, 1e-4)), 0.0) * fall * fall;
            }
        #endif

            rgb = base.rgb * light;
        #ifdef REFLECTIVE
            vec3 view = normalize(fragWorld - cameraPos);
            // Surfaces mirror more at grazing angles (a Schlick curve), paint and glass alike;
            // vertex alpha says how much a part of an opaque mesh reflects at all (rubber none, chrome much).
            float facing = clamp(dot(n, -view), 0.0, 1.0);
            float fresnel = 0.06 + 0.94 * pow(1.0 - facing, 5.0);
            float shine = transparent == 1 ? 1.0 : base.a;
            // A sharp highlight of the sun on paint and glass.
            vec3 halfway = normalize(-sunDir - view);
            rgb += sunColor * shade * pow(max(dot(n, halfway), 0.0), 120.0) * (0.6 + colReflect.a) * shine;
            vec3 r = reflect(view, n);
            vec3 refl = texture(texCube, r).rgb * colReflect.rgb * mix(0.18, 1.0, fresnel);
            if (transparent == 1)
            {
                // Glass takes little light itself: it darkens what is behind it and mirrors the world.
                rgb = rgb * 0.3 + refl;
                alpha = clamp(max(alpha, 0.4) + fresnel * 0.5 + dot(refl, vec3(0.299, 0.587, 0.114)) * colReflect.a, 0.0, 1.0);
            }
            else
            {
                rgb = mix(rgb, rgb * 0.85, fresnel * shine) + refl * shine;
            }
        #endif
        #endif

            // Bright parts roll off softly instead of clipping to white; colours below stay as they are.
            float peak = max(rgb.r, max(rgb.g, rgb.b));
            if (peak > 0.8)
            {
                rgb *= (0.8 + 0.2 * (1.0 - exp(-(peak - 0.8) / 0.2))) / peak;
            }

        #ifdef FOG
            float f = clamp((distance(fragWorld, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            rgb = mix(rgb, fogColor, f);
        #endif

            finalColor = vec4(rgb, transparent == 1 ? alpha : 1.0);
        #endif
        }
        """;

    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 matLightModel;
        void main()
        {
            gl_Position = matLightModel * vec4(vertexPosition, 1.0);
        }
        """;

    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    public const string SkyVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            // On the far plane, so that it shows only where nothing was drawn.
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 tanHalf;        // horizontal, vertical
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 sunDir;         // the way the sunlight travels
        uniform vec3 sunColor;
        out vec4 finalColor;

        float hash(vec2 p)
        {
            return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453);
        }

        float noise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            vec2 u = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), u.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), u.x), u.y);
        }

        float clouds(vec2 p)
        {
            float v = 0.0;
            float a = 0.5;
            for (int i = 0; i < 4; i++)
            {
                v += noise(p) * a;
                p = p * 2.03 + vec2(1.7, 9.2);
                a *= 0.5;
            }

            return v;
        }

        void main()
        {
            vec3 dir = normalize(camForward + camRight * ndc.x * tanHalf.x + camUp * ndc.y * tanHalf.y);
            vec3 c;
            if (dir.y >= 0.0)
            {
                c = mix(skyHorizon, skyTop, pow(dir.y, 0.55));
                vec3 toSun = -sunDir;
                float s = max(dot(dir, toSun), 0.0);
                // A soft glow round the sun and its disc.
                c += sunColor * (pow(s, 24.0) * 0.22 + pow(s, 400.0) * 0.6 + smoothstep(0.9994, 0.9997, s) * 0.8);
                // Soft clouds on a plane high above, thinning towards the horizon.
                vec2 plane = dir.xz / max(dir.y, 0.04) * 0.35;
                float cover = smoothstep(0.5, 0.78, clouds(plane + vec2(3.0, 1.0)));
                float fade = smoothstep(0.02, 0.25, dir.y);
                vec3 cloud = mix(vec3(0.86, 0.89, 0.94), vec3(1.0), pow(s, 4.0));
                c = mix(c, cloud, cover * fade * 0.85);
            }
            else
            {
                c = mix(skyHorizon, skyGround, clamp(-dir.y * 6.0, 0.0, 1.0));
            }

            finalColor = vec4(min(c, vec3(1.0)), 1.0);
        }
        """;

    /// <summary>The full-screen triangle of the picture's last steps: texture coordinates from its corners.</summary>
    public const string PostVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        out vec2 uv;
        void main()
        {
            uv = vertexPosition.xy * 0.5 + 0.5;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The picture onto the screen, with the blurred glow of its bright parts laid over it like light
    /// (never past white) when <c>GLOW</c> is defined. One or two reads a pixel: in a software
    /// rasteriser each read of a full-screen pass costs milliseconds.
    /// </summary>
    public const string PostCopyFragment = """
        in vec2 uv;
        uniform sampler2D picture;
        uniform sampler2D glow;
        uniform float bloomAmount;
        out vec4 finalColor;

        void main()
        {
            vec3 c = texture(picture, uv).rgb;
        #ifdef GLOW
            vec3 g = texture(glow, uv).rgb * bloomAmount;
            c = 1.0 - (1.0 - c) * (1.0 - g);
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Drawn over the copy: smooths jagged edges by blending along them (no multisampling needed).
    /// Pixels away from edges are thrown away early, so that whole blocks of them skip the blending
    /// reads; the brightness of the neighbours comes from two gathers of green where the driver
    /// offers them (<c>GATHER</c>), from single texels otherwise.
    /// </summary>
    public const string PostEdgeFragment = """
        in vec2 uv;
        uniform sampler2D picture;
        uniform sampler2D glow;
        uniform vec2 texel;
        uniform float bloomAmount;
        out vec4 finalColor;

        float luma(vec3 c)
        {
            return dot(c, vec3(0.299, 0.587, 0.114));
        }

        void main()
        {
        #ifdef GATHER
            // Footprints left-below and right-above the pixel: w (-1,-1), z (0,-1), x (-1,0), y the pixel; then z (1,0), x (0,1), y (1,1).
            vec4 a = textureGather(picture, uv - 0.5 * texel, 1);
            vec4 b = textureGather(picture, uv + 0.5 * texel, 1);
            float lm = a.y;
            float lw = a.x;
            float ls = a.z;
            float le = b.z;
            float ln = b.x;
            float lo = min(min(min(lm, lw), min(ls, le)), min(min(ln, a.w), b.y));
            float hi = max(max(max(lm, lw), max(ls, le)), max(max(ln, a.w), b.y));
        #else
            ivec2 size = textureSize(picture, 0);
            ivec2 p = clamp(ivec2(uv * vec2(size)), ivec2(1), size - 2);
            float lm = luma(texelFetch(picture, p, 0).rgb);
            float lw = luma(texelFetch(picture, p + ivec2(-1, 0), 0).rgb);
            float le = luma(texelFetch(picture, p + ivec2(1, 0), 0).rgb);
            float ls = luma(texelFetch(picture, p + ivec2(0, -1), 0).rgb);
            float ln = luma(texelFetch(picture, p + ivec2(0, 1), 0).rgb);
            float lo = min(lm, min(min(lw, le), min(ls, ln)));
            float hi = max(lm, max(max(lw, le), max(ls, ln)));
        #endif
            if (hi - lo < max(0.05, hi * 0.125))
            {
                discard;
            }

            // The edge runs across the steepest change of brightness: blend along it.
            vec2 dir = vec2(ls - ln, le - lw);
            float reduce = max((lw + le + ls + ln) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * texel;
            vec3 ca = 0.5 * (texture(picture, uv - dir / 6.0).rgb + texture(picture, uv + dir / 6.0).rgb);
            vec3 cb = ca * 0.5 + 0.25 * (texture(picture, uv - dir * 0.5).rgb + texture(picture, uv + dir * 0.5).rgb);
            float lb = luma(cb);
            vec3 c = (lb < lo || lb > hi) ? ca : cb;
        #ifdef GLOW
            vec3 g = texture(glow, uv).rgb * bloomAmount;
            c = 1.0 - (1.0 - c) * (1.0 - g);
        #endif
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The glow of the picture's bright parts at a quarter of its size, in one pass: a 4 x 4 grid of
    /// filtered reads two texels apart covers 8 x 8 texels round each point, and only what comes near
    /// white (lamps, the sun's highlight, its disc) is kept, weighted towards the middle.
    /// </summary>
    public const string PostGlowFragment = """
        #version 330
        in vec2 uv;
        uniform sampler2D picture;
        uniform vec2 stepUv;         // one texel of the picture
        out vec4 finalColor;

        vec3 bright(vec2 at)
        {
            vec3 c = texture(picture, at).rgb;
            // By brightness, not by the strongest channel: saturated paint in the sun stays as it is.
            float keep = smoothstep(0.86, 1.0, dot(c, vec3(0.299, 0.587, 0.114)));
            return c * keep * keep;
        }

        void main()
        {
            vec3 sum = vec3(0.0);
            for (int y = 0; y < 4; y++)
            {
                float wy = (y == 0 || y == 3) ? 1.0 : 2.0;
                for (int x = 0; x < 4; x++)
                {
                    float wx = (x == 0 || x == 3) ? 1.0 : 2.0;
                    sum += bright(uv + vec2(float(x) * 2.0 - 3.0, float(y) * 2.0 - 3.0) * stepUv) * (wx * wy);
                }
            }

            finalColor = vec4(sum / 36.0, 1.0);
        }
        """;
}
