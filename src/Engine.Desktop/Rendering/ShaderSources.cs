namespace Racing.Engine.Desktop;

/// <summary>GLSL 330 sources: the one lit surface shader, the shadow depth shader and the sky.</summary>
static class ShaderSources
{
    public const int MaxLights = 12;

    // The lit shader comes in variants chosen by #define (see LitPrograms): software GL runs both sides of a
    // branch and every turn of a loop, so whatever a draw does not need must not be in its program at all.
    // What each variant passes from its vertices: surfaces without highlights (terrain, scenery, the road) are
    // lit per vertex, as their faces are flat or gently curved; highlights and metal stay per pixel, and so do
    // lamps, except on finely cut surfaces without highlights (VERTEX_LAMPS), where the corners are close
    // enough together to carry a lamp's pool.
    const string LitCommon = """
        #define MAX_LIGHTS 12
        #define VERTEX_LIGHT (UNLIT == 0 && GLOSS == 0 && METAL == 0)
        #define PIXEL_LAMPS (LAMPS > 0 && VERTEX_LAMPS == 0)
        #define PIXEL_NORMAL (UNLIT == 0 && (VERTEX_LIGHT == 0 || PIXEL_LAMPS))
        #define PIXEL_POSITION (UNLIT == 0 && (VERTEX_LIGHT == 0 || PIXEL_LAMPS))
        // Nothing left to do per pixel (no picture, no shadow, no lamp there): the corners get the finished colour.
        #define VERTEX_FINAL (VERTEX_LIGHT && PIXEL_LAMPS == 0 && SHADOW_KERNEL == 0 && TEXTURED == 0)

        // The last steps of every lit colour, at a corner or at a pixel: fog, then the night's exposure.
        uniform vec3 fogColor;
        vec3 finish(vec3 color, float fog)
        {
        #if FOG
            color = mix(color, fogColor, fog);
        #endif
        #if NIGHT
            // Night exposure: darks lifted a little, and what lamps push past white rolled off softly, so a lit
            // car keeps its colour instead of burning out.
            color *= 1.25;
            vec3 over = max(color - 0.6, 0.0);
            // 0.4 * (1 - exp(-y)) by its rational fit (within 0.03 of it up to y = 3.46, where it levels off): three
            // exponentials a pixel cost software GL more than the rest of the night exposure.
            vec3 y = min(over / 0.4, 3.46);
            color = min(color, 0.6) + 0.4 * y / (1.0 + y * (0.5 + y / 12.0));
        #endif
            return color;
        }

        #if LAMPS > 0
        // Per lamp: position and 1/range^2; colour and, for a spot, 1/(width of its cone's soft rim); direction
        // and the cosine of the cone's outer edge.
        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColorKind[MAX_LIGHTS];
        uniform vec4 lightDirCone[MAX_LIGHTS];

        // Adds the lamps' light at a point, and with GLOSS their highlights seen from v. Every lane of software GL
        // runs every lamp, so there are no early outs; the loop has as many slots as the quality level allows and
        // unrolls with fixed indices, and the guard on the count is the same everywhere, so unused slots are skipped.
        void addLamps(vec3 p, vec3 n, vec3 v, float power, vec3 glossScale, inout vec3 diffuse, inout vec3 gloss)
        {
            for (int i = 0; i < LAMPS; i++)
            if (i < lightCount)
            {
                vec3 toLight = lightPosRange[i].xyz - p;
                float d2 = max(dot(toLight, toLight), 1e-8);
                float inv = inversesqrt(d2);
                vec3 l = toLight * inv;
                float a = clamp(1.0 - d2 * lightPosRange[i].w, 0.0, 1.0);
                float atten = a * a / (1.0 + 0.08 * d2 * inv);
                if (lightColorKind[i].w > 0.0)
                {
                    float t = clamp((dot(-l, lightDirCone[i].xyz) - lightDirCone[i].w) * lightColorKind[i].w, 0.0, 1.0);
                    atten *= t * t * (3.0 - 2.0 * t);
                }
                float nl = max(dot(n, l), 0.0);
                vec3 lc = lightColorKind[i].rgb * atten;
                diffuse += lc * nl;
        #if GLOSS && LAMP_GLOSS
                vec3 hl = normalize(l + v);
                gloss += lc * pow(max(dot(n, hl), 0.0), power) * glossScale * step(0.0, nl);
        #endif
            }
        }
        #endif
        """;

