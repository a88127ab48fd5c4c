using System.ComponentModel;
using System.Diagnostics;

namespace Driftwood.Platform;

/// <summary>
/// Opens a web page in the player's browser through xdg-open. Only an absolute http or https address is
/// handed on, as the program's one argument and with no shell between: a link can never become a command,
/// a file on the disk or an option of the opener.
/// </summary>
public static class SystemBrowser
{
    /// <summary>The address as it would be handed to the opener, or null with the reason it is refused.</summary>
    public static string? Check(string? url, out string? refusal)
    {
        refusal = null;
        if (string.IsNullOrWhiteSpace(url)) { refusal = "the address is empty"; return null; }
        if (url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))) { refusal = "the address holds spaces or control characters"; return null; }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) { refusal = "it is not an absolute address"; return null; }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) { refusal = $"only http and https pages are opened, not {uri.Scheme}"; return null; }
        if (string.IsNullOrEmpty(uri.Host)) { refusal = "the address names no host"; return null; }
        return uri.AbsoluteUri;
    }

    /// <summary>Opens the page; a refused address or a missing opener is logged and nothing happens.</summary>
    public static bool Open(string? url)
    {
        var safe = Check(url, out var refusal);
        if (safe == null)
        {
            Log.Warning($"Not opening the link \"{url}\": {refusal}.");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(safe);
            using var p = Process.Start(start);
            if (p == null) throw new InvalidOperationException("no process was started");
            Log.Info($"Opened {safe} in the browser.");
            return true;
        }
        catch (Exception ex) when (ex is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The link {safe} could not be opened ({ex.Message}); is xdg-open installed?");
            return false;
        }
    }
}
