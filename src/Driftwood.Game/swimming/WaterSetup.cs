using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Swimming;

/// <summary>
/// Puts the water's parts onto a game world's player: swimming and diving, the underwater camera's motes,
/// hum and splash, the energy and breath spent under water, the oxygen bar and the swim controls on the
/// play screen, and the island's ladders (content/world.json). The island's builder calls <see cref="Build"/>
/// once its player, play layer and look are in place.
/// </summary>
public static class WaterSetup
{
    public const string SwimmingStuffName = "SwimmingStuff";
    public const string DiveButtonName = "ButtonDive";
    public const string SwimUpHintName = "HintSwimUp";
    public const string OxygenBarName = "OxygenBar";
    public const string WaterDownName = "WaterDown";
    public const string UnderwaterSound = "underwater";
    public const string SwimSound = "swim";
    public const string SplashSound = "splash";
    public const string ClimbUpLabel = "Climb up";
    public const string ClimbDownLabel = "Climb down";

    public static void Build(GameRuntime rt, SceneObject player, SceneObject hud, string buttonName)
    {
        var sounds = SoundManager.Instance;
        var gm = player.Runtime.Instance<GameController>();
        var data = gm?.playerData;

        var swimming = player.GetComponent<SwimmingController>() ?? player.AddComponent<SwimmingController>();
        swimming.swim = sounds?.SourceOf(SwimSound);
        var stuff = BuildSwimControls(hud, rt.Input.Bindings, swimming);
        swimming.DiveButton = stuff.dive;
        player.AddComponent<SwimBarriers>();

        var eye = player.GetComponentInChildren<Camera>()?.Object;
        var under = eye?.GetComponent<UnderwaterCamera>() ?? eye?.AddComponent<UnderwaterCamera>();
        if (under != null)
        {
            under.water = sounds?.SourceOf(UnderwaterSound);
            under.splash = sounds?.SourceOf(SplashSound)?.Clip;
            under.music = gm?.soundMain;
            under.WaterDown = BuildMotes(eye!);
            // the splash is a named sound like any other: the dump counts it
            under.onDown.Add(() => PlayedSounds.For(rt).Count(SplashSound));
            under.onUp.Add(() => PlayedSounds.For(rt).Count(SplashSound));
            if (data != null) data.underwaterCamera = under;
        }

        var breath = player.AddComponent(new Breath { pd = data, underwater = under });
        player.AddComponent(new WaterFX
        {
            breath = breath,
            tr = eye?.Transform,
            pd = data,
            rb = player.GetComponent<RigidBody>(),
            sndWaterFX = sounds?.SourceOf(UnderwaterSound),
            sndSteps = gm?.soundStep,
            sndDamage = sounds?.SourceOf(PlayerController.HitSound),
        });
        if (data != null) BuildOxygenBar(hud, data);

        var ground = rt.Services.Get<IslandTerrain>();
        foreach (var l in GameContent.For(rt).World.Ladders) PlaceLadder(l, ground, buttonName);
    }

    /// <summary>The drifting motes seen under water: a small cloud round the eye, shown only below the surface.</summary>
    private static SceneObject BuildMotes(SceneObject eye)
    {
        var o = new SceneObject(WaterDownName, eye);
        var e = o.AddComponent<ParticleEmitter>();
        e.Shape = EmitterShape.Box;
        e.ShapeSize = new Vector3(4f, 2.5f, 4f);
        e.Direction = Vector3.UnitY;
        e.RateOverTime = 40;
        e.MaxParticles = 160;
        e.StartLifetime = 4f;
        e.StartSpeed = 0.15f;
        e.Gravity = new Vector3(0, 0.05f, 0);
        e.StartSize = 0.035f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(0.75f, 0.9f, 0.85f, 0.7f);
        e.EndColor = new Color(0.75f, 0.9f, 0.85f, 0f);
        o.SetActive(false);
        return o;
    }

    /// <summary>The swim controls by the lower right: "Dive" with its key while swimming at the surface, and how to swim up.</summary>
    private static (SceneObject root, SceneObject dive) BuildSwimControls(SceneObject hud, InputBindings bindings, SwimmingController swimming)
    {
        var root = UiFactory.Rect(hud, SwimmingStuffName, new(1, 0), new(-40, 290), new(330, 200), pivot: new(1, 0)).Object;
        var dive = ContextButton.BuildButton(root, DiveButtonName, "Dive");
        UiRect.Of(dive.Object).Place(new(1, 0), new(0, 100), new(330, 84), new(1, 0));
        SetKeyCap(dive.Object, bindings, SwimmingController.DiveAction);
        // a pointer held on the button dives as the key does
        var hold = dive.Object.AddComponent(new HoldButton());
        hold.changed = held => swimming.diveButtonHeld = held;
        dive.Object.SetActive(false);

        var up = ContextButton.BuildButton(root, SwimUpHintName, "Swim up");
        UiRect.Of(up.Object).Place(new(1, 0), new(0, 0), new(330, 84), new(1, 0));
        SetKeyCap(up.Object, bindings, SwimmingController.JumpAction);
        up.Interactable = false;
        up.Object.SetActive(false);
        ShownWhile.Watch(up.Object, () => swimming.isSwimming);
        return (root, dive.Object);
    }

