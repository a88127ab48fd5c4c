using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The menu: the island seen from the sea, turning slowly under a late-morning sky, with the game's name and a
/// column of buttons on the left. The island here is scenery only (no colliders, no gathering), built from the
/// same seed as the one the game plays on. The balance book's loader starts here and lives on.
/// </summary>
public static class MenuScene
{
    public const string Name = "menu";
    public const int BuildIndex = 0;
    public const string SceneryTag = "MenuScenery";
    public const string Title = "Driftwood";
    public const string Tagline = "Washed ashore with an axe, a pickaxe and a knife.";

    public static void Register(GameRuntime rt)
    {
        rt.Scenes.Register(Name, BuildIndex, Build);
        rt.Automation.AddDumpSection("menu", MenuSection);
    }

    public static void Build(GameRuntime rt)
    {
        var settings = IslandWorld.LoadSettings(rt);
        var terrain = new IslandTerrain(settings);
        AddIsland(rt, terrain);
        var cam = AddOrbitCamera(settings);
        // far scenery is hidden a few plants a frame: the orbit never sees the far shore through the fog
        cam.Object.AddComponent(new Optimizer { hidedTag = SceneryTag, dist = 260f * 260f, steps = 60 });
        IslandLook.Add(rt).TimeOfDay = 0.43f;

        // the start's knock must outlive the menu it loads away from
        var voice = rt.FindObject("Interface Sounds")?.GetComponent<AudioSource>()
            ?? new SceneObject("Interface Sounds") { KeepAcrossLoads = true }.AddComponent(new AudioSource { Volume = 0.6f });
        // the same named sounds as play, so the menu's clicks sound and are counted like every other
        SoundManager.Build(new SceneObject("MenuSounds"), SoundList.For(rt));
        var menu = BuildCanvas(voice);
        menu.settings = SettingsWindow.Build();
        menu.controls = ControlsOverlay.Build(null);
        menu.timeline = BackupWindow.Build(null, menu);
        Data.EXLLoader.AddTo(rt, menu.startButton);
    }

    private static void AddIsland(GameRuntime rt, IslandTerrain terrain)
    {
        var root = new SceneObject("MenuIsland");
        var ground = new Material("IslandGround") { Shader = ShaderKind.Lit, Color = Color.White };
        foreach (var (mesh, offset) in terrain.BuildChunkMeshes())
        {
            var chunk = new SceneObject(mesh.Name, root);
            chunk.Transform.LocalPosition = offset;
            var r = chunk.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = ground;
            r.IsStatic = true;
        }
        var sea = IslandWorld.AddSea(terrain.Settings.Size * 6f);
        // the menu's sea is only looked at: no one swims in it
        if (sea.GetComponent<BoxCollider>() is { } volume) SceneObject.Destroy(volume);
        var plants = new SceneObject("MenuPlants");
        var beach = terrain.FindBeach(IslandPlayer.StartHeading);
        foreach (var s in IslandScatter.Plan(terrain, beach, ChestPlacements.For(rt).Select(c => c.Position)))
        {
            var o = new SceneObject(s.Name, plants) { Tag = SceneryTag };
            o.Transform.LocalPosition = s.Position;
            o.Transform.LocalEulerAngles = new Vector3(0, s.YawDegrees, 0);
            o.Transform.LocalScale = new Vector3(s.Scale);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = s.Mesh;
            r.Material = ResourceModels.PlantMaterial;
            r.IsStatic = true;
        }
    }

