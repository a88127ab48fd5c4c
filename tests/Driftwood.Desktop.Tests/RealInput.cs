namespace Driftwood.Desktop.Tests;

/// <summary>The real X keyboard and mouse, driven from outside the game with xdotool on the tests' display.</summary>
internal static class RealInput
{
    public static string Xdotool(params string[] args)
    {
        var psi = new System.Diagnostics.ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = GameProcess.RealInputDisplay;
        System.Diagnostics.Process? started;
        try { started = System.Diagnostics.Process.Start(psi); }
        catch (System.ComponentModel.Win32Exception ex) { throw new InvalidOperationException("these tests need xdotool (apt-get install xdotool)", ex); }
        using var p = started ?? throw new InvalidOperationException("these tests need xdotool (apt-get install xdotool)");
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return output.Trim();
    }

    /// <summary>The X window of a running game, once it has shown.</summary>
    public static string WindowOf(System.Diagnostics.Process run) =>
        Xdotool("search", "--sync", "--pid", run.Id.ToString(), "--name", "^Driftwood$").Split('\n')[0];

    /// <summary>The running game's window, raised and given the keyboard (Xvfb has no window manager to do it).</summary>
    public static string FocusedWindowOf(System.Diagnostics.Process run)
    {
        var window = WindowOf(run);
        Xdotool("windowraise", window);
        Xdotool("windowfocus", "--sync", window);
        return window;
    }
}
