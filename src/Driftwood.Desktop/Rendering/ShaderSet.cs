/*
 * Builds the GLSL programs for lit surfaces, the sea and the sky, and holds their handles,
 * validity flags and uniform locations as read-only fields. The constructor sends each source pair
 * through Load, or through LoadInstanced where raylib supplies one matrix per instance, and then
 * reads the uniform locations from the finished program. A shader and its location struct belong
 * together in the static Set overloads, because a location found in one program means nothing in
 * another. The constructor, the setters and Dispose all call into OpenGL through raylib, so the
 * window must be open and its context current. Dispose releases just the programs whose flag says
 * they were really built.
 */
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
    /// <summary>
    /// Shared by the plain lit, point-lit and sea programs. raylib finds the attributes, mvp,
    /// matModel and matNormal by these exact names and fills them itself on each draw, so renaming
    /// one leaves it unset without an error. The out names must match the in names of the fragment
    /// stages. Position and normal leave in world space, because light direction, camera position
    /// and fog distance are all compared there.
    /// </summary>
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

    // The lit surface shader, built twice: without point lights (most frames, every pixel as cheap as can
    // be on a software renderer) and with them, where "$POINTS" becomes the point-light declarations and
    // "$ADD_POINTS" their loop.
    private const string LitFragmentTemplate = """
        #version 330
        in vec3 fragPosition; in vec3 fragNormal; in vec2 fragTexCoord; in vec4 fragColor;
        uniform sampler2D texture0; uniform vec4 colDiffuse;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
        uniform vec3 fogColor; uniform float fogStart; uniform float fogEnd; uniform vec3 viewPos;
        uniform float unlit;
        $POINTS
        out vec4 finalColor;
        void main() {
            vec4 albedo = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            float ndl = max(dot(n, -sunDir), 0.0);
            vec3 light = ambient + sunColor * ndl;
            $ADD_POINTS
            vec3 lit = mix(albedo.rgb * light, albedo.rgb, unlit);
            float f = clamp((fogEnd - length(viewPos - fragPosition)) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, f), albedo.a);
        }
        """;

    /// <summary>
    /// pointPosRange holds the position in xyz and the range in w; pointColor uses the same index.
    /// The loop below runs to pointCount without a cap of its own, so the count must stay within
    /// the 8 slots declared here. A light of range 10 at distance 5 gives q = 25 / 100 = 0.25 and w
    /// = 0.75, so its colour is weighted by 0.5625 / 2 = 0.28 times the facing term; at distance
    /// 10, q reaches 1 and the light is skipped.
    /// </summary>
    private const string PointDeclarations = "uniform int pointCount; uniform vec4 pointPosRange[8]; uniform vec3 pointColor[8];";

    // fires and torches: a bright core that fades smoothly to nothing at the range, without a rim
    private const string PointLoop = """
        for (int i = 0; i < pointCount; i++) {
                vec3 toLight = pointPosRange[i].xyz - fragPosition;
                float d2 = dot(toLight, toLight);
                float q = d2 / (pointPosRange[i].w * pointPosRange[i].w);
                if (q < 1.0) {
                    float w = 1.0 - q;
                    float nl = max(dot(n, toLight) * inversesqrt(max(d2, 1e-6)), 0.0);
                    light += pointColor[i] * (nl * w * w / (1.0 + 4.0 * q));
                }
            }
        """;

    /// <summary>
    /// Both markers are switched by the same flag because the loop uses the uniforms from the
    /// declarations; one without the other would not compile. The order of the two replacements
    /// does not matter, since "$POINTS" does not occur inside "$ADD_POINTS". With false both become
    /// empty text, so the point-light lookups on that program give −1.
    /// </summary>
    private static string LitFragment(bool points) =>
        LitFragmentTemplate.Replace("$POINTS", points ? PointDeclarations : "").Replace("$ADD_POINTS", points ? PointLoop : "");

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

    // A screen-covering quad given in clip space and pushed to the far plane: drawn after the opaque
    // world, it shades only the pixels nothing else covered.
    private const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        void main() { gl_Position = vec4(vertexPosition.xy, 1.0, 1.0); }
        """;

    // The view ray of each pixel is rebuilt from the camera basis. Day and night skies are blended by
    // "_Blend" (1 day, 0 night) and brightened by "_Exposure"; the horizon is the fog colour, so distant
    // land melts into it. The sun disc stands against the light's direction, the moon opposite it.
    private const string SkyFragment = """
        #version 330
        uniform vec2 screenSize; uniform vec3 camRight; uniform vec3 camUp; uniform vec3 camForward;
        uniform float tanHalfFov; uniform float aspect;
        uniform vec3 dayTop; uniform vec3 nightTop; uniform vec3 horizonColor; uniform vec3 groundColor;
        uniform float exposure; uniform float blend; uniform float dusk;
        uniform vec3 sunDir; uniform vec3 sunColor;
        out vec4 finalColor;
        float hash(vec3 p) { p = fract(p * vec3(0.1031, 0.1030, 0.0973)); p += dot(p, p.yxz + 33.33); return fract((p.x + p.y) * p.z); }
        void main() {
            vec2 ndc = gl_FragCoord.xy / screenSize * 2.0 - 1.0;
            vec3 ray = normalize(camForward + camRight * ndc.x * tanHalfFov * aspect + camUp * ndc.y * tanHalfFov);
            float h = ray.y;
            vec3 toSun = -sunDir;
            vec3 top = mix(nightTop, dayTop * exposure, blend);
            // the horizon warms on the sun's side while it is low
            vec2 rayFlat = normalize(ray.xz + vec2(1e-5));
            vec2 sunFlat = normalize(toSun.xz + vec2(1e-5));
            float side = max(dot(rayFlat, sunFlat), 0.0);
            vec3 horizon = horizonColor + vec3(0.28, 0.10, -0.04) * dusk * side * side * (1.0 - clamp(h * 3.0, 0.0, 1.0));
            vec3 sky = h >= 0.0 ? mix(horizon, top, pow(clamp(h, 0.0, 1.0), 0.5))
                                : mix(horizon, groundColor, clamp(-h * 4.0, 0.0, 1.0));
            float above = smoothstep(-0.03, 0.02, h);
            // stars: one chance per cell of a grid over the sky's angles, only by night
            if (blend < 0.995 && h > 0.02) {
                vec2 uv = vec2(atan(ray.z, ray.x) * 95.0, asin(clamp(h, -1.0, 1.0)) * 95.0);
                vec2 cell = floor(uv);
                float r1 = hash(vec3(cell, 3.7)), r2 = hash(vec3(cell, 11.3)), r3 = hash(vec3(cell, 19.1));
                vec2 at = vec2(r2, r3) * 0.6 + 0.2;
                float star = step(0.93, r1) * smoothstep(0.16, 0.0, length(fract(uv) - at)) * (0.4 + 0.6 * r2);
                sky += vec3(0.9, 0.92, 1.0) * star * (1.0 - blend) * (1.0 - blend) * smoothstep(0.02, 0.2, h);
            }
            // the sun: a bright disc with a glow, wide and warm at dusk
            float s = max(dot(ray, toSun), 0.0);
            float disc = smoothstep(0.99935, 0.9997, s);
            vec3 sc = sunColor / max(max(sunColor.r, max(sunColor.g, sunColor.b)), 0.001);
            sky += (sc * disc * 1.6 + sc * (pow(s, 10.0) * 0.18 + pow(s, 3.0) * dusk * 0.25) * max(blend, 0.2)) * above * step(-0.05, toSun.y);
            // the moon, opposite the sun: a pale disc with a faint halo
            float m = max(dot(ray, sunDir), 0.0);
            float moon = smoothstep(0.99955, 0.99975, m);
            sky += (vec3(0.85, 0.88, 0.95) * moon + vec3(0.15, 0.18, 0.26) * pow(m, 60.0)) * (1.0 - blend) * above;
            finalColor = vec4(sky, 1.0);
        }
        """;

    // The sea: a slowly moving tint over the surface colour, a glint of sun and more sky at grazing angles.
    private const string WaterFragment = """
        #version 330
        in vec3 fragPosition; in vec3 fragNormal; in vec2 fragTexCoord; in vec4 fragColor;
        uniform vec4 colDiffuse; uniform vec4 tint; uniform float time;
        uniform vec3 sunDir; uniform vec3 sunColor; uniform vec3 ambient;
        uniform vec3 fogColor; uniform float fogStart; uniform float fogEnd; uniform vec3 viewPos;
        out vec4 finalColor;
        void main() {
            vec4 albedo = colDiffuse * fragColor;
            vec2 p = fragPosition.xz;
            float w = sin(p.x * 0.11 + time * 0.5) * 0.5 + sin(p.y * 0.17 - time * 0.37 + p.x * 0.05) * 0.35
                    + sin((p.x + p.y) * 0.43 + time * 1.1) * 0.15;
            vec3 base = mix(albedo.rgb, tint.rgb, clamp(0.35 + 0.3 * w, 0.0, 1.0) * tint.a);
            vec3 n = normalize(vec3(cos(p.x * 0.43 + p.y * 0.43 + time * 1.1) * 0.05 + cos(p.x * 0.11 + time * 0.5) * 0.04,
                                    1.0,
                                    cos(p.y * 0.17 - time * 0.37) * 0.05));
            if (!gl_FrontFacing) n = -n;
            vec3 v = normalize(viewPos - fragPosition);
            float ndl = max(dot(n, -sunDir), 0.0);
            float fres = pow(1.0 - max(dot(n, v), 0.0), 4.0);
            vec3 lit = base * (ambient + sunColor * ndl * 0.8);
            lit += sunColor * pow(max(dot(reflect(sunDir, n), v), 0.0), 90.0) * 0.7;
            lit = mix(lit, fogColor, fres * 0.45);
            float dist = length(viewPos - fragPosition);
            float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(fogColor, lit, f), mix(mix(albedo.a, 1.0, fres), 1.0, 1.0 - f));
        }
        """;

    /// <summary>
    /// Each location struct is built after its shader field is assigned, because it queries that
    /// very handle; moving one above its Load would query an empty handle. A failed shader does not
    /// stop construction: the lookups then run against the fallback, which lacks names such as
    /// sunDir, and the resulting −1 turns the matching Set calls into no-ops.
    /// </summary>
    public ShaderSet(Logger log)
    {
        Lit = Load("lit", LitVertex, LitFragment(false), log, out LitValid);
        LitInstanced = LoadInstanced("instanced lit", LitFragment(false), log, out LitInstancedValid);
        LitInstancedLocs = new LitLocations(LitInstanced);
        LitPoints = Load("point-lit", LitVertex, LitFragment(true), log, out LitPointsValid);
        LitPointsLocs = new LitLocations(LitPoints);
        LitPointsInstanced = LoadInstanced("instanced point-lit", LitFragment(true), log, out LitPointsInstancedValid);
        LitPointsInstancedLocs = new LitLocations(LitPointsInstanced);
        Sky = Load("sky", SkyVertex, SkyFragment, log, out SkyValid);
        // The sea takes the ordinary lit vertex stage, so its waves exist only in the shading: the
        // fragment stage bends the normal and the tint, while the mesh itself stays where it is.
        Water = Load("water", LitVertex, WaterFragment, log, out WaterValid);
        WaterLocs = new LitLocations(Water);
        // These two uniforms are found only in the sea's program, so they are looked up apart from
        // the shared LitLocations.
        WaterTint = GetShaderLocation(Water, "tint");
        WaterTime = GetShaderLocation(Water, "time");
        LitLocs = new LitLocations(Lit);
        SkyLocs = new SkyLocations(Sky);
    }

    /// <summary>
    /// Uniform values stay with the program they were set on, so sun, fog and camera values given
    /// to this shader do not reach the instanced or point-lit ones; each program drawn with needs
    /// its own.
    /// </summary>
    public readonly Shader Lit;
    public readonly bool LitValid;
    public readonly LitLocations LitLocs;
    public readonly Shader LitInstanced;
    public readonly bool LitInstancedValid;
    public readonly LitLocations LitInstancedLocs;
    /// <summary>The same lit shaders with the nearest point lights added (used in frames that have any).</summary>
    public readonly Shader LitPoints;
    /// <summary>
    /// False means the shader field beside it does not hold a program of this set, so Dispose
    /// leaves that handle alone. The other validity flags follow the same rule.
    /// </summary>
    public readonly bool LitPointsValid;
    public readonly LitLocations LitPointsLocs;
    public readonly Shader LitPointsInstanced;
    public readonly bool LitPointsInstancedValid;
    public readonly LitLocations LitPointsInstancedLocs;
    /// <summary>
    /// Its alpha rises at grazing angles and with fog, so it needs blending to show what lies
    /// beneath. With a surface alpha of 0.6, a grazing term of 0.5 and half fog, alpha goes from
    /// 0.6 to 0.8 and then to 0.9.
    /// </summary>
    public readonly Shader Water;
    public readonly bool WaterValid;
    public readonly LitLocations WaterLocs;
    /// <summary>
    /// The tint's alpha scales how strongly it covers the surface colour: the three waves sum to
    /// between −1 and 1, so the share runs from 0.05 to 0.65 times that alpha. Time is the phase of
    /// the waves; the fastest one repeats after about 5.7 units.
    /// </summary>
    public readonly int WaterTint, WaterTime;
    /// <summary>
    /// Drawn at depth 1.0 exactly, the value of a depth buffer cleared to the far plane, so it
    /// appears only under a depth test that accepts equal depth.
    /// </summary>
    public readonly Shader Sky;
    public readonly bool SkyValid;
    public readonly SkyLocations SkyLocs;

    /// <summary>
    /// Shared by all the programs. The name is used only in the warning, and a failure is reported
    /// through the flag rather than by an exception, so one bad shader does not keep the others
    /// from loading.
    /// </summary>
    private static Shader Load(string name, string vs, string fs, Logger log, out bool valid)
    {
        var s = LoadShaderFromMemory(vs, fs);
        // raylib answers a program it cannot build with its default shader, which is itself a
        // valid one. The validity check alone would accept that, so the id comparison is what
        // tells a fallback from a program built here.
        valid = IsShaderValid(s) && s.Id != Rlgl.GetShaderIdDefault();
        if (!valid) log.Warning($"The {name} shader did not compile on this graphics driver; drawing falls back to plain colours.");
        return s;
    }

    /// <summary>
    /// The vertex stage is fixed, so callers choose only the fragment source, whose inputs must
    /// match the outputs of LitInstancedVertex.
    /// </summary>
    private static Shader LoadInstanced(string name, string fs, Logger log, out bool valid)
    {
        var s = Load(name, LitInstancedVertex, fs, log, out valid);
        // DrawMeshInstanced reads the model-matrix slot to learn which attribute receives the
        // instance matrices. This vertex stage has no matModel uniform, so the slot must be
        // pointed at instanceTransform by hand. Locs is a pointer, so the write also holds for
        // copies of the struct. It is skipped for a fallback, whose table belongs to raylib's
        // default shader and is used by other drawing.
        if (valid) unsafe { s.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(s, "instanceTransform"); }
        return s;
    }

    /// <summary>
    /// One layout serves the lit programs and the sea. A name that a program does not declare, or
    /// that the GLSL compiler dropped as unused, is stored as −1, which the setters skip; callers
    /// can therefore set the whole group without asking which program they hold.
    /// </summary>
    public readonly struct LitLocations
    {
        /// <summary>
        /// SunDir is the direction the light travels, and the shaders negate it without
        /// normalizing, so it must have length 1 or brightness scales with it. Unlit at 1 ignores
        /// the light but keeps the fog. The fog factor runs from 1 at FogStart to 0 at FogEnd: with
        /// 50 and 150, a point 100 away is half fog colour. Equal values give a hard edge rather
        /// than a division by zero.
        /// </summary>
        public readonly int SunDir, SunColor, Ambient, FogColor, FogStart, FogEnd, ViewPos, Unlit;
        /// <summary>The point-light uniforms (−1 in shaders that have none, like the sea's).</summary>
        public readonly int PointCount, PointPosRange, PointColor;
        public LitLocations(Shader s)
        {
            PointCount = GetShaderLocation(s, "pointCount");
            PointPosRange = GetShaderLocation(s, "pointPosRange");
            PointColor = GetShaderLocation(s, "pointColor");
            SunDir = GetShaderLocation(s, "sunDir"); SunColor = GetShaderLocation(s, "sunColor");
            Ambient = GetShaderLocation(s, "ambient"); FogColor = GetShaderLocation(s, "fogColor");
            FogStart = GetShaderLocation(s, "fogStart"); FogEnd = GetShaderLocation(s, "fogEnd");
            ViewPos = GetShaderLocation(s, "viewPos"); Unlit = GetShaderLocation(s, "unlit");
        }
    }

    public readonly struct SkyLocations
    {
        /// <summary>
        /// ScreenSize must be in framebuffer pixels, since it divides gl_FragCoord: at width 1280,
        /// x = 640 maps to 0, the middle of the view. TanHalfFov belongs to the vertical angle, and
        /// Aspect widens only the horizontal part. Exposure acts on the day colour before Blend
        /// mixes: a day value of 0.4 at exposure 1.5 becomes 0.6, and blended halfway with a night
        /// value of 0.1 gives 0.35.
        /// </summary>
        public readonly int ScreenSize, CamRight, CamUp, CamForward, TanHalfFov, Aspect, DayTop, NightTop, Horizon, Ground, Exposure, Blend, Dusk, SunDir, SunColor;
        public SkyLocations(Shader s)
        {
            ScreenSize = GetShaderLocation(s, "screenSize"); CamRight = GetShaderLocation(s, "camRight");
            CamUp = GetShaderLocation(s, "camUp"); CamForward = GetShaderLocation(s, "camForward");
            TanHalfFov = GetShaderLocation(s, "tanHalfFov"); Aspect = GetShaderLocation(s, "aspect");
            DayTop = GetShaderLocation(s, "dayTop"); NightTop = GetShaderLocation(s, "nightTop");
            Horizon = GetShaderLocation(s, "horizonColor"); Ground = GetShaderLocation(s, "groundColor");
            Exposure = GetShaderLocation(s, "exposure"); Blend = GetShaderLocation(s, "blend"); Dusk = GetShaderLocation(s, "dusk");
            // The sky compares the cosine between view ray and sun with fixed limits, so SunDir
            // must be a unit vector here too. The disc is full within about 1.4 degrees of the
            // sun's centre and gone beyond about 2.1; a shorter vector could make it vanish.
            SunDir = GetShaderLocation(s, "sunDir"); SunColor = GetShaderLocation(s, "sunColor");
        }
    }

    /// <summary>
    /// The value goes to the given program at once and stays there until set again. The check on
    /// loc lets callers pass the −1 of an absent uniform.
    /// </summary>
    public static void Set(Shader s, int loc, Vector3 v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3); }
    public static void Set(Shader s, int loc, Vector2 v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Vec2); }
    public static void Set(Shader s, int loc, Vector4 v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Vec4); }
    public static void Set(Shader s, int loc, float v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Float); }
    /// <summary>
    /// The C# type of the argument chooses the uniform type. A bare 1 lands here and OpenGL rejects
    /// it for a float uniform such as unlit, which needs 1f; pointCount is an int and belongs here.
    /// </summary>
    public static void Set(Shader s, int loc, int v) { if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Int); }

    /// <summary>
    /// Count is in vectors, not floats: 3 sends elements 0 to 2, or 12 floats. It must not exceed
    /// the array's length, because the native call reads through the pointer without a bounds
    /// check. Slots past the count keep their earlier values, so pointCount has to be set to match.
    /// </summary>
    public static unsafe void Set(Shader s, int loc, Vector4[] v, int count)
    {
        if (loc < 0 || count <= 0) return;
        fixed (Vector4* p = v) SetShaderValueV(s, loc, p, ShaderUniformDataType.Vec4, count);
    }

    public static unsafe void Set(Shader s, int loc, Vector3[] v, int count)
    {
        if (loc < 0 || count <= 0) return;
        // The array is pinned just for the call, so the garbage collector cannot move it while
        // native code reads it. Vector3 is three packed floats, which is the layout a vec3 array
        // upload expects.
        fixed (Vector3* p = v) SetShaderValueV(s, loc, p, ShaderUniformDataType.Vec3, count);
    }

    /// <summary>
    /// Must run before the window closes, while the OpenGL context still exists. The fields keep
    /// their old handles afterwards, so neither the shaders nor this set may be used or disposed
    /// again.
    /// </summary>
    public void Dispose()
    {
        if (LitValid) UnloadShader(Lit);
        if (LitInstancedValid) UnloadShader(LitInstanced);
        if (LitPointsValid) UnloadShader(LitPoints);
        if (LitPointsInstancedValid) UnloadShader(LitPointsInstanced);
        if (SkyValid) UnloadShader(Sky);
        if (WaterValid) UnloadShader(Water);
    }
}
