namespace Deadwave.Engine.Raylib;

/// <summary>GLSL 330 sources of the scene's shaders.</summary>
static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 matParams;
        out vec3 fragPos;
        out vec2 fragUv;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragUv = vertexTexCoord * matParams.yz;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One sun, a sky/ground ambient, up to four point lights with a smooth range fall-off, linear fog by distance.
    public const string LitFragment = """
        #version 330
        in vec3 fragPos;
        in vec2 fragUv;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 emission;
        uniform vec4 matParams;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 camPos;
        uniform vec4 fogColor;
        uniform vec2 fogRange;
        uniform vec4 pointPos[4];
        uniform vec4 pointColor[4];
        uniform int pointCount;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragUv) * colDiffuse * fragColor;
            vec3 col = base.rgb;
            if (matParams.x < 0.5)
            {
                vec3 n = normalize(fragNormal);
                n = faceforward(n, fragPos - camPos, n);
                float diff = max(dot(n, -sunDir), 0.0);
                vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * diff;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - fragPos;
                    float dist = max(length(d), 0.0001);
                    float att = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    light += pointColor[i].rgb * att * att * max(dot(n, d / dist), 0.0);
                }
                col = base.rgb * light;
            }
            col += emission.rgb;
            if (fogColor.a > 0.5 && matParams.w < 0.5)
            {
                float f = clamp((length(fragPos - camPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
                col = mix(col, fogColor.rgb, f);
            }
            finalColor = vec4(col, base.a);
        }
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

    // Depth of field (a disc blur whose radius grows with distance from the focus) then one post grade.
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D depthTex;
        uniform vec2 texel;
        uniform vec4 dof;
        uniform vec2 clipPlanes;
        uniform vec4 post;
        uniform vec3 tint;
        out vec4 finalColor;
        const vec2 taps[12] = vec2[](
            vec2(-0.326, -0.406), vec2(-0.840, -0.074), vec2(-0.696, 0.457), vec2(-0.203, 0.621),
            vec2(0.962, -0.195), vec2(0.473, -0.480), vec2(0.519, 0.767), vec2(0.185, -0.893),
            vec2(0.507, 0.064), vec2(0.896, 0.412), vec2(-0.322, -0.933), vec2(-0.792, -0.598));
        float viewDepth(vec2 uv)
        {
            float z = texture(depthTex, uv).r * 2.0 - 1.0;
            float n = clipPlanes.x, f = clipPlanes.y;
            return 2.0 * n * f / (f + n - z * (f - n));
        }
        float hash(vec2 p) { return fract(sin(dot(p, vec2(12.9898, 78.233))) * 43758.5453); }
        void main()
        {
            vec2 uv = fragTexCoord;
            vec4 c = texture(texture0, uv);
            if (dof.x > 0.5)
            {
                float r = clamp(abs(viewDepth(uv) - dof.y) * dof.z, 0.0, 1.0) * dof.w;
                if (r > 0.5)
                {
                    vec3 sum = c.rgb;
                    for (int i = 0; i < 12; i++) sum += texture(texture0, uv + taps[i] * r * texel).rgb;
                    c.rgb = sum / 13.0;
                }
            }
            float k = post.y;
            if (post.x > -0.5)
            {
                if (post.x < 0.5)
                {
                    vec2 d = uv - 0.5;
                    c.rgb *= 1.0 - k * smoothstep(0.2, 0.75, length(d) * 1.2);
                }
                else if (post.x < 1.5)
                {
                    c.rgb += (hash(uv * 613.0 + post.z) - 0.5) * 0.25 * k;
                }
                else if (post.x < 2.5)
                {
                    vec3 graded = c.rgb * tint;
                    graded = (graded - 0.5) * 1.15 + 0.5;
                    c.rgb = mix(c.rgb, graded, k);
                }
                else
                {
                    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                    c.rgb = mix(c.rgb, vec3(g), k);
                }
            }
            finalColor = vec4(c.rgb, 1.0) * fragColor;
        }
        """;
}
