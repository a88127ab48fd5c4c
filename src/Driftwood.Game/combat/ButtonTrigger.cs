using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Combat;

/// <summary>
/// A context button's volume: while the player stands inside it, the on-screen context button is shown and
/// a tap on it (or the context key) runs this volume's <see cref="tapEvent"/>. Chests open this way; beds,
/// workbenches, boats and ladders take the same road with their own tap handlers. Many volumes share one
/// button: each one that shows it holds a claim on it (<see cref="ContextButton"/>), so the button goes only
/// when the last claim does and a press acts on the volume the player entered last, never on one already left.
/// </summary>
public class ButtonTrigger : Behaviour
{
    /// <summary>Which layers count as the player.</summary>
    public int mask = 1 << LayerMask.Player;
    /// <summary>The context button; may be left empty and found by name.</summary>
    public UiButton? button;
    /// <summary>Name of the button to look for under the game screen.</summary>
    public string orYouCanFindByName = "";
    /// <summary>Raised when the button is shown.</summary>
    public UiEvent enterTriggerEvent = new();
    /// <summary>Raised when the button is hidden.</summary>
    public UiEvent exitTriggerEvent = new();
    /// <summary>The action run by a tap.</summary>
    public UiEvent tapEvent = new();
    /// <summary>The player is inside.</summary>
    public bool playerInTrigger;
    /// <summary>Number of the player's colliders now inside.</summary>
    public int inTriggers;
    /// <summary>The tap handler attached to the button while it is shown.</summary>
    public Action? onTapAction;

    /// <summary>The word the button reads while this volume offers it ("Open", "Sleep"); empty keeps the button's own.</summary>
    public string label = "";
    /// <summary>How far above the volume's origin the button floats on the screen.</summary>
    public float buttonHeightMetres = 1.1f;

    private bool looked;
    private ContextButton? shared;

    /// <summary>True while this volume holds its claim on the button.</summary>
    public bool ButtonShown => shared != null && shared.IsShownBy(this);

    protected override void OnStart() => FindButton();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!Counts(other)) return;
        if (playerInTrigger)
        {
            inTriggers += 1;
            return;
        }
        inTriggers = 1;
        playerInTrigger = true;
        if (tapEvent.Count > 0) ShowButton();
    }

    protected override void OnTriggerExit(Collider other)
    {
        // an exit of a collider counted before the volume was switched off and on again has nothing to take away
        if (!Counts(other) || !playerInTrigger) return;
        inTriggers -= 1;
        if (inTriggers > 0) return;
        inTriggers = 0;
        playerInTrigger = false;
        // a claim taken while the volume had a handler goes with the player, even if the handlers went first
        HideButton();
    }

    protected override void OnDisable()
    {
        HideButton();
        inTriggers = 0;
        playerInTrigger = false;
    }

    /// <summary>Shows the button with this volume's tap handler attached.</summary>
    public void ShowButton()
    {
        var context = Shared();
        if (context == null || context.IsShownBy(this)) return;
        var tap = tapEvent;
        onTapAction = () => tap.Invoke();
        enterTriggerEvent.Invoke();
        context.Show(this);
    }

    /// <summary>Takes this volume's claim off the button and detaches its tap handler, whether or not the player is still inside.</summary>
    public void HideButton()
    {
        if (shared == null || !shared.IsShownBy(this)) return;
        exitTriggerEvent.Invoke();
        shared.Hide(this);
        onTapAction = null;
    }

    private bool Counts(Collider other) => other != null && LayerMask.Contains(mask, other.Object.Layer);

    private ContextButton? Shared()
    {
        if (shared != null && shared.IsAlive) return shared;
        FindButton();
        if (button == null || !button.IsAlive) return null;
        return shared = ContextButton.For(button);
    }

    private void FindButton()
    {
        if (button != null || looked) return;
        // looked up once: a volume with no button logs it once, not at every step into it
        looked = true;
        if (string.IsNullOrEmpty(orYouCanFindByName))
        {
            Log.Error("type button name " + orYouCanFindByName);
            return;
        }
        var screen = Object.Runtime.Instance<GameController>()?.ScreenGameGUI;
        var found = GameController.FindTransform(screen, orYouCanFindByName);
        button = found?.GetComponent<UiButton>();
        if (button == null)
            Log.Error($"'{Name}' finds no button named '{orYouCanFindByName}' under the game screen; it shows none");
    }
}
