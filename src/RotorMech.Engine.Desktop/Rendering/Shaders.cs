/*
 * Holds the GLSL text of five vertex and fragment pairs: lit surfaces, shadow depth, ground blobs,
 * unlit effects and the sky. A pair is joined by name, so an out variable of the vertex stage must
 * keep the name and type of the matching in variable. Names such as vertexPosition, mvp, matModel
 * and colDiffuse are the ones raylib looks up by default, and EffectsPainter reaches the unlit
 * pair's uniforms through those locations. The lit, depth and blob pairs take a matrix per
 * instance. LitFragmentWithShadows searches for LitFragment's version line and adds a define after
 * it, so that line must stay first.
 */
namespace RotorMech.Engine.Desktop.Rendering;

/// <summary>GLSL 330 sources, kept simple enough for Mesa's software rasterizer.</summary>
internal static class Shaders
{
    /// <summary>Instanced lit surface: one draw per mesh and material.</summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragWorldPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragWorldPos = world.xyz;
            fragNormal = mat3(instanceTransform) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Ambient light blends by the normal's height: straight up takes the sky colour, straight down
    /// the ground colour, sideways half of each. With SUN_SHADOWS, full shadow keeps 30% of the
    /// sun, and 3 lit samples of 9 give 0.3 + 0.7 / 3, about 0.53. Points outside the shadow map
    /// count as lit. A point light fades with the square of 1 - dist / range, so at half its range
    /// a quarter is left; pointCount must not exceed the array size of 4. Emission is added after
    /// lighting, so it shows in the dark, but before fog, so distance still hides it.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragWorldPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform int pointCount;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        out vec4 finalColor;
        #ifdef SUN_SHADOWS
        uniform mat4 lightVP;
        uniform sampler2D shadowMap;
        uniform float shadowTexel;
        // How much of the sun reaches this point: 1 in the open, 0 in full shadow, 3×3 samples
        // for a soft edge. The point is pushed out along its normal against self-shadowing.
        float sunLight(vec3 n)
        {
            vec4 p = lightVP * vec4(fragWorldPos + n * 0.12, 1.0);
            vec3 q = p.xyz / p.w;
            vec2 uv = q.xy * 0.5 + 0.5;
            if (uv.x <= 0.0 || uv.x >= 1.0 || uv.y <= 0.0 || uv.y >= 1.0) return 1.0;
            float depth = q.z * 0.5 + 0.5 - 0.0015;
            float lit = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    lit += depth > texture(shadowMap, uv + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return lit / 9.0;
        }
        #endif
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            vec3 c = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                float facing = max(dot(n, -sunDir), 0.0);
                #ifdef SUN_SHADOWS
                if (facing > 0.0) facing *= mix(0.3, 1.0, sunLight(n));
                #endif
                light += sunColor * facing;
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPosRange[i].xyz - fragWorldPos;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                    light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
                }
                c *= light;
            }
            c += emission;
            float fd = fogDensity * length(viewPos - fragWorldPos);
            c = mix(fogColor, c, exp(-fd * fd));
            finalColor = vec4(c, base.a);
        }
        """;

    /// <summary>The lit surface that looks the sun's shadow map up. A program of its own: the software
    /// rasterizer runs both sides of a branch under a mask, so a switched-off lookup still cost its
    /// nine samples on every pixel.</summary>
    public static string LitFragmentWithShadows => LitFragment.Replace("#version 330\n", "#version 330\n#define SUN_SHADOWS\n");

    /// <summary>Instanced depth only, for the sun's shadow map.</summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The colour written is a constant and carries no information. Depth comes from gl_Position
    /// through the rasterizer, because the shader does not set a depth of its own.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>Instanced soft disc on the ground; the instance's y scale carries its darkness.</summary>
    public const string BlobVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec2 fragUv;
        out float fragAlpha;
        void main()
        {
            fragUv = vertexTexCoord * 2.0 - 1.0;
            fragAlpha = length(instanceTransform[1].xyz);
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// fragUv runs from -1 to 1 and r is the squared distance from the centre. Halfway out r is
    /// 0.25, so the alpha is 0.75 squared, about 0.56, times fragAlpha. The clamp keeps the quad's
    /// corners, where r reaches 2, fully transparent. The output is black with its strength in
    /// alpha, so it needs alpha blending to darken the ground.
    /// </summary>
    public const string BlobFragment = """
        #version 330
        in vec2 fragUv;
        in float fragAlpha;
        out vec4 finalColor;
        void main()
        {
            float r = dot(fragUv, fragUv);
            float a = clamp(1.0 - r, 0.0, 1.0);
            finalColor = vec4(0.0, 0.0, 0.0, a * a * fragAlpha);
        }
        """;

    /// <summary>Unlit vertex colour × texture with fog: particles, lines, trails and the sky.</summary>
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 fragUv;
        out vec4 fragColor;
        out vec3 fragWorldPos;
        void main()
        {
            fragUv = vertexTexCoord;
            fragColor = vertexColor;
            fragWorldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog keeps exp(-(density * distance)²) of the colour: all of it at density 0, and about 37%
    /// where density times distance is 1. Only rgb is mixed, so alpha and with it the shape of a
    /// soft particle stays as it was. The distance uses fragWorldPos, so matModel must be set to
    /// match the vertices; EffectsPainter sends identity because its vertices are already in world
    /// space.
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragColor;
        in vec3 fragWorldPos;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogDensity;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * fragColor * colDiffuse;
            float fd = fogDensity * length(viewPos - fragWorldPos);
            c.rgb = mix(fogColor, c.rgb, exp(-fd * fd));
            finalColor = c;
        }
        """;

    /// <summary>The sky dome at the far plane (depth exactly 1), drawn after the solid geometry
    /// with the depth test so that only pixels nothing else covered pay for it.</summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = (mvp * vec4(vertexPosition, 1.0)).xyww;
        }
        """;

    /// <summary>
    /// No fog is applied, so the result is the vertex colour times colDiffuse alone. The vertex
    /// stage puts the dome at depth 1, which passes against a buffer cleared to 1 only if the depth
    /// test accepts equal values.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor * colDiffuse;
        }
        """;
}
