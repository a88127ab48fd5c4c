/*
 * Adds a tap command and an open-window list to a runtime's automation; both callbacks look up
 * UiSystem from the runtime they are handed when run.
 */
using System.Text.Json.Nodes;

namespace Driftwood.Platform;

/// <summary>The UI's script command and state-dump section.</summary>
public static class UiAutomation
{
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddCommand("tap", "tap NAME", ScriptArgs.Words("NAME"), ctx =>
        {
            if (ctx.Args.Count != 1) throw ctx.BadUsage("tap needs the name of a shown UI object");
            if (!UiSystem.Of(ctx.Runtime).Tap(ctx.Args[0], out var reason)) throw ctx.Failed($"tap {ctx.Args[0]}: {reason}");
            // Reached only after a successful tap; raises the wait to one frame but keeps a longer
            // one, so 0 becomes 1 and 3 stays 3.
            ctx.WaitFrames = Math.Max(ctx.WaitFrames, 1);
        });
        rt.Automation.AddDumpSection("openWindows", r =>
        {
            var arr = new JsonArray();
            foreach (var w in UiSystem.Of(r).OpenWindows()) arr.Add(w.Name);
            return arr;
        });
    }
}
