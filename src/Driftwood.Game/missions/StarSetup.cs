using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Map;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Missions;

/// <summary>
/// The HUD's star counter under the day at the upper right: a gold star and how many of the island's stars
/// are found. A star flying in counts as it lands, with a little jump of the star.
/// </summary>
public sealed class StarCounter : Behaviour
{
    public const string ObjectName = "StarCounter";

    public UiText? text;
    public SceneObject? icon;
    public int shown;
    public int total;

    private float popLeft;

    /// <summary>One more star has landed.</summary>
    public void Pop()
    {
        shown = Math.Min(total, shown + 1);
        popLeft = 0.35f;
        Write();
    }

    /// <summary>Counts the collected points again, less the stars still in the air.</summary>
    public void Refresh()
    {
        var points = Object.Runtime.FindObjectsOfType<FlyingStarPoint>(true);
        total = points.Count;
        int collected = points.Count(p => p.Collected);
        shown = Math.Max(0, collected - (FlyingStarSpawner.Instance?.Flying ?? 0));
        Write();
    }

    protected override void OnStart() => Refresh();

    protected override void OnUpdate()
    {
        if (popLeft <= 0 || icon == null) return;
        popLeft = MathF.Max(0, popLeft - Time.UnscaledDeltaTime);
        float s = 1f + 0.45f * MathF.Sin(popLeft / 0.35f * MathF.PI);
        icon.Transform.LocalScale = new Vector3(s, s, 1);
    }

    private void Write()
    {
        if (text != null) text.Text = $"{shown}/{total}";
    }
}

/// <summary>Puts the star points of content/world.json on the island and the star counter and spawner on the HUD.</summary>
public static class StarSetup
{
    public const string Tag = "StarPoint";
    public const string VolumeName = "CollectVolume";
    /// <summary>How close the player must come to a star point to collect it.</summary>
    public const float ReachMetres = 2.2f;
    /// <summary>How high a star point floats over the ground when the content gives no height.</summary>
    public const float FloatMetres = 0.4f;

    private static readonly Lazy<ObjectTemplate> look = new(() => ArtKit.StarPoint().ToTemplate("StarPointLook"));

    public static FlyingStarSpawner Build(GameRuntime rt, SceneObject hud, string buttonName)
    {
        var ground = rt.Services.Get<IslandTerrain>();
        foreach (var p in Loading.GameContent.For(rt).World.StarPoints) Place(p, ground, buttonName);

        var counterRoot = UiFactory.Rect(hud, StarCounter.ObjectName, new(1, 1), new(-30, -80), new(200, 64), pivot: new(1, 1)).Object;
        var icon = UiFactory.Image(counterRoot, "Icon", Color.White, new(1, 0.5f), new(-118, 0), new(60, 60), MapIcons.ByType[(int)MapPointHolder.MapPointType.BigStar_Full]);
        icon.RaycastTarget = false;
        var text = UiFactory.Text(counterRoot, "Text", "0/0", 34, new Color(1f, 0.93f, 0.6f), TextAnchor.MiddleRight);
        text.Rect.Stretch(0, 0, 0, 0);
        text.Bold = true;
        text.OutlineColor = new Color(0, 0, 0, 0.8f);
        text.OutlineDistance = new Vector2(2, -2);
        text.RaycastTarget = false;
        var counter = counterRoot.AddComponent(new StarCounter { text = text, icon = icon.Object });

        // the stars leave from the middle of the screen, where the player was looking at the point
        var from = UiFactory.Rect(hud, "StarSpawner", new(0.5f), new(0, 60), new(10, 10)).Object;
        return from.AddComponent(new FlyingStarSpawner { starTarget = icon.Transform, counter = counter });
    }

    private static FlyingStarPoint Place(StarPlacement at, IslandTerrain? ground, string buttonName)
    {
        var position = at.Position;
        if (at.OnGround) position.Y = (ground?.SurfaceHeight(position.X, position.Z) ?? 0f) + FloatMetres;
        var root = new SceneObject(at.Name) { Tag = Tag };
        root.Transform.Position = position;
        var point = root.AddComponent(new MapaPoint { type = at.Uncollected });

        // the volume carries the floating star, so both go when it is collected
        var volume = new SceneObject(VolumeName, root) { Layer = LayerMask.IgnoreRaycast };
        volume.AddComponent(new SphereCollider { IsTrigger = true, Radius = ReachMetres, Center = new Vector3(0, 0.8f, 0) });
        var trigger = volume.AddComponent(new ButtonTrigger { orYouCanFindByName = buttonName, label = FlyingStarPoint.CollectLabel });
        var shown = SceneObject.Instantiate(look.Value, volume.Transform);
        shown.Transform.LocalScale = new Vector3(at.Big ? 1.4f : 1f);
        if (shown.Transform.Find("Star") is { } star) star.Object.AddComponent<SpinStar>();

        var fsp = root.AddComponent(new FlyingStarPoint
        {
            ident = at.Ident,
            buttonTrigger = volume,
            inactivePointType = at.Uncollected,
            mapaPoint = point,
            coins = at.Coins,
        });
        trigger.tapEvent.Add(fsp.Collect);
        return fsp;
    }

    /// <summary>The dump's "stars": each point's number, name, map icon and whether it is collected, the count found and the stars in the air.</summary>
    public static JsonNode? Dump(GameRuntime r)
    {
        var points = r.FindObjectsOfType<FlyingStarPoint>(true);
        if (points.Count == 0 && r.Instance<FlyingStarSpawner>() == null) return null;
        var list = new JsonArray();
        foreach (var p in points.OrderBy(p => p.ident))
            list.Add(new JsonObject
            {
                ["ident"] = p.ident,
                ["name"] = p.Name,
                ["type"] = p.mapaPoint?.type.ToString() ?? "None",
                ["collected"] = p.Collected,
                ["collectable"] = p.buttonTrigger?.ActiveSelf ?? false,
            });
        return new JsonObject
        {
            ["points"] = list,
            ["total"] = points.Count,
            ["collected"] = points.Count(p => p.Collected),
            ["flying"] = r.Instance<FlyingStarSpawner>()?.Flying ?? 0,
            ["counter"] = r.Instance<StarCounter>()?.shown ?? 0,
        };
    }
}
