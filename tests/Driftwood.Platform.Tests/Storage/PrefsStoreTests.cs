/*
 * Takes PrefsStore through whole runs of the game on a temp folder: Start locks the folder and
 * attaches it to a new runtime, values are set inside rt.Enter(), and a second Start reads back
 * what reached the disk. PrefsStore is static and works on the runtime that is entered, so its
 * calls belong inside that block. Other tests cover damaged files, the folder lock, path checks
 * and PNG files.
 */
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Storage;

public sealed class PrefsStoreTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "driftwood-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The path tests never create the folder; DirectoryNotFoundException is an IOException, so
        // the catch covers them as well.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The caller disposes both, the runtime first because quitting still writes, then the folders,
    /// which gives up the lock. Without that second step the next Start would fail on its Prepare
    /// check.
    /// </summary>
    private (GameRuntime rt, DataFolders folders) Start()
    {
        var folders = new DataFolders(dir, dir, Path.Combine(dir, "config"));
        Assert.Null(folders.Prepare());
        var rt = new GameRuntime();
        rt.UseDataFolders(folders);
        return (rt, folders);
    }

    [Fact]
    public void Values_survive_a_restart_by_type_and_reads_give_defaults()
    {
        var (rt, folders) = Start();
        using (rt.Enter())
        {
            PrefsStore.SetInt("gameStart", 1);
            PrefsStore.SetFloat("health", 73.5f);
            PrefsStore.SetString("name", "Ёлка — №5");
            PrefsStore.SetInt("gone", 4);
            PrefsStore.DeleteKey("gone");
            rt.Step(0.02f); // the end of a changed frame writes the file
        }
        // Checked before Dispose, so it was the Step that wrote the file and not the quit.
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
        rt.Dispose();
        folders.Dispose();

        // A new runtime on the same folder has only the file to go by, so these reads show what
        // was really saved.
        var (rt2, f2) = Start();
        using (rt2.Enter())
        {
            Assert.Equal(1, PrefsStore.GetInt("gameStart"));
            Assert.Equal(73.5f, PrefsStore.GetFloat("health"));
            Assert.Equal("Ёлка — №5", PrefsStore.GetString("name"));
            Assert.False(PrefsStore.HasKey("gone"));
            Assert.Equal(7, PrefsStore.GetInt("missing", 7));
            Assert.Equal(-1f, PrefsStore.GetFloat("gameStart", -1f)); // an int key read as float gives the default
            PrefsStore.DeleteAll();
            Assert.False(PrefsStore.HasKey("gameStart"));
        }
        rt2.Dispose();
        f2.Dispose();
    }

    [Fact]
    public void Writes_happen_at_most_once_a_second_and_on_quit()
    {
        var (rt, folders) = Start();
        var file = Path.Combine(dir, "prefs.json");
        using (rt.Enter())
        {
            PrefsStore.SetInt("a", 1);
            rt.Step(0.1f);
            var first = File.ReadAllText(file);
            PrefsStore.SetInt("a", 2);
            rt.Step(0.1f);
            Assert.Equal(first, File.ReadAllText(file)); // too soon for another write
            // Ten more steps of 0.1 bring the time since the first write to about 1.1 seconds,
            // past the one-second gap, so the waiting value 2 goes out.
            for (int i = 0; i < 10; i++) rt.Step(0.1f);
            Assert.Contains("\"a\":2", File.ReadAllText(file));
            PrefsStore.SetInt("a", 3);
        }
        rt.Dispose(); // quit writes what is left
        folders.Dispose();
        Assert.Contains("\"a\":3", File.ReadAllText(file));
    }

    [Fact]
    public void A_write_interrupted_before_the_rename_leaves_the_previous_whole_file()
    {
        var (rt, folders) = Start();
        using (rt.Enter())
        {
            PrefsStore.SetInt("coins", 10);
            // This puts 10 on disk as the whole file that must outlive the failed write of 99.
            rt.Prefs.Flush();
            PrefsStore.SetInt("coins", 99);
            // The hook throws once the temp file is written but before it takes the real name, so
            // prefs.json still holds 10.
            rt.Prefs.BeforeRename = _ => throw new IOException("power cut");
            rt.Prefs.Flush();
            // Flush logs the failure instead of throwing it, and the store stays dirty so that 99
            // is not taken as saved.
            Assert.True(rt.Prefs.IsDirty);
            Assert.Equal(1, rt.Log.Errors);
            rt.Prefs.BeforeRename = null;
        }
        Assert.True(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
        // the process dies here: no quit flush
        folders.Dispose();

        var (rt2, f2) = Start();
        using (rt2.Enter())
        {
            Assert.Equal(10, PrefsStore.GetInt("coins"));
        }
        // The second run has not been disposed yet, so the leftover temp file was cleared by
        // starting up, not by a save on quit.
        Assert.False(File.Exists(Path.Combine(dir, "prefs.json.tmp")));
        rt2.Dispose();
        f2.Dispose();
    }

    /// <summary>
    /// The cases fail at different depths: no JSON at all, a list where an object belongs, text for
    /// an int, and a number beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"ints\":{\"a\":\"text\"}}")]
    [InlineData("{\"ints\":{\"a\":99999999999}}")]
    public void A_corrupt_file_is_moved_aside_and_the_game_starts_fresh(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "prefs.json"), content);
        var (rt, folders) = Start();
        using (rt.Enter())
        {
            Assert.False(PrefsStore.HasKey("a"));
            Assert.Equal(1, rt.Log.Errors);
            Assert.Contains("moved aside", rt.Log.Recent[^1].Text);
        }
        var aside = Directory.GetFiles(dir, "prefs.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        rt.Dispose();
        folders.Dispose();
    }

    [Fact]
    public void A_corrupt_file_that_cannot_be_moved_aside_is_never_written_over()
    {
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "prefs.json");
        File.WriteAllText(file, "{broken");
        // a full folder stands where the file would be moved to, this second and the next few
        var now = DateTime.UtcNow;
        for (int s = 0; s < 4; s++)
            for (int n = 1; n <= 9; n++)
            {
                // The first name has no number and the rest run from -2 to -9, so 4 seconds of 9
                // names make 36 folders. The stamp is in UTC, and the inner folder keeps each one
                // from being empty.
                var name = $"prefs.json.corrupt-{now.AddSeconds(s):yyyyMMdd-HHmmss}" + (n == 1 ? "" : "-" + n);
                Directory.CreateDirectory(Path.Combine(dir, name, "full"));
            }
        var (rt, folders) = Start();
        using (rt.Enter())
        {
            Assert.Contains("playing without saving", rt.Log.Recent[^1].Text);
            PrefsStore.SetInt("coins", 5);
            // Two seconds is past the write gap, so the step, the Flush and the later Dispose each
            // have a chance to write, and none may touch the broken file.
            rt.Step(2f);
            rt.Prefs.Flush();
            // Values still work in memory for the session though nothing is saved.
            Assert.Equal(5, PrefsStore.GetInt("coins"));
        }
        rt.Dispose();
        folders.Dispose();
        Assert.Equal("{broken", File.ReadAllText(file));
    }

    [Fact]
    public void One_game_per_data_folder_and_the_lock_goes_with_its_holder()
    {
        // Both objects live in one process, so the lock has to hold between two handles and not
        // just between two processes.
        var first = new DataFolders(dir, dir, Path.Combine(dir, "config"));
        Assert.Null(first.Prepare());
        var second = new DataFolders(dir, dir, Path.Combine(dir, "config"));
        Assert.Contains("already running", second.Prepare());
        first.Dispose();
        // The same object that was refused can try again once the holder is gone.
        Assert.Null(second.Prepare());
        second.Dispose();
    }

    [Fact]
    public void A_data_folder_that_cannot_be_created_is_reported_in_one_line()
    {
        Directory.CreateDirectory(dir);
        // A plain file stands where a parent folder is needed, so creating "sub" under it must
        // fail.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "x");
        var folders = new DataFolders(Path.Combine(blocker, "sub"), dir, dir);
        var message = folders.Prepare();
        Assert.NotNull(message);
        Assert.Contains("cannot be created or written", message);
        Assert.DoesNotContain("\n", message);
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../b")]
    [InlineData("")]
    public void File_names_from_game_code_stay_inside_their_folder(string name)
    {
        // Counting steps matters, not just the start: "a/../../b" goes down one and up two, ending
        // beside the folder.
        Assert.False(SafePath.TryInside(dir, name, out _));
    }

    [Fact]
    public void Png_round_trips_pixels()
    {
        Directory.CreateDirectory(dir);
        // Width and height differ and the far corner is set with an alpha of 40, so swapped axes
        // or a lost alpha channel would show in the comparison.
        var img = new Image(3, 2);
        img.SetPixel(0, 0, new Color32(255, 0, 0));
        img.SetPixel(2, 1, new Color32(10, 20, 30, 40));
        var path = Path.Combine(dir, "t.png");
        Png.Write(img, path);
        var back = Png.TryRead(path)!;
        Assert.Equal(img.Pixels, back.Pixels);
        File.WriteAllText(path, "not a png");
        // The runtime is entered only for the bad file, so that the warning has a log in which it
        // can be counted.
        using var rt = new GameRuntime();
        using var _ = rt.Enter();
        Assert.Null(Png.TryRead(path));
        Assert.Equal(1, rt.Log.Warnings);
    }
}
