using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// Keeps the cursor as play needs it: free while any window is up (the pointer is the player's hand
/// there), and captured again for the look whenever the last window closes in play, whichever window it
/// was and however it closed (a button, Esc, a key).
/// </summary>
public sealed class PlayCursor : Behaviour
{
    public GameController? gm;

    private bool hadWindow;

    protected override void OnCreate() => gm ??= Object.Runtime.Instance<GameController>();

    // after every update, so the closing press of this frame (Esc frees the cursor too) is already handled
    protected override void OnLateUpdate()
    {
        var rt = Object.Runtime;
        var input = rt.Input;
        bool shown = UiSystem.Of(rt).AnyWindowShown;
        if (shown) input.CursorLocked = false;
        else if (hadWindow && InPlay) input.CursorLocked = true;
        hadWindow = shown;
    }

    private bool InPlay => gm == null || gm.playerData == null || gm.playerData.gameState == GameState.Play;
}
