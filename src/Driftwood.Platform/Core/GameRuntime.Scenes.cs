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

    public void Dispose()
    {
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
