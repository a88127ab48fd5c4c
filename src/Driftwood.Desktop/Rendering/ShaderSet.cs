using System.Numerics;
using Driftwood.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// The shaders of the 3D pass with their uniform locations looked up once. A shader that fails to
/// compile is logged and raylib's default shader takes its place, so the world still shows.
/// </summary>
public sealed class ShaderSet : IDisposable
{
    private const string LitVertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        uniform mat4 mvp; uniform mat4 matModel; uniform mat4 matNormal;
        out vec3 fragPosition; out vec3 fragNormal; out vec2 fragTexCoord; out vec4 fragColor;
        void main() {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal   = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            gl_Position  = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string LitFragment = """
        #version 330
        in vec3 fragPosition; in vec3 fragNormal; in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
        uniform vec3 fogColor; uniform float fogStart; uniform float fogEnd; uniform vec3 viewPos;
        uniform float unlit;
        out vec4 finalColor;
        void main() {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 lit = mix(albedo.rgb * (ambient + sunColor * ndl), albedo.rgb, unlit);
            float f = clamp((fogEnd - length(viewPos - fragPosition)) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, f), albedo.a);
        }
        """;

    // raylib hands DrawMeshInstanced the per-instance matrix as an attribute and view×projection as mvp
    private const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal; in vec2 vertexTexCoord; in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition; out vec3 fragNormal; out vec2 fragTexCoord; out vec4 fragColor;
        void main() {
            vec4 wp = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = wp.xyz;
            fragNormal   = normalize(mat3(instanceTransform) * vertexNormal);
            fragTexCoord = vertexTexCoord; fragColor = vertexColor;
            gl_Position  = mvp * wp;
        }
        """;

    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    // The view ray of each pixel is rebuilt from the camera basis; its height picks the colour.
    private const string SkyFragment = """
        #version 330
        uniform vec2 screenSize; uniform vec3 camRight; uniform vec3 camUp; uniform vec3 camForward;
        uniform float tanHalfFov; uniform float aspect;
        uniform vec3 zenithColor; uniform vec3 horizonColor; uniform vec3 groundColor;
        uniform vec3 sunDir; uniform vec3 sunColor;
        out vec4 finalColor;
        void main() {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 ray = normalize(camForward + camRight * ndc.x * tanHalfFov * aspect + camUp * ndc.y * tanHalfFov);
            float h = ray.y;
            vec3 sky = h >= 0.0 ? mix(horizonColor, zenithColor, pow(clamp(h, 0.0, 1.0), 0.55))
                                : mix(horizonColor, groundColor, clamp(-h * 4.0, 0.0, 1.0));
            float s = max(dot(ray, -sunDir), 0.0);
            sky += sunColor * (pow(s, 600.0) * 1.5 + pow(s, 12.0) * 0.12) * step(0.0, h + 0.02);
            finalColor = vec4(sky, 1.0);
        }
        """;

    public ShaderSet(Logger log)
    {
        Lit = Load("lit", LitVertex, LitFragment, log, out LitValid);
        LitInstanced = Load("instanced lit", LitInstancedVertex, LitFragment, log, out LitInstancedValid);
        if (LitInstancedValid)
            unsafe { LitInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(LitInstanced, "instanceTransform"); }
        LitInstancedLocs = new LitLocations(LitInstanced);
        Sky = Load("sky", SkyVertex, SkyFragment, log, out SkyValid);
        LitLocs = new LitLocations(Lit);
        SkyLocs = new SkyLocations(Sky);
    }

    public readonly Shader Lit;
    public readonly bool LitValid;
    public readonly LitLocations LitLocs;
    public readonly Shader LitInstanced;
    public readonly bool LitInstancedValid;
    public readonly LitLocations LitInstancedLocs;
    public readonly Shader Sky;
    public readonly bool SkyValid;
    public readonly SkyLocations SkyLocs;

    private static Shader Load(string name, string vs, string fs, Logger log, out bool valid)
    {
        var s = LoadShaderFromMemory(vs, fs);
        valid = IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();
        if (!valid) log.Warning($"The {name} shader did not compile on this graphics driver; drawing falls back to plain colours.");
        return s;
    }

    public readonly struct LitLocations
    {
        public readonly int SunDir, SunColor, Ambient, FogColor, FogStart, FogEnd, ViewPos, Unlit;
        public LitLocations(Shader s)
        {
            SunDir = GetShaderLocation(s, "sunDir"); SunColor = GetShaderLocation(s, "sunColor");
            Ambient = GetShaderLocation(s, "ambient"); FogColor = GetShaderLocation(s, "fogColor");
            FogStart = GetShaderLocation(s, "fogStart"); FogEnd = GetShaderLocation(s, "fogEnd");
            ViewPos = GetShaderLocation(s, "viewPos"); Unlit = GetShaderLocation(s, "unlit");
        }
    }

    public readonly struct SkyLocations
    {
        public readonly int ScreenSize, CamRight, CamUp, CamForward, TanHalfFov, Aspect, Zenith, Horizon, Ground, SunDir, SunColor;
        public SkyLocations(Shader s)
        {
            ScreenSize = GetShaderLocation(s, "screenSize"); CamRight = GetShaderLocation(s, "camRight");
            CamUp = GetShaderLocation(s, "camUp"); CamForward = GetShaderLocation(s, "camForward");
            TanHalfFov = GetShaderLocation(s, "tanHalfFov"); Aspect = GetShaderLocation(s, "aspect");
            Zenith = GetShaderLocation(s, "zenithColor"); Horizon = GetShaderLocation(s, "horizonColor");
            Ground = GetShaderLocation(s, "groundColor"); SunDir = GetShaderLocation(s, "sunDir");
            SunColor = GetShaderLocation(s, "sunColor");
        }
    }

    public static void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    public static void Set(Shader s, int loc, Vector2 v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    public static void Set(Shader s, int loc, float v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }

    public void Dispose()
    {
        if (LitValid) UnloadShader(Lit);
        if (LitInstancedValid) UnloadShader(LitInstanced);
        if (SkyValid) UnloadShader(Sky);
    }
}