    private static Camera AddOrbitCamera(IslandSettings island)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = obj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        cam.NearClip = 0.5f;
        cam.FarClip = 1500f;
        cam.ClearMode = CameraClear.Sky;
        obj.AddComponent(new MenuOrbit { radius = island.Radius * 1.45f, height = island.PeakHeight * 1.15f, lookHeight = island.PeakHeight * 0.25f });
        return cam;
    }

    /// <summary>Full on the left, fading out over its right third.</summary>
    private static readonly Lazy<Sprite> SideShade = new(() =>
    {
        // unfiltered, so the opaque left edge never bleeds into the clear right one across the texture's wrap
        var img = new Image(256, 2, "MenuSideShade") { Filtered = false };
        for (int x = 0; x < 256; x++)
        {
            float t = x / 255f;
            byte a = (byte)(255 * (t < 0.55f ? 1f : MathF.Pow(1f - (t - 0.55f) / 0.45f, 1.6f)));
            for (int y = 0; y < 2; y++)
            {
                int i = (y * 256 + x) * 4;
                img.Pixels[i] = img.Pixels[i + 1] = img.Pixels[i + 2] = 255;
                img.Pixels[i + 3] = a;
            }
        }
        return new Sprite(img, "MenuSideShade");
    });

    private static readonly Color Gold = Color.FromBytes(0xF2, 0xC9, 0x4A);

    private static MenuManager BuildCanvas(AudioSource voice)
    {
        var canvas = UiFactory.Canvas("MenuCanvas", sortOrder: 10).Object;
        // a soft shade down the left side keeps the words readable over a bright sky
        var shade = UiFactory.Image(canvas, "MenuShade", Color.Black.WithAlpha(0.5f), new(0, 0.5f), new(0, 0), new(1150, 1080), SideShade.Value);
        shade.Rect.Pivot = new(0, 0.5f);
        shade.Rect.AnchorMin = new(0, 0); shade.Rect.AnchorMax = new(0, 1); shade.Rect.SizeDelta = new(1150, 0);
        shade.RaycastTarget = false;
        var title = UiFactory.Text(canvas, "MenuTitle", "<b>" + Title + "</b>", 132, WindowLook.Ink, TextAnchor.MiddleLeft);
        title.Rect.Place(new(0, 1), new(110, -90), new(900, 170), new(0, 1));
        title.OutlineColor = Color.Black.WithAlpha(0.55f);
        var tagline = UiFactory.Text(canvas, "MenuTagline", Tagline, 34, Gold, TextAnchor.MiddleLeft);
        tagline.Rect.Place(new(0, 1), new(116, -255), new(900, 60), new(0, 1));
        tagline.OutlineColor = Color.Black.WithAlpha(0.5f);

        var menu = new SceneObject("Menu").AddComponent(new MenuManager { voice = voice, knock = PlaceholderScenes.Knock() });
        (string name, string label, Action act, WindowLook.Tone tone)[] buttons =
        {
            (MenuManager.StartButtonName, MenuManager.StartLabel, menu.StartGame, WindowLook.Tone.Go),
            (MenuManager.NewGameButtonName, "New game", menu.NewGame, WindowLook.Tone.Plain),
            (MenuManager.LoadButtonName, "Load", menu.OpenLoad, WindowLook.Tone.Plain),
            (MenuManager.SettingsButtonName, "Settings", menu.OpenSettings, WindowLook.Tone.Plain),
            (MenuManager.ControlsButtonName, "Controls", menu.OpenControls, WindowLook.Tone.Plain),
            (MenuManager.QuitButtonName, "Quit", menu.Quit, WindowLook.Tone.Stop),
        };
        // a column that closes up when New game or Load is not shown; all six clear the links along the bottom
        var column = UiFactory.Rect(canvas, "MenuButtons", new(0, 1), new(110, -370), new(460, 6 * 98), pivot: new(0, 1));
        column.Object.AddComponent(new VerticalLayout { Spacing = 14 });
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = WindowLook.Button(column.Object, buttons[i].name, buttons[i].label, new(0, 1), Vector2.Zero, new(460, 84), buttons[i].tone, 42);
            UiRect.Of(b.Object).Pivot = new(0, 1);
            b.OnClick.Add(buttons[i].act);
            if (i == 0)
            {
                menu.startButton = b;
                menu.startText = b.Object.Transform.Find("Text")!.Object.GetComponent<UiText>();
                // usable once the balance book is read: the table loader says so
                b.Interactable = false;
            }
            if (i == 1) menu.newGameButton = b;
            if (buttons[i].name == MenuManager.LoadButtonName) menu.loadButton = b;
        }
        var policy = Link(canvas, MenuManager.PolicyButtonName, "Privacy policy", new(110, 60));
        policy.OnClick.Add(menu.OpenPolicy);
        var site = Link(canvas, MenuManager.SiteButtonName, "The game's page", new(380, 60));
        site.OnClick.Add(menu.OpenSite);
        return menu;
    }

    /// <summary>A quiet text link along the bottom.</summary>
    private static UiButton Link(SceneObject canvas, string name, string label, Vector2 at)
    {
        var b = UiFactory.Button(canvas, name, label, new(0, 0), at, new(250, 56), Color.Black.WithAlpha(0.001f), WindowLook.SoftInk, 28);
        UiRect.Of(b.Object).Pivot = new(0, 0);
        b.HighlightedColor = Color.White;
        var text = b.Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Text = "<b>" + label + "</b>";
        return b;
    }

    /// <summary>The dump's "menu": each button's label, whether it is shown and whether it can be pressed.</summary>
    private static System.Text.Json.Nodes.JsonNode? MenuSection(GameRuntime rt)
    {
        var menu = rt.Instance<MenuManager>();
        if (menu == null) return null;
        var o = new System.Text.Json.Nodes.JsonObject { ["hasSave"] = MenuManager.HasSave, ["startPending"] = menu.StartPending };
        foreach (var name in new[] { MenuManager.StartButtonName, MenuManager.NewGameButtonName, MenuManager.LoadButtonName, MenuManager.SettingsButtonName, MenuManager.ControlsButtonName, MenuManager.QuitButtonName, MenuManager.PolicyButtonName, MenuManager.SiteButtonName })
        {
            var obj = rt.FindObjectIncludingInactive(name);
            var b = obj?.GetComponent<UiButton>();
            if (b == null) continue;
            var label = obj!.Transform.Find("Text")?.Object.GetComponent<UiText>()?.Text ?? "";
            o[name] = new System.Text.Json.Nodes.JsonObject
            {
                ["label"] = Logger.StripTags(label),
                ["shown"] = obj.ActiveInHierarchy,
                ["usable"] = obj.ActiveInHierarchy && b.IsInteractable(),
            };
        }
        if (rt.Instance<SettingsWindow>() is { } s) o["settingsOpen"] = s.IsOpen;
        return o;
    }
}

/// <summary>Circles the camera round the island, slowly, always looking at its middle.</summary>
public sealed class MenuOrbit : Behaviour
{
    public float radius = 260f;
    public float height = 40f;
    public float lookHeight = 8f;
    public float degreesPerSecond = 2.2f;
    public float angle = 200f;

    protected override void OnStart() => Place();

    protected override void OnUpdate()
    {
        // on the real clock: the menu turns the same whatever the game's time scale was left at
        angle = (angle + degreesPerSecond * Time.UnscaledDeltaTime) % 360f;
        Place();
    }

    private void Place()
    {
        float a = angle * MathUtil.Deg2Rad;
        var eye = new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.Position = eye;
        var to = Vector3.Normalize(new Vector3(0, lookHeight, 0) - eye);
        float yaw = MathF.Atan2(-to.X, -to.Z) * MathUtil.Rad2Deg;
        float pitch = MathF.Asin(to.Y) * MathUtil.Rad2Deg;
        Transform.EulerAngles = new Vector3(pitch, yaw, 0);
        if (Object.Runtime.Services.Get<GameSettings>() is { } s && Object.GetComponent<Camera>() is { } cam) cam.FieldOfView = Math.Min(s.FieldOfView, 70f);
    }
}
