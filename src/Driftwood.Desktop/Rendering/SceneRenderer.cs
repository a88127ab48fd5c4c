/*
 * Renders a runtime's cameras through raylib: Draw puts the main camera on the screen, and
 * DrawTargetCameras renders the others into GPU textures and copies the pixels back into their
 * images. Both go through DrawView, which picks the lights, chooses the shaders and sets their
 * uniforms, then sends each renderer that passes the distance and Frustum tests to the transparent
 * list, an instanced batch or a direct draw. Batches, sky, transparent surfaces and particles
 * follow in that order. The raylib materials and the remembered unlit values are shared by all
 * draws, so a change of shader must reset them.
 */
using System.Numerics;
using Driftwood.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PColor = Driftwood.Platform.Color;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using Material = Driftwood.Platform.Material;
using Camera = Driftwood.Platform.Camera;

namespace Driftwood.Desktop.Rendering;

/// <summary>
/// Draws the main camera's view of a runtime: the sky (or the camera's clear colour), then every visible
/// mesh renderer lit by the sun, the ambient light and the nearest point lights, faded into the fog; transparent surfaces last, far
/// to near. Per-frame work allocates nothing once the lists have grown.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly ShaderSet shaders;
    private readonly MeshCache meshes;
    private readonly TextureCache textures;
    private readonly SkyRenderer sky;
    private readonly Logger log;
    private RlMaterial material;
    private RlMaterial instancedMaterial;
    private RlMaterial waterMaterial;
    private readonly InstanceBatches batches = new();
    private readonly ParticleRenderer particles;
    private readonly Texture2D white;
    private readonly List<(float distance, MeshRenderer renderer)> transparent = new();
    /// <summary>
    /// The operands are swapped for descending order: distance 80 sorts before 20.
    /// </summary>
    private static readonly Comparison<(float distance, MeshRenderer renderer)> FarToNear = (a, b) => b.distance.CompareTo(a.distance);
    private readonly Frustum frustum = new();
    private readonly PointLights points = new();
    // the lit shaders of this frame: with point lights when any are near, else the cheaper ones without
    private Shader lit, litInstanced;
    private ShaderSet.LitLocations litLocs, litInstancedLocs;
    /// <summary>
    /// Last value written to the plain lit shader; -1 is neither 0 nor 1, so it forces the next
    /// write.
    /// </summary>
    private float lastUnlit = -1;
    /// <summary>
    /// Used for renderers that have no material.
    /// </summary>
    private readonly Material fallbackMaterial = new("default");

    public SceneRenderer(Logger log)
    {
        this.log = log;
        shaders = new ShaderSet(log);
        meshes = new MeshCache(log);
        textures = new TextureCache();
        sky = new SkyRenderer(shaders);
        particles = new ParticleRenderer(textures);
        material = LoadMaterialDefault();
        // If the shader did not compile, the material keeps raylib's default one and things still
        // draw.
        if (shaders.LitValid) material.Shader = shaders.Lit;
        instancedMaterial = LoadMaterialDefault();
        if (shaders.LitInstancedValid) instancedMaterial.Shader = shaders.LitInstanced;
        waterMaterial = LoadMaterialDefault();
        if (shaders.WaterValid) waterMaterial.Shader = shaders.Water;
        // Only a handle to raylib's built-in 1x1 white texture, used where a material has no
        // texture. It is not owned here and must not be unloaded.
        white = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    public int DrawnLastFrame { get; private set; }
    /// <summary>Triangles of the main view's meshes last frame (the sky and particles left out).</summary>
    public int TrianglesLastFrame { get; private set; }
    public MeshCache Meshes => meshes;
    public TextureCache Textures => textures;

    /// <summary>Draws the main camera's view to the screen (inside BeginDrawing).</summary>
    public void Draw(GameRuntime rt, int width, int height)
    {
        // Target cameras drawn earlier also add to these counters; the reset here drops their
        // share and leaves the main view's.
        DrawnLastFrame = 0;
        TrianglesLastFrame = 0;
        var cam = Camera.MainOf(rt);
        if (cam == null)
        {
            ClearBackground(new RlColor(24, 26, 30, 255));
            // Needed without a camera too, so that unused meshes keep ageing and get released.
            meshes.EndFrame();
            return;
        }
        // The size passed in sets the aspect ratio; the render size in real pixels, which can
        // differ on a scaled display, goes to the sky.
        DrawView(rt, cam, width, height, GetRenderWidth(), GetRenderHeight(), distanceVersions: true);
        meshes.EndFrame();
    }

    /// <summary>
    /// Cameras that render into an image (map snapshots, icons) draw now, before the frame begins; the
    /// picture lands in <see cref="Camera.TargetImage"/> by the end of this frame.
    /// </summary>
    public void DrawTargetCameras(GameRuntime rt)
    {
        var cams = rt.Registry<Camera>().Items;
        for (int i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            var img = cam.TargetImage;
            if (img == null || !cam.Enabled || !cam.Object.ActiveInHierarchy) continue;
            if (!targets.TryGetValue(cam, out var tex) || tex.Texture.Width != img.Width || tex.Texture.Height != img.Height)
            {
                // A camera seen for the first time has a zeroed handle here; only a real texture
                // of the wrong size is freed.
                if (tex.Id != 0) UnloadRenderTexture(tex);
                tex = LoadRenderTexture(img.Width, img.Height);
                targets[cam] = tex;
            }
            BeginTextureMode(tex);
            // pictures (the map from above) keep every shape whole and leave the main view's versions alone
            DrawView(rt, cam, img.Width, img.Height, img.Width, img.Height, distanceVersions: false);
            EndTextureMode();
            // Has to follow EndTextureMode, which flushes what is still queued for the texture.
            ReadBack(tex, img);
        }
        if (targets.Count > 0) DropUnusedTargets();
    }

    /// <summary>
    /// Keyed by object identity, one texture per camera. The textures are owned here and freed on
    /// resize, in DropUnusedTargets or in Dispose.
    /// </summary>
    private readonly Dictionary<Camera, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> unusedTargets = new();

    private void DropUnusedTargets()
    {
        // A camera that is merely disabled keeps its texture, ready for when it is switched on
        // again.
        foreach (var (cam, tex) in targets)
            if (!cam.IsAlive || cam.TargetImage == null) unusedTargets.Add(cam);
        foreach (var cam in unusedTargets)
        {
            UnloadRenderTexture(targets[cam]);
            targets.Remove(cam);
        }
        unusedTargets.Clear();
    }

    private static unsafe void ReadBack(RenderTexture2D tex, Platform.Image target)
    {
        var shot = LoadImageFromTexture(tex.Texture);
        try
        {
            // A failed or mismatched read leaves the target's old pixels untouched, and the
            // finally block still frees the copy.
            if (shot.Width != target.Width || shot.Height != target.Height) return;
            // Four bytes per pixel, so a 64 pixel wide image has rows of 256 bytes. In a 64 row
            // image, row 0 is copied from row 63.
            int row = target.Width * 4;
            var src = new ReadOnlySpan<byte>(shot.Data, row * target.Height);
            // render textures come out bottom row first
            for (int y = 0; y < target.Height; y++)
                src.Slice((target.Height - 1 - y) * row, row).CopyTo(target.Pixels.AsSpan(y * row, row));
            // Only after the whole copy, so the change is announced with complete pixels.
            target.MarkChanged();
        }
        finally { UnloadImage(shot); }
    }

    /// <summary>
    /// The caller must already have bound the screen or a texture. With distanceVersions false,
    /// renderers use their full mesh and MeshAt is not called.
    /// </summary>
    private void DrawView(GameRuntime rt, Camera cam, int width, int height, int pixelWidth, int pixelHeight, bool distanceVersions)
    {
        var rs = rt.RenderSettings;
        var sunLight = FindSun(rt);
        // With no sun in the scene, a fixed downward slant and a 0.9 grey take its place.
        var sunDir = sunLight != null ? Vector3.Normalize(sunLight.Transform.Forward) : Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
        var sunColor = sunLight != null ? Rgb(sunLight.Color) * sunLight.Intensity : new Vector3(0.9f);

        var t = cam.Transform;
        var eye = t.Position;
        var forward = t.Forward;
        var up = t.Up;
        float aspect = height > 0 ? width / (float)height : 1f;
        // The floors keep near above zero and far beyond near; CreatePerspectiveFieldOfView throws
        // otherwise.
        float near = Math.Max(0.01f, cam.NearClip);
        float far = Math.Max(near + 0.1f, cam.FarClip);

        if (cam.ClearMode == CameraClear.SolidColor)
        {
            ClearBackground(ToRl(cam.BackgroundColor));
        }
        else
        {
            // With fog on, the background takes the fog's colour, so distant shapes fade into it
            // without an edge.
            var horizon = rs.Fog ? rs.FogColor : cam.BackgroundColor;
            ClearBackground(ToRl(horizon));
            sky.DrawFallback(rt, cam, width, height);
        }

        // System.Numerics multiplies row vectors, so view comes before projection. The angle is
        // converted from degrees (60 becomes about 1.047) and must lie strictly between 0 and 180,
        // or the call throws.
        frustum.Set(Matrix4x4.CreateLookAt(eye, eye + forward, up) *
                    Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathF.PI / 180f, aspect, near, far));
        // A ViewDistance of zero or less means no limit of its own, leaving the far plane.
        float viewDistance = Math.Min(far, rs.ViewDistance > 0 ? rs.ViewDistance : far);

        points.Pick(rt.Registry<Light>().Items, eye, viewDistance);
        // Follows Pick, whose count decides the pair, and comes before the uniforms, which must go
        // to the shaders chosen here.
        ChooseLitShaders(points.Count > 0);
        if (shaders.LitValid) SetFrameUniforms(lit, litLocs, rs, eye, sunDir, sunColor, points);
        if (shaders.LitInstancedValid) SetFrameUniforms(litInstanced, litInstancedLocs, rs, eye, sunDir, sunColor, points);
        if (shaders.WaterValid)
        {
            SetFrameUniforms(shaders.Water, shaders.WaterLocs, rs, eye, sunDir, sunColor, points);
            ShaderSet.Set(shaders.Water, shaders.WaterTime, rt.TimeState.Time);
        }
        // The chosen shaders may differ from those of the last view and hold another unlit value,
        // so both remembered values are dropped.
        lastUnlit = -1;
        lastInstancedUnlit = -1;

        // Must precede BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(near, far);
        var camera3D = new Camera3D(eye, eye + forward, up, cam.FieldOfView, CameraProjection.Perspective);
        BeginMode3D(camera3D);

        transparent.Clear();
        batches.Begin();
        bool instancing = shaders.LitInstancedValid;
        var renderers = rt.Registry<MeshRenderer>().Items;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Visible) continue;
            var bounds = r.WorldBounds;
            // A MaxDrawDistance of zero or less leaves only the view distance; a larger one can
            // shorten the reach but not extend it.
            float reach = r.MaxDrawDistance > 0 ? Math.Min(r.MaxDrawDistance, viewDistance) : viewDistance;
            float distance = Vector3.Distance(eye, bounds.Center);
            // Treats the box as a sphere: with a centre 110 away, a half diagonal of 15 and a
            // reach of 100, 95 is within reach and it stays.
            if (distance - bounds.Extents.Length() > reach) continue;
            if (!frustum.Intersects(bounds)) continue;
            var m = r.Material ?? fallbackMaterial;
            // An alpha just under 1 is enough to be blended, even if the material is not marked
            // transparent.
            if (m.Transparent || m.Color.A < 0.999f) { transparent.Add((distance, r)); continue; }
            // far trees and rocks go as their cheaper shapes (the renderer keeps which, so none flickers at a switch)
            var mesh = distanceVersions ? r.MeshAt(distance)! : r.Mesh!;
            // Double-sided materials stay out because DrawBatches does not switch culling off.
            if (instancing && r.IsStatic && !m.DoubleSided) { batches.Add(mesh, m, r.Transform.LocalToWorld); continue; }
            DrawOne(r, mesh, m);
        }
        DrawBatches();
        // After the opaque meshes and before the transparent ones, which must blend over a
        // finished sky.
        if (cam.ClearMode != CameraClear.SolidColor) sky.Draw(rt, cam, pixelWidth, pixelHeight, aspect, sunDir, sunColor);

        if (transparent.Count > 0)
        {
            // Sorted by the distance to each box's centre; items at equal distance have no
            // guaranteed order.
            transparent.Sort(FarToNear);
            // Depth is still tested, so opaque shapes hide these surfaces, but they write none and
            // cannot block one another.
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++)
            {
                var r = transparent[i].renderer;
                // Transparent surfaces use the full mesh at any distance.
                DrawOne(r, r.Mesh!, r.Material ?? fallbackMaterial);
            }
            Rlgl.EnableDepthMask();
        }

        particles.Draw(rt, eye, Vector3.Normalize(t.Right), Vector3.Normalize(up), viewDistance);
        EndMode3D();
    }

    private unsafe void DrawOne(MeshRenderer r, Platform.Mesh mesh, Material m)
    {
        // A mesh with nothing drawable is skipped and not counted.
        if (!meshes.TryGet(mesh, out var gpu)) return;
        if (m.Shader == ShaderKind.Water && shaders.WaterValid) { DrawWater(gpu, r, m); return; }
        SetMaterial(ref material, m);
        SetUnlit(IsUnlit(m) ? 1f : 0f);
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        // System.Numerics keeps the translation in the fourth row and raylib expects it in the
        // fourth column, hence the transpose.
        DrawMesh(gpu, material, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        // DrawMesh draws at once instead of queuing, so culling can go back on without a flush.
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnLastFrame++;
        TrianglesLastFrame += mesh.TriangleCount;
    }

    /// <summary>The sea and other water: the water shader's moving "_TintColor" over the surface colour.</summary>
    private unsafe void DrawWater(Raylib_cs.Mesh gpu, MeshRenderer r, Material m)
    {
        SetMaterial(ref waterMaterial, m);
        // A material without its own tint gets a half-transparent blue-green.
        var tint = m.HasColor("_TintColor") ? m.GetColor("_TintColor") : new PColor(0.3f, 0.65f, 0.72f, 0.5f);
        ShaderSet.Set(shaders.Water, shaders.WaterTint, new Vector4(tint.R, tint.G, tint.B, tint.A));
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu, waterMaterial, Matrix4x4.Transpose(r.Transform.LocalToWorld));
        if (m.DoubleSided) Rlgl.EnableBackfaceCulling();
        DrawnLastFrame++;
        TrianglesLastFrame += r.Mesh!.TriangleCount;
    }

    /// <summary>
    /// Kept apart from lastUnlit because the instanced shader is a separate program with its own
    /// copy of the uniform.
    /// </summary>
    private float lastInstancedUnlit = -1;

    /// <summary>Each gathered batch in one instanced draw, or copy by copy when there are only a few.</summary>
    private void DrawBatches()
    {
        var list = batches.Active;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!meshes.TryGet(b.Mesh, out var gpu)) continue;
            var m = b.Material;
            float unlit = IsUnlit(m) ? 1f : 0f;
            // For example, 7 copies are drawn singly and 8 go out in one instanced call.
            if (b.Count < InstanceBatches.MinInstances)
            {
                SetMaterial(ref material, m);
                SetUnlit(unlit);
                // These matrices were transposed when gathered; doing it again here would misplace
                // the copies.
                for (int k = 0; k < b.Count; k++) DrawMesh(gpu, material, b.Transforms[k]);
            }
            else
            {
                SetMaterial(ref instancedMaterial, m);
                if (unlit != lastInstancedUnlit)
                {
                    ShaderSet.Set(litInstanced, litInstancedLocs.Unlit, unlit);
                    lastInstancedUnlit = unlit;
                }
                // The array is usually longer than the batch, so the count must be passed; slots
                // past it hold old matrices.
                DrawMeshInstanced(gpu, instancedMaterial, b.Transforms, b.Count);
            }
            DrawnLastFrame += b.Count;
            TrianglesLastFrame += b.Count * b.Mesh.TriangleCount;
        }
    }

    private unsafe void SetMaterial(ref RlMaterial target, Material m)
    {
        // Maps points to native memory that later draws reuse. Colour and texture are both written
        // each time, so nothing carries over from the previous material.
        target.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        target.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null ? textures.Get(m.Texture) : white;
    }

    private void SetUnlit(float unlit)
    {
        // Skips the uniform write when the value is unchanged, and when the lit shader is missing
        // and raylib's default is in use.
        if (!shaders.LitValid || unlit == lastUnlit) return;
        ShaderSet.Set(lit, litLocs.Unlit, unlit);
        lastUnlit = unlit;
    }

    /// <summary>
    /// The point-lit pair when this frame has point lights near (and both compiled), else the plain pair.
    /// A shader that failed leaves raylib's default in the material, as at start.
    /// </summary>
    private void ChooseLitShaders(bool withPoints)
    {
        // Both must have compiled; otherwise single and instanced copies of the same mesh would be
        // lit differently.
        bool points = withPoints && shaders.LitPointsValid && shaders.LitPointsInstancedValid;
        lit = points ? shaders.LitPoints : shaders.Lit;
        litLocs = points ? shaders.LitPointsLocs : shaders.LitLocs;
        litInstanced = points ? shaders.LitPointsInstanced : shaders.LitInstanced;
        litInstancedLocs = points ? shaders.LitPointsInstancedLocs : shaders.LitInstancedLocs;
        // Setting the uniforms of a shader does not select it, so the materials must be pointed at
        // the chosen pair too.
        if (shaders.LitValid) material.Shader = lit;
        if (shaders.LitInstancedValid) instancedMaterial.Shader = litInstanced;
    }

    private static bool IsUnlit(Material m) => m.Shader is ShaderKind.Unlit or ShaderKind.Particle or ShaderKind.Sky;

    /// <summary>
    /// Runs once per shader and view, because uniforms belong to one program and are not shared
    /// between them.
    /// </summary>
    private static void SetFrameUniforms(Shader s, ShaderSet.LitLocations l, RenderSettings rs, Vector3 eye, Vector3 sunDir, Vector3 sunColor, PointLights points)
    {
        ShaderSet.Set(s, l.PointCount, points.Count);
        ShaderSet.Set(s, l.PointPosRange, points.PositionRange, points.Count);
        ShaderSet.Set(s, l.PointColor, points.Colour, points.Count);
        ShaderSet.Set(s, l.SunDir, sunDir);
        ShaderSet.Set(s, l.SunColor, sunColor);
        ShaderSet.Set(s, l.Ambient, Rgb(rs.AmbientColor));
        ShaderSet.Set(s, l.FogColor, Rgb(rs.FogColor));
        // fog switched off: push it past anything the camera can see
        ShaderSet.Set(s, l.FogStart, rs.Fog ? rs.FogStartDistance : 1e8f);
        // Keeps the end past the start: 50 and 50 become 50 and 50.01.
        ShaderSet.Set(s, l.FogEnd, rs.Fog ? Math.Max(rs.FogEndDistance, rs.FogStartDistance + 0.01f) : 2e8f);
        ShaderSet.Set(s, l.ViewPos, eye);
    }

    /// <summary>The scene's sun: the one set in the render settings, else the first directional light that is on.</summary>
    internal static Light? FindSun(GameRuntime rt)
    {
        var set = rt.RenderSettings.Sun;
        // A chosen sun that is dead, disabled or inactive is passed over, and the search below
        // takes its place.
        if (set != null && set.IsAlive && set.Enabled && set.Object.ActiveInHierarchy) return set;
        var lights = rt.Registry<Light>().Items;
        for (int i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Type == LightType.Directional && l.Enabled && l.Object.ActiveInHierarchy) return l;
        }
        // DrawView answers null with its fixed light.
        return null;
    }

    internal static Vector3 Rgb(PColor c) => new(c.R, c.G, c.B);

    internal static RlColor ToRl(PColor c)
    {
        var b = c.ToColor32();
        return new RlColor(b.R, b.G, b.B, b.A);
    }

    /// <summary>
    /// Must run while the window is still open, since the unload calls need its graphics context.
    /// </summary>
    public void Dispose()
    {
        foreach (var tex in targets.Values) UnloadRenderTexture(tex);
        targets.Clear();
        meshes.Dispose();
        textures.Dispose();
        shaders.Dispose();
        // the material's shader belongs to the shader set and its texture to raylib; free only the map array
        unsafe { MemFree(material.Maps); MemFree(instancedMaterial.Maps); MemFree(waterMaterial.Maps); }
    }
}

