/*
 * Checks GameController's static tree search and its saving, loading and deleting of picture
 * files. The search cases run on a small tree built by Tree, where the same name occurs at several
 * depths and tags tell the hits apart. The file cases go through play.Gm and work with names
 * relative to play.Dir, the folder of that PlayScene. Failures are read from two places: a null
 * result and the log lines that the PlayScene collected.
 */
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The controller's search by name and its textures in files.</summary>
public class UtilityTests
{
    // Root ─┬─ A ─┬─ Target(a1)
    //       │     └─ B
    //       └─ Target(r2) ── Target(r2c)
    private static SceneObject Tree()
    {
        // The order of creation is the order of children, and the expected tags depend on it: A
        // has to be made before the second Target.
        var root = new SceneObject("Root");
        var a = new SceneObject("A", root);
        new SceneObject("Target", a).Tag = "a1";
        new SceneObject("B", a);
        var r2 = new SceneObject("Target", root) { Tag = "r2" };
        new SceneObject("Target", r2).Tag = "r2c";
        return root;
    }

    /// <summary>
    /// In the first case a search level by level would give r2, which lies higher up; a1 proves the
    /// descent into A comes first.
    /// </summary>
    [Theory]
    [InlineData(null, "Target", "a1")]   // depth first: the first child's whole subtree comes before the second child
    [InlineData("A", "A", "Untagged")]   // a parent of that name is returned without looking below it
    [InlineData(null, "B", "Untagged")]
    [InlineData(null, "Missing", null)]
    public void FindTransform_searches_depth_first_from_the_parent_itself(string? start, string name, string? foundTag)
    {
        using var play = new PlayScene();
        var root = Tree();
        var parent = start == null ? root : GameController.FindTransform(root, start)!;

        var found = GameController.FindTransform(parent, name);

        Assert.Equal(foundTag, found?.Tag);
        if (found != null) Assert.Equal(name, found.Name);
    }

    [Fact]
    public void A_texture_saved_to_a_file_reads_back_the_same_and_a_deleted_or_missing_one_is_null()
    {
        using var play = new PlayScene();
        var img = new Image(3, 2, "t");
        img.SetPixel(0, 0, new Color32(250, 10, 20, 255));
        // The second pixel is half transparent and in the far corner, so lost alpha or swapped
        // axes would show in the comparison.
        img.SetPixel(2, 1, new Color32(5, 200, 90, 128));

        play.Gm.SaveTextureToFile(img, "shots/photo.png");
        play.Gm.SaveTextureToFile(img, "shots/photo.png"); // replaces
        var back = play.Gm.LoadTextureFromFile("shots/photo.png");

        Assert.NotNull(back);
        Assert.Equal((3, 2), (back!.Width, back.Height));
        Assert.Equal(img.Pixels, back.Pixels);
        play.Gm.DeleteFileAt("shots/photo.png");
        Assert.Null(play.Gm.LoadTextureFromFile("shots/photo.png"));
        Assert.Null(play.Gm.LoadTextureFromFile("never.png"));
        // Loading a deleted or never written file is an ordinary null, not an error in the log.
        Assert.Empty(play.Lines(LogLevel.Error));
    }

    [Theory]
    [InlineData("../outside.png")]
    [InlineData("/outside.png")]
    [InlineData("")]
    public void File_names_that_leave_the_data_folder_are_refused_with_a_line(string name)
    {
        using var play = new PlayScene();
        var outside = Path.GetFullPath(Path.Combine(play.Dir, "..", "outside.png"));
        // A file of that name may already lie beside the data folder, so the test compares before
        // and after instead of expecting none.
        bool existed = File.Exists(outside);

        play.Gm.SaveTextureToFile(new Image(1, 1), name);
        Assert.Null(play.Gm.LoadTextureFromFile(name));
        play.Gm.DeleteFileAt(name);

        Assert.Equal(existed, File.Exists(outside));
        // Save, load and delete refuse the name separately, one line apiece, which makes three.
        Assert.Equal(3, play.Lines(LogLevel.Error).Count(l => l.StartsWith("Refused file name")));
    }

    [Fact]
    public void A_file_that_is_not_a_picture_reads_as_null_with_a_warning_and_stays_on_disk()
    {
        using var play = new PlayScene();
        // Written straight to disk, past SaveTextureToFile, so that the loader meets content it
        // cannot decode.
        var path = Path.Combine(play.Dir, "broken.png");
        File.WriteAllText(path, "not a png");

        Assert.Null(play.Gm.LoadTextureFromFile("broken.png"));
        Assert.True(File.Exists(path));
        Assert.Contains(play.Lines(LogLevel.Warning), l => l.Contains("broken.png"));
    }
}
