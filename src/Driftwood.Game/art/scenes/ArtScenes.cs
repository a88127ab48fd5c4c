/*
 * Registers two viewing scenes and a lighting command, and holds the code that fills them. The
 * gallery gathers models into titled rows, breaks each row into lines that fit the camera's view,
 * and stacks the lines away along −Z, noting a camera stop for each line. GalleryCamera then tours
 * those stops until a movement axis is used, and Spinner keeps the propeller turning. The icon
 * scene is pure interface: a masked scroll view over a grid with a cell for each item kind.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Platform;
using static Driftwood.Game.Art.Palette;

namespace Driftwood.Game.Art;

/// <summary>
/// Development scenes for looking at the art: "art-gallery" lays every model out on a lawn under the
/// day sky (the camera tours the rows by itself; WASD or the arrows take over), "icons" shows every
/// icon with its kind's name in a scrolling grid.
/// </summary>
public static class ArtScenes
{
    public const string Gallery = "art-gallery";
    public const string IconSheet = "icons";
    public const int GalleryIndex = 20, IconsIndex = 21;

    public static void Register(GameRuntime rt)
    {
        // The checks let this run more than once on a runtime: a scene or command already there
        // under the name is kept.
        if (rt.Scenes.Get(Gallery) == null) rt.Scenes.Register(Gallery, GalleryIndex, BuildGallery);
        if (rt.Scenes.Get(IconSheet) == null) rt.Scenes.Register(IconSheet, IconsIndex, BuildIcons);
        if (!rt.Automation.Commands.ContainsKey("art-sky"))
            rt.Automation.AddCommand("art-sky", "art-sky DAYFRACTION   light the scene as at that time of day (0.5 noon, 0.75 dusk, 0 midnight)", ScriptArgs.Numbers("DAYFRACTION"), ctx =>
            {
                float t = ctx.FloatArg(0);
                // Stops NaN and infinity before they reach the sky calculation.
                if (!float.IsFinite(t)) throw ctx.BadUsage("the time of day must be a number");
                SetTimeOfDay(ctx.Runtime, t);
            });
    }

    /// <summary>Lights the running scene as at a time of day: sky, fog, ambient light and the sun's colour and angle.</summary>
    public static void SetTimeOfDay(GameRuntime rt, float dayFraction) => SkyLooks.Apply(SkyLooks.At(dayFraction), rt.RenderSettings);

    /// <summary>One row of the gallery: a title and what stands in it, at a display scale.</summary>
    public sealed record Row(string Title, IReadOnlyList<(string name, Model model, bool moves)> Items, float Scale = 1f);

    /// <summary>
    /// Builds the list afresh on each call. Entries made with K carry the name of their ItemType,
    /// which Place parses to pick that kind's own template; other entries are built from the model
    /// given here, as long as their name is not also an item kind.
    /// </summary>
    public static IReadOnlyList<Row> GalleryRows()
    {
        (string, Model, bool) K(ItemType k, bool moves = false) => (k.ToString(), ArtKit.ModelOf(k), moves);
        var kinds = Enum.GetValues<ItemType>();
        var nature = new List<(string, Model, bool)>();
        foreach (var t in Enum.GetValues<TreeKind>()) nature.Add(("Tree" + t, ArtKit.Tree(t, 1), false));
        foreach (var r in Enum.GetValues<RockKind>()) nature.Add(("Rock" + r, new Model("Rock" + r, Nature.Rock(r, 1)), false));
        foreach (var b in Enum.GetValues<BushKind>()) nature.Add(("Bush" + b, new Model("Bush" + b, Nature.Bush(b, 1)), false));
        foreach (var f in Enum.GetValues<FlowerKind>()) nature.Add(("Flower" + f, new Model("Flower" + f, Nature.Flower(f, 1)), false));
        var props = new List<(string, Model, bool)>
        {
            ("Chest", Props.Chest(1), false), ("ChestNormal", Props.Chest(2), false), ("ChestRare", Props.Chest(3), false),
            K(ItemType.Campfire), ("StarPoint", Props.StarPoint(), false), ("Arrow", new Model("Arrow", Props.Arrow()), false),
            K(ItemType.Boat), ("Car", Vehicles.Car(), false), ("Aeroplane", Vehicles.Aeroplane(), false),
        };
        // What the world doesn't place as an object of its own. Like the held items it is shown at
        // 2.2 times its size, which also puts it on a plinth.
        var small = kinds.Where(k => !ArtKit.PlacedKinds.Contains(k)).Select(k => K(k)).ToList();
        return new[]
        {
            new Row("Nature", nature),
            new Row("Buildings", Buildings.Kinds.Select(k => K(k)).ToList()),
            new Row("Decorations", Decorations.Kinds.Select(k => K(k)).ToList()),
            new Row("Creatures", Creatures.Kinds.Select(k => K(k, true)).ToList()),
            new Row("Characters", kinds.Where(Characters.IsSkin).Select(k => K(k, true)).ToList()),
            new Row("Props and vehicles", props),
            new Row("Held", HeldItems.Kinds.Select(k => K(k)).ToList(), 2.2f),
            new Row("Carried", small, 2.2f),
        };
    }

    private static void DaySky(GameRuntime rt, float fogEnd)
    {
        var rs = rt.RenderSettings;
        rs.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        rs.Fog = true;
        rs.FogColor = new Color(0.74f, 0.84f, 0.92f);
        // Fog starts at 45 percent of its end distance, so 117 for the gallery's 260. The view
        // distance equals the fog's end, where things have already faded out.
        rs.FogStartDistance = fogEnd * 0.45f;
        rs.FogEndDistance = fogEnd;
        rs.ViewDistance = fogEnd;
        var sky = new Material("Day Sky") { Shader = ShaderKind.Sky };
        sky.SetColor("_TopColor", new Color(0.32f, 0.56f, 0.86f));
        // The horizon takes the fog's colour, so the distant lawn melts into the sky without a
        // visible edge.
        sky.SetColor("_HorizonColor", rs.FogColor);
        sky.SetColor("_GroundColor", new Color(0.55f, 0.62f, 0.55f));
        sky.SetFloat("_Exposure", 1.1f);
        sky.SetFloat("_Blend", 1f); // 1 is full day, 0 full night
        rs.Skybox = sky;
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(-52, -35, 0);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.86f);
        light.Intensity = 0.9f;
        // SetTimeOfDay passes on only the render settings, so the light has to be stored here for
        // a change of time to reach it.
        rs.Sun = light;
    }

    private static void BuildGallery(GameRuntime rt)
    {
        DaySky(rt, 260);
        var rows = GalleryRows();
        var stations = new List<Vector3>();
        const float maxWidth = 34f, gap = 1.4f;
        float z = 0;
        foreach (var row in rows)
        {
            var parent = new SceneObject(row.Title);
            // wrap each row into lines no wider than the camera sees at once
            var lines = new List<List<(string name, Model model, bool moves)>>();
            // Starting as if a line were full makes the first item open the first line. A row
            // without items gets no line at all.
            float used = maxWidth;
            foreach (var item in row.Items)
            {
                float w = Width(item.model, row.Scale);
                // Three items 10 wide fit, since 22.8 + 10 is under 34, and a fourth starts a new
                // line. An item wider than the limit gets a line of its own.
                if (used + w > maxWidth) { lines.Add(new()); used = 0; }
                lines[^1].Add(item);
                used += w + gap;
            }
            foreach (var line in lines)
            {
                float depth = MathF.Max(2.5f, line.Max(i => i.model.Bounds.Size.Z * row.Scale)) + 2.5f;
                // Each item adds a gap, so one is taken off again to leave gaps only between
                // items; half of this width then centres the line on x = 0.
                float lineWidth = line.Sum(i => Width(i.model, row.Scale) + gap) - gap;
                float x = -lineWidth / 2;
                float cz = z - depth / 2;
                foreach (var (name, model, moves) in line)
                {
                    // This must be the same width the line was measured with, or items drift off
                    // centre. For a bounds centre at X = 0.5 and scale 2.2, the object moves by
                    // +1.1 and its turned centre falls 1.1 back, to the middle of its space.
                    float w = Width(model, row.Scale);
                    // turned to face the camera, so the bounds' centre mirrors
                    var at = new Vector3(x + w / 2 + model.Bounds.Center.X * row.Scale, 0, cz + model.Bounds.Center.Z * row.Scale);
                    Place(parent, name, model, moves, at, row.Scale);
                    x += w + gap;
                }
                // A stop for each line, not each row, so a row that wraps is toured line by line.
                stations.Add(new Vector3(0, 0, cz));
                z -= depth;
            }
            z -= 3f;
        }
        var ground = new SceneObject("Lawn");
        // z has become negative by now. The extra 80, centred on z / 2, leaves 40 of grass beyond
        // each end: for z = -100 the lawn runs from 40 to -140.
        ground.AddComponent(new MeshRenderer { Mesh = Lawn(420, -z + 80), Material = ArtMaterials.VertexLit, IsStatic = true });
        ground.Transform.Position = new Vector3(0, 0, z / 2);

        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 55;
        camera.FarClip = 600;
        // The stops are filled in before the component is added, because OnStart places the camera
        // at the first of them.
        cam.AddComponent(new GalleryCamera { Stations = stations });
    }

    /// <summary>
    /// The minimum keeps small things from crowding and leaves room for a plinth, which is 1.1
    /// across at its foot.
    /// </summary>
    private static float Width(Model m, float scale) => MathF.Max(1.2f, m.Bounds.Size.X * scale);

    private static void Place(SceneObject parent, string name, Model model, bool moves, Vector3 at, float scale)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.Position = at;
        // Models face −Z and the camera looks from +Z, so each gets a half turn.
        obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        obj.Transform.LocalScale = new Vector3(scale);
        // small things float above a plinth so they read at a distance
        if (scale > 1)
        {
            // Puts the lowest point at 0.6, which is 0.1 above the plinth. With Min.Y = -0.1 and
            // scale 2.2 the origin goes to 0.82.
            obj.Transform.Position = at + new Vector3(0, 0.6f - model.Bounds.Min.Y * scale, 0);
            var plinth = new SceneObject(name + " plinth", parent);
            // Takes the centring shift out again, so the plinth stands under the visible middle of
            // the item rather than under its origin.
            plinth.Transform.Position = new Vector3(at.X - model.Bounds.Center.X * scale, 0, at.Z - model.Bounds.Center.Z * scale);
            plinth.AddComponent(new MeshRenderer { Mesh = Plinth.Value, Material = ArtMaterials.VertexLit, IsStatic = true });
        }
        // kinds come as the world places them (fires burn, creatures get their motion)
        if (EnumNames<ItemType>.TryParse(name, out var kind)) ArtKit.TemplateBuilder(kind)(obj);
        else model.Build(obj);
        // Runs after the object is built, so a gait that the template has added is reused and not
        // doubled.
        if (moves) (obj.GetComponent<CreatureGait>() ?? obj.AddComponent<CreatureGait>()).Clip = "walk";
        // The model has to be built first, because Spinner looks up its part in OnCreate.
        if (name == "Aeroplane") obj.AddComponent(new Spinner { Part = "Propeller", DegreesPerSecond = 900 });
    }

    /// <summary>
    /// Tied to the sizes below: 12 cells of 148, 11 gaps of 4 and a padding of 10 at both sides
    /// make 1840, the width of the content.
    /// </summary>
    public const int IconColumns = 12;
    public static readonly Vector2 IconCell = new(148, 150);

    /// <summary>Every icon on a slot with its kind's name under it, in a scrolling grid (wheel or drag).</summary>
    private static void BuildIcons(GameRuntime rt)
    {
        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.ClearMode = CameraClear.SolidColor;
        cam.BackgroundColor = new Color(0.16f, 0.18f, 0.21f);

        var ink = Color.FromBytes(236, 230, 214);
        var canvas = UiFactory.Canvas("IconCanvas").Object;
        var back = UiFactory.FillImage(canvas, "Background", Color.White);
        back.Sprite = UiSprites.All["DarkPanel"];
        back.Type = ImageType.Sliced;
        // The background ignores the pointer, so it can't catch the wheel or drag meant for the
        // scroll view.
        back.RaycastTarget = false;
        var title = UiFactory.Rect(canvas, "Title", new(0, 1), new(40, -20), new(1840, 70), pivot: new(0, 1)).Object.AddComponent<UiText>();
        title.Text = $"<b>Icons</b>  {Enum.GetValues<ItemType>().Length} kinds";
        title.FontSize = 44; title.Color = ink; title.Alignment = TextAnchor.MiddleLeft;

        var root = UiFactory.Rect(canvas, "IconScroll", new(0, 1), new(40, -100), new(1840, 960), pivot: new(0, 1));
        var view = root.Object.AddComponent<ScrollView>();
        var viewport = UiFactory.FillImage(root.Object, "Viewport", new Color(0, 0, 0, 0.15f));
        // Clips the cells that are scrolled out of the viewport.
        viewport.Object.AddComponent<UiMask>();
        // The height starts at 0 and comes from the grid, which fits the content to its rows; the
        // scroll range follows from it.
        var content = UiFactory.Rect(viewport.Object, "Content", new(0, 1), Vector2.Zero, new(1840, 0), pivot: new(0, 1));
        var grid = content.Object.AddComponent<GridLayout>();
        grid.CellSize = IconCell;
        grid.Spacing = new(4, 6);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = IconColumns;
        grid.FitToContent = true;
        grid.Padding = UiPadding.All(10);
        view.Viewport = viewport.Rect;
        view.Content = content;
        view.ScrollSensitivity = 90;

        var slot = UiSprites.All["Slot"];
        // Sorted by signed number, since Enum.GetValues orders by unsigned value and would put
        // negative members last.
        foreach (var kind in Enum.GetValues<ItemType>().OrderBy(k => (int)k))
        {
            // Its position can stay zero, because the grid lays out its children.
            var cell = UiFactory.Rect(content.Object, kind.ToString(), new(0, 1), Vector2.Zero, IconCell);
            // The slot covers 4 to 108 from the top of the cell, and the name starts at 112, so
            // the two don't overlap.
            var frame = UiFactory.Image(cell.Object, "Slot", Color.White, new(0.5f, 1), new(0, -4), new(104, 104), slot);
            frame.Rect.Pivot = new(0.5f, 1);
            frame.Type = ImageType.Sliced;
            frame.RaycastTarget = false;
            var icon = UiFactory.Image(frame.Object, "Icon", Color.White, new(0.5f), Vector2.Zero, new(88, 88), Icons.SpriteOf(kind));
            icon.RaycastTarget = false;
            var name = UiFactory.Rect(cell.Object, "Name", new(0.5f, 0), new(0, 2), new(IconCell.X, 36), pivot: new(0.5f, 0)).Object.AddComponent<UiText>();
            name.Text = kind.ToString();
            name.FontSize = 22; name.Color = ink; name.Alignment = TextAnchor.MiddleCenter;
            // Long names shrink, down to size 12, to fit the width of the cell.
            name.BestFit = true; name.MinSize = 12; name.MaxSize = 22;
        }
    }

    /// <summary>
    /// Made on first use and shared by all plinths. The top is at 0.5, which the floating height in
    /// Place depends on.
    /// </summary>
    private static readonly Lazy<Mesh> Plinth = new(() =>
    {
        var b = new MeshBuilder(3);
        b.Cylinder(Vector3.Zero, 0.55f, 0.45f, 0.5f, 8, StoneLight, Lighter(StoneLight, 0.2f));
        return b.ToMesh("Plinth");
    });

    private static Mesh Lawn(float width, float depth)
    {
        var b = new MeshBuilder(42, 0.035f);
        // Picks a row count that keeps the cells nearly square: at width 420 a column is 15 wide,
        // so a depth of 190 gives 12 rows. The row depth is then worked out from the count, so the
        // rows still fill the whole lawn.
        int nx = 28, nz = Math.Max(4, (int)(depth / (width / nx)));
        float cw = width / nx, cd = depth / nz;
        // The fixed seed gives the same pattern of greens on each run.
        var r = new Random(5);
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
            {
                float x0 = -width / 2 + i * cw, z0 = -depth / 2 + j * cd;
                var c = Mix(Rgb(0x5E8C3D), Rgb(0x679643), (float)r.NextDouble());
                // The corners go round so that the right-hand rule gives a normal pointing up;
                // reversing them would turn the lawn face down.
                b.Quad(new Vector3(x0, 0, z0), new Vector3(x0, 0, z0 + cd), new Vector3(x0 + cw, 0, z0 + cd), new Vector3(x0 + cw, 0, z0), c);
            }
        return b.ToMesh("Lawn");
    }
}

/// <summary>Turns a named piece of its object (a propeller, a wheel) about its forward axis.</summary>
public sealed class Spinner : Behaviour
{
    private Transform? part;
    public string Part { get; set; } = "";
    public float DegreesPerSecond { get; set; } = 90;

    /// <summary>
    /// The name is read just once, so Part must be set before this runs, and later changes have no
    /// effect. If the piece isn't found, OnUpdate does nothing.
    /// </summary>
    protected override void OnCreate() => part = Transform.Find(Part);

    protected override void OnUpdate()
    {
        if (part == null) return;
        // The new turn is multiplied on the right, so it acts about the piece's own Z axis
        // whatever its mounting. At 900 degrees a second and 60 frames a second it is 15 degrees a
        // frame.
        part.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, DegreesPerSecond * MathF.PI / 180f * Time.DeltaTime);
    }
}

/// <summary>
/// The gallery's camera: glides from row to row on its own, eight seconds at each; the movement axes
/// fly it freely instead (and it stays where the player left it).
/// </summary>
public sealed class GalleryCamera : Behaviour
{
    public List<Vector3> Stations { get; set; } = new();
    public float SecondsPerStation { get; set; } = 8f;
    public Vector3 ViewOffset { get; set; } = new(0, 7.5f, 15);
    /// <summary>
    /// Set by the first movement input and not cleared again, so the tour doesn't resume.
    /// </summary>
    private bool manual;
    private float t;

    protected override void OnStart() => Place(0);

    protected override void OnUpdate()
    {
        float h = Input.GetAxis("Horizontal"), v = Input.GetAxis("Vertical");
        if (MathF.Abs(h) > 0.01f || MathF.Abs(v) > 0.01f) manual = true;
        if (manual)
        {
            // Flying uses unscaled time, so it still works when game time is slowed or stopped,
            // while the tour follows game time. A positive vertical axis moves towards −Z, deeper
            // into the gallery.
            Transform.Position += new Vector3(h, 0, -v) * 14f * Time.UnscaledDeltaTime;
            return;
        }
        t += Time.DeltaTime;
        Place(t);
    }

    private void Place(float time)
    {
        // Without stops there is nothing to look at, and the index below would become -1.
        if (Stations.Count == 0) return;
        float s = time / SecondsPerStation;
        int i = Math.Min((int)s, Stations.Count - 1);
        // At the last stop both indices are equal, so the camera rests there however long the time
        // runs on.
        int j = Math.Min(i + 1, Stations.Count - 1);
        // hold at a row for most of its time, then ease to the next
        float f = Math.Clamp((s - i - 0.7f) / 0.3f, 0, 1);
        // Smoothstep, which starts and ends the glide at zero speed. With 8 seconds a stop the
        // camera holds for 5.6 and glides for 2.4: at 23 seconds s is 2.875, f goes from 0.583 to
        // about 0.624, and the camera is that far from stop 2 to stop 3.
        f = f * f * (3 - 2 * f);
        var target = Vector3.Lerp(Stations[i], Stations[j], f);
        var pos = target + ViewOffset;
        Transform.Position = pos;
        // Needs the new position set first. The offset stays the same, so the viewing angle
        // doesn't change along the tour.
        Transform.LookAt(target + new Vector3(0, 1, 0));
    }
}
