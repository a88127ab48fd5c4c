using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Map;

/// <summary>
/// The map window: the island's picture with the map points under the fog, the player's arrow on top. M (the
/// "Map" action) or the HUD's map button (right of the hot bar) opens it; M, Esc or its close button closes it. While it is up the
/// world takes no movement or look, and the icons stay where they were put when it opened.
/// </summary>
public sealed class MapWindow : Behaviour
{
    public const string WindowName = "MapWindow";
    public const string CloseName = "MapClose";
    public const string HudButtonName = "ButtonMap";
    public const string ExploredName = "MapExplored";
    public const string Action = "Map";
    /// <summary>The map picture's side in canvas units.</summary>
    public const float MapSide = 820f;

    public SceneObject? window;
    public MapPointHolder? holder;
    public FogOfWar? fog;
    public static readonly Color FogTint = new(0.56f, 0.5f, 0.39f);
    public UiText? explored;

    private bool heldWorld;
    private float shownFill = -1f;

    public static MapWindow? Instance => GameRuntime.CurrentOrNull?.Instance<MapWindow>();

    public bool IsOpen => window is { ActiveSelf: true };

    protected override void OnUpdate()
    {
        switch (WindowLook.KeyStep(Object.Runtime, window, Action))
        {
            case KeyWindowStep.Open: Open(); break;
            case KeyWindowStep.Close: Close(); break;
            case KeyWindowStep.Shown: ShowExplored(); break;
        }
    }

    public void Open()
    {
        if (window == null || IsOpen) return;
        var gm = GameController.InstanceOrNull;
        if (gm?.playerData is { gameState: GameState.Lose or GameState.Win }) return;
        var input = Object.Runtime.Input;
        heldWorld = input.WorldInputEnabled;
        input.WorldInputEnabled = false;
        input.CursorLocked = false;
        // the holder on the window places the icons as the window shows
        window.SetActive(true);
        ShowExplored();
    }

    public void Close()
    {
        if (!IsOpen) return;
        window!.SetActive(false);
        if (heldWorld) Object.Runtime.Input.WorldInputEnabled = true;
        heldWorld = false;
    }

    private void ShowExplored()
    {
        if (fog == null || explored == null || fog.fillValue == shownFill) return;
        shownFill = fog.fillValue;
        explored.Text = $"Explored {MathF.Round(shownFill * 100f, 1):0.#}%";
    }

    /// <summary>
    /// Builds the map window over <paramref name="hud"/>, its HUD button, the fog, and the player's map point.
    /// The picture of the island is rendered here, once, from the terrain and its plants in the scene.
    /// </summary>
    public static MapWindow Build(GameRuntime rt, SceneObject hud, SceneObject player, GameController gm)
    {
        var terrain = rt.Services.Get<IslandTerrain>();
        float worldSide = terrain != null ? 2 * terrain.Extent : new IslandSettings().Size;

        var canvas = UiFactory.Canvas("MapCanvas", sortOrder: 24).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var panel = WindowLook.Panel(root, "MapFrame", new(0.5f), new(0, 0), new(MapSide + 80, MapSide + 230)).Object;
        WindowLook.Title(panel, "MapTitle", "Map", 84);
        var close = WindowLook.Button(panel, CloseName, "X", new(1, 1), new(-24, -20), new(84, 64), WindowLook.Tone.Stop);
        UiRect.Of(close.Object).Pivot = new(1, 1);

        // the map itself: a thin dark rim, the picture, the points, the fog, the player's arrow, all one frame
        var rim = UiFactory.Image(panel, "MapRim", new Color(0.08f, 0.08f, 0.1f), new(0.5f, 1), new(0, -120), new(MapSide + 12, MapSide + 12));
        rim.Rect.Pivot = new(0.5f, 1);
        rim.RaycastTarget = false;
        var area = UiFactory.Rect(rim.Object, "MapArea", new(0.5f), Vector2.Zero, new(MapSide, MapSide)).Object;
        var picture = UiFactory.Image(area, "MapPicture", Color.White, new(0.5f), Vector2.Zero, new(MapSide, MapSide));
        picture.RaycastTarget = false;
        var image = terrain != null ? IslandMapPicture.Render(terrain, IslandMapPicture.PlantsOf(rt)) : SeaOnly();
        picture.Sprite = new Sprite(image, "IslandMap");
        var points = UiFactory.Rect(area, "MapPoints", new(0.5f), Vector2.Zero, new(MapSide, MapSide)).Object;
        // what is not explored yet is blank chart paper; the explored land shows through it
        var fogImage = UiFactory.Image(area, "MapFog", FogTint, new(0.5f), Vector2.Zero, new(MapSide, MapSide));
        fogImage.RaycastTarget = false;
        var playerLayer = UiFactory.Rect(area, "MapPlayer", new(0.5f), Vector2.Zero, new(MapSide, MapSide)).Object;

        var explored = UiFactory.Text(panel, ExploredName, "Explored 0%", 34, WindowLook.SoftInk, TextAnchor.MiddleCenter);
        explored.Rect.AnchorMin = new(0, 0); explored.Rect.AnchorMax = new(1, 0); explored.Rect.Pivot = new(0.5f, 0);
        explored.Rect.AnchoredPosition = new(0, 22); explored.Rect.SizeDelta = new(-60, 56);
        explored.RaycastTarget = false;

        // north up and east to the right: world −Z is the top of the picture, so z runs down the map
        float k = MapSide / worldSide;
        var holder = root.AddComponent(new MapPointHolder
        {
            sprites = MapIcons.ByType,
            pointsContainer = points,
            playerContainer = playerLayer,
            mapIconTemplate = IconTemplate,
            cx = 0f, cy = 0f, kx = k, ky = -k,
        });
        var fog = new SceneObject("FogOfWar").AddComponent(new FogOfWar { maskSprite = fogImage, stats = holder, gm = gm });
        player.AddComponent(new MapaPoint { type = MapPointHolder.MapPointType.Player });

        var window = new SceneObject("MapWindowKeeper").AddComponent(new MapWindow { window = root, holder = holder, fog = fog, explored = explored });
        close.OnClick.Add(window.Close);
        BuildHudButton(hud).OnClick.Add(window.Open);
        root.SetActive(false);
        return window;
    }

