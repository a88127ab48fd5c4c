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
            // FileShare.None takes an advisory lock (flock) that the system drops when the process dies.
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
        catch (IOException ex) when (ex is FileInUseException || FixedFile.NoFollow.Flags == null)
        {
            // without the game's own open a held lock shows only as an IOException of the sharing kind
            return $"Another Driftwood is already running on the data folder {PersistentPath}.";
        }
        catch (IOException ex)
        {
            return $"The data folder {PersistentPath} cannot be used: {ex.Message}";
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
/// Opens the game's own fixed files (the lock, the log) without following a symbolic link at their name.
/// On Linux and macOS the open itself refuses the link (O_NOFOLLOW), so a link swapped in at any moment is
/// never followed and nothing is created, truncated or written in whatever it points at. Elsewhere the name
/// is checked before and after the open.
/// </summary>
public static partial class FixedFile
{
    public static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share)
    {
        var flags = NoFollow.Flags;
        if (flags != null) return NoFollow.Open(path, mode, access, share, flags, createSeparately: OperatingSystem.IsMacOS());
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

    /// <summary>The open flags and error numbers of this system; null where the game does not know them.</summary>
    internal sealed record OpenFlags(int WriteOnly, int ReadWrite, int Create, int Exclusive, int Append, int NoFollow, int CloseOnExec,
        int LinkLoop, int WouldBlock, int NotFound, int Exists, int Access, int Permission);

    internal static partial class NoFollow
    {
        // Linux keeps its generic numbers on x64 and arm64 except O_NOFOLLOW; macOS has its own set
        private static readonly OpenFlags LinuxX64 = new(1, 2, 0x40, 0x80, 0x400, 0x20000, 0x80000, 40, 11, 2, 17, 13, 1);
        private static readonly OpenFlags LinuxArm64 = LinuxX64 with { NoFollow = 0x8000 };
        private static readonly OpenFlags MacOS = new(1, 2, 0x200, 0x800, 0x8, 0x100, 0x1000000, 62, 35, 2, 17, 13, 1);

        internal static OpenFlags? Flags { get; } =
            OperatingSystem.IsMacOS() ? MacOS
            : OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.X64 ? LinuxX64
            : OperatingSystem.IsLinux() && System.Runtime.InteropServices.RuntimeInformation.ProcessArchitecture == System.Runtime.InteropServices.Architecture.Arm64 ? LinuxArm64
            : null;

        private const int LockShared = 1, LockExclusive = 2, LockNonBlocking = 4;
        private const int CreateMode = 0x1A4; // 0644

        /// <summary>
        /// Opens with O_NOFOLLOW | O_CLOEXEC and never O_TRUNC: a truncation asked for by the mode is made on the
        /// handle once it is known to be the plain file. With <paramref name="createSeparately"/> a missing file
        /// is first made with O_CREAT | O_EXCL (which never follows a link) and then opened without O_CREAT:
        /// macOS on arm64 hands a variadic argument such as open's mode over differently from a fixed one, so a
        /// P/Invoke cannot pass it there.
        /// </summary>
        internal static FileStream Open(string path, FileMode mode, FileAccess access, FileShare share, OpenFlags f, bool createSeparately)
        {
            var full = Path.GetFullPath(path);
            int flags = f.NoFollow | f.CloseOnExec | access switch
            {
                FileAccess.Read => 0,
                FileAccess.Write => f.WriteOnly,
                _ => f.ReadWrite,
            };
            bool create = mode is FileMode.Create or FileMode.CreateNew or FileMode.OpenOrCreate or FileMode.Append;
            if (mode == FileMode.CreateNew) flags |= f.Exclusive;
            if (mode == FileMode.Append) flags |= f.Append;

            if (createSeparately && mode == FileMode.CreateNew && !MakeNew(full))
                throw Failure(path, f.Exists, f);
            int fd;
            for (int attempt = 0; ; attempt++)
            {
                fd = create && !createSeparately ? OpenWithMode(full, flags | f.Create, CreateMode) : OpenNoMode(full, flags & ~f.Exclusive);
                if (fd >= 0) break;
                int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                if (create && createSeparately && errno == f.NotFound && attempt < 3)
                {
                    MakeNew(full); // made here or by someone else in the meantime: either way open it again
                    continue;
                }
                throw Failure(path, errno, f);
            }

            var handle = new Microsoft.Win32.SafeHandles.SafeFileHandle(fd, ownsHandle: true);
            try
            {
                // the same advisory lock FileStream takes on its own opens: exclusive for FileShare.None, shared
                // otherwise; the system drops it with the handle or the process
                if (Flock(handle, (share == FileShare.None ? LockExclusive : LockShared) | LockNonBlocking) != 0)
                {
                    int errno = System.Runtime.InteropServices.Marshal.GetLastPInvokeError();
                    if (errno == f.WouldBlock) throw new FileInUseException(full);
                    // a file system without locks: the lock is advisory and best effort, as FileStream's is
                }
                var fs = new FileStream(handle, access, bufferSize: 4096);
                if (mode is FileMode.Create or FileMode.Truncate) fs.SetLength(0);
                if (mode == FileMode.Append) fs.Seek(0, SeekOrigin.End);
                return fs;
            }
            catch
            {
                handle.Dispose();
                throw;
            }
        }

        /// <summary>Makes the file with O_CREAT | O_EXCL, which fails on a link rather than follow it. False when a file or link is there.</summary>
        private static bool MakeNew(string full)
        {
            if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException();
            try
            {
                using var made = new FileStream(full, new FileStreamOptions
                {
                    Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.ReadWrite,
                    UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead,
                });
                return true;
            }
            catch (IOException) when (Exists(full)) { return false; }
        }

        private static bool Exists(string full)
        {
            try { return new FileInfo(full).Exists || FixedFile.IsLink(full); }
            catch (IOException) { return false; }
        }

        private static Exception Failure(string path, int errno, OpenFlags f)
        {
            if (errno == f.LinkLoop) return new SymbolicLinkRefusedException(path);
            var why = System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(errno);
            if (errno == f.Access || errno == f.Permission) return new UnauthorizedAccessException($"Access to the path '{path}' is denied: {why}.");
            if (errno == f.NotFound) return new FileNotFoundException($"Could not find the file '{path}'.", path);
            // CreateNew meets a link as a name already taken: nothing was opened, and it is named as the link it is
            if (errno == f.Exists) return FixedFile.IsLink(path) ? new SymbolicLinkRefusedException(path) : new IOException($"The file '{path}' already exists.");
            return new IOException($"{path} cannot be opened: {why}.");
        }

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
        private static partial int OpenNoMode(string path, int flags);

        // open's mode is a variadic argument: passed as a fixed one here, which Linux on x64 and arm64 reads the same way
        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
        private static partial int OpenWithMode(string path, int flags, int mode);

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static partial int Flock(Microsoft.Win32.SafeHandles.SafeFileHandle fd, int operation);
    }
}

/// <summary>A fixed file another process holds the lock of (for the data folder's lock: another game).</summary>
public sealed class FileInUseException : IOException
{
    public FileInUseException(string path) : base($"{path} is locked by another process") { }
}
