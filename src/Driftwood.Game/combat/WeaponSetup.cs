using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// The held model's place in the lower right of the view, and its swing: drawn back through the wind-up,
/// brought down as the blow lands, and eased back to rest through the recovery.
/// </summary>
public class HeldWeaponView : Behaviour
{
    public WeaponController? wc;
    public Vector3 restPosition = new(0.4f, -0.42f, -0.72f);
    /// <summary>Rest pose: the head tipped forward and leaned in towards the middle of the view.</summary>
    public Vector3 restEulerDegrees = new(-42f, 8f, 14f);
    public Vector3 bowPosition = new(0.22f, -0.2f, -0.55f);
    public Vector3 bowEulerDegrees = new(2f, 4f, 18f);
    public Vector3 rodPosition = new(0.32f, -0.38f, -0.45f);
    public Vector3 rodEulerDegrees = new(4f, 6f, 4f);

    protected override void OnLateUpdate()
    {
        var w = wc?.currentWeapon;
        if (w?.animationType is AnimationType.Bow or AnimationType.FishingPole)
        {
            // the bow and the rod are held up and still, pointing where the player looks
            Transform.LocalPosition = w.animationType == AnimationType.Bow ? bowPosition : rodPosition;
            var e = w.animationType == AnimationType.Bow ? bowEulerDegrees : rodEulerDegrees;
            Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Rad(e.Y), Rad(e.X), Rad(e.Z));
            return;
        }
        float phase = w?.ActionPhase ?? 0f;
        float delay = w?.actionDelay ?? 0.5f;
        float lift, drop;
        if (phase <= 0f) { lift = 0f; drop = 0f; }
        else if (phase < delay)
        {
            // wind-up: drawn back and up
            float k = phase / MathF.Max(0.001f, delay);
            lift = Smooth(k); drop = 0f;
        }
        else
        {
            // the blow: the first fifth of the recovery brings it down hard, the rest eases it back
            float k = (phase - delay) / MathF.Max(0.001f, 1f - delay);
            if (k < 0.2f) { float s = Smooth(k / 0.2f); lift = 1f - s; drop = s; }
            else { lift = 0f; drop = 1f - Smooth((k - 0.2f) / 0.8f); }
        }
        float pitch = restEulerDegrees.X + lift * 35f - drop * 26f;
        // the blow comes down in towards the crosshair, where the blade meets what it strikes
        float roll = restEulerDegrees.Z + drop * 22f;
        Transform.LocalPosition = restPosition + new Vector3(-0.14f * drop, 0.1f * lift + 0.02f * drop, 0.05f * lift - 0.06f * drop);
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(Rad(restEulerDegrees.Y), Rad(pitch), Rad(roll));
    }

    private static float Smooth(float k) { k = Math.Clamp(k, 0f, 1f); return k * k * (3f - 2f * k); }
    private static float Rad(float d) => d * MathF.PI / 180f;
}

/// <summary>Builds the player's weapons from the loaded settings, with the melee volume, the held models and the HUD icon.</summary>
public static class WeaponSetup
{
    public const string HolderName = "Weapons";
    public const string ViewName = "HeldItem";
    public const string MeleeName = "MeleeTrigger";
    public const string IconName = "WeaponIcon";

