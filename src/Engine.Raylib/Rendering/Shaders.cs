using Deadwave.Engine;

namespace Deadwave.Engine.Raylib;

/// <summary>GLSL 330 sources of the scene's shaders.</summary>
static class Shaders
{
    /// <summary>Point lights one surface can take (the arrays' length); the renderer picks them per object.</summary>
    public const int MaxLights = Light.MaxPointLights;

    /// <summary>Parts one skinned draw can take.</summary>
    public const int MaxParts = SkinnedRenderer.MaxParts;

    public const string LitVertex = "#version 330\n" + LitVertexBody;
    public const string LitFragment = "#version 330\n" + LitFragmentBody;
    public const string SkinVertex = "#version 330\n#define SKINNED\n" + LitVertexBody;
    public const string SkinFragment = "#version 330\n#define SKINNED\n" + LitFragmentBody;

    // A skinned vertex carries its part's index in the second uv set; its part's matrix is the part's
    // local-to-world matrix, and the part's material values come from arrays indexed the same way.
    const string LitVertexBody = """
        #define MAX_PARTS 32
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec3 fragShadow;
        uniform mat4 shadowMat;
        uniform vec4 shadowParams;
        // Where the point (moved out along its normal so a lit face does not shadow itself) falls in the sun's
        // map; the map's projection is orthographic, so this is exact when interpolated across a triangle.
        vec3 shadowCoord(vec3 p, vec3 n)
        {
            vec4 sp = shadowMat * vec4(p + n * shadowParams.z, 1.0);
            return sp.xyz * 0.5 + 0.5;
        }
        #ifdef SKINNED
        in vec2 vertexTexCoord2;
        in vec4 vertexTangent;
        uniform mat4 viewProj;
        uniform mat4 bones[MAX_PARTS];
        uniform vec4 partParams[MAX_PARTS];
        flat out int fragPart;
        void main()
        {
            int part = int(vertexTexCoord2.x + 0.5);
            // Up to four bones, each packed as index plus share; a hidden part's zero matrix keeps its vertices hidden.
            vec4 bi = floor(vertexTangent);
            vec4 bw = vertexTangent - bi;
            mat4 m = (bones[int(bi.x)] * bw.x + bones[int(bi.y)] * bw.y + bones[int(bi.z)] * bw.z + bones[int(bi.w)] * bw.w)
                * (1.0 / max(bw.x + bw.y + bw.z + bw.w, 1e-4));
            if (bones[part][3][3] == 0.0) m = mat4(0.0);
            vec4 world = m * vec4(vertexPosition, 1.0);
            // The cofactor matrix turns normals as the inverse transpose does, up to a scale that normalising removes.
            mat3 a = mat3(m);
            mat3 cof = mat3(cross(a[1], a[2]), cross(a[2], a[0]), cross(a[0], a[1]));
            fragPos = world.xyz;
            fragUv = vertexTexCoord * partParams[part].yz;
            fragNormal = normalize(cof * vertexNormal);
            fragColor = vertexColor;
            fragPart = part;
            fragShadow = shadowCoord(fragPos, fragNormal);
            gl_Position = viewProj * world;
        }
        #else
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 matParams;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * matParams.yz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            fragShadow = shadowCoord(fragPos, fragNormal);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        #endif
        """;