    public const string LitVertex = LitCommon + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform vec3 sunToward;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        out vec4 fragColor;
        #if TEXTURED
        out vec2 fragTexCoord;
        #endif
        #if PIXEL_POSITION
        out vec3 fragPosition;
        #endif
        #if PIXEL_NORMAL
        out vec3 fragNormal;
        #endif
        #if VERTEX_FINAL
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int useVertexColor;
        #elif VERTEX_LIGHT
        out vec3 vertexAmbient;
        out vec4 vertexSun;
        #endif
        #if FOG && !VERTEX_FINAL
        out float vertexFog;
        #endif
        #if SHADOW_KERNEL > 0
        out vec3 fragShadow;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragColor = vertexColor;
        #if TEXTURED
            // Mesh UVs start at the bottom of the picture; pictures are stored top row first.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
        #endif
        #if PIXEL_POSITION
            fragPosition = world.xyz;
        #endif
        #if UNLIT == 0
            vec3 n = mat3(matNormal) * vertexNormal;
        #if PIXEL_NORMAL
            fragNormal = n;
        #endif
        #if VERTEX_LIGHT
        #if VERTEX_FINAL
            vec3 vertexAmbient;
            vec4 vertexSun;
        #endif
            n = normalize(n);
            vertexAmbient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
        #if NIGHT
            // A faint fill from the viewer's side, fading within a few car lengths: nothing in front of the
            // camera goes black between lamps, while the distance stays dark.
            vec3 toView = viewPos - world.xyz;
            float viewDist = length(toView);
            vertexAmbient += vec3(0.16, 0.17, 0.22) * max(dot(n, toView / max(viewDist, 1e-4)), 0.0) / (1.0 + viewDist * viewDist * 0.006);
        #endif
            float ndl = max(dot(n, sunToward), 0.0);
            vertexSun = vec4(sunColor * ndl, ndl);
        #if VERTEX_LAMPS
            vec3 unused = vec3(0.0);
            addLamps(world.xyz, n, vec3(0.0), 0.0, vec3(0.0), vertexAmbient, unused);
        #endif
        #endif
        #endif
            float fog = 0.0;
        #if FOG
            fog = clamp((length(viewPos - world.xyz) - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
        #if !VERTEX_FINAL
            vertexFog = fog;
        #endif
        #endif
        #if VERTEX_FINAL
            // No metal here (VERTEX_LIGHT), so no dimming of the diffuse light for it.
            vec4 base = colDiffuse;
            if (useVertexColor != 0) base *= vertexColor;
            fragColor = vec4(finish(base.rgb * (vertexAmbient + vertexSun.rgb) + emission, fog), base.a);
        #endif
        #if SHADOW_KERNEL > 0
            // The light's projection is orthographic: no divide, and straight into texture space.
            fragShadow = (lightVP * world).xyz * 0.5 + 0.5;
        #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = LitCommon + "\n" + """
        in vec4 fragColor;
        #if TEXTURED
        in vec2 fragTexCoord;
        #endif
        #if PIXEL_POSITION
        in vec3 fragPosition;
        #endif
        #if PIXEL_NORMAL
        in vec3 fragNormal;
        #endif
        #if VERTEX_LIGHT && !VERTEX_FINAL
        in vec3 vertexAmbient;
        in vec4 vertexSun;
        #endif
        #if FOG && !VERTEX_FINAL
        in float vertexFog;
        #endif
        #if SHADOW_KERNEL > 0
        in vec3 fragShadow;
        #endif

        uniform sampler2D texture0;
        #if DEPTH_COMPARE
        uniform sampler2DShadow shadowMap;
        #else
        uniform sampler2D shadowMap;
        #endif

        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform float metallic;
        uniform float smoothness;
        uniform int useVertexColor;

        uniform vec3 viewPos;
        uniform vec3 sunToward;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;

        uniform float shadowSize;

        out vec4 finalColor;

        #if SHADOW_KERNEL > 0
        float sunShadow(float ndl)
        {
            vec3 p = fragShadow;
            if (p.z >= 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - ndl), 0.0008);
            // Percentage-closer filtering over 2x2 texels (kernel 1) or 3x3 (kernel 2), each texel weighted by
            // how much of it the filter covers, so shadow edges come out smooth instead of stepped.
            float lit = 0.0;
        #if DEPTH_COMPARE
            // The driver compares and blends 2x2 texels in one fetch.
            float ref = p.z - bias;
        #if SHADOW_KERNEL == 1
            lit = texture(shadowMap, vec3(p.xy, ref));
        #else
            vec2 o = vec2(0.5 / shadowSize);
            lit = 0.25 * (texture(shadowMap, vec3(p.xy + vec2(-o.x, -o.y), ref)) + texture(shadowMap, vec3(p.xy + vec2(o.x, -o.y), ref))
                + texture(shadowMap, vec3(p.xy + vec2(-o.x, o.y), ref)) + texture(shadowMap, vec3(p.xy + vec2(o.x, o.y), ref)));
        #endif
        #else
            // Whole-texel fetches skip the sampler's filtering, which software GL pays dearly for.
            ivec2 last = ivec2(shadowSize - 1);
            vec2 t = p.xy * shadowSize - 0.5;
        #if SHADOW_KERNEL == 1
            ivec2 c = ivec2(floor(t));
            vec2 f = t - vec2(c);
            vec2 wx = vec2(1.0 - f.x, f.x), wy = vec2(1.0 - f.y, f.y);
            for (int x = 0; x <= 1; x++)
                for (int y = 0; y <= 1; y++)
                    lit += (p.z - bias > texelFetch(shadowMap, clamp(c + ivec2(x, y), ivec2(0), last), 0).r) ? 0.0 : wx[x] * wy[y];
        #else
            // A two-texel box round the point: the middle texel whole, the outer ones by their covered share.
            ivec2 c = ivec2(floor(t + 0.5));
            vec2 f = t - vec2(c);
            vec3 wx = vec3(0.5 - f.x, 1.0, 0.5 + f.x) * 0.5, wy = vec3(0.5 - f.y, 1.0, 0.5 + f.y) * 0.5;
            for (int x = 0; x <= 2; x++)
                for (int y = 0; y <= 2; y++)
                    lit += (p.z - bias > texelFetch(shadowMap, clamp(c + ivec2(x - 1, y - 1), ivec2(0), last), 0).r) ? 0.0 : wx[x] * wy[y];
        #endif
        #endif
            // Fade out towards the rim of the shadowed square so its edge does not show (and nothing past it is shaded).
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = smoothstep(0.0, 0.08, min(edge.x, edge.y));
            return mix(1.0, lit, fade);
        }
        #endif

        void main()
        {
        #if VERTEX_FINAL
            finalColor = fragColor;
        #else
            // Most surfaces have no picture: sampling the white default one would be a filtered fetch per pixel for nothing.
        #if TEXTURED
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse;
        #else
            vec4 base = colDiffuse;
        #endif
            if (useVertexColor != 0) base *= fragColor;

            vec3 color;
        #if UNLIT
            color = base.rgb + emission;
        #else
        #if PIXEL_NORMAL
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
        #endif
        #if VERTEX_LIGHT
            vec3 ambient = vertexAmbient;
            float ndl = vertexSun.w;
            vec3 sunLight = vertexSun.rgb;
        #else
            vec3 v = normalize(viewPos - fragPosition);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float ndl = max(dot(n, sunToward), 0.0);
            vec3 sunLight = sunColor * ndl;
        #if NIGHT
            float viewDist = length(viewPos - fragPosition);
            ambient += vec3(0.16, 0.17, 0.22) * max(dot(n, v), 0.0) / (1.0 + viewDist * viewDist * 0.006);
        #endif
        #endif
        #if SHADOW_KERNEL > 0
            float shadow = ndl > 0.0 ? sunShadow(ndl) : 1.0;
        #else
            float shadow = 1.0;
        #endif

        #if GLOSS
            // Metal: a sharper, brighter highlight tinted by the surface, less plain diffuse.
            float power = mix(mix(12.0, 48.0, smoothness), mix(64.0, 320.0, smoothness), metallic);
            float glossStrength = mix(0.12 * smoothness, 0.6 + 0.9 * smoothness, metallic);
            vec3 glossTint = mix(vec3(1.0), base.rgb * 0.7 + 0.3, metallic);
            vec3 h = normalize(sunToward + v);
            float gloss = ndl > 0.0 ? pow(max(dot(n, h), 0.0), power) * glossStrength : 0.0;
            vec3 glossLight = sunColor * gloss * shadow * glossTint;
        #else
            vec3 glossLight = vec3(0.0);
        #endif
            vec3 diffuseLight = ambient + sunLight * shadow;

        #if PIXEL_LAMPS
        #if GLOSS && LAMP_GLOSS
            addLamps(fragPosition, n, v, power, glossStrength * glossTint, diffuseLight, glossLight);
        #else
            addLamps(fragPosition, n, vec3(0.0), 0.0, vec3(0.0), diffuseLight, glossLight);
        #endif
        #endif

            color = base.rgb * diffuseLight * (1.0 - 0.45 * metallic) + glossLight;

        #if METAL
            // A slight tint of the surroundings on metal.
            vec3 r = reflect(-v, n);
            vec3 env = r.y > 0.0 ? mix(skyHorizon, skyTop, sqrt(r.y)) : ambientGround;
            color += env * base.rgb * metallic * 0.3 + env * metallic * 0.05;
        #endif

            color += emission;
        #endif

        #if FOG
            finalColor = vec4(finish(color, vertexFog), base.a);
        #else
            finalColor = vec4(finish(color, 0.0), base.a);
        #endif
        #endif
        }
        """;

    /// <summary>The source of one variant of the lit shader: the version line, its switches, then the body.</summary>
    public static string WithSwitches(string body, int shadowKernel, int lamps, bool vertexLamps, bool lampGloss, bool gloss, bool metal, bool fog,
        bool unlit, bool night, bool depthCompare, bool textured) =>
        $"#version 330\n#define SHADOW_KERNEL {shadowKernel}\n#define LAMPS {lamps}\n#define VERTEX_LAMPS {(vertexLamps ? 1 : 0)}\n#define LAMP_GLOSS {(lampGloss ? 1 : 0)}\n#define GLOSS {(gloss ? 1 : 0)}\n" +
        $"#define METAL {(metal ? 1 : 0)}\n#define FOG {(fog ? 1 : 0)}\n#define UNLIT {(unlit ? 1 : 0)}\n#define NIGHT {(night ? 1 : 0)}\n" +
        $"#define DEPTH_COMPARE {(depthCompare ? 1 : 0)}\n#define TEXTURED {(textured ? 1 : 0)}\n" + body;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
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

    // A grid over the viewport at the far plane, drawn after opaque geometry so it fills only what is left.
    // The gradient, the horizon haze and the sun's wide glow change slowly across the sky and are worked out
    // at the grid's corners; only the sun's halo and disc, the moon and its glow (when in view) and the stars are
    // worked out per pixel.
    const string SkyCommon = """
        uniform vec3 sunToward;
        uniform vec3 sunColor;
        uniform int night;
        """;

    public const string SkyVertex = "#version 330\n" + SkyCommon + "\n" + """
        in vec3 vertexPosition;
        uniform mat4 invViewProj;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform int fogOn;
        out vec4 farPoint;
        out vec3 skyColor;
        void main()
        {
            farPoint = invViewProj * vec4(vertexPosition.xy, 1.0, 1.0);
            vec3 dir = normalize(farPoint.xyz / farPoint.w - viewPos);
            float h = dir.y;
            vec3 color = mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55));
            if (h < 0.0) color = mix(skyHorizon, skyHorizon * 0.55 + fogColor * 0.25, clamp(-h * 5.0, 0.0, 1.0));
            if (fogOn != 0) color = mix(color, fogColor, (1.0 - smoothstep(0.0, 0.14, abs(h))) * 0.9);
            float s = max(dot(dir, sunToward), 0.0);
            if (night == 0) color += sunColor * pow(s, 14.0) * 0.16;
            skyColor = color;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = "#version 330\n" + SkyCommon + "\n" + """
        in vec4 farPoint;
        in vec3 skyColor;
        uniform vec3 viewPos;
        uniform int sunInView;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        void main()
        {
            vec3 color = skyColor;
            if (night != 0 || sunInView != 0)
            {
                vec3 dir = normalize(farPoint.xyz / farPoint.w - viewPos);
                float s = dot(dir, sunToward);
                if (night == 0)
                {
                    color += sunColor * pow(max(s, 0.0), 900.0) * 0.6;
                    float disc = smoothstep(0.99955, 0.9997, s);
                    color = mix(color, vec3(1.0, 0.98, 0.92), disc);
                }
                else
                {
                    float h = dir.y;
                    if (h > 0.015)
                    {
                        vec3 p = dir * 190.0;
                        vec3 cell = floor(p);
                        float r = hash(cell);
                        if (r > 0.986)
                        {
                            vec3 centre = cell + 0.5 + (vec3(hash(cell + 3.1), hash(cell + 7.7), hash(cell + 11.3)) - 0.5) * 0.5;
                            float d = length(p - centre);
                            float bright = (r - 0.986) / 0.014;
                            float star = smoothstep(0.32, 0.0, d) * (0.35 + 0.65 * bright);
                            color += vec3(0.85, 0.9, 1.0) * star * smoothstep(0.015, 0.12, h);
                        }
                    }
                    if (sunInView != 0) color += sunColor * pow(max(s, 0.0), 300.0) * 0.25;
                    float moon = smoothstep(0.99975, 0.99985, s);
                    color = mix(color, vec3(0.86, 0.88, 0.95), moon);
                }
            }
            finalColor = vec4(color, 1.0);
        }
        """;

