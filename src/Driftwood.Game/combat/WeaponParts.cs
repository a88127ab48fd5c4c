using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// The melee volume's watcher: what a blow can reach, in the order it came into reach. Only creatures
/// ("Animal") and resources ("Tree") count, each at most once.
/// </summary>
public class WeaponTrigger : Behaviour
{
    public const string AnimalTag = "Animal";
    public const string ResourceTag = "Tree";

    public readonly List<SceneObject> objects = new();

    protected override void OnTriggerEnter(Collider other)
    {
        if (Tagged(other) is { } o) AddItem(o);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (Tagged(other) is { } o) RemoveItem(o);
    }

    /// <summary>The tagged object a collider belongs to: its own, or the nearest tagged one above it (a model's trunk piece).</summary>
    private static SceneObject? Tagged(Collider? other)
    {
        for (var t = other?.Transform; t != null; t = t.Parent)
            if (t.Object.CompareTag(AnimalTag) || t.Object.CompareTag(ResourceTag)) return t.Object;
        return null;
    }

    public void AddItem(SceneObject o)
    {
        if (o != null && !objects.Contains(o)) objects.Add(o);
    }

    public void RemoveItem(SceneObject o) => objects.Remove(o);

    /// <summary>The first creature in reach that is still alive; gone objects are dropped, dead bodies passed over.</summary>
    public World.BotController? FirstLivingCreature()
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) { objects.RemoveAt(i--); continue; }
            var bot = o.GetComponent<World.BotController>();
            if (bot != null && bot.isAlive && bot.HealthCurrent > 0) return bot;
        }
        return null;
    }

    /// <summary>The first object in reach, in list order, that carries a <typeparamref name="T"/>; gone objects are dropped.</summary>
    public T? GetComponentInTrigger<T>() where T : Component
    {
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) { objects.RemoveAt(i--); continue; }
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }
}

/// <summary>
/// The white flash of a blow that struck: a brief light at the weapon and a faint white over the view,
/// both fading to nothing over <see cref="flashTime"/>.
/// </summary>
public class WeaponFlash : Behaviour
{
    public float flashTime = 0.1f;
    public Light? flashLight;
    public SimpleFader? fader;
    /// <summary>How white the view goes at the start of the flash.</summary>
    public float screenAlpha = 0.22f;
    public float fullIntensity;
    public float startTime;
    public bool isShow;

    protected override void OnEnable()
    {
        if (flashLight != null)
        {
            if (fullIntensity <= 0) fullIntensity = flashLight.Intensity;
            flashLight.Intensity = 0f;
            flashLight.Enabled = false;
        }
    }

    public void Show()
    {
        startTime = Time.TimeSinceStart;
        isShow = true;
        if (flashLight != null) { flashLight.Enabled = true; flashLight.Intensity = fullIntensity; }
        // the fader's opacity is its timer: it starts at the flash's alpha and runs out in flashTime
        fader?.StartFade(Color.White, screenAlpha, screenAlpha / MathF.Max(0.01f, flashTime));
    }

    protected override void OnUpdate()
    {
        if (!isShow) return;
        float k = (Time.TimeSinceStart - startTime) / MathF.Max(0.001f, flashTime);
        if (k >= 1f)
        {
            isShow = false;
            if (flashLight != null) { flashLight.Intensity = 0f; flashLight.Enabled = false; }
            return;
        }
        if (flashLight != null) flashLight.Intensity = (1f - k) * fullIntensity;
    }
}

/// <summary>The sparkle that clings to an enchanted weapon in hand.</summary>
public class MagicWeaponParticles : Behaviour
{
    public ParticleEmitter? emitter;

    public static MagicWeaponParticles? Instance => GameRuntime.CurrentOrNull?.Instance<MagicWeaponParticles>();

    protected override void OnCreate() => emitter ??= Object.GetComponent<ParticleEmitter>();

    public void ChangeWeaponTo(Weapon? w)
    {
        if (emitter == null) return;
        bool on = w != null && w.isEnchanted && w.weaponModelObject != null;
        if (on)
        {
            // at the model's origin, turning and scaling with it
            Transform.SetParent(w!.weaponModelObject!.Transform, false);
            Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalScale = Vector3.One;
            emitter.Play();
        }
        else emitter.Stop(clear: true);
        // off and on again so the emitter starts afresh at its new place
        Object.SetActive(false);
        Object.SetActive(true);
    }

    protected override void OnUpdate()
    {
        // enchanting the weapon in hand (the crystal) turns the sparkle on without a switch
        var wc = Object.Runtime.Instance<WeaponController>();
        var w = wc?.currentWeapon;
        if (emitter == null || w == null) return;
        if ((w.isEnchanted && w.weaponModelObject != null) != emitter.IsEmitting) ChangeWeaponTo(w);
    }

    public static MagicWeaponParticles Build(SceneObject parent)
    {
        var o = new SceneObject("MagicWeaponParticles", parent);
        var e = o.AddComponent<ParticleEmitter>();
        e.PlayOnStart = false;
        e.WorldSpace = false;
        e.RateOverTime = 24f;
        e.MaxParticles = 64;
        e.StartLifetime = 0.7f;
        e.StartSpeed = 0.12f;
        e.StartSize = 0.035f;
        e.EndSize = 0.005f;
        e.StartColor = new Color(0.55f, 0.85f, 1f, 0.95f);
        e.EndColor = new Color(0.8f, 0.6f, 1f, 0f);
        e.Shape = EmitterShape.Box;
        e.ShapeSize = new Vector3(0.08f, 0.45f, 0.08f);
        return o.AddComponent<MagicWeaponParticles>();
    }
}

/// <summary>
/// Wear that comes from outside the blow (a hard knock on the weapon in hand). A weapon worn out this way
/// breaks a second later: it loses its enchantment, one unit goes and the hand takes what comes next.
/// </summary>
public class WeaponsStrenght : Behaviour
{
    public float strenght = 10f;
    public float strenghtMax = 10f;
    public WeaponController? WC;
    public SceneObject? screenItem;
    public bool flag;
    public float t;

    public static WeaponsStrenght? Instance => GameRuntime.CurrentOrNull?.Instance<WeaponsStrenght>();

    protected override void OnCreate() => WC ??= Object.Runtime.Instance<WeaponController>();

    public void Breaking(float damage)
    {
        var w = WC?.currentWeapon;
        if (flag || w == null || w.itemType == ItemType.Fists) return;
        w.durability -= damage;
        if (w.durability > 0) return;
        w.isEnchanted = false;
        flag = true;
        t = 1f;
    }

    protected override void OnUpdate()
    {
        if (!flag) return;
        t -= Time.DeltaTime;
        if (t >= 0) return;
        flag = false;
        var w = WC?.currentWeapon;
        if (w == null) return;
        // without the tool-keeping setting a knocked-out tool leaves the hand empty, spare units or not
        if (!ToolSwap.SwitchedOn(Object.Runtime)) Object.Runtime.Instance<GameController>()?.Equip(ItemType.Fists);
        ToolSwap.Break(w);
    }
}