    // One sun with its shadow map, a sky/ground ambient, the point lights chosen for this object with a smooth
    // range fall-off, a rim light on characters so they read against dark ground, a little shine on surfaces that
    // ask for it, and fog that thickens with distance (squared exponential between the fog's start and end).
    const string LitFragmentBody = """
        #define MAX_PARTS 32
        #define MAX_LIGHTS 16
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec4 pointPos[MAX_LIGHTS];
        uniform vec4 pointColor[MAX_LIGHTS];
        uniform int pointCount;
        in vec3 fragShadow;
        uniform sampler2D shadowMap;
        uniform vec4 shadowParams;
        uniform vec4 rimColor;
        out vec4 finalColor;
        #ifdef SKINNED
        uniform sampler2D texture1;
        uniform sampler2D texture2;
        uniform sampler2D texture3;
        uniform vec4 partColor[MAX_PARTS];
        uniform vec4 partEmission[MAX_PARTS];
        uniform vec4 partParams[MAX_PARTS];
        flat in int fragPart;
        #else
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 matParams;
        #endif
        // The fraction of the sun reaching a point: taps of the map around where it falls.
        float sunShadow(float ndl)
        {
            if (shadowParams.x < 0.5) return 1.0;
            vec3 q = fragShadow;
            if (q.x <= 0.0 || q.x >= 1.0 || q.y <= 0.0 || q.y >= 1.0 || q.z >= 1.0) return 1.0;
            float ref = q.z - shadowParams.w * (1.0 + 2.0 * (1.0 - ndl));
            // Two taps across the texel diagonal: soft enough at the map's 5 cm texels, half the reads of four.
            float t = shadowParams.y;
            float lit = step(ref, texture(shadowMap, q.xy + vec2(-t, -t)).r)
                      + step(ref, texture(shadowMap, q.xy + vec2(t, t)).r);
            // Fade out towards the map's rim, so its edge is not a line on the ground.
            vec2 e = abs(q.xy - 0.5) * 2.0;
            float edge = smoothstep(0.8, 1.0, max(e.x, e.y));
            return mix(lit * 0.5, 1.0, edge);
        }
        void main()
        {
        #ifdef SKINNED
            // The part is the same over a whole triangle, so each branch samples with the triangle's own gradients.
            vec2 dx = dFdx(fragUv), dy = dFdy(fragUv);
            int unit = int(partEmission[fragPart].w + 0.5);
            vec4 tex = unit == 0 ? textureGrad(texture0, fragUv, dx, dy)
                     : unit == 1 ? textureGrad(texture1, fragUv, dx, dy)
                     : unit == 2 ? textureGrad(texture2, fragUv, dx, dy)
                     : textureGrad(texture3, fragUv, dx, dy);
            vec4 base = tex * partColor[fragPart] * fragColor;
            vec4 prm = partParams[fragPart];
            vec3 glow = partEmission[fragPart].rgb;
        #else
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec4 prm = matParams;
            vec3 glow = emission.rgb;
            float glowW = emission.w;
        #endif
            vec3 col = base.rgb;
            if (prm.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                n = faceforward(n, fragPos - camPos, n);
                float diff = max(dot(n, -sunDir), 0.0);
                float shade = diff > 0.0 ? sunShadow(diff) : 1.0;
                // Sky above and a darker bounce from the ground below.
                vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * diff * shade;
                vec3 v = normalize(camPos - fragPos);
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - fragPos;
                    float dist = max(length(d), 0.0001);
                    float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    light += pointColor[i].rgb * att * att * max(dot(n, d / dist), 0.0);
                }
                col = base.rgb * light;
        #ifdef SKINNED
                // A rim from behind: the edge facing away from the eye lights up, whatever the ground's colour.
                float rim = pow(1.0 - max(dot(n, v), 0.0), 2.0);
                col += rimColor.rgb * rim * rimColor.a;
        #else
                if (glowW > 0.0)
                {
                    vec3 hv = normalize(v - sunDir);
                    col += sunColor * shade * pow(max(dot(n, hv), 0.0), 40.0) * glowW * diff;
                }
        #endif
            }
            col += glow;
            if (fogColor.a > 0.5 && prm.w < 0.5)
            {
                float d = max(length(fragPos - camPos) - fogRange.x, 0.0) / max(fogRange.y - fogRange.x, 0.001);
                float f = 1.0 - exp(-4.0 * d * d);
        #ifdef SKINNED
                // Characters take less of the fog than the ground behind them, so they stand darker against it.
                f *= 0.55;
        #endif
                col = mix(col, fogColor.rgb, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>The shadow map's programs write depth only.</summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    public const string ScreenVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One direction of the depth of field's blur: five binomial taps `step` apart (in texture units), so two passes
    // at half size stand in for a disc of about twice the step.
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.375;
            c += (texture(texture0, fragTexCoord - step).rgb + texture(texture0, fragTexCoord + step).rgb) * 0.25;
            c += (texture(texture0, fragTexCoord - 2.0 * step).rgb + texture(texture0, fragTexCoord + 2.0 * step).rgb) * 0.0625;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The compositing program with only the effects a camera has this frame compiled in, so no pixel pays for
    /// code it does not run. <paramref name="post"/> is the grade's kind or -1; <paramref name="overlay"/> blends
    /// the camera's first full-view overlay in the same pass instead of drawing it over the picture afterwards
    /// (under a software rasterizer one program with every effect, then the overlay, cost about twice as much).
    /// </summary>
    public static string CompositeVariant(bool dof, int post, bool overlay) =>
        "#version 330\n" + (dof ? "#define DOF\n" : "") + (post >= 0 ? $"#define POST_KIND {post}\n" : "")
        + (overlay ? "#define OVERLAY\n" : "") + CompositeFragmentBody;

    // Depth of field (the sharp picture blended toward its blurred copy as distance from the focus grows), then one
    // post grade, then a full-view overlay.
    const string CompositeFragmentBody = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        uniform sampler2D blurTex;
        uniform sampler2D overlayTex;
        uniform vec4 overlayColor;
        uniform vec4 dof;
        uniform vec2 clipPlanes;
        uniform vec4 post;
        uniform vec3 tint;
        out vec4 finalColor;
        float viewDepth(vec2 uv)
        {
            float z = texture(depthTex, uv).r * 2.0 - 1.0;
            float n = clipPlanes.x, f = clipPlanes.y;
            return 2.0 * n * f / (f + n - z * (f - n));
        }
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        vec3 vignette(vec3 c, vec2 uv, float k) { return c * (1.0 - k * smoothstep(0.2, 0.75, length(uv - 0.5) * 1.2)); }
        vec3 grain(vec3 c, vec2 uv, float k) { return c + (hash(uv * 613.0 + post.z) - 0.5) * 0.25 * k; }
        vec3 grade(vec3 c, float k)
        {
            vec3 graded = (c * tint - 0.5) * 1.15 + 0.5;
            return mix(c, graded, k);
        }
        vec3 desaturate(vec3 c, float k) { return mix(c, vec3(dot(c, vec3(0.299, 0.587, 0.114))), k); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 c = texture(texture0, uv);
        #ifdef DOF
            float r = clamp(abs(viewDepth(uv) - dof.y) * dof.z, 0.0, 1.0) * dof.w;
            if (r > 0.5) c.rgb = mix(c.rgb, texture(blurTex, uv).rgb, smoothstep(0.5, max(dof.w, 0.51), r));
        #endif
            float k = post.y;
        #if defined(POST_KIND) && POST_KIND == 0
            c.rgb = vignette(c.rgb, uv, k);
        #elif defined(POST_KIND) && POST_KIND == 1
            c.rgb = grain(c.rgb, uv, k);
        #elif defined(POST_KIND) && POST_KIND == 2
            c.rgb = grade(c.rgb, k);
        #elif defined(POST_KIND) && POST_KIND == 3
            c.rgb = desaturate(c.rgb, k);
        #endif
            c = vec4(c.rgb, 1.0) * fragColor;
        #ifdef OVERLAY
            // The overlay image is stored top-down where the picture is bottom-up.
            vec4 o = texture(overlayTex, vec2(uv.x, 1.0 - uv.y)) * overlayColor;
            c.rgb = mix(c.rgb, o.rgb, o.a);
        #endif
            finalColor = c;
        }
        """;
}
