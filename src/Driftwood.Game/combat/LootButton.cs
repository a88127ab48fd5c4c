using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// Opens chests from their context buttons. Every chest carries a volume (<see cref="AddOpenVolume"/>)
/// whose tap opens that chest into the box window, whatever it holds: an empty chest shows its empty panel
/// and goes once it is closed, like one the player emptied. The context key closes the window again.
/// </summary>
public class LootButton : Behaviour
{
    /// <summary>The name of the chests' volumes under each chest.</summary>
    public const string VolumeName = "OpenVolume";
    /// <summary>The word the context button reads at a chest.</summary>
    public const string OpenLabel = "Open";
    /// <summary>How far from the chest's middle the player may stand and still open it, over the ground.</summary>
    public const float ReachMetres = 2.6f;

    public GameController? gm;
    /// <summary>The shared context button the chests show; a click on it opens the chest in reach.</summary>
    public UiButton? button;
    /// <summary>Shows and hides the box window.</summary>
    public InventoryWindows? windows;

    /// <summary>How far an open chest's lid swings back, in degrees.</summary>
    public float lidOpenDegrees = 105f;

    private Transform? openLid;
    private Quaternion lidRest;
    private bool wasOpen;
    private int openedFrame = -1;
    private ContextButton? context;

    /// <summary>The chest whose button is up now, or null when the player is at none.</summary>
    public Chest? Target
    {
        get
        {
            if (button == null || !button.IsAlive) return null;
            if (context == null || !context.IsAlive) context = ContextButton.For(button);
            var volume = context.Current;
            var chest = volume?.Object.GetComponentInParent<Chest>();
            return chest is { IsAlive: true, IsDisappearing: false } ? chest : null;
        }
    }

    /// <summary>The chest shown in the box window, or null while it is closed.</summary>
    public Chest? Opened { get; private set; }

    public bool IsBoxOpen => windows != null && windows.BoxOpen;

    public static LootButton? Find(GameRuntime rt) => rt.Instance<LootButton>();

    protected override void OnCreate()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        windows ??= Object.Runtime.Instance<InventoryWindows>();
    }

    protected override void OnUpdate()
    {
        bool open = IsBoxOpen;
        // the window's own close control ran: the open chest is written back already
        if (wasOpen && !open) { Opened = null; CloseLid(); }
        wasOpen = open;
        // the press that opened the box is not also the one that closes it
        if (open && Time.FrameCount != openedFrame && Input.GetButtonDown(ContextButton.ContextAction)) CloseBox();
    }

    /// <summary>Opens the chest whose button is up into the box window.</summary>
    public void OpenTarget()
    {
        var chest = Target;
        if (chest != null) Open(chest);
    }

    /// <summary>Opens <paramref name="chest"/> into the box window, empty or not.</summary>
    public void Open(Chest chest)
    {
        if (chest == null || !chest.IsAlive || chest.IsDisappearing) return;
        if (gm == null || windows == null || windows.AnyOpen || windows.OtherWindowOpen()) return;
        gm.Loot2backpack(chest);
        Opened = chest;
        openedFrame = Time.FrameCount;
        OpenLid(chest);
        windows.OpenBox(TitleOf(chest));
        wasOpen = true;
        GameEvents.For(Object.Runtime).Report(GameEventKind.ContainerOpened, chest.Object.Name,
            chest.Object.GetComponent<World.BotController>() != null ? Missions.QuestEvents.Body : "");
    }

    /// <summary>The box window's title: a creature's body by its kind ("Chicken"), else a chest.</summary>
    public static string TitleOf(Chest chest)
    {
        var bot = chest.Object.GetComponentInParent<World.BotController>();
        if (bot == null || bot.kindName.Length == 0) return InventoryWindows.DefaultBoxTitle;
        return char.ToUpperInvariant(bot.kindName[0]) + bot.kindName[1..];
    }

    /// <summary>Writes what is left back into the chest and hides the window.</summary>
    public void CloseBox()
    {
        if (!IsBoxOpen) return;
        windows!.CloseBox();
        Opened = null;
        CloseLid();
        wasOpen = false;
    }

    /// <summary>
    /// Gives a chest its context-button volume: a trigger around it that shows the shared button while the
    /// player stands within reach and opens the chest on a tap. The volume is left out of rays, so it never
    /// stands in the way of a blow or of the ground under the player.
    /// </summary>
    public static ButtonTrigger AddOpenVolume(Chest chest, string buttonName)
    {
        var volume = new SceneObject(VolumeName, chest.Object) { Layer = LayerMask.IgnoreRaycast };
        // tall enough that standing on a rise above the chest, or in a dip below it, still counts
        volume.AddComponent(new CapsuleCollider { IsTrigger = true, Radius = ReachMetres, Height = 7f, Center = new Vector3(0, 0.5f, 0) });
        var trigger = volume.AddComponent(new ButtonTrigger { orYouCanFindByName = buttonName, label = OpenLabel });
        var rt = chest.Object.Runtime;
        trigger.tapEvent.Add(() => Find(rt)?.Open(chest));
        return trigger;
    }

    private void OpenLid(Chest chest)
    {
        openLid = chest.Transform.Find("Lid");
        if (openLid == null) return;
        lidRest = openLid.LocalRotation;
        // the lid's origin is its hinge on the back edge: a positive turn about X lifts the front
        openLid.LocalRotation = lidRest * Quaternion.CreateFromAxisAngle(Vector3.UnitX, lidOpenDegrees * MathF.PI / 180f);
    }

    private void CloseLid()
    {
        if (openLid != null && openLid.Object.IsAlive) openLid.LocalRotation = lidRest;
        openLid = null;
    }
}
