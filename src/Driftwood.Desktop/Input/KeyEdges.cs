using Driftwood.Platform;

namespace Driftwood.Desktop;

/// <summary>
/// Turns what the window library tells of a key between two frames (held before, held now, and how many
/// presses came in between) into the presses and releases the game sees, so no press is lost: a tap that
/// began and ended between frames, and a release followed by a new press, each reach the game as a press.
/// </summary>
public static class KeyEdges
{
    public static void Apply(InputState input, Key key, bool wasHeld, bool heldNow, int presses)
    {
        if (presses <= 0)
        {
            if (heldNow != wasHeld) input.SetKey(key, heldNow);
            return;
        }
        bool held = wasHeld;
        for (int p = 0; p < presses; p++)
        {
            if (held) input.SetKey(key, false);
            input.SetKey(key, true);
            held = true;
        }
        if (!heldNow) input.SetKey(key, false);
    }
}
