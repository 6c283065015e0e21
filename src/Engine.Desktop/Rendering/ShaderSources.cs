namespace Racing.Engine.Desktop;

/// <summary>GLSL 330 sources: the one lit surface shader, the shadow depth shader and the sky.</summary>
static class ShaderSources
{
    public const int MaxLights = 12;

    // The lit shader comes in variants chosen by #define (see LitVariant): software GL runs both sides of a
    // branch and every turn of a loop, so whatever a draw does not need must not be in its program at all.
    public const string LitVertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        #if SHADOW_KERNEL > 0
        out vec4 fragShadow;
        #endif
        void main()
        {
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            // Mesh UVs start at the bottom of the picture; pictures are stored top row first.
            fragTexCoord = vec2(vertexTexCoord.x, 1.0 - vertexTexCoord.y);
            fragNormal = mat3(matNormal) * vertexNormal;
            fragColor = vertexColor;
            #if SHADOW_KERNEL > 0
            fragShadow = lightVP * world;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #define MAX_LIGHTS 12
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        #if SHADOW_KERNEL > 0
        in vec4 fragShadow;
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
        uniform vec3 fogColor;
        uniform vec2 fogRange;

        uniform float shadowSize;

        uniform int lightCount;
        uniform vec4 lightPosRange[MAX_LIGHTS];
        uniform vec4 lightColorKind[MAX_LIGHTS];
        uniform vec4 lightDirCone[MAX_LIGHTS];

        out vec4 finalColor;

        #if SHADOW_KERNEL > 0
        float sunShadow(float ndl)
        {
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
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
            // Fade out towards the rim of the shadowed square so its edge does not show.
            vec2 edge = min(p.xy, 1.0 - p.xy);
            float fade = smoothstep(0.0, 0.08, min(edge.x, edge.y));
            return mix(1.0, lit, fade);
        }
        #endif

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            vec4 base = texel * colDiffuse;
            if (useVertexColor != 0) base *= fragColor;

            vec3 color;
        #if UNLIT
            color = base.rgb + emission;
        #else
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);

            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            float ndl = max(dot(n, sunToward), 0.0);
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
            vec3 diffuseLight = ambient + sunColor * ndl * shadow;
        #if NIGHT
            // A faint fill from the viewer's side, fading within a few car lengths: the car in front of the
            // camera never goes black between lamps, while the distance stays dark.
            float viewDist = length(viewPos - fragPosition);
            diffuseLight += vec3(0.16, 0.17, 0.22) * max(dot(n, v), 0.0) / (1.0 + viewDist * viewDist * 0.006);
        #endif

