namespace Driftwood.Platform;

/// <summary>
/// The game's folders: persistent data (saves, log, textures, screenshots), read-only data (shipped content)
/// and config (settings). Holding the persistent folder's lock means one running game per folder.
/// </summary>
public sealed class DataFolders : IDisposable
{
    private FileStream? lockStream;

    public DataFolders(string persistentPath, string readOnlyPath, string configPath)
    {
        PersistentPath = Path.GetFullPath(persistentPath);
        ReadOnlyPath = Path.GetFullPath(readOnlyPath);
        ConfigPath = Path.GetFullPath(configPath);
    }

    public string PersistentPath { get; }
    public string ReadOnlyPath { get; }
    public string ConfigPath { get; }

    public static string DefaultPersistentPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var baseDir = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(baseDir, "driftwood");
    }

    public static string DefaultConfigPath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var baseDir = string.IsNullOrWhiteSpace(xdg) ? Path.Combine(home, ".config") : xdg;
        return Path.Combine(baseDir, "driftwood");
    }

    public static string DefaultReadOnlyPath() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Creates the persistent folder, checks it can be written and takes its lock.
    /// Returns an error line for the player, or null when the folder is ours.
    /// </summary>
    public string? Prepare()
    {
        try
        {
            Directory.CreateDirectory(PersistentPath);
            var probe = Path.Combine(PersistentPath, $".write-test-{Environment.ProcessId}");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"The data folder {PersistentPath} cannot be created or written: {ex.Message}";
        }
        try
        {
            // FileShare.None takes an advisory lock that the system drops when the process dies.
            lockStream = new FileStream(Path.Combine(PersistentPath, "driftwood.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            lockStream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString());
            lockStream.Write(pid);
            lockStream.Flush();
        }
        catch (UnauthorizedAccessException ex)
        {
            return $"The data folder {PersistentPath} cannot be used: {ex.Message}";
        }
        catch (IOException)
        {
            return $"Another Driftwood is already running on the data folder {PersistentPath}.";
        }
        try { Directory.CreateDirectory(ConfigPath); } catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>A file inside the persistent folder; names that would leave it are refused.</summary>
    public string PersistentFile(string name) => SafePath.Inside(PersistentPath, name);

    /// <summary>A file inside the read-only content folder; names that would leave it are refused.</summary>
    public string ReadOnlyFile(string name) => SafePath.Inside(ReadOnlyPath, name);

    public string ConfigFile(string name) => SafePath.Inside(ConfigPath, name);

    public void Dispose()
    {
        lockStream?.Dispose();
        lockStream = null;
    }
}

public static class SafePath
{
    /// <summary>Joins a folder and a relative name, refusing rooted names and any that climb out.</summary>
    public static string Inside(string folder, string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("empty file name");
        if (name.IndexOf('\0') >= 0) throw new ArgumentException("file name holds a NUL");
        if (Path.IsPathRooted(name)) throw new ArgumentException($"'{name}' is not a name inside {folder}");
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new ArgumentException($"'{name}' leaves the folder {folder}");
        return full;
    }

    public static bool TryInside(string folder, string name, out string path)
    {
        try { path = Inside(folder, name); return true; }
        catch (ArgumentException) { path = ""; return false; }
    }
}
