/*
 * Holds the GLSL text that SceneRenderer and PostProcessor compile at start-up. The two lit vertex
 * sources feed one lighting fragment source, and the two depth vertex sources write position
 * alone. The sky and post-processing sources are fragment stages loaded without a vertex stage, so
 * raylib's default one supplies fragTexCoord. Uniforms are looked up by their names as strings, so
 * renaming one here means changing the C# lookup too.
 */
namespace MotoRua.Engine.Raylib;

/// <summary>GLSL 330 sources of the renderer's shaders.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// Sizes the lamp arrays in SceneRenderer and caps how many lamps it fills in. LitFragment
    /// spells the same 8 out in its three uniform arrays and its loop, so both must change
    /// together.
    /// </summary>
    public const int MaxLamps = 8;

    /// <summary>
    /// Joined on after the #version line, which GLSL requires to come first. Names and types must
    /// match the inputs of LitFragment or the program won't link.
    /// </summary>
    private const string VaryingsOut = """
        out vec3 vPos; out vec3 vN; out vec4 vCol; out vec4 vLight;
        """;

    /// <summary>
    /// Here mvp already includes the model matrix, so it takes the raw vertex; the instanced
    /// variant applies it to the world position instead.
    /// </summary>
    public const string LitVertex = "#version 330\n" + VaryingsOut + """
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal; uniform mat4 lightVP;
        void main() {
            vec4 wp = matModel * vec4(vertexPosition, 1.0);
            vPos = wp.xyz; vN = mat3(matNormal) * vertexNormal; vCol = vertexColor; vLight = lightVP * wp;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The instance matrix sits at location 8, clear of the mesh attributes (3 is vertex colour).
    public const string LitInstancedVertex = "#version 330\n" + VaryingsOut + """
        in vec3 vertexPosition; in vec3 vertexNormal; in vec4 vertexColor;
        layout(location = 8) in mat4 instanceTransform;
        uniform mat4 mvp; uniform mat4 lightVP;
        void main() {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            vPos = wp.xyz; vN = mat3(instanceTransform) * vertexNormal; vCol = vertexColor; vLight = lightVP * wp;
            gl_Position = mvp * wp;
        }
        """;

    /// <summary>
    /// The w components carry lamp data: range in lampPos, cosine of the outer cone in lampColor,
    /// of the inner cone in lampDir. A lampColor.w of -2 can't be a cosine and marks a lamp without
    /// a cone. A 60 degree spot fades from cos 21 (0.934) to cos 30 (0.866). Falloff is squared: at
    /// 5 of range 10 it is 0.25. Points outside the shadow map count as lit, and pcf 1 averages 9
    /// samples. With fogEnd 100 the closing haze starts at 60 and is full at 100.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 vPos; in vec3 vN; in vec4 vCol; in vec4 vLight;
        uniform vec4 colDiffuse; uniform vec3 emission; uniform float gloss;
        uniform vec3 camPos; uniform vec3 sunDir; uniform vec3 sunColor;
        uniform vec3 ambSky; uniform vec3 ambGround; uniform vec3 fogColor; uniform float fogDensity; uniform float fogEnd;
        uniform sampler2D shadowMap; uniform int shadowOn; uniform float shadowTexel; uniform int pcf;
        uniform int lampCount; uniform vec4 lampPos[8]; uniform vec4 lampColor[8]; uniform vec4 lampDir[8];
        out vec4 finalColor;
        float sunShadow(float ndl) {
            if (shadowOn == 0) return 1.0;
            vec3 p = vLight.xyz / vLight.w * 0.5 + 0.5;
            if (p.z > 1.0 || p.x < 0.0 || p.x > 1.0 || p.y < 0.0 || p.y > 1.0) return 1.0;
            float bias = max(0.0025 * (1.0 - ndl), 0.0007);
            float lit = 0.0; float n = 0.0;
            for (int x = -pcf; x <= pcf; x++) for (int y = -pcf; y <= pcf; y++) {
                lit += (p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r) ? 0.0 : 1.0;
                n += 1.0;
            }
            return lit / n;
        }
        void main() {
            vec3 n = normalize(vN);
            if (!gl_FrontFacing) n = -n;
            vec3 base = colDiffuse.rgb * vCol.rgb;
            vec3 l = -sunDir;
            float ndl = max(dot(n, l), 0.0);
            vec3 v = normalize(camPos - vPos);
            float sh = ndl > 0.0 ? sunShadow(ndl) : 1.0;
            vec3 amb = mix(ambGround, ambSky, n.y * 0.5 + 0.5);
            float spec = pow(max(dot(n, normalize(l + v)), 0.0), 8.0 + gloss * 120.0) * gloss;
            vec3 c = base * (amb + sunColor * ndl * sh) + sunColor * spec * sh;
            for (int i = 0; i < 8; i++) {
                if (i >= lampCount) break;
                vec3 d = lampPos[i].xyz - vPos; float dist = length(d); vec3 ld = d / max(dist, 1e-4);
                float att = clamp(1.0 - dist / lampPos[i].w, 0.0, 1.0); att *= att;
                float spot = lampColor[i].w < -1.5 ? 1.0 : smoothstep(lampColor[i].w, lampDir[i].w, dot(-ld, lampDir[i].xyz));
                c += base * lampColor[i].rgb * max(dot(n, ld), 0.0) * att * spot;
            }
            c += emission;
            // Haze, closing to the fog colour at the draw distance so nothing is seen cut off there.
            float dist = length(camPos - vPos);
            float f = max(1.0 - exp(-fogDensity * dist), fogEnd > 0.0 ? smoothstep(fogEnd * 0.6, fogEnd, dist) : 0.0);
            finalColor = vec4(mix(c, fogColor, f), colDiffuse.a * vCol.a);
        }
        """;

    /// <summary>
    /// Passes on no varyings, as DepthFragment reads none.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition; uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    public const string DepthInstancedVertex = """
        #version 330
        in vec3 vertexPosition; layout(location = 8) in mat4 instanceTransform; uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    /// <summary>
    /// The colour is a constant because depth comes from gl_Position, not from this output.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    /// <summary>
    /// Rebuilds each pixel's view ray: tanHalf covers half the height, and the aspect ratio widens
    /// it sideways. sunDir points the way the light travels, hence the minus sign. The power of 900
    /// makes a small disc, the power of 12 a wide glow. The test on d.y also keeps pow from getting
    /// a negative base.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        uniform vec2 screen; uniform vec3 camRight; uniform vec3 camUp; uniform vec3 camFwd; uniform float tanHalf;
        uniform vec3 zenith; uniform vec3 horizon; uniform vec3 sunDir; uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec2 ndc = gl_FragCoord.xy / screen * 2.0 - 1.0;
            vec3 d = normalize(camFwd + camRight * ndc.x * tanHalf * screen.x / screen.y + camUp * ndc.y * tanHalf);
            // Below the horizon only what lies past the draw distance shows, and the fog has closed there.
            vec3 c = d.y >= 0.0 ? mix(horizon, zenith, pow(d.y, 0.55)) : horizon;
            float s = max(dot(d, -sunDir), 0.0);
            c += sunColor * (pow(s, 900.0) * 4.0 + pow(s, 12.0) * 0.25);
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Judges by the strongest channel, so a pure red or blue light can bloom as well as a white
    /// one. With threshold 0.8, a level of 0.8 gives nothing, 0.875 half and 0.95 everything.
    /// </summary>
    public const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord; uniform sampler2D texture0; uniform float threshold; out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float l = max(c.r, max(c.g, c.b));
            finalColor = vec4(c * smoothstep(threshold, threshold + 0.15, l), 1.0);
        }
        """;

    /// <summary>
    /// Blurs along one axis; PostProcessor sets dir to one texel across, then one down. The
    /// fractional offsets rely on bilinear filtering to blend two texels per fetch, so five fetches
    /// cover nine texels. The weights sum to 0.999, which keeps brightness nearly unchanged over
    /// repeated passes.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord; uniform sampler2D texture0; uniform vec2 dir; out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb * 0.227;
            c += (texture(texture0, fragTexCoord + dir * 1.38).rgb + texture(texture0, fragTexCoord - dir * 1.38).rgb) * 0.316;
            c += (texture(texture0, fragTexCoord + dir * 3.23).rgb + texture(texture0, fragTexCoord - dir * 3.23).rgb) * 0.070;
            finalColor = vec4(c, 1.0);
        }
        """;

    /// <summary>
    /// Order matters: exposure scales the scene but not the bloom, and contrast then pivots around
    /// 0.5. Saturation 0 gives grey and 1 leaves colours alone. At a corner length(q) * 1.25 is
    /// 0.88, past 0.8, so vignette 0.5 halves the brightness there.
    /// </summary>
    public const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord; uniform sampler2D texture0; uniform sampler2D bloomTex;
        uniform float bloom; uniform float vignette; uniform float saturation; uniform float contrast; uniform float exposure; uniform vec3 tint;
        out vec4 finalColor;
        void main() {
            vec3 c = texture(texture0, fragTexCoord).rgb * exposure + texture(bloomTex, fragTexCoord).rgb * bloom;
            c = (c - 0.5) * contrast + 0.5;
            float l = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(l), c, saturation) * tint;
            vec2 q = fragTexCoord - 0.5;
            c *= 1.0 - vignette * smoothstep(0.2, 0.8, length(q) * 1.25);
            finalColor = vec4(clamp(c, 0.0, 1.0), 1.0);
        }
        """;
}