    /// <summary>
    /// Adds the weapon controller to <paramref name="root"/> with one weapon per record. The melee volume and
    /// the held models hang under <paramref name="eye"/> (the camera) when there is one.
    /// </summary>
    public static WeaponController Build(SceneObject root, IReadOnlyList<WeaponDefinition> definitions, SceneObject? eye, SceneObject? hud, SimpleFader? fader = null, bool showModels = true)
    {
        var holder = new SceneObject(HolderName, root);
        SceneObject? view = null;
        if (eye != null && showModels)
        {
            view = new SceneObject(ViewName, eye);
            // the kit's held models are life-size; seen this close they are drawn smaller so the view stays open
            view.Transform.LocalScale = new Vector3(0.55f);
        }
        var weapons = new List<Weapon>(definitions.Count);
        foreach (var d in definitions)
        {
            var o = new SceneObject(d.Type.ToString(), holder);
            Weapon w = d.Class switch
            {
                WeaponClass.UnbreakableMelee => new UnbreakableMeleeWeapon(),
                WeaponClass.Melee => new MeleeWeapon(),
                WeaponClass.Bow => new Bow(),
                WeaponClass.FishingRod => new FishingRod(),
                _ => new Weapon(),
            };
            w.itemType = d.Type;
            w.animationType = d.Animation;
            w.skillRecipe = d.SkillRecipe;
            w.baseDamage = d.BaseDamage;
            w.damageCoefA = d.DamageCoefA;
            w.damageCoefW = d.DamageCoefW;
            w.damageCoefS = d.DamageCoefS;
            w.damageCoefB = d.DamageCoefB;
            w.actionDistance = d.ActionDistance;
            w.actionTime = d.ActionTime;
            w.actionDelay = d.ActionDelay;
            w._durabilityOnUse = d.DurabilityOnUse;
            w._durabilityOnCraft = d.DurabilityOnCraft;
            w.durabilityMax = d.DurabilityMax;
            w._durability = d.DurabilityMax;
            w.soundActions.AddRange(d.SoundActions);
            w.soundMiss.AddRange(d.SoundMiss);
            if (view != null) w.weaponModelObject = HeldModel(view, d.Type);
            if (w is Bow bow) BowParts.Fit(bow, eye);
            if (w is FishingRod rod) BowParts.Fit(rod, o);
            weapons.Add(o.AddComponent(w));
        }

        var wc = new WeaponController();
        wc.weapons.AddRange(weapons);
        if (eye != null)
        {
            // a box in front of the eye, left out of rays so it never stands in the way of the ground or a look
            var melee = new SceneObject(MeleeName, eye) { Layer = LayerMask.IgnoreRaycast };
            wc.meleeTrigger = melee.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.2f, 1.6f, 2.6f), Center = new Vector3(0, 0, -0.8f) });
            wc.trigger = melee.AddComponent<WeaponTrigger>();
        }
        if (view != null)
        {
            view.AddComponent(new HeldWeaponView { wc = wc });
            var flashObject = new SceneObject("WeaponFlash", view);
            flashObject.Transform.LocalPosition = new Vector3(0, 0.5f, -0.3f);
            var light = flashObject.AddComponent(new Light { Type = LightType.Point, Color = Color.White, Intensity = 1.6f, Range = 3f, Enabled = false });
            wc.flash = flashObject.AddComponent(new WeaponFlash { flashLight = light, fullIntensity = 1.6f, fader = fader });
            MagicWeaponParticles.Build(view);
        }
        if (hud != null) BuildIcon(hud, wc);
        root.AddComponent(wc);
        root.AddComponent(new WeaponsStrenght { WC = wc });
        return wc;
    }

    private static SceneObject? HeldModel(SceneObject view, ItemType kind)
    {
        if (Array.IndexOf(HeldItems.Kinds, kind) < 0) return null;
        var model = HeldItems.Build(kind);
        var o = SceneObject.Instantiate(model.ToTemplate(kind + "Held"), view.Transform);
        o.Transform.LocalPosition = Vector3.Zero;
        o.Transform.LocalRotation = Quaternion.Identity;
        o.SetActive(false);
        return o;
    }

    /// <summary>The weapon in hand on the HUD: its icon on a dark plate, a durability bar under it and the percent.</summary>
    public static void BuildIcon(SceneObject hud, WeaponController wc)
    {
        var plate = UiFactory.Image(hud, IconName, new Color(0.08f, 0.09f, 0.1f, 0.55f), new(1, 0), new(-96, 112), new(132, 132), UiSprites.All["BarFrame"]);
        plate.Type = ImageType.Sliced;
        plate.RaycastTarget = false;
        var icon = UiFactory.Image(plate.Object, "Icon", Color.White, new(0.5f), new(0, 10), new(96, 96));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var back = UiFactory.Image(plate.Object, "DurabilityBack", new Color(0, 0, 0, 0.6f), new(0.5f, 0), new(0, 12), new(112, 12));
        back.RaycastTarget = false;
        var fill = UiFactory.Image(back.Object, "Durability", new Color(0.45f, 0.85f, 0.35f), new(0.5f), Vector2.Zero, new(112, 12));
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var percent = UiFactory.Text(plate.Object, "Percent", "", 24, Color.White, TextAnchor.UpperRight, 8);
        percent.Bold = true;
        var reload = UiFactory.Text(plate.Object, "Reload", "", 22, Color.White, TextAnchor.UpperLeft, 8);
        wc.weaponImage = icon;
        wc.weaponDurabilityBar = fill;
        wc.weaponPercentText = percent;
        wc.weaponReloadStats = reload;
    }
}
