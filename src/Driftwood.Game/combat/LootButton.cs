using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game;

/// <summary>
/// The context button of loot: while the player stands within reach of a chest that still holds
/// something, an "Open" button floats over the nearest one; the button or the context key (E) opens
/// it into the box window, and the same key closes the window again.
/// </summary>
public class LootButton : Behaviour
{
    public GameController? gm;
    /// <summary>The button shown over the chest; a click opens it.</summary>
    public UiButton? button;
    /// <summary>Shows and hides the box window.</summary>
    public InventoryWindows? windows;
    public float reachMetres = 3f;
    /// <summary>How far above the chest's base the button floats.</summary>
    public float buttonHeightMetres = 1.1f;

    /// <summary>How far an open chest's lid swings back, in degrees.</summary>
    public float lidOpenDegrees = 105f;

    private readonly List<Chest> chests = new();
    private Transform? openLid;
    private Quaternion lidRest;
    private int seenHierarchy = -1;
    private bool wasOpen;

    /// <summary>The chest the button points at now, or null when none is in reach.</summary>
    public Chest? Target { get; private set; }

    /// <summary>The chest shown in the box window, or null while it is closed.</summary>
    public Chest? Opened { get; private set; }

    public bool IsBoxOpen => windows != null && windows.BoxOpen;

    protected override void OnCreate()
    {
        gm ??= Object.Runtime.Instance<GameController>();
        windows ??= Object.Runtime.Instance<InventoryWindows>();
        button?.OnClick.Add(OpenTarget);
    }

    protected override void OnUpdate()
    {
        bool open = IsBoxOpen;
        // the window's own close control ran: the open chest is written back already
        if (wasOpen && !open) { Opened = null; CloseLid(); }
        wasOpen = open;

        if (open || windows is { AnyOpen: true })
        {
            SetButton(false);
            if (open && Input.GetButtonDown("Context")) CloseBox();
            return;
        }
        Target = NearestInReach();
        if (Target != null && Input.GetButtonDown("Context"))
        {
            OpenTarget();
            return;
        }
        PlaceButton();
    }

    /// <summary>Opens the chest in reach into the box window.</summary>
    public void OpenTarget()
    {
        var chest = Target ?? NearestInReach();
        if (chest == null || gm == null || windows == null || windows.AnyOpen || windows.OtherWindowOpen()) return;
        gm.Loot2backpack(chest);
        Opened = chest;
        OpenLid(chest);
        windows.OpenBox();
        wasOpen = true;
        SetButton(false);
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

    private Chest? NearestInReach()
    {
        var player = gm?.pltr;
        if (player == null) return null;
        RefreshChests();
        Chest? best = null;
        float bestDistance = reachMetres * reachMetres;
        var at = player.Position;
        foreach (var c in chests)
        {
            if (!c.IsAlive || c.IsDisappearing || !c.Object.ActiveInHierarchy || c.loot.Count == 0 || !c.Object.CompareTag(LootItem.LootTag)) continue;
            // reach is measured over the ground, so standing on a rise above a chest still counts
            var d = c.Transform.Position - at;
            float flat = d.X * d.X + d.Z * d.Z;
            if (flat <= bestDistance) { bestDistance = flat; best = c; }
        }
        return best;
    }

    private void RefreshChests()
    {
        if (seenHierarchy == Object.Runtime.HierarchyVersion) return;
        seenHierarchy = Object.Runtime.HierarchyVersion;
        chests.Clear();
        chests.AddRange(Object.Runtime.FindObjectsOfType<Chest>());
    }

    private void PlaceButton()
    {
        if (Target == null || button == null) { SetButton(false); return; }
        var screen = ToScreen(Target.Transform.Position + new Vector3(0, buttonHeightMetres, 0));
        if (screen == null) { SetButton(false); return; }
        SetButton(true);
        button.Transform.Position = new Vector3(screen.Value, 0);
    }

    private void SetButton(bool shown)
    {
        if (button != null && button.Object.ActiveSelf != shown) button.Object.SetActive(shown);
    }

    /// <summary>Window pixels (y up) of a world point in front of the main camera; null behind it.</summary>
    private Vector2? ToScreen(Vector3 world)
    {
        var cam = Camera.MainOf(Object.Runtime);
        if (cam == null) return null;
        var size = UiSystem.Of(Object.Runtime).ScreenSize;
        float aspect = Math.Max(1, size.X) / Math.Max(1, size.Y);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathF.PI / 180f, aspect, cam.NearClip, cam.FarClip);
        var clip = Vector4.Transform(new Vector4(world, 1), cam.ViewMatrix * proj);
        if (clip.W <= 0.01f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W;
        if (x < -1.2f || x > 1.2f || y < -1.2f || y > 1.2f) return null;
        return new Vector2((x * 0.5f + 0.5f) * size.X, (y * 0.5f + 0.5f) * size.Y);
    }
}
