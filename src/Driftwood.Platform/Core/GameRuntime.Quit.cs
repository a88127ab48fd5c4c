namespace Driftwood.Platform;

public sealed partial class GameRuntime
{
    /// <summary>Set once the game asked to end (the menu's Quit); the program's loop stops at the frame's end.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("Quit asked for: the game ends after this frame.");
    }
}
