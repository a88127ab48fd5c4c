namespace Driftwood.Platform;

public sealed partial class GameRuntime
{
    internal void UnloadSceneObjects()
    {
        foreach (var r in roots.ToArray())
            if (!r.KeepAcrossLoads) DestroyNow(r);
        delayedDestroy.RemoveAll(d => !d.obj.IsAlive);
        ClearInstanceCache();
    }

    private bool quitting;

    /// <summary>
    /// Raised once when the game ends in an orderly way (the window closed, the run over, a polite kill, the
    /// runtime disposed), before the store is written for the last time. A crash never raises it.
    /// </summary>
    public event Action? Quitting;

    /// <summary>Tells the game it is quitting (once; later calls do nothing). The store is not written here.</summary>
    public void Quit()
    {
        if (quitting) return;
        quitting = true;
        var prev = current; current = this;
        try
        {
            foreach (var handler in Quitting?.GetInvocationList() ?? Array.Empty<Delegate>())
            {
                try { ((Action)handler)(); }
                catch (Exception ex) when (!RethrowExceptions)
                {
                    Log.Exception(ex, "quitting");
                }
            }
        }
        finally { current = prev; }
    }

    public void Dispose()
    {
        Quit();
        var prev = current; current = this;
        try
        {
            Prefs.Flush();
            Prefs.Close();
            Log.Close();
            PhysicsSystem?.Dispose();
        }
        finally { current = prev; }
    }
}
