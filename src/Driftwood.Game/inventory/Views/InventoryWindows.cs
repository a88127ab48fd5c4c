using Driftwood.Platform;

namespace Driftwood.Game.Inventory;

/// <summary>
/// Opens and closes the backpack and box windows: Tab or I toggles the backpack, Esc or a window's close
/// control closes it; 1 to 9 tap the hot panel's cells in play. While one is open the cursor is free and the world takes no movement or look; both
/// come back as they were when the last window closes.
/// </summary>
public sealed class InventoryWindows : Behaviour
{
    public SceneObject? backpackWindow;
    public SceneObject? boxWindow;

    private bool worldHeld;
    private bool cursorWasLocked;

    public static InventoryWindows? Instance => GameRuntime.Current.Instance<InventoryWindows>();

    public bool BackpackOpen => backpackWindow is { ActiveSelf: true };
    public bool BoxOpen => boxWindow is { ActiveSelf: true };
    public bool AnyOpen => BackpackOpen || BoxOpen;

    /// <summary>The frame a window was closed by Esc: the pause key of that frame is the window's, not the game's.</summary>
    public int ClosedByEscapeFrame { get; private set; } = -1;

    protected override void OnUpdate()
    {
        if (Input.GetButtonDown("Pause") && AnyOpen)
        {
            // Esc closes the window on top only: a question over the backpack answers it, not this
            var top = UiSystem.Of(Object.Runtime).TopWindow;
            if (top != backpackWindow && top != boxWindow) return;
            if (BoxOpen) CloseBox(); else CloseBackpack();
            ClosedByEscapeFrame = Time.FrameCount;
            return;
        }
        if (Input.GetButtonDown("Inventory") && !BoxOpen)
        {
            if (BackpackOpen) CloseBackpack();
            else if (!OtherWindowOpen()) OpenBackpack();
        }
        if (!AnyOpen && GameRuntime.Current.Input.WorldInputEnabled)
            for (int i = 0; i < 9; i++)
                if (Input.GetKeyDown(Key.Alpha1 + i) && !OtherWindowOpen()) TapHotCell(i);
        // something else may have captured the cursor while a window is up (a click landing in the world)
        if (AnyOpen) GameRuntime.Current.Input.CursorLocked = false;
    }

    /// <summary>
    /// True while a window that is not the inventory's own is up (the pause window, a question): play keys
    /// then open nothing beneath it. Asked only when such a key is pressed, as it lays the interface out.
    /// </summary>
    public bool OtherWindowOpen()
    {
        foreach (var w in UiSystem.Of(Object.Runtime).OpenWindows())
            if (w != backpackWindow && w != boxWindow) return true;
        return false;
    }

    /// <summary>What a tap on the hot panel's i-th cell does, counted in the order the cells are shown.</summary>
    public void TapHotCell(int i)
    {
        var hot = GameRuntime.Current.Instance<InventoryHotPanel>();
        var container = hot?.itemContainer?.Transform;
        if (container == null) return;
        int seen = 0;
        foreach (var child in container.Children)
        {
            var cell = child.Object.GetComponent<InventoryItemPart>();
            if (cell == null || cell.parent == null || !cell.parent.parts.Contains(cell)) continue;
            if (seen++ == i) { cell.ItemClick(); return; }
        }
    }

    public void OpenBackpack()
    {
        if (backpackWindow == null) return;
        HoldWorld();
        backpackWindow.SetActive(true);
        var bp = GameRuntime.Current.Instance<InventoryBackpack>();
        bp?.UpdateUI();
    }

    public void CloseBackpack()
    {
        backpackWindow?.SetActive(false);
        ReleaseWorldIfClosed();
    }

    /// <summary>Shows the box window over a container the controller has just opened into the box panels.</summary>
    public void OpenBox() => OpenBox(DefaultBoxTitle);

    public const string DefaultBoxTitle = "Chest";

    /// <summary>Opens the box window under <paramref name="title"/> (a chest, a storage box, a creature's body).</summary>
    public void OpenBox(string title)
    {
        if (boxWindow == null) return;
        if (BackpackOpen) backpackWindow!.SetActive(false);
        HoldWorld();
        boxTitle ??= boxWindow.Transform.Find("BoxFrame")?.Find("BoxTitle")?.Object.GetComponent<UiText>();
        if (boxTitle != null && shownTitle != title)
        {
            shownTitle = title;
            boxTitle.Text = "<b>" + title + "</b>";
        }
        boxWindow.SetActive(true);
    }

    private UiText? boxTitle;
    private string shownTitle = DefaultBoxTitle;

    /// <summary>
    /// The box window's close control: the controller writes what is left back into the container and empties
    /// the box panels, then the window goes.
    /// </summary>
    public void CloseBox()
    {
        if (!BoxOpen) return;
        var host = InventoryHost.Find();
        if (host != null) host.poot2backpack();
        else
        {
            Log.Warning("Closing the box window with no game controller: the box panels are emptied and nothing is written back");
            GameRuntime.Current.Instance<BoxPack>()?.RemoveAllItems();
            GameRuntime.Current.Instance<InventoryBackpackBox>()?.RemoveAllItems();
        }
        boxWindow!.SetActive(false);
        ReleaseWorldIfClosed();
    }

    private void HoldWorld()
    {
        var input = GameRuntime.Current.Input;
        if (!worldHeld)
        {
            worldHeld = true;
            cursorWasLocked = input.CursorLocked;
        }
        input.CursorLocked = false;
        input.WorldInputEnabled = false;
    }

    private void ReleaseWorldIfClosed()
    {
        if (AnyOpen || !worldHeld) return;
        worldHeld = false;
        var input = GameRuntime.Current.Input;
        input.WorldInputEnabled = true;
        input.CursorLocked = cursorWasLocked;
    }
}