    // The floor the benchmarks compare against: one light, no fog, no shadow, no lamps, no highlights.
    public const string BareVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matNormal;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BareFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunToward;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float ndl = max(dot(normalize(fragNormal), sunToward), 0.0);
            finalColor = vec4(base.rgb * (0.35 + 0.65 * ndl), base.a);
        }
        """;

    // Edge smoothing on the finished 3D picture: where the brightness of the four diagonal neighbours says an
    // edge crosses the pixel, the pixel becomes the mean of two filtered taps along the edge. Software GL runs
    // every line for every pixel, whatever the branches, and pays about twice as much for a filtered tap as for
    // a whole texel: five whole texels (on texel centres) and two filtered taps, one pair fewer than before.
    public const string EdgeSmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;

        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            vec2 uv = fragTexCoord;
            ivec2 last = textureSize(texture0, 0) - 1;
            ivec2 c = clamp(ivec2(uv / texel), ivec2(0), last);
            vec3 m = texelFetch(texture0, c, 0).rgb;
            float lm = luma(m);
            float lnw = luma(texelFetch(texture0, clamp(c + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lne = luma(texelFetch(texture0, clamp(c + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lsw = luma(texelFetch(texture0, clamp(c + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lse = luma(texelFetch(texture0, clamp(c + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            // Up to one and a half pixels either way along the edge.
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -6.0, 6.0) * texel * 0.25;
            vec3 b = 0.5 * (texture(texture0, uv - dir).rgb + texture(texture0, uv + dir).rgb);
            float lb = luma(b);
            bool edge = lmax - lmin >= max(0.05, lmax * 0.15) && lb >= lmin && lb <= lmax;
            finalColor = vec4(edge ? b : m, 1.0);
        }
        """;
}
