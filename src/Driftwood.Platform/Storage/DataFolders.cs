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

    public const string LockName = "driftwood.lock";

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
            // a leftover of a crashed run is removed (a link at that name goes, never its target); CreateNew follows no link
            File.Delete(probe);
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write)) fs.WriteByte((byte)'k');
            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return $"The data folder {PersistentPath} cannot be created or written: {ex.Message}";
        }
        try
        {
            // FileShare.None takes an advisory lock that the system drops when the process dies.
            lockStream = FixedFile.Open(Path.Combine(PersistentPath, LockName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            lockStream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString());
            lockStream.Write(pid);
            lockStream.Flush();
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or SymbolicLinkRefusedException)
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
    /// <summary>
    /// Joins a folder and a relative name, refusing rooted names and any that climb out, also through a
    /// symbolic link inside the folder: the check is made on the real path, links resolved.
    /// </summary>
    public static string Inside(string folder, string name)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("empty file name");
        if (name.IndexOf('\0') >= 0) throw new ArgumentException("file name holds a NUL");
        if (Path.IsPathRooted(name)) throw new ArgumentException($"'{name}' is not a name inside {folder}");
        var root = Path.GetFullPath(folder);
        var full = Path.GetFullPath(Path.Combine(root, name));
        if (!IsUnder(root, full)) throw new ArgumentException($"'{name}' leaves the folder {folder}");
        if (!IsUnder(RealPath(root), RealPath(full)))
            throw new ArgumentException($"'{name}' leaves the folder {folder} through a symbolic link");
        return full;
    }

    public static bool TryInside(string folder, string name, out string path)
    {
        try { path = Inside(folder, name); return true; }
        catch (ArgumentException) { path = ""; return false; }
    }

    private static bool IsUnder(string root, string full)
    {
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path with every symbolic link along it resolved, as far as the path exists; the parts that do not
    /// exist yet are kept as they are. A loop of links is refused.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var pending = new Stack<string>(full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries).Reverse());
        var current = root;
        int links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".") continue;
            if (part == "..") { current = Path.GetDirectoryName(current) ?? root; continue; }
            var next = Path.Combine(current, part);
            FileSystemInfo info = new FileInfo(next);
            string? target = null;
            try { target = info.LinkTarget; } catch (IOException) { }
            if (target == null) { current = next; continue; }
            if (++links > 40) throw new ArgumentException($"too many symbolic links in {path}");
            var resolved = Path.GetFullPath(target, current);
            var rest = resolved[(Path.GetPathRoot(resolved) ?? "/").Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
            for (int i = rest.Length - 1; i >= 0; i--) pending.Push(rest[i]);
            current = Path.GetPathRoot(resolved) ?? root;
        }
        return current;
    }
}

/// <summary>A fixed file of the game's own (the lock, the log) found to be a symbolic link.</summary>
public sealed class SymbolicLinkRefusedException : IOException
{
    public SymbolicLinkRefusedException(string path)
        : base($"{path} is a symbolic link; the game does not write through it (remove the link)") => FilePath = path;

    public string FilePath { get; }
}

/// <summary>
/// Opens the game's own fixed files without following a symbolic link: a link at the name is refused,
/// before the open and again after it, so the game never writes into whatever the link points at.
/// </summary>
public static class FixedFile
{
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share)
    {
        if (IsLink(path)) throw new SymbolicLinkRefusedException(path);
        var fs = new FileStream(path, mode, access, share);
        if (IsLink(path))
        {
            // a link put there in the meantime: what was opened may be its target, so let go of it
            fs.Dispose();
            throw new SymbolicLinkRefusedException(path);
        }
        return fs;
    }

    public static bool IsLink(string path)
    {
        try { return new FileInfo(path).LinkTarget != null; }
        catch (IOException) { return false; }
    }
}