    private static void SetKeyCap(SceneObject button, InputBindings bindings, string action)
    {
        var keys = bindings.Get(action);
        var cap = button.Transform.Find(ContextButton.KeyCapName)?.Object;
        var text = cap?.Transform.Find(ContextButton.KeyCapTextName)?.Object.GetComponent<UiText>();
        if (text == null) return;
        text.Text = keys.Length > 0 ? ControlsOverlay.KeyName(keys[0]) : "";
        // a cap wide enough for "Space" or "Left Ctrl" on one line, the word moved left to make room
        UiRect.Of(cap!).SizeDelta = new Vector2(104, 56);
        if (button.Transform.Find("Text")?.Object is { } word) UiRect.Of(word).Stretch(16, 14, 104 + 28, 6);
    }

    /// <summary>The breath left, over the hot bar in the middle, shown while it is short of full.</summary>
    private static OxygenBar BuildOxygenBar(SceneObject hud, PlayerData data)
    {
        var root = UiFactory.Rect(hud, OxygenBarName, new(0.5f, 0), new(0, 190), new(460, 46), pivot: new(0.5f, 0)).Object;
        var icon = UiFactory.Image(root, "Icon", Color.White, new(0, 0.5f), new(0, 0), new(44, 44), UiSprites.All["StatusLowOxygen"]);
        icon.Rect.Pivot = new(0, 0.5f);
        icon.RaycastTarget = false;
        var frame = UiFactory.Image(root, "Bar", Color.White, new(0, 0.5f), new(56, 0), new(400, 30), UiSprites.All["BarFrame"]);
        frame.Rect.Pivot = new(0, 0.5f);
        frame.Type = ImageType.Sliced;
        frame.RaycastTarget = false;
        var fill = UiFactory.Image(frame.Object, "Fill", Color.White, new(0.5f), Vector2.Zero, new(400, 30), UiSprites.All["BarOxygen"]);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var bar = root.AddComponent(new OxygenBar { data = data, fill = fill, shown = root });
        root.SetActive(false);
        // the bar's own object goes on and off, so the one that watches the breath sits beside it
        new SceneObject("OxygenBarWatch").AddComponent(new OxygenBarWatch { bar = bar });
        return bar;
    }

    /// <summary>A ladder of the island, with its rock when it has one and a context button at each end.</summary>
    public static Ladder PlaceLadder(LadderPlacement p, IslandTerrain? ground, string buttonName)
    {
        var foot = float.IsNaN(p.Foot.Y) ? new Vector3(p.Foot.X, ground?.SurfaceHeight(p.Foot.X, p.Foot.Z) ?? 0f, p.Foot.Z) : p.Foot;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathUtil.Deg2Rad);
        var forward = Vector3.Transform(-Vector3.UnitZ, turn);
        const float lean = 0.9f, bodyHalf = 0.95f;
        var root = new SceneObject(p.Name) { Tag = "Ladder" };
        root.Transform.Position = foot;
        root.Transform.Rotation = turn;

        if (p.Rock)
        {
            // a pillar of rock whose flat top is the ladder's top; its base sinks into the ground
            const float baseRadius = 3f, topRadius = 2.4f, sunk = 0.6f;
            var rock = new SceneObject("LadderRock", root) { Layer = LayerMask.Terrain, Tag = "Terrain" };
            rock.Transform.LocalPosition = new Vector3(0, -sunk, -(baseRadius + 0.35f));
            var mesh = Climbing.RockPillar(baseRadius, topRadius, p.Height + sunk);
            var r = rock.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Material = new Material("LadderRock") { Shader = ShaderKind.Lit, Color = Color.White };
            r.IsStatic = true;
            rock.AddComponent<MeshCollider>().Mesh = mesh;
        }

        var ladderMesh = new SceneObject("LadderMesh", root);
        var lr = ladderMesh.AddComponent<MeshRenderer>();
        lr.Mesh = Climbing.Ladder(p.Height, lean);
        lr.Material = new Material("Ladder") { Shader = ShaderKind.Lit, Color = Color.White };
        lr.IsStatic = true;

