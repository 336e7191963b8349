/*
 * Holds the GLSL programs as string constants, to be compiled in pairs of a vertex and a fragment
 * stage that meet by the names of their outputs and inputs. Either lit vertex shader feeds the one
 * lit fragment shader, the sky has its own pair, and the screen vertex shader supplies the texture
 * coordinate that the bright, blur, composite and smoothing shaders read. The fog function is
 * spliced into both lit vertex shaders, so single and instanced draws fade alike. The C# compiler
 * checks none of this: a renamed varying or uniform has to change in both stages and wherever its
 * value is set.
 */
namespace Ferngate.Desktop;

/// <summary>GLSL 3.30 sources. Lighting and fog work in world coordinates; only the view matrix is mirrored.</summary>
internal static class Shaders
{
    /// <summary>
    /// The lit fragment shader does not read this constant: it writes 4 out in its three light
    /// arrays and its loop bound. Raising the number here alone gives no more lights, so all of
    /// them must change together. The loop also stops at lightCount, so slots past that count are
    /// not read.
    /// </summary>
    public const int MaxPointLights = 4;

    // Fog changes slowly over metres, so it is worked out per corner and blended: per pixel it was a large
    // share of the shading under a software renderer.
    private const string FogVisibility = """
        uniform vec3 viewPos;
        uniform int fogMode;
        uniform vec3 fogParams;
        float fogVisibility(vec3 world)
        {
            if (fogMode == 0) return 1.0;
            float dist = length(viewPos - world);
            float v;
            if (fogMode == 1) v = (fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4);
            else if (fogMode == 2) v = exp(-fogParams.x * dist);
            else v = exp(-(fogParams.x * dist) * (fogParams.x * dist));
            return clamp(v, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// The pieces are joined without a line break between them, which works because each ends in a
    /// semicolon or a brace; a trailing // comment would swallow the start of the next. The fog
    /// text cannot go first, since #version has to lead. texST holds the offset in xy and the scale
    /// in zw: a coordinate of 0.5 with scale 2 and offset 0.25 becomes 1.25. Here mvp takes a
    /// model-space position, while the instanced version below multiplies a world position by it,
    /// so there it must leave out the model matrix.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragVisibility;
        """ + FogVisibility + """
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragVisibility = fogVisibility(fragPosition);
            fragTexCoord = vertexTexCoord * texST.zw + texST.xy;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The same surface for many copies of one mesh and material in one draw: the model matrix comes per instance.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 texST;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragVisibility;
        """ + FogVisibility + """
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragVisibility = fogVisibility(world.xyz);
            fragTexCoord = vertexTexCoord * texST.zw + texST.xy;
            fragColor = vertexColor;
            // Exact for boxes at any scale and for evenly scaled shapes; cheaper than the inverse.
            fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Back faces turn their normal round, so both sides of a surface are lit. Ambient runs from
    /// 0.55 for a normal pointing down to 1.0 for one pointing up, 0.775 for a wall. Point light
    /// falls off as the square of the remaining range: a quarter at half range, nothing at the full
    /// range in lightPos.w. lightDir.w is the cosine at a spot cone's edge; a cosine is never under
    /// -1, so a value of -1.5 or less means no cone. Additive surfaces fade to black in fog,
    /// because mixing in the fog colour would add it on top of what is already behind them.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragVisibility;
        uniform sampler2D texture0;
        uniform int textured;
        uniform vec4 colDiffuse;
        uniform vec3 emission;
        uniform int lit;
        uniform int additive;
        uniform vec3 viewPos;
        uniform vec3 ambient;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec4 lightPos[4];
        uniform vec4 lightColor[4];
        uniform vec4 lightDir[4];
        uniform int lightCount;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            // Most surfaces are plain colours: sampling the white stand-in texture cost as much as the lighting.
            vec4 base = (textured == 1 ? texture(texture0, fragTexCoord) : vec4(1.0)) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float sky = n.y * 0.5 + 0.5;
                vec3 light = ambient * mix(0.55, 1.0, sky);
                float d = max(dot(n, -sunDir), 0.0);
                light += sunColor * d;
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(v - sunDir);
                // The 32nd power by squaring: the same highlight without a logarithm and an exponential per pixel.
                float spec = max(dot(n, h), 0.0);
                spec *= spec;
                spec *= spec;
                spec *= spec;
                spec *= spec;
                spec *= spec;
                spec *= 0.15 * step(0.0, d);
                for (int i = 0; i < 4; i++)
                {
                    if (i >= lightCount) break;
                    vec3 toLight = lightPos[i].xyz - fragPosition;
                    float dist = length(toLight);
                    vec3 l = toLight / max(dist, 1e-4);
                    float fall = clamp(1.0 - dist / max(lightPos[i].w, 1e-3), 0.0, 1.0);
                    fall *= fall;
                    if (lightDir[i].w > -1.5)
                    {
                        float cosAngle = dot(-l, lightDir[i].xyz);
                        fall *= smoothstep(lightDir[i].w, lightDir[i].w + 0.05, cosAngle);
                    }
                    light += lightColor[i].rgb * max(dot(n, l), 0.0) * fall;
                }
                color = color * light + sunColor * spec;
            }
            color += emission;
            float visibility = fragVisibility;
            if (additive == 1) color *= visibility;
            else color = mix(fogColor, color, visibility);
            finalColor = vec4(color, base.a);
        }
        """;

