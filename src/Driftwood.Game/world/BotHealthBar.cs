using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>
/// The small bar over a creature: a filled part for the health left and an empty part for the rest, turned
/// to face the camera. It is worked out only while it is on screen, so a world of creatures out of view
/// costs nothing. The filled part grows from the bar's left end and the empty part from its right end, so
/// scaling them by the health fraction and by what is left fills the bar's width exactly.
/// </summary>
public class BotHealthBar : Behaviour
{
    public const string BarName = "HealthBar";
    /// <summary>Metres across the whole bar and its height.</summary>
    public const float Width = 0.8f, Height = 0.09f;
    /// <summary>How far above the top of the creature's model the bar floats.</summary>
    public const float AboveModel = 0.25f;

    public BotController? bot;
    public Transform? cameraTransform;
    public MeshRenderer? barRenderer;
    public Transform? barIndicatorTransform;
    public Transform? barBackTransform;
    /// <summary>The health fraction last shown.</summary>
    public float percent = 1f;

    private Camera? camera;
    private bool shown = true;

    private static readonly Lazy<Mesh> IndicatorMesh = new(() => Quad("BotHealthBarIndicator", 0f, Width, new Color32(214, 52, 40)));
    private static readonly Lazy<Mesh> BackMesh = new(() => Quad("BotHealthBarBack", -Width, 0f, new Color32(40, 34, 34)));
    private static readonly Lazy<Material> BarMaterial = new(() => new Material("BotHealthBar") { Shader = ShaderKind.Unlit, Color = Color.White, DoubleSided = true });

    protected override void OnStart()
    {
        bot ??= Object.GetComponentInParent<BotController>();
        camera = Camera.MainOf(Object.Runtime);
        cameraTransform ??= camera?.Transform;
        barRenderer ??= Object.GetComponentInChildren<MeshRenderer>();
        if (bot == null) Log.Warning($"{Object.Name}: a creature's health bar with no creature above it shows nothing");
    }

    protected override void OnUpdate()
    {
        if (bot == null || barRenderer == null || barIndicatorTransform == null) return;
        // a body kept for its loot carries no bar
        if (bot.isAlive != shown) Show(bot.isAlive);
        if (!shown || !OnScreen()) return;

        percent = bot.HealthMax > 0 ? Math.Clamp(bot.HealthCurrent / bot.HealthMax, 0f, 1f) : 0f;
        var own = barIndicatorTransform.LocalScale;
        barIndicatorTransform.LocalScale = new Vector3(percent, own.Y, own.Z);
        if (barBackTransform != null)
        {
            barBackTransform.LocalScale = new Vector3(1f - percent, own.Y, own.Z);
            // a part of no width is not drawn at all (a draw costs the same however thin it is)
            backRenderer ??= barBackTransform.Object.GetComponent<MeshRenderer>();
            if (backRenderer != null) backRenderer.Enabled = percent < 1f;
        }
        if (cameraTransform != null) Transform.Rotation = cameraTransform.Rotation;
    }

    private MeshRenderer? backRenderer;

    /// <summary>The bar's renderer is drawn and its place lies in the camera's picture, in front of it and within the view distance.</summary>
    public bool OnScreen()
    {
        if (barRenderer == null || !barRenderer.Visible) return false;
        if (camera == null || !camera.IsAttached || !camera.Object.IsAlive) camera = Camera.MainOf(Object.Runtime);
        if (camera == null) return false;
        var screen = Object.Runtime.Input.ScreenSize;
        var p = camera.WorldToScreen(Transform.Position, screen);
        float far = Math.Min(camera.FarClip, Object.Runtime.RenderSettings.ViewDistance);
        // a margin of half a bar, so one half in view already turns
        const float margin = 40f;
        return p.Z > camera.NearClip && p.Z < far
            && p.X > -margin && p.X < screen.X + margin && p.Y > -margin && p.Y < screen.Y + margin;
    }

    private void Show(bool on)
    {
        shown = on;
        foreach (var r in Object.GetComponentsInChildren<MeshRenderer>(true)) r.Enabled = on;
    }

    /// <summary>
    /// Puts a bar over <paramref name="creature"/> (above the top of its model) unless it has one, and gives it
    /// to the creature as its <see cref="BotController.botHealthBar"/>.
    /// </summary>
    public static BotHealthBar AttachTo(BotController creature)
    {
        var existing = creature.Object.GetComponentInChildren<BotHealthBar>(true);
        if (existing != null)
        {
            creature.botHealthBar ??= existing.Object;
            return existing;
        }
        var root = creature.Object;
        float top = 1f;
        bool any = false;
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            if (r.Mesh == null) continue;
            float y = r.WorldBounds.Max.Y - root.Transform.Position.Y;
            top = any ? Math.Max(top, y) : y;
            any = true;
        }
        var barObject = new SceneObject(BarName, root);
        barObject.Transform.LocalPosition = new Vector3(0, top + AboveModel, 0);
        var indicator = Piece(barObject, "Indicator", new Vector3(-Width / 2f, 0, 0), IndicatorMesh.Value);
        var back = Piece(barObject, "Back", new Vector3(Width / 2f, 0, 0), BackMesh.Value);
        back.Transform.LocalScale = new Vector3(0, 1, 1);
        var bar = barObject.AddComponent(new BotHealthBar
        {
            bot = creature,
            barRenderer = indicator.GetComponent<MeshRenderer>(),
            barIndicatorTransform = indicator.Transform,
            barBackTransform = back.Transform,
        });
        creature.botHealthBar = barObject;
        return bar;
    }

    private static SceneObject Piece(SceneObject parent, string name, Vector3 at, Mesh mesh)
    {
        var o = new SceneObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = BarMaterial.Value;
        return o;
    }

    /// <summary>A flat rectangle from <paramref name="x0"/> to <paramref name="x1"/> across, facing +Z (back toward the camera it is turned to).</summary>
    private static Mesh Quad(string name, float x0, float x1, Color32 colour)
    {
        float h = Height / 2f;
        return new Mesh(name)
        {
            Positions = new[] { new Vector3(x0, -h, 0), new Vector3(x1, -h, 0), new Vector3(x0, h, 0), new Vector3(x1, h, 0) },
            Normals = new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
            Colors = new[] { colour, colour, colour, colour },
            UVs = new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY, Vector2.One },
            Indices = new[] { 0, 1, 2, 2, 1, 3 },
        };
    }
}
