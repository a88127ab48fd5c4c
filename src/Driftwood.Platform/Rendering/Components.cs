using System.Numerics;

namespace Driftwood.Platform;

/// <summary>Draws a mesh with its materials at the object's pose.</summary>
public sealed class MeshRenderer : Component
{
    private bool enabled = true;
    public Mesh? Mesh { get; set; }
    public Material? Material
    {
        get => Materials.Count > 0 ? Materials[0] : null;
        set { if (Materials.Count == 0) { if (value != null) Materials.Add(value); } else if (value != null) Materials[0] = value; else Materials.RemoveAt(0); }
    }
    public List<Material> Materials { get; } = new();
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Static renderers never move after the scene is built; the renderer may batch them.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Draw distance override in metres (0: the view distance).</summary>
    public float MaxDrawDistance { get; set; }

    /// <summary>The distance version drawn last (0 the mesh itself, 1 its low version, 2 its far one).</summary>
    public int DistanceLevel { get; private set; }

    /// <summary>
    /// The mesh to draw with the eye <paramref name="distance"/> metres away: the mesh's low or far version
    /// when it has them, kept from the last frame unless the distance moved clearly past a switch.
    /// </summary>
    public Mesh? MeshAt(float distance)
    {
        var mesh = Mesh;
        var versions = mesh?.Distant;
        if (versions == null) { DistanceLevel = 0; return mesh; }
        DistanceLevel = versions.Choose(DistanceLevel, distance);
        return versions.MeshOf(DistanceLevel, mesh!);
    }

    public bool Visible => enabled && IsAttached && Object.ActiveInHierarchy && Mesh != null;

    public Bounds WorldBounds => Mesh == null ? default : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected internal override void OnAttached() => Object.Runtime.Registry<MeshRenderer>().Add(this);
    protected internal override void OnDetached() => Object.Runtime.Registry<MeshRenderer>().Remove(this);
}

public enum CameraClear { Sky, SolidColor }

public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.1f;
    public float FarClip { get; set; } = 1000f;
    public CameraClear ClearMode { get; set; } = CameraClear.Sky;
    public Color BackgroundColor { get; set; } = new(0.45f, 0.62f, 0.82f);
    public bool Enabled { get; set; } = true;
    public int Depth { get; set; }

    /// <summary>Renders into this image instead of the screen when set (map snapshots, icons).</summary>
    public Image? TargetImage { get; set; }

    protected internal override void OnAttached() => Object.Runtime.Registry<Camera>().Add(this);
    protected internal override void OnDetached() => Object.Runtime.Registry<Camera>().Remove(this);

    /// <summary>The enabled, active camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => MainOf(GameRuntime.Current);

    public static Camera? MainOf(GameRuntime rt)
    {
        Camera? first = null;
        var cams = rt.Registry<Camera>().Items;
        // indexed: a foreach over the read-only list would box its enumerator every frame
        for (int i = 0; i < cams.Count; i++)
        {
            var c = cams[i];
            if (!c.Enabled || !c.Object.ActiveInHierarchy || c.TargetImage != null) continue;
            if (c.Object.Tag == "MainCamera") return c;
            first ??= c;
        }
        return first;
    }

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);

    /// <summary>
    /// Where a world point lands on a drawing area of <paramref name="screenSize"/> pixels as this camera sees it:
    /// x right and y up from the bottom-left corner, z the distance in front of the camera along its view
    /// (negative behind it, where x and y mean nothing). The projection is the one the renderer draws with.
    /// </summary>
    public Vector3 WorldToScreen(Vector3 world, Vector2 screenSize)
    {
        float w = Math.Max(1f, screenSize.X), h = Math.Max(1f, screenSize.Y);
        var v = Vector3.Transform(world, ViewMatrix);
        float depth = -v.Z;
        float fov = Math.Clamp(float.IsFinite(FieldOfView) ? FieldOfView : 60f, 1f, 179f);
        float tan = MathF.Tan(fov * MathF.PI / 360f);
        // a point in the camera's own plane has no place on the screen; keep the numbers finite
        float d = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float x = v.X / (d * tan * (w / h)), y = v.Y / (d * tan);
        return new Vector3((x * 0.5f + 0.5f) * w, (y * 0.5f + 0.5f) * h, depth);
    }

    /// <summary>The same on the window's drawing area.</summary>
    public Vector3 WorldToScreen(Vector3 world) => WorldToScreen(world, Object.Runtime.Input.ScreenSize);
}

public enum LightType { Directional, Point }

public sealed class Light : Component
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    /// <summary>How far a point light reaches, in metres: its glow fades smoothly to nothing there.</summary>
    public float Range { get; set; } = 10f;
    public bool Enabled { get; set; } = true;

    protected internal override void OnAttached() => Object.Runtime.Registry<Light>().Add(this);
    protected internal override void OnDetached() => Object.Runtime.Registry<Light>().Remove(this);
}

/// <summary>Scene-wide look: ambient light, fog and the sky material.</summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; } = new(0.45f, 0.47f, 0.5f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.85f);
    public float FogStartDistance { get; set; } = 40f;
    public float FogEndDistance { get; set; } = 150f;
    public Material? Skybox { get; set; }
    public Light? Sun { get; set; }
    /// <summary>How far the renderer draws, in metres (the view-distance setting).</summary>
    public float ViewDistance { get; set; } = 150f;

    public static RenderSettings Current => GameRuntime.Current.RenderSettings;
}
