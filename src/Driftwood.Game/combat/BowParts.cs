using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>The scene parts of the bow (the arrow it nocks and where) and of the rod (its line's float).</summary>
public static class BowParts
{
    public const string ArrowPlaceName = "ArrowPlace";
    public const string ArrowName = "Arrow";
    public const string FloatName = "FishingFloat";
    public const string LineName = "FishingLine";

    private static ObjectTemplate? arrowTemplate;
    private static Mesh? floatMesh, lineMesh;

    /// <summary>The nocked arrow: a holder the bow turns to the aim, with the arrow inside it, inert until shot.</summary>
    public static ObjectTemplate ArrowTemplate => arrowTemplate ??= new ObjectTemplate("ArrowHolder", holder =>
    {
        var arrow = new SceneObject(ArrowName, holder) { Layer = LayerMask.Projectile };
        new Model(ArrowName, Props.Arrow(), ArtMaterials.VertexLit).Build(arrow);
        arrow.AddComponent(new BoxCollider { Size = new Vector3(0.05f, 0.05f, 0.86f), Center = new Vector3(0, 0, -0.43f), Enabled = false });
        var rb = arrow.AddComponent<RigidBody>();
        rb.Mass = 0.05f;
        rb.IsKinematic = true;
        rb.UseGravity = false;
        arrow.AddComponent(new ConstantForce { Enabled = false });
        arrow.AddComponent<Arrow>();
    });

    /// <summary>The state dump's "bow" (nocked, arrows, the last action) and "fishing" (the line, the float, the catches) sections.</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("bow", r =>
        {
            var bow = r.Instance<WeaponController>()?.GetWeapon(ItemType.Bow) as Bow;
            if (bow == null) return null;
            var last = bow.lastArrow;
            bool alive = last != null && last.Object.IsAlive;
            return new JsonObject
            {
                ["charged"] = bow.charged,
                ["arrows"] = bow.ArrowCount,
                ["lastAction"] = bow.lastAction,
                ["durability"] = bow.durability,
                ["lastArrow"] = !alive ? null : new JsonObject
                {
                    ["flying"] = last!.flying,
                    ["hasHit"] = last.hasHit,
                    ["stuckIn"] = last.stuckIn?.Name,
                    ["destroyTimer"] = last.destroyTimer,
                },
            };
        });
        rt.Automation.AddDumpSection("fishing", r =>
        {
            var rod = r.Instance<WeaponController>()?.GetWeapon(ItemType.FishingPole) as FishingRod;
            var f = rod?.fishing;
            if (f == null) return null;
            var p = f.floatPosition;
            return new JsonObject
            {
                ["cast"] = rod!.charged,
                ["state"] = f.state.ToString(),
                ["onWater"] = f.onWater,
                ["timer"] = float.IsFinite(f.timer) ? f.timer : -1f,
                ["float"] = new JsonArray(p.X, p.Y, p.Z),
                ["caught"] = f.caught,
                ["last"] = f.lastResult,
            };
        });
    }

    public static void Fit(Bow bow, SceneObject? eye)
    {
        bow.arrowType = ItemType.Arrow;
        bow.arrowTemplate = ArrowTemplate;
        // the arrow sits on the string of the bow in hand, full size whatever the hand's model is drawn at
        var holder = bow.weaponModelObject ?? eye;
        if (holder != null)
        {
            var place = new SceneObject(ArrowPlaceName, holder);
            place.Transform.LocalPosition = new Vector3(0.02f, 0f, 0.1f);
            var s = holder.Transform.LossyScale;
            place.Transform.LocalScale = new Vector3(1f / MathF.Max(0.01f, s.X), 1f / MathF.Max(0.01f, s.Y), 1f / MathF.Max(0.01f, s.Z));
            bow.arrowPlace = place.Transform;
        }
        // an arrow leaves from inside the player's reach: it never pushes nor is pushed by the player's body
        Physics.IgnoreLayerCollision(LayerMask.Projectile, LayerMask.Player);
    }

    public static void Fit(FishingRod rod, SceneObject weaponObject)
    {
        var fishing = weaponObject.AddComponent(new Fishing { fishingRodWeapon = rod });
        rod.fishing = fishing;
        var bob = new SceneObject(FloatName);
        // drawn large enough to be read from the shore
        bob.Transform.LocalScale = new Vector3(1.8f);
        bob.AddComponent(new MeshRenderer { Mesh = floatMesh ??= FloatMesh(), Material = ArtMaterials.VertexLit });
        bob.SetActive(false);
        fishing.floatObject = bob;
        var line = new SceneObject(LineName);
        var lb = new MeshBuilder(58, 0f);
        lb.Box(new Vector3(0, 0, -0.5f), new Vector3(0.006f, 0.006f, 1f), Palette.White);
        line.AddComponent(new MeshRenderer { Mesh = lineMesh ??= lb.ToMesh(LineName), Material = ArtMaterials.VertexLit });
        line.SetActive(false);
        fishing.lineObject = line;
        if (rod.weaponModelObject != null)
        {
            // the tip of the held rod's model
            var tip = new SceneObject("RodTip", rod.weaponModelObject);
            tip.Transform.LocalPosition = new Vector3(0, 0.5f, -1.4f);
            fishing.tip = tip.Transform;
        }
    }

    /// <summary>A red-over-white float with a short stem, a little larger than life so it reads from the shore.</summary>
    private static Mesh FloatMesh()
    {
        var b = new MeshBuilder(57, 0f);
        b.Sphere(new Vector3(0, 0.07f, 0), new Vector3(0.11f, 0.09f, 0.11f), 0, Palette.Red);
        b.Sphere(new Vector3(0, -0.02f, 0), new Vector3(0.1f, 0.08f, 0.1f), 0, Palette.White);
        b.Rod(new Vector3(0, 0.12f, 0), new Vector3(0, 0.3f, 0), 0.012f, 4, Palette.Red);
        return b.ToMesh(FloatName);
    }
}
