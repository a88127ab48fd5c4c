/*
 * Checks the shutdown order with real files in a temporary folder: a preference set by a Quitting
 * handler must still reach prefs.json, and a second handler that throws must only be logged.
 */
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Core;

public class QuitTests
{
    [Fact]
    public void Quitting_is_raised_once_before_the_last_write_and_a_failing_handler_is_logged_not_thrown()
    {
        var dir = Path.Combine(Path.GetTempPath(), "driftwood-quit-" + Guid.NewGuid().ToString("N"));
        var folders = new DataFolders(dir, dir, Path.Combine(dir, "config"));
        Assert.Null(folders.Prepare());
        var rt = new GameRuntime();
        rt.UseDataFolders(folders);
        int raised = 0;
        rt.Quitting += () => { raised++; PrefsStore.SetInt("saved at quit", raised); };
        rt.Quitting += () => throw new InvalidOperationException("a handler that fails");

        rt.Quit();
        // Disposing after Quit must not raise the event again, which the count of 1 confirms.
        rt.Dispose();
        folders.Dispose();

        Assert.Equal(1, raised);
        Assert.Equal(1, rt.Log.Exceptions);
        Assert.Contains("\"saved at quit\":1", File.ReadAllText(Path.Combine(dir, "prefs.json")));
        Directory.Delete(dir, true);
    }
}
