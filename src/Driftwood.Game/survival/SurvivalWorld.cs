using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// The day, night and weather of a game world: the day counter on the play screen, the sleeping text, the
/// island's sleeping places and campfires (content/world.json), and the rain that follows the player.
/// </summary>
public static class SurvivalWorld
{
    public const string DayCounterName = "DayCounter";
    public const string SleepingTextName = "TextSleeping";
    public const string SleepingText = "Sleeping...";
    public const string RainName = "Rain";
    public const string CampfireTag = "Campfire";
    /// <summary>The child of each campfire whose volume is the fire's warm area; the warmth changer goes on it.</summary>
    public const string WarmAreaName = "WarmArea";
    public const float WarmAreaRadius = 4f;
    public const float CookingReach = 2.6f;

    /// <summary>Adds it all around the game controller; the clock itself sits on the controller's object.</summary>
    public static void Build(GameRuntime rt, GameController gm, SceneObject hud, string buttonName)
    {
        var clock = gm.daynight;
        if (clock != null) clock.dayCounter = BuildDayCounter(hud);
        gm.textSleeping = BuildSleepingText();
        var art = rt.Services.Get<IItemArt>() ?? new PlaceholderItemArt();
        var ground = rt.Services.Get<IslandTerrain>();
        foreach (var p in WorldPlaces.SleepingFor(rt)) PlaceSleeping(p, art, ground, buttonName);
        var fireClip = SoundManager.Instance?.SourceOf("fire")?.Clip;
        foreach (var c in WorldPlaces.CampfiresFor(rt)) PlaceCampfire(c, art, ground, fireClip);
        BuildRain(rt);
    }

    private static UiText BuildDayCounter(SceneObject hud)
    {
        // top right, clear of the journal on the left and the bars by the hot bar
        var rect = UiFactory.Rect(hud, DayCounterName, new(1, 1), new(-30, -24), new(220, 48), pivot: new(1, 1));
        var text = UiFactory.Text(rect.Object, "Text", "DAY 1", 34, new Color(1f, 0.97f, 0.9f), TextAnchor.MiddleRight);
        // bold with a wide dark edge, so it reads on the noon sky as well as at night
        text.Bold = true;
        text.OutlineColor = new Color(0, 0, 0, 0.8f);
        text.OutlineDistance = new Vector2(2, -2);
        text.RaycastTarget = false;
        return text;
    }

    private static SceneObject BuildSleepingText()
    {
        // above the black of the fader
        var canvas = UiFactory.Canvas("SleepingCanvas", sortOrder: 31).Object;
        var rect = UiFactory.Rect(canvas, SleepingTextName, new(0.5f, 0.5f), Vector2.Zero, new(600, 80));
        var text = UiFactory.Text(rect.Object, "Text", SleepingText, 44, new Color(0.92f, 0.92f, 1f));
        text.RaycastTarget = false;
        rect.Object.SetActive(false);
        return rect.Object;
    }

    private static Vector3 OnGround(Vector3 at, IslandTerrain? ground) =>
        float.IsNaN(at.Y) ? new Vector3(at.X, ground?.SurfaceHeight(at.X, at.Z) ?? 0f, at.Z) : at;

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromYawPitchRoll(degrees * MathF.PI / 180f, 0, 0);

    public static Sleeping PlaceSleeping(SleepingPlacement p, IItemArt art, IslandTerrain? ground, string buttonName)
    {
        var at = OnGround(p.Position, ground);
        // a bed of planks, or a straw mat spread on the sand
        var template = art.FindTemplate(p.Kind == SleepingKind.Bed ? nameof(ItemType.BBed) : nameof(ItemType.Carpet21));
        var obj = template != null ? SceneObject.Instantiate(template, at, Yaw(p.Yaw)) : new SceneObject(p.Name);
        obj.Name = p.Name;
        obj.Transform.Position = at;
        obj.Transform.Rotation = Yaw(p.Yaw);
        if (p.Kind == SleepingKind.Bed) obj.AddComponent(new BoxCollider { Size = new Vector3(1.1f, 0.55f, 2.1f), Center = new Vector3(0, 0.27f, 0) });
        return Sleeping.AddTo(obj, buttonName);
    }

    public static FireLightScript PlaceCampfire(CampfirePlacement c, IItemArt art, IslandTerrain? ground, AudioClip? crackle)
    {
        var at = OnGround(c.Position, ground);
        var template = art.FindTemplate(nameof(ItemType.Campfire));
        var obj = template != null ? SceneObject.Instantiate(template, at, Quaternion.Identity) : new SceneObject(c.Name);
        obj.Name = c.Name;
        obj.Tag = CampfireTag;
        obj.Transform.Position = at;
        return LightCampfire(obj, c.Lit, crackle);
    }

