using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// The fishing rod: one action casts the line, the next reels it in. It never wears and makes no action
/// sound. What the line does in the water (the float, the bite, the catch) is <see cref="Fishing"/>'s.
/// </summary>
public class FishingRod : Weapon
{
    public bool charged;
    public FirstPersonController? fpc;
    public Fishing? fishing;

    public override void Init()
    {
        base.Init();
        fpc ??= Object.Runtime.FindWithTag(World.BotController.PlayerTag)?.GetComponent<FirstPersonController>();
        fishing ??= Object.GetComponent<Fishing>();
    }

    public override void BeforeAction()
    {
        base.BeforeAction();
        // the click is what counts for a bite, not the moment the line comes in after the wind-up
        if (charged) fishing?.Reel();
    }

    public override bool OnAction()
    {
        charged = !charged;
        if (charged) fishing?.Cast();
        return true;
    }

    /// <summary>The rod takes no wear.</summary>
    public override void BreakWeapon() { }

    public override void ActionSound() { }

    public override void Deselect()
    {
        // putting the rod away brings the line in, and nothing with it
        if (charged) fishing?.Reel(catchAllowed: false);
        charged = false;
        base.Deselect();
    }

    protected override void OnUpdate()
    {
        base.OnUpdate();
        if (isSelected && charged && fpc != null && fpc.IsMoving) Release();
    }
}

/// <summary>
/// The line in the water. A cast drops the float on the water ahead; after 5 to 20 seconds a fish bites and
/// the float dips with a sound, and a click within <see cref="BiteWindow"/> seconds lands a fish. Reeling in
/// before the bite or after the fish has let go lands nothing; a fish that let go is followed by another wait.
/// A cast that falls on land lies there, and nothing bites.
/// </summary>
public class Fishing : Behaviour
{
    public enum LineState { Reeled, Waiting, Biting }

    public const float MinWait = 5f, MaxWait = 20f, BiteWindow = 1.5f;
    public const float CastDistance = 7f;
    public const float DipDepth = 0.12f;

    public string waterLayerName = "Water";
    public FishingRod? fishingRodWeapon;
    public Collider? tipCollider;
    /// <summary>The float shown where the line lies.</summary>
    public SceneObject? floatObject;
    public ItemType catchType = ItemType.Fish;
    /// <summary>The rod's tip, where the line leaves it.</summary>
    public Transform? tip;
    /// <summary>The line from the tip to the float: a unit-long strand along −Z, stretched each frame.</summary>
    public SceneObject? lineObject;

    public LineState state;
    public bool onWater;
    /// <summary>Seconds to the next bite while waiting, seconds left to strike while biting.</summary>
    public float timer;
    public Vector3 floatPosition;
    public int caught;
    public string lastResult = "";

    protected override void OnStart()
    {
        tipCollider ??= Object.GetComponent<Collider>();
        if (tipCollider != null) tipCollider.Enabled = false;
        floatObject?.SetActive(false);
        lineObject?.SetActive(false);
    }

    /// <summary>Throws the line: the float lands <see cref="CastDistance"/> ahead of the eye on the water, or on the ground.</summary>
    public void Cast()
    {
        var eye = Camera.MainOf(Object.Runtime)?.Transform ?? Transform;
        var flat = eye.Forward with { Y = 0 };
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : new Vector3(0, 0, -1);
        var spot = eye.Position + flat * CastDistance;
        int water = LayerMask.NameToLayer(waterLayerName);
        int mask = (water >= 0 ? 1 << water : 0) | (1 << LayerMask.Terrain) | (1 << LayerMask.Default);
        onWater = false;
        floatPosition = spot with { Y = 0f };
        if (Physics.Raycast(spot + new Vector3(0, 40f, 0), -Vector3.UnitY, out var hit, 120f, mask, QueryTriggers.Collide))
        {
            floatPosition = hit.Point;
            onWater = water >= 0 && hit.Collider.Object.Layer == water;
        }
        state = LineState.Waiting;
        timer = onWater ? GameRandom.For(Object.Runtime).Range(MinWait, MaxWait) : float.PositiveInfinity;
        lastResult = onWater ? "cast" : "cast on land";
        PlaceFloat(0f);
    }

    /// <summary>Brings the line in; with a fish on the hook (and <paramref name="catchAllowed"/>) it is landed.</summary>
    public void Reel(bool catchAllowed = true)
    {
        if (state == LineState.Reeled) return;
        bool bite = state == LineState.Biting;
        state = LineState.Reeled;
        floatObject?.SetActive(false);
        lineObject?.SetActive(false);
        if (!catchAllowed) { lastResult = "reeled"; return; }
        if (!bite)
        {
            lastResult = "nothing";
            return;
        }
        caught++;
        lastResult = "caught";
        var gm = Object.Runtime.Instance<GameController>();
        gm?.LootTheItem(catchType, 1, false);
        GameEvents.For(Object.Runtime).Report(GameEventKind.Caught, EnumNames<ItemType>.NameOf(catchType));
    }

    protected override void OnUpdate()
    {
        if (state == LineState.Reeled || !onWater) return;
        timer -= Time.DeltaTime;
        if (state == LineState.Waiting)
        {
            if (timer > 0) return;
            state = LineState.Biting;
            timer = BiteWindow;
            PlaceFloat(DipDepth);
            SoundManager.Instance?.PlaySound(BowSounds.Bite, true);
            return;
        }
        // biting: a fish that is not struck in time lets go, and another comes later
        if (timer > 0) return;
        state = LineState.Waiting;
        timer = GameRandom.For(Object.Runtime).Range(MinWait, MaxWait);
        lastResult = "got away";
        PlaceFloat(0f);
    }

    protected override void OnLateUpdate()
    {
        if (lineObject == null || floatObject == null) return;
        bool show = state != LineState.Reeled && tip != null && tip.Object.ActiveInHierarchy;
        if (lineObject.ActiveSelf != show) lineObject.SetActive(show);
        if (!show) return;
        var from = tip!.Position;
        var to = floatObject.Transform.Position + new Vector3(0, 0.25f, 0);
        float length = Vector3.Distance(from, to);
        if (length < 0.01f) return;
        var t = lineObject.Transform;
        t.Position = from;
        t.LookAt(to);
        t.LocalScale = new Vector3(1f, 1f, length);
    }

    private void PlaceFloat(float dip)
    {
        if (floatObject == null) return;
        floatObject.Transform.Position = floatPosition - new Vector3(0, dip, 0);
        floatObject.SetActive(true);
    }
}