    // The sky goes in after the opaque pass, at the far plane, so only the pixels nothing covers are shaded.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main()
        {
            gl_Position = vec4(vertexPosition.xy, 0.99999, 1.0);
        }
        """;

    /// <summary>
    /// Each pixel gets its own view ray: its position in the viewport becomes -1..1 (x 600 in a
    /// viewport 800 wide from 0 gives 0.5), then leans camForward sideways and upwards by lens.
    /// viewport must therefore be in pixels of the target being drawn to. The gradient splits on
    /// the sign of the ray's height because pow is undefined for a negative base; with an exponent
    /// above zero both halves meet at horizonColor.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec4 viewport;
        uniform vec3 camRight;
        uniform vec3 camUp;
        uniform vec3 camForward;
        uniform vec2 lens;
        uniform vec3 topColor;
        uniform vec3 horizonColor;
        uniform vec3 bottomColor;
        uniform float exponent;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec3 dir = normalize(camForward + camRight * ndc.x * lens.x + camUp * ndc.y * lens.y);
            float t = dir.y;
            vec3 c = t >= 0.0 ? mix(horizonColor, topColor, pow(t, exponent)) : mix(horizonColor, bottomColor, pow(-t, exponent));
            float sun = max(dot(dir, -sunDir), 0.0);
            // The disc only near its centre (below 0.99 its power is under 1/1000); the glow's 12th power by squaring.
            float disc = sun > 0.99 ? pow(sun, 800.0) : 0.0;
            float s2 = sun * sun;
            float s4 = s2 * s2;
            c += sunColor * (disc * 2.0 + s4 * s4 * s4 * 0.15);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// The attribute names and mvp are ones raylib looks up by default when it loads a shader, so
    /// they must keep their spelling. Texture coordinates pass through untouched, without the texST
    /// scaling of the lit shaders.
    /// </summary>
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

    /// <summary>
    /// Brightness is the strongest channel, so a pure blue counts as much as white, and scaling all
    /// three channels by one weight keeps the hue. The knee softens the cut from 0.1 below the
    /// threshold to 0.1 above it, where the curve meets the straight line. With a threshold of 1,
    /// brightness 0.9 gives nothing, 1.0 gives weight 0.025, and 1.5 gives 0.5 / 1.5, leaving a
    /// brightness of 0.5. The 1e-4 keeps black from dividing by zero.
    /// </summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float b = max(c.r, max(c.g, c.b));
            float knee = 0.1;
            float soft = clamp((b - threshold + knee) / (2.0 * knee), 0.0, 1.0);
            float w = max(soft * soft * knee, b - threshold) / max(b, 1e-4);
            finalColor = vec4(c * clamp(w, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>
    /// Blurs along one direction only, given by step in texture coordinates, so a blur both ways
    /// takes a pass for each axis. The offsets fall between texels on purpose: with bilinear
    /// filtering each read blends two neighbours, and five reads do the work of nine. Point
    /// filtering would break that. The weights add up to 1 (0.227 + 2 × 0.316 + 2 × 0.070), so
    /// repeated passes neither brighten nor darken the picture.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 step;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227027;
            c += texture(texture0, fragTexCoord + step * 1.384615).rgb * 0.316216;
            c += texture(texture0, fragTexCoord - step * 1.384615).rgb * 0.316216;
            c += texture(texture0, fragTexCoord + step * 3.230769).rgb * 0.070270;
            c += texture(texture0, fragTexCoord - step * 3.230769).rgb * 0.070270;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Reads just the one texture and writes alpha 1, so adding the result to a picture is left to
    /// the blend mode set for the draw; ordinary alpha blending would replace the picture instead.
    /// Under additive blending an intensity of 0 leaves it unchanged.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float intensity;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texture(texture0, fragTexCoord).rgb * intensity, 1.0);
        }
        """;

    // A light edge smoothing for the anti-aliased quality levels: blends across strong luma edges.
    public const string SmoothFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        uniform float strength;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        void main()
        {
            vec3 m = texture(texture0, fragTexCoord).rgb;
            vec3 n = texture(texture0, fragTexCoord + vec2(0.0, texel.y)).rgb;
            vec3 s = texture(texture0, fragTexCoord - vec2(0.0, texel.y)).rgb;
            vec3 e = texture(texture0, fragTexCoord + vec2(texel.x, 0.0)).rgb;
            vec3 w = texture(texture0, fragTexCoord - vec2(texel.x, 0.0)).rgb;
            float lm = luma(m);
            float range = max(max(abs(luma(n) - lm), abs(luma(s) - lm)), max(abs(luma(e) - lm), abs(luma(w) - lm)));
            float k = smoothstep(0.05, 0.3, range) * strength;
            finalColor = vec4(mix(m, (n + s + e + w + m) * 0.2, k), 1.0);
        }
        """;
}