        var down = new SceneObject("DownPoint", root);
        down.Transform.Position = foot - forward * 0.9f + new Vector3(0, bodyHalf + 0.05f, 0);
        var upPoint = new SceneObject("UpPoint", root);
        upPoint.Transform.Position = foot + forward * (lean + 1.3f) + new Vector3(0, p.Height + bodyHalf + 0.05f, 0);
        var ladder = root.AddComponent(new Ladder { travelTime = p.TravelTime, downPoint = down.Transform, upPoint = upPoint.Transform });

        AddEnd(root, "ClimbUp", foot + new Vector3(0, 1f, 0), ClimbUpLabel, () => ladder.StartTravel(false), buttonName);
        AddEnd(root, "ClimbDown", foot + forward * lean + new Vector3(0, p.Height + 1f, 0), ClimbDownLabel, () => ladder.StartTravel(true), buttonName);
        return ladder;
    }

    private static void AddEnd(SceneObject root, string name, Vector3 at, string label, Action tap, string buttonName)
    {
        var end = new SceneObject(name, root) { Layer = LayerMask.IgnoreRaycast };
        end.Transform.Position = at;
        end.AddComponent(new SphereCollider { IsTrigger = true, Radius = 1.6f });
        var trigger = end.AddComponent(new ButtonTrigger { orYouCanFindByName = buttonName, label = label, buttonHeightMetres = 0.6f });
        trigger.tapEvent.Add(tap);
    }

    /// <summary>The state dump's "swimming" section: the depth state, how deep the feet are, the breath and the ladder.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("swimming", r =>
        {
            if (r.Instance<SwimmingController>() is not { } s) return null;
            var pd = r.Instance<PlayerData>();
            var o = new JsonObject
            {
                ["state"] = s.State.ToString(),
                ["depth"] = MathF.Round(s.Depth, 2),
                ["inWater"] = s.inWater,
                ["waterVolumes"] = s.WaterCount,
                ["under"] = r.Instance<UnderwaterCamera>()?.isUnder ?? false,
                ["oxygen"] = pd != null ? MathF.Round(pd.oxygenCurrent, 2) : null,
                ["oxygenMax"] = pd?.oxygenMax,
                ["drowning"] = r.Instance<Breath>()?.IsDrowning ?? false,
                ["swimSpeed"] = MathF.Round(s.Object.GetComponent<FirstPersonController>()?.SwimSpeed ?? 0f, 4),
            };
            var climbing = new JsonArray();
            foreach (var l in r.FindObjectsOfType<Ladder>())
                if (l.isClimb) climbing.Add(l.Name);
            o["climbing"] = climbing;
            return o;
        });
    }
}

/// <summary>The oxygen bar: its fill follows the breath left.</summary>
public sealed class OxygenBar : Behaviour
{
    public PlayerData? data;
    public UiImage? fill;
    public SceneObject? shown;

    public void Refresh()
    {
        if (data == null || shown == null) return;
        bool show = data.useOxygen && data.oxygenCurrent < data.oxygenMax;
        if (shown.ActiveSelf != show) shown.SetActive(show);
        if (show && fill != null)
        {
            float f = data.oxygenMax > 0 ? Math.Clamp(data.oxygenCurrent / data.oxygenMax, 0f, 1f) : 0f;
            if (fill.FillAmount != f) fill.FillAmount = f;
        }
    }
}

/// <summary>Refreshes the oxygen bar each frame, from outside it, so a hidden bar can show itself again.</summary>
public sealed class OxygenBarWatch : Behaviour
{
    public OxygenBar? bar;
    protected override void OnLateUpdate() => bar?.Refresh();
}

/// <summary>Shows an object exactly while a test holds; it watches from an object of its own, since a hidden one runs no updates.</summary>
public sealed class ShownWhile : Behaviour
{
    public Func<bool>? test;
    public SceneObject? target;

    public static void Watch(SceneObject target, Func<bool> test) =>
        new SceneObject("ShownWhile_" + target.Name).AddComponent(new ShownWhile { test = test, target = target });

    protected override void OnLateUpdate()
    {
        if (target == null || test == null || !target.IsAlive) return;
        bool show = test();
        if (target.ActiveSelf != show) target.SetActive(show);
    }
}

/// <summary>A button that reports when a pointer starts and stops holding it.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action<bool>? changed;
    public void OnPointerDown(PointerEventData e) => changed?.Invoke(true);
    public void OnPointerUp(PointerEventData e) => changed?.Invoke(false);
    protected override void OnDisable() => changed?.Invoke(false);
}