    /// <summary>
    /// Makes a campfire of a campfire model standing in the world: its body, flicker, sparks, cooking reach,
    /// warm area and crackle; unlit, the flames and light stay off.
    /// </summary>
    public static FireLightScript LightCampfire(SceneObject obj, bool lit, AudioClip? crackle)
    {
        obj.AddComponent(new SphereCollider { Radius = 0.55f, Center = new Vector3(0, 0.2f, 0) });

        var fire = new FireLightScript { minIntensity = 1.2f, maxIntensity = 2.1f };
        var light = obj.GetComponentInChildren<Light>(true);
        if (light == null)
        {
            var glow = new SceneObject("FireLight", obj);
            glow.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
            light = glow.AddComponent<Light>();
            light.Type = LightType.Point;
            light.Color = new Color(1f, 0.62f, 0.28f);
            light.Range = 9f;
        }
        // the glow reaches the ground and anything standing round the fire
        light.Range = 11f;
        fire.fireLight = light;
        fire.fireObjects.Add(light.Object);
        foreach (var name in new[] { "Flame", "FireParticles" })
            if (FindDeep(obj.Transform, name) is { } part) fire.fireObjects.Add(part.Object);
        if (FindDeep(obj.Transform, "Sparks") is { } sparks && sparks.Object.GetComponent<ParticleEmitter>() is { } e)
        {
            // a short, thick burst rather than a steady trickle
            e.RateOverTime = 90;
            fire.flare = sparks.Object.AddComponent(new FireFlare { emitter = e, sparkTime = 0.15f });
        }

        var reach = new SceneObject("CookingReach", obj) { Layer = LayerMask.IgnoreRaycast };
        reach.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = CookingReach, Height = 6f, Center = new Vector3(0, 0.5f, 0) });
        reach.AddComponent(new FireReach { fire = fire });
        // the fire's warm area: the warmth changer of the survival values goes on this object
        var warm = new SceneObject(WarmAreaName, obj) { Layer = LayerMask.IgnoreRaycast };
        warm.AddComponent(new SphereCollider { IsTrigger = true, Radius = WarmAreaRadius });
        warm.AddComponent(new WarmChanger { warmValue = SurvivalNeeds.FireWarmth });
        if (crackle != null)
        {
            var sound = obj.AddComponent<AudioSource>();
            sound.Clip = crackle;
            sound.Loop = true;
            sound.SpatialBlend = 1f;
            sound.MaxDistance = 14f;
            sound.Volume = 0.6f;
            sound.PlayOnStart = lit;
        }
        obj.AddComponent(fire);
        if (!lit)
        {
            foreach (var o in fire.fireObjects) o.SetActive(false);
            fire.Enabled = false;
        }
        return fire;
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.Object.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }

    private static void BuildRain(GameRuntime rt)
    {
        var obj = new SceneObject(RainName);
        var main = new SceneObject("RainDrops", obj);
        var drops = Effects.Rain(main.AddComponent<ParticleEmitter>());
        drops.StartSize = drops.EndSize = 0.1f;
        drops.StartColor = new Color(0.72f, 0.78f, 0.88f, 0.7f);
        drops.PlayOnStart = false;
        var near = new SceneObject("RainNear", obj);
        var mist = Effects.Rain(near.AddComponent<ParticleEmitter>(), areaHalfSize: 6f);
        // the drops that pass close by the eye, where they show best
        mist.RateOverTime = 700;
        mist.MaxParticles = 1400;
        mist.StartSize = mist.EndSize = 0.07f;
        mist.StartColor = new Color(0.72f, 0.78f, 0.88f, 0.75f);
        mist.PlayOnStart = false;
        var rain = new Rain
        {
            prain = drops,
            prain2 = mist,
            on = false,
            trCamera = rt.FindObject(IslandPlayer.CameraName)?.Transform,
            aus = SoundManager.Instance?.SourceOf("rain"),
        };
        obj.AddComponent(rain);
        obj.AddComponent(new RandomRain { rain = rain });
        // the shower's strength drifts while it lasts
        main.AddComponent(new WeatherController { emitter = drops, minIntensivity = 350, maxIntensivity = 1400, changeValue = 300 });
    }

    /// <summary>The state dump's "clock", "sleep", "weather" and "campfires" sections.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("clock", r =>
        {
            if (r.Instance<DayNightSurvival>() is not { } c) return null;
            return new JsonObject
            {
                ["day"] = c.currentDay,
                ["h"] = c.h,
                ["m"] = c.m,
                ["text"] = $"{c.h:00}:{c.m:00}",
                ["stime"] = MathF.Round(c.stime, 3),
                ["time"] = MathF.Round(c.time, 3),
                ["dayTime"] = c.CurrentDayTime.ToString(),
                ["speed"] = c.speed,
                ["dayCounter"] = c.DayText,
            };
        });
        rt.Automation.AddDumpSection("sleep", r =>
        {
            var o = new JsonObject { ["placesInReach"] = Sleeping.PlacesInReach(r), ["sleeping"] = false, ["timer"] = 0f };
            foreach (var s in r.FindObjectsOfType<Sleeping>())
                if (s.IsSleeping) { o["sleeping"] = true; o["timer"] = MathF.Round(s.timer, 3); o["place"] = s.Name; }
            return o;
        });
        rt.Automation.AddDumpSection("weather", r =>
        {
            if (r.Instance<Rain>() is not { } rain) return null;
            var w = rain.prain?.Object.GetComponent<WeatherController>();
            return new JsonObject
            {
                ["raining"] = rain.IsRaining,
                ["on"] = rain.on,
                ["phaseLeft"] = MathF.Round(rain.timer - rain.t, 2),
                ["emitting"] = rain.prain?.IsEmitting ?? false,
                ["rate"] = rain.prain?.RateOverTime ?? 0f,
                ["nextChange"] = w != null ? MathF.Round(w.timer, 2) : null,
            };
        });
        rt.Automation.AddDumpSection("campfires", r =>
        {
            var names = new JsonArray();
            foreach (var f in r.FindObjectsOfType<FireLightScript>())
                if (f.playerInside) names.Add(f.Name);
            return new JsonObject
            {
                ["canCook"] = r.Instance<GameController>()?.canCook ?? false,
                ["inReach"] = names,
            };
        });
    }
}