/// <summary>The six planes of a view-projection, for dropping boxes the camera cannot see.</summary>
internal sealed class Frustum
{
    /// <summary>
    /// Each plane holds an inward normal in xyz and an offset in w: a point is on the visible side
    /// when dot(normal, point) + w is zero or more.
    /// </summary>
    private readonly Vector4[] planes = new Vector4[6];

    public void Set(Matrix4x4 m)
    {
        // Clip x is the point times column 1 and clip w the point times column 4, so -w <= x
        // becomes column 4 plus column 1. The order is left, right, bottom, top, near, far.
        planes[0] = new Vector4(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41);
        planes[1] = new Vector4(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41);
        planes[2] = new Vector4(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42);
        planes[3] = new Vector4(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42);
        // Column 3 alone, because System.Numerics projects depth to 0..1 and the near limit is z
        // >= 0, not z >= -w.
        planes[4] = new Vector4(m.M13, m.M23, m.M33, m.M43);
        planes[5] = new Vector4(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43);
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            float len = new Vector3(p.X, p.Y, p.Z).Length();
            // With a unit normal the offset is a distance in world units; a plane with almost no
            // normal is left as it is to avoid dividing by zero.
            if (len > 1e-12f) planes[i] = p / len;
        }
    }

    public bool Intersects(Bounds b)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = planes[i];
            var n = new Vector3(p.X, p.Y, p.Z);
            // The box's reach along the normal: normal (1, 0, 0) and extents (2, 1, 1) give 2, so
            // a centre at -3 from the plane is wholly outside and one at -1 is not.
            float r = b.Extents.X * MathF.Abs(n.X) + b.Extents.Y * MathF.Abs(n.Y) + b.Extents.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + p.W < -r) return false;
        }
        // Not behind any single plane. A box just outside a corner can still pass, which costs a
        // needless draw but does not lose a visible one.
        return true;
    }
}
