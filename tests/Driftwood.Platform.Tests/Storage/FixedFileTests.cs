/*
 * Exercises FixedFile.Open, and FixedFile.NoFollow.Open below it, on plain files, on symbolic
 * links and on a file another handle holds. Every test works in a data folder, with a file holding
 * "precious" in a sibling folder as the link target; the link tests take its unchanged text as
 * proof that no open went through. One test races a thread that swaps the name, the others run
 * step by step.
 */
namespace Driftwood.Platform.Tests.Storage;

/// <summary>
/// The lock and the log are opened without ever following a symbolic link at their name, even one swapped
/// in while the game opens them: the file a link points at keeps its bytes.
/// </summary>
public class FixedFileTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("driftwood-fixed-").FullName;
    private string Data => Path.Combine(root, "data");
    private string Target => Path.Combine(root, "outside", "keep.txt");

    public FixedFileTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Path.GetDirectoryName(Target)!);
        File.WriteAllText(Target, "precious");
    }

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void A_link_swapped_in_and_out_while_the_file_is_opened_never_lets_a_truncate_through()
    {
        // a second thread keeps replacing the name, atomically, by a link to the target and by a plain file;
        // a check made before the open can see the plain file and the open then truncate the target
        var name = Path.Combine(Data, "log.txt");
        // Both threads share this captured local; the Volatile calls make sure the loop sees the
        // write that ends it.
        var stop = false;
        var swapper = new Thread(() =>
        {
            var link = Path.Combine(Data, "link.tmp");
            var plain = Path.Combine(Data, "plain.tmp");
            while (!Volatile.Read(ref stop))
            {
                // Each move uses up its source, so link.tmp is free again when the next round
                // creates the link.
                File.CreateSymbolicLink(link, Target);
                File.Move(link, name, overwrite: true);
                File.WriteAllText(plain, "");
                File.Move(plain, name, overwrite: true);
            }
        });
        swapper.Start();
        int refused = 0, opened = 0;
        try
        {
            // The loop stops as soon as the target has changed, leaving the damage for the
            // assertion below to report.
            for (int i = 0; i < 5000 && File.ReadAllText(Target) == "precious"; i++)
            {
                try
                {
                    // Create empties a file that exists, so following the link even once would
                    // wipe the target's text.
                    using var fs = FixedFile.Open(name, FileMode.Create, FileAccess.Write, FileShare.None);
                    opened++;
                }
                catch (SymbolicLinkRefusedException) { refused++; }
                catch (FileNotFoundException) { }
            }
        }
        finally
        {
            // The flag must be set before Join, or Join would wait for ever; in the finally block
            // this also holds when an open throws something unexpected.
            Volatile.Write(ref stop, true);
            swapper.Join();
        }

        Assert.Equal("precious", File.ReadAllText(Target));
        // Without at least one refusal and one success the loop never met both states of the name,
        // and the unchanged target would prove little.
        Assert.True(refused > 0 && opened > 0, $"the swap was seen both ways ({refused} refused, {opened} opened)");
    }

    public static TheoryData<FileMode, bool> Modes()
    {
        // Six modes, each with both ways of making a file, give 12 cases.
        var data = new TheoryData<FileMode, bool>();
        foreach (var mode in new[] { FileMode.Create, FileMode.OpenOrCreate, FileMode.Append, FileMode.Truncate, FileMode.Open, FileMode.CreateNew })
            foreach (var separately in new[] { false, true })
                data.Add(mode, separately);
        return data;
    }

    /// <summary>Both ways of making a missing file (in the open, and made first where open's mode cannot be passed) are run here.</summary>
    private static FileStream OpenBy(bool separately, string path, FileMode mode, FileAccess access = FileAccess.Write, FileShare share = FileShare.None)
    {
        // With no flags the ordinary Open is used and separately has no effect, so both cases then
        // run the same path.
        var flags = FixedFile.NoFollow.Flags;
        if (flags == null) return FixedFile.Open(path, mode, access, share);
        return FixedFile.NoFollow.Open(path, mode, access, share, flags, separately);
    }

    [Theory]
    [MemberData(nameof(Modes))]
    public void A_link_or_a_dangling_link_at_the_name_is_refused_in_every_mode(FileMode mode, bool separately)
    {
        var name = Path.Combine(Data, "driftwood.lock");
        File.CreateSymbolicLink(name, Target);
        var dangling = Path.Combine(Data, "log.txt");
        // The folder of this path exists but the file does not, so a creating mode that followed
        // the link would make it, which the check on missing would show.
        var missing = Path.Combine(root, "outside", "made.txt");
        File.CreateSymbolicLink(dangling, missing);

        // Dispose runs only if the open wrongly succeeds; it then closes the handle so the folder
        // can still be deleted.
        Assert.Throws<SymbolicLinkRefusedException>(() => OpenBy(separately, name, mode).Dispose());
        Assert.Throws<SymbolicLinkRefusedException>(() => OpenBy(separately, dangling, mode).Dispose());

        Assert.Equal("precious", File.ReadAllText(Target));
        Assert.False(File.Exists(missing));
        // The link itself must also survive: a refusal may not replace or remove it.
        Assert.Equal(Target, new FileInfo(name).LinkTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Plain_files_open_as_the_mode_says(bool separately)
    {
        // The steps build on one another: "one" and "two" with their line ends are 4 bytes each,
        // hence the length of 8 further down.
        var file = Path.Combine(Data, "log.txt");
        using (var fs = OpenBy(separately, file, FileMode.CreateNew)) fs.Write("one\n"u8);
        Assert.Throws<IOException>(() => OpenBy(separately, file, FileMode.CreateNew).Dispose());
        using (var fs = OpenBy(separately, file, FileMode.Append, share: FileShare.ReadWrite)) fs.Write("two\n"u8);
        Assert.Equal("one\ntwo\n", File.ReadAllText(file));
        using (var fs = OpenBy(separately, file, FileMode.OpenOrCreate, FileAccess.ReadWrite)) Assert.Equal(8, fs.Length);
        // Five bytes go over eight, so a Create that failed to truncate would leave "threewo" and
        // a line end.
        using (var fs = OpenBy(separately, file, FileMode.Create)) fs.Write("three"u8);
        Assert.Equal("three", File.ReadAllText(file));
        Assert.Throws<FileNotFoundException>(() => OpenBy(separately, Path.Combine(Data, "none"), FileMode.Open).Dispose());
        using (var fs = OpenBy(separately, Path.Combine(Data, "made"), FileMode.OpenOrCreate)) Assert.Equal(0, fs.Length);
        // The umask may take away read for group and others, so those two bits are set on the
        // actual side before comparing. 0600 and 0644 both pass; 0664 or any execute bit fails.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead,
                File.GetUnixFileMode(Path.Combine(Data, "made")) | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
    }

    [Fact]
    public void The_lock_is_the_same_advisory_lock_a_plain_FileStream_takes()
    {
        // a game built before this open, or anything else using FileStream's own lock, still sees the folder as taken
        var file = Path.Combine(Data, DataFolders.LockName);
        using (var held = FixedFile.Open(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            // The lock is tried in both directions: first FixedFile holds it against a FileStream
            // and against itself, then a FileStream holds it against FixedFile.
            Assert.ThrowsAny<IOException>(() => new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None).Dispose());
            Assert.ThrowsAny<IOException>(() => FixedFile.Open(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).Dispose());
        }
        // Outside Windows the exception must be exactly FileInUseException; on Windows a type
        // derived from it passes too.
        using (var plain = new FileStream(file, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            Assert.IsType<FileInUseException>(Assert.ThrowsAny<IOException>(() => FixedFile.Open(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None).Dispose()), exactMatch: !OperatingSystem.IsWindows());
        // With both holders disposed the open must succeed, so the lock ends with the handle even
        // though the file stays.
        using (FixedFile.Open(file, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)) { }
    }
}
