/*
 * Checks that SafePath, DataFolders and the runtime's log refuse symbolic links that lead out of a
 * data folder, while links that stay inside keep working. Each test gets its own temporary root
 * with two siblings, data and outside; outside holds keep.txt, whose text shows whether anything
 * wrote through a link. The tests plant links, call the code and compare returned paths, messages
 * and that text.
 */
namespace Driftwood.Platform.Tests.Storage;

/// <summary>Symbolic links inside the data folder never let the game read, write or delete outside it.</summary>
public class SymlinkFolderTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("driftwood-links-").FullName;
    private string Data => Path.Combine(root, "data");
    private string Outside => Path.Combine(root, "outside");

    public SymlinkFolderTests()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "keep.txt"), "precious");
    }

    /// <summary>
    /// xUnit builds a new instance per test case and calls this after it, so links planted by one
    /// case are gone before the next, and whatever the test held in a using declaration is already
    /// disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("textures/keep.txt")]
    [InlineData("textures/../textures/keep.txt")]
    [InlineData("textures/new.png")]
    [InlineData("deeper/textures/keep.txt")]
    public void A_name_through_a_symlinked_sub_folder_is_refused(string name)
    {
        Directory.CreateSymbolicLink(Path.Combine(Data, "textures"), Outside);
        Directory.CreateDirectory(Path.Combine(Data, "deeper"));
        // A relative target is resolved from the folder that holds the link, so from data/deeper
        // it climbs two levels to root and lands in outside.
        Directory.CreateSymbolicLink(Path.Combine(Data, "deeper", "textures"), "../../outside");

        var ex = Assert.Throws<ArgumentException>(() => SafePath.Inside(Data, name));
        Assert.Contains("symbolic link", ex.Message);
        Assert.False(SafePath.TryInside(Data, name, out _));
    }

    [Fact]
    public void A_symlink_that_stays_inside_and_plain_sub_folders_are_fine()
    {
        Directory.CreateDirectory(Path.Combine(Data, "shots"));
        Directory.CreateSymbolicLink(Path.Combine(Data, "pics"), "shots");
        // The path comes back with the link's own name, pics, and not the resolved shots.
        Assert.Equal(Path.Combine(Data, "pics", "a.png"), SafePath.Inside(Data, "pics/a.png"));
        Assert.Equal(Path.Combine(Data, "shots", "b.png"), SafePath.Inside(Data, "shots/b.png"));
        // The sub-folder new does not exist; a missing folder is no reason for refusal.
        Assert.Equal(Path.Combine(Data, "new", "c.png"), SafePath.Inside(Data, "new/c.png"));
    }

    [Fact]
    public void A_data_folder_reached_through_a_symlink_still_holds_its_own_files()
    {
        var link = Path.Combine(root, "linked-data");
        Directory.CreateSymbolicLink(link, Data);
        Assert.Equal(Path.Combine(link, "a.png"), SafePath.Inside(link, "a.png"));
    }

    [Fact]
    public void A_symlinked_lock_is_refused_and_its_target_left_alone()
    {
        var target = Path.Combine(Outside, "keep.txt");
        File.CreateSymbolicLink(Path.Combine(Data, DataFolders.LockName), target);
        using var folders = new DataFolders(Data, Data, Path.Combine(root, "config"));

        var problem = folders.Prepare();

        Assert.NotNull(problem);
        Assert.Contains("symbolic link", problem);
        Assert.Equal("precious", File.ReadAllText(target));
    }

    [Fact]
    public void A_symlinked_log_is_not_written_through_and_the_game_says_so()
    {
        var target = Path.Combine(Outside, "keep.txt");
        File.CreateSymbolicLink(Path.Combine(Data, "log.txt"), target);
        using var folders = new DataFolders(Data, Data, Path.Combine(root, "config"));
        // Null means success: a linked log does not stop Prepare, unlike the linked lock, and is
        // reported as a warning later.
        Assert.Null(folders.Prepare());
        using var rt = new GameRuntime();
        using var _ = rt.Enter();

        rt.UseDataFolders(folders);
        rt.Log.Error("a line that must not land outside");

        Assert.Equal("precious", File.ReadAllText(target));
        Assert.Contains(rt.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("symbolic link"));
    }
}
