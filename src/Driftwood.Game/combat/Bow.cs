using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// The bow: one action nocks an arrow, the next shoots it towards the point under the crosshair. Nocking and
/// shooting each wear the bow, so a shot costs one arrow and two wears. Without an arrow in the backpack the
/// bow neither nocks nor shoots, and says so.
/// </summary>
public class Bow : Weapon
{
    public const string NoArrowsText = "No arrows";

    public bool charged;
    public ItemType arrowType = ItemType.Arrow;
    /// <summary>The nocked arrow: a holder with the arrow as its child.</summary>
    public ObjectTemplate? arrowTemplate;
    public Transform? arrowPlace;
    public SceneObject? arrowObject;

    /// <summary>What the last action did, for the state dump and the tests.</summary>
    public string lastAction = "";
    /// <summary>The arrow shot last, while it lasts.</summary>
    public Arrow? lastArrow;

    private bool acted;

    public int ArrowCount
    {
        get
        {
            var backpack = Object.Runtime.Instance<InventoryBackpack>();
            return backpack != null && backpack.HaveItem(arrowType) ? backpack.GetItemCount(arrowType) : 0;
        }
    }

    public override void BeforeAction()
    {
        base.BeforeAction();
        acted = false;
        if (ArrowCount <= 0)
        {
            // an arrow nocked before the last one left the backpack (dropped, used up) is not there to shoot
            if (arrowObject != null) SceneObject.Destroy(arrowObject);
            arrowObject = null;
            charged = false;
            lastAction = "none";
            FloatedText.Instance?.PrintText(NoArrowsText);
            return;
        }
        acted = true;
        if (charged) Shoot();
        else Nock();
    }

    private void Nock()
    {
        if (arrowTemplate == null)
        {
            Log.Warning("The bow has no arrow template; nothing is nocked");
            acted = false;
            return;
        }
        var parent = arrowPlace ?? Transform;
        arrowObject = SceneObject.Instantiate(arrowTemplate, parent.Position, parent.Rotation, parent);
        arrowObject.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        arrowObject.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        lastAction = "nock";
    }

    private void Shoot()
    {
        var arrow = arrowObject?.GetComponentInChildren<Arrow>(true);
        if (arrow != null)
        {
            arrow.Shoot();
            lastArrow = arrow;
            SoundManager.Instance?.PlaySound(BowSounds.Shoot, true);
        }
        arrowObject = null;
        Object.Runtime.Instance<GameController>()?.ConsumeItem(arrowType);
        lastAction = "shoot";
    }

    /// <summary>Every nock and every shot turns the bow over; an action that found no arrow does nothing.</summary>
    public override bool OnAction()
    {
        if (!acted) return false;
        charged = !charged;
        return true;
    }

    /// <summary>The bow makes no sound of its own as an action ends; the string sounds as the arrow leaves.</summary>
    public override void ActionSound() { }

    public override void UpdateInterface()
    {
        base.UpdateInterface();
        if (wc == null) return;
        if (wc.weaponReloadStats != null) wc.weaponReloadStats.Text = CountText(ArrowCount);
        if (wc.weaponPercentText != null)
        {
            int percent = durabilityMax > 0 ? (int)MathF.Ceiling(durability / durabilityMax * 100f - 0.0001f) : 0;
            wc.weaponPercentText.Text = MeleeWeapon.PercentText(percent);
        }
    }

    private static readonly string[] counts = Enumerable.Range(0, 1000).Select(i => i.ToString()).ToArray();
    private static string CountText(int n) => n >= 0 && n < counts.Length ? counts[n] : n.ToString();
}

/// <summary>The named sounds of the bow and the rod (sounds.json).</summary>
public static class BowSounds
{
    public const string Shoot = "bowShoot";
    public const string Bite = "fishBite";
}