        #if LAMPS
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount) break;
                vec3 toLight = lightPosRange[i].xyz - fragPosition;
                float d = length(toLight);
                float range = lightPosRange[i].w;
                if (d >= range) continue;
                vec3 l = toLight / max(d, 1e-4);
                float a = clamp(1.0 - (d * d) / (range * range), 0.0, 1.0);
                float atten = a * a / (1.0 + 0.08 * d);
                if (lightColorKind[i].w > 0.5)
                {
                    float c = dot(-l, lightDirCone[i].xyz);
                    float outer = lightDirCone[i].w;
                    atten *= smoothstep(outer, mix(outer, 1.0, 0.35), c);
                }
                float nl = max(dot(n, l), 0.0);
                vec3 lc = lightColorKind[i].rgb * atten;
                diffuseLight += lc * nl;
        #if GLOSS
                vec3 hl = normalize(l + v);
                glossLight += lc * pow(max(dot(n, hl), 0.0), power) * glossStrength * glossTint * step(0.0, nl);
        #endif
            }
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
            float dist = length(viewPos - fragPosition);
            float f = clamp((dist - fogRange.x) / max(fogRange.y - fogRange.x, 1e-3), 0.0, 1.0);
            color = mix(color, fogColor, f);
        #endif
        #if NIGHT
            // Night exposure: darks lifted a little, and what lamps push past white rolled off softly, so a lit
            // car keeps its colour instead of burning out.
            color *= 1.25;
            vec3 over = max(color - 0.6, 0.0);
            color = min(color, 0.6) + 0.4 * (1.0 - exp(-over / 0.4));
        #endif
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>The source of one variant of the lit shader: the version line, its switches, then the body.</summary>
    public static string WithSwitches(string body, int shadowKernel, bool lamps, bool gloss, bool metal, bool fog, bool unlit, bool night,
        bool depthCompare) =>
        $"#version 330\n#define SHADOW_KERNEL {shadowKernel}\n#define LAMPS {(lamps ? 1 : 0)}\n#define GLOSS {(gloss ? 1 : 0)}\n" +
        $"#define METAL {(metal ? 1 : 0)}\n#define FOG {(fog ? 1 : 0)}\n#define UNLIT {(unlit ? 1 : 0)}\n#define NIGHT {(night ? 1 : 0)}\n" +
        $"#define DEPTH_COMPARE {(depthCompare ? 1 : 0)}\n" + body;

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

    // A quad over the viewport at the far plane: drawn after opaque geometry, it fills only what is left.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 1.0, 1.0);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProj;
        uniform vec3 viewPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 fogColor;
        uniform vec3 sunToward;
        uniform vec3 sunColor;
        uniform int fogOn;
        uniform int night;
        out vec4 finalColor;

        float hash(vec3 p)
        {
            p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
            p *= 17.0;
            return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
        }

        void main()
        {
            vec4 w = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(w.xyz / w.w - viewPos);
            float h = dir.y;

            vec3 color = mix(skyHorizon, skyTop, pow(clamp(h, 0.0, 1.0), 0.55));
            if (h < 0.0) color = mix(skyHorizon, skyHorizon * 0.55 + fogColor * 0.25, clamp(-h * 5.0, 0.0, 1.0));
            if (fogOn != 0) color = mix(color, fogColor, (1.0 - smoothstep(0.0, 0.14, abs(h))) * 0.9);

            float s = dot(dir, sunToward);
            if (night == 0)
            {
                color += sunColor * (pow(max(s, 0.0), 900.0) * 0.6 + pow(max(s, 0.0), 14.0) * 0.16);
                float disc = smoothstep(0.99955, 0.9997, s);
                color = mix(color, vec3(1.0, 0.98, 0.92), disc);
            }
            else
            {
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
                float moon = smoothstep(0.99975, 0.99985, s);
                color += sunColor * pow(max(s, 0.0), 300.0) * 0.25;
                color = mix(color, vec3(0.86, 0.88, 0.95), moon);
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
    // edge crosses the pixel, blend along it. Five fetches where nothing changes, nine on an edge.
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
            vec3 m = texture(texture0, uv).rgb;
            float lm = luma(m);
            float lnw = luma(texture(texture0, uv + vec2(-1.0, -1.0) * texel).rgb);
            float lne = luma(texture(texture0, uv + vec2(1.0, -1.0) * texel).rgb);
            float lsw = luma(texture(texture0, uv + vec2(-1.0, 1.0) * texel).rgb);
            float lse = luma(texture(texture0, uv + vec2(1.0, 1.0) * texel).rgb);
            float lmin = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float lmax = max(lm, max(max(lnw, lne), max(lsw, lse)));
            if (lmax - lmin < max(0.05, lmax * 0.15))
            {
                finalColor = vec4(m, 1.0);
                return;
            }
            vec2 dir = vec2((lsw + lse) - (lnw + lne), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + reduce), -6.0, 6.0) * texel;
            vec3 a = 0.5 * (texture(texture0, uv - dir / 6.0).rgb + texture(texture0, uv + dir / 6.0).rgb);
            vec3 b = 0.5 * a + 0.25 * (texture(texture0, uv - dir * 0.5).rgb + texture(texture0, uv + dir * 0.5).rgb);
            float lb = luma(b);
            finalColor = vec4((lb < lmin || lb > lmax) ? a : b, 1.0);
        }
        """;
}