    /// <summary>
    /// The HUD's map button, just right of the hot bar at the bottom (the top of the screen is left to the sky),
    /// with the key that opens the map.
    /// </summary>
    private static UiButton BuildHudButton(SceneObject hud)
    {
        var b = WindowLook.Button(hud, HudButtonName, "", new(0.5f, 0), new(330, 18), new(104, 96), WindowLook.Tone.Plain);
        UiRect.Of(b.Object).Pivot = new(0, 0);
        var icon = UiFactory.Image(b.Object, "Icon", Color.White, new(0.5f), new(0, 6), new(64, 64), MapIcons.ButtonIcon);
        icon.RaycastTarget = false;
        var key = UiFactory.Text(b.Object, "Key", "M", 24, WindowLook.Ink, TextAnchor.LowerRight);
        key.Rect.Stretch(0, 8, 10, 0);
        key.Bold = true;
        key.OutlineColor = Color.Black.WithAlpha(0.6f);
        key.RaycastTarget = false;
        return b;
    }

    /// <summary>One icon on the map: a picture at its point, turned for the player's arrow.</summary>
    public static readonly ObjectTemplate IconTemplate = new("MapIcon", root =>
    {
        UiRect.Of(root).Place(new(0.5f), Vector2.Zero, new(44, 44));
        var img = root.AddComponent<UiImage>();
        img.RaycastTarget = false;
        img.PreserveAspect = true;
    });

    private static Image SeaOnly()
    {
        var img = new Image(8, 8, "IslandMap");
        img.Fill(new Color32(23, 69, 117, 255));
        return img;
    }

    /// <summary>The dump's "map": whether the window is open, the explored share and cells, and the player on the map.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("map", r =>
        {
            var fog = r.Instance<FogOfWar>();
            if (fog == null) return null;
            var window = r.Instance<MapWindow>();
            int cleared = 0;
            if (fog.mask != null)
                for (int i = 3; i < fog.mask.Pixels.Length; i += 4) if (fog.mask.Pixels[i] == 0) cleared++;
            var o = new JsonObject
            {
                ["open"] = window?.IsOpen ?? false,
                ["fill"] = MathF.Round(fog.fillValue, 4),
                ["clearedCells"] = cleared,
            };
            if ((fog.player ?? fog.gm?.pltr) is { } p && fog.stats != null)
            {
                var m = fog.stats.GlobalToMap(p.Position);
                var (px, py) = fog.PlayerPixel();
                o["position"] = new JsonArray(MathF.Round(m.X, 1), MathF.Round(m.Y, 1));
                o["cell"] = new JsonArray(px, py);
            }
            return o;
        });
    }
}
