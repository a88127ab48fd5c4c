using System.Collections;
using Driftwood.Platform;

namespace Driftwood.Game.Data;

/// <summary>The scene object that reads the book's local copy, spreadsheets.txt in the read-only data folder.</summary>
public sealed class ZenkaraCloudHelper : Behaviour
{
    public const string ObjectName = "CloudHelper";

    /// <summary>The scene's helper, made on first use when the scene has none.</summary>
    public static ZenkaraCloudHelper Instance =>
        GameRuntime.Current.Instance<ZenkaraCloudHelper>() ?? new SceneObject(ObjectName).AddComponent<ZenkaraCloudHelper>();

    /// <summary>Reads the book from the local copy and tells <paramref name="callback"/> whether it was found.</summary>
    public void ReadBookFromFile(string bookId, Action<bool>? callback) =>
        StartRoutine(ReadLocal(ZenkaraCloud.LocalFileName, bookId, callback));

    private IEnumerator ReadLocal(string fileName, string bookId, Action<bool>? callback)
    {
        var rt = Object.Runtime;
        var folder = rt.Folders?.ReadOnlyPath ?? DataFolders.DefaultReadOnlyPath();
        var path = Path.Combine(folder, fileName);
        var text = "";
        if (path.Contains("://", StringComparison.Ordinal))
        {
            // a data folder packed inside the application is read through a web request
            var fetch = FetchPacked(path);
            yield return Wait.Until(() => fetch.IsCompleted);
            text = fetch.Result;
        }
        else
        {
            try
            {
                // read as UTF-8: a byte-order mark at the start is not part of the text
                if (File.Exists(path)) text = File.ReadAllText(path, System.Text.Encoding.UTF8);
                else ZenkaraCloud.TellFault($"The book's local copy {fileName} is missing from the game's content; the book is not read from it");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Local copy of the book cannot be read ({ex.Message}); the book is not read from it");
            }
        }
        bool ok = ZenkaraCloud.ParseFromString(bookId, text);
        callback?.Invoke(ok);
    }

    private static async Task<string> FetchPacked(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var u) || (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps)) return "";
        try
        {
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            return await client.GetStringAsync(u);
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException) { return ""; }
    }
}
