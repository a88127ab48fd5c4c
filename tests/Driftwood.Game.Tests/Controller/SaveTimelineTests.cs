/*
 * Checks how automatic saves are kept, listed and restored as a timeline, each entry labelled with
 * a place and, when a screen capture service exists, a picture. One test calls the place lookup
 * directly and one the world parser; the rest build a PlayScene and make their saves through
 * SaveAt. Tests that need pictures register PictureWriter before the first SaveAt, because a save
 * asks that service for its picture. Results are read from SaveTimeline.List, the state dump, the
 * backup folder and the rows of the backup window, where index 0 is the newest save.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Game.Presentation;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>The save timeline: each automatic save kept with its place, day, clock and a picture of the view.</summary>
public class SaveTimelineTests
{
    /// <summary>
    /// The heights are NaN, so a distance that included y would be NaN and put no landmark in
    /// reach; the lookup has to measure in x and z alone.
    /// </summary>
    private static readonly LandmarkPlacement[] Marks =
    {
        new("the landing camp", new Vector3(-45, float.NaN, 158), 20),
        new("the lookout rock", new Vector3(-64, float.NaN, 155.5f), 9),
        new("the summit", new Vector3(0, float.NaN, 0), 35),
    };

    /// <summary>
    /// At (-60, 156) the camp is about 15.1 away with a reach of 20 and the rock about 4.0 away
    /// with a reach of 9, so the rock wins. At z 177 the camp is 19 away and still in reach; at 179
    /// it is 21 away and the shore takes over. A NaN position also falls back to the shore instead
    /// of failing.
    /// </summary>
    [Theory]
    [InlineData(-45, 158, "the landing camp")]
    // within the camp's reach too, but the rock is nearer
    [InlineData(-60, 156, "the lookout rock")]
    [InlineData(-45, 177, "the landing camp")]
    [InlineData(-45, 179, "the shore")]
    [InlineData(120, -90, "the shore")]
    [InlineData(float.NaN, 0, "the shore")]
    public void A_save_is_named_by_the_nearest_landmark_in_reach_else_the_shore(float x, float z, string expected) =>
        Assert.Equal(expected, SaveTimeline.PlaceName(Marks, new Vector3(x, 5, z)));

    [Fact]
    public void A_landmark_without_a_name_or_with_no_reach_stops_the_start_with_the_record_named()
    {
        // ThrowsAny accepts any exception type, so just the message is pinned. The first record
        // has an empty name, the second a usable name with a radius of -3.
        var ex = Assert.ThrowsAny<Exception>(() => WorldContent.Parse("""
            { "island": {}, "landmarks": [ { "name": "", "x": 1, "z": 2 }, { "name": "the cove", "x": 1, "z": 2, "radius": -3 } ] }
            """));
        Assert.Contains("landmarks", ex.Message);
        Assert.Contains("radius", ex.Message);
    }

    /// <summary>The window's read-back as far as a save sees it: the picture asked for is on disk at the end of the frame.</summary>
    private sealed class PictureWriter : IScreenCapture
    {
        public readonly List<(string path, int w, int h)> asked = new();
        public void Request(string path) => Request(path, 0, 0);
        /// <summary>
        /// The one-argument form forwards here, so a save that used either Request instead of
        /// RequestView would fail the test.
        /// </summary>
        public void Request(string path, int width, int height) => throw new InvalidOperationException("a save asks for the view alone");
        public void RequestView(string path, int width, int height)
        {
            // The request is noted and a real PNG of the asked size is written before the call
            // returns, so the backup window can later decode it like a true picture.
            asked.Add((path, width, height));
            var img = new Image(width, height, "thumb");
            img.Fill(new Color32(40, 120, 200, 255));
            Png.Write(img, path);
        }
    }

    /// <summary>
    /// The height comes from the terrain at the same x and z, plus 1.2 so that the player starts
    /// above the surface.
    /// </summary>
    private static Vector3 Ground(PlayScene play, float x, float z) =>
        new(x, play.Rt.Services.Get<IslandTerrain>()!.SurfaceHeight(x, z) + 1.2f, z);

    /// <summary>Stands the player at (x, z) and lets the automatic save come.</summary>
    private static void SaveAt(PlayScene play, float x, float z)
    {
        play.StandAt(Ground(play, x, z));
        play.Step(2);
        // The timer counts up to saveEvery. Leaving it 0.01 s short lets the 0.1 s run cross the
        // limit, so the save comes by the automatic path without playing a whole interval.
        play.Gm.saver!.timer = play.Gm.saver.saveEvery - 0.01f;
        play.Run(0.1f);
    }

    [Fact]
    public void Each_automatic_save_keeps_a_picture_and_its_place_and_the_picture_goes_with_its_backup()
    {
        using var play = new PlayScene();
        var writer = new PictureWriter();
        play.Rt.Services.Set<IScreenCapture>(writer);
        var backups = play.Rt.Prefs.Backups!;

        SaveAt(play, -45, 158);
        var first = Assert.Single(SaveTimeline.List(play.Rt));
        Assert.Equal("the landing camp", first.Place);
        Assert.Equal((SaveTimeline.ThumbnailWidth, SaveTimeline.ThumbnailHeight), (writer.asked[0].w, writer.asked[0].h));
        Assert.Equal(backups.ThumbnailPath(first), writer.asked[0].path);
        Assert.True(File.Exists(backups.ThumbnailPath(first)));

        // With the first save this makes Kept + 1, one more than the store holds, so the oldest
        // entry has to go.
        for (int i = 0; i < PrefsBackups.Kept; i++) SaveAt(play, 0, 5);
        var list = SaveTimeline.List(play.Rt);
        Assert.Equal(PrefsBackups.Kept, list.Count);
        Assert.DoesNotContain(list, b => b.File == first.File);
        Assert.False(File.Exists(backups.ThumbnailPath(first)));
        Assert.False(File.Exists(Path.Combine(backups.Folder, first.File)));
        // Counting the files on disk catches a picture left behind by a dropped backup, which the
        // list alone would not show.
        Assert.Equal(PrefsBackups.Kept, Directory.GetFiles(backups.Folder, "*.png").Length);

        var timeline = StateDump.Build(play.Rt)["timeline"]!["entries"]!.AsArray();
        Assert.Equal(PrefsBackups.Kept, timeline.Count);
        Assert.All(timeline, e =>
        {
            // The landing camp's save has been pushed out, so what remains was made at (0, 5), in
            // the summit's reach.
            Assert.Equal("the summit", e!["place"]!.GetValue<string>());
            Assert.True(e["thumbnail"]!.GetValue<bool>());
            Assert.Equal(1, e["day"]!.GetValue<int>());
        });
    }

    [Fact]
    public void Without_a_window_the_save_is_kept_with_its_place_and_no_picture()
    {
        using var play = new PlayScene();
        // No capture service is registered here, and the point lies outside the landmarks' reach,
        // so the entry has the fallback name and no picture.
        SaveAt(play, 120, -90);
        var entry = StateDump.Build(play.Rt)["timeline"]!["entries"]![0]!;
        Assert.Equal("the shore", entry["place"]!.GetValue<string>());
        Assert.False(entry["thumbnail"]!.GetValue<bool>());
    }

    /// <summary>
    /// The cases are a file that is not an image, an empty file, and null, which makes the test
    /// delete the file.
    /// </summary>
    [Theory]
    [InlineData("not a picture at all")]
    [InlineData("")]
    [InlineData(null)]
    public void A_damaged_or_missing_picture_shows_a_plain_tile_with_a_log_line_and_the_row_still_loads(string? content)
    {
        using var play = new PlayScene();
        play.Rt.Services.Set<IScreenCapture>(new PictureWriter());
        SaveAt(play, -45, 158);
        SaveAt(play, 0, 5);
        var backups = play.Rt.Prefs.Backups!;
        // The list runs from newest to oldest, so index 1 is the camp's save; the summit's picture
        // at index 0 stays intact for comparison.
        var older = SaveTimeline.List(play.Rt)[1];
        if (content == null) File.Delete(backups.ThumbnailPath(older));
        else File.WriteAllText(backups.ThumbnailPath(older), content);

        play.Press(Key.Escape);
        play.Tap("ButtonBackups");
        var w = play.Rt.Instance<BackupWindow>()!;
        // Looks the image up again on each call, so after the window is reopened it reads what the
        // row shows then.
        UiImage Thumb(int i) => w.rows[i].Object.Transform.Find(BackupWindow.ThumbName)!.Object.GetComponent<UiImage>()!;
        Assert.NotNull(Thumb(0).Sprite);
        Assert.Null(Thumb(1).Sprite);
        Assert.Equal(BackupWindow.PlainTile, Thumb(1).Color);
        // A missing picture is logged as information and an unreadable one as a warning; both
        // lines name the backup's file.
        Assert.Contains(play.Lines(content == null ? LogLevel.Info : LogLevel.Warning), l => l.Contains(older.File) && l.Contains("plain tile"));
        Assert.StartsWith("Day 1, ", w.rows[1].Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!.Text);
        Assert.EndsWith("— the landing camp", w.rows[1].Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!.Text);

        // opened again, the row refills the picture it has rather than making another texture
        var shownPicture = Thumb(0).Sprite!.Texture;
        play.Press(Key.Escape);
        play.Tap("ButtonBackups");
        Assert.Same(shownPicture, Thumb(0).Sprite!.Texture);

        // Row 1 is the one whose picture was spoiled, so this shows that the save itself does not
        // depend on it.
        play.Tap(BackupWindow.RowName + "1");
        play.Tap(ModalWindow.YesName);
        play.Step(3);
        Assert.InRange(Vector2.Distance(new(play.Player.Position.X, play.Player.Position.Z), new(-45, 158)), 0, 1.5f);
    }

    [Fact]
    public void Restoring_the_oldest_of_three_saves_puts_the_player_back_where_it_stood_then()
    {
        using var play = new PlayScene();
        play.Rt.Services.Set<IScreenCapture>(new PictureWriter());
        SaveAt(play, -45, 158);
        SaveAt(play, 12, 92);
        SaveAt(play, 0, 5);
        // A fourth place, reached without saving, makes sure the final position can only come from
        // the restore.
        play.StandAt(Ground(play, -20, 120));
        play.Step(2);

        var list = SaveTimeline.List(play.Rt);
        Assert.Equal(new[] { "the summit", "the hillside", "the landing camp" }, list.Select(b => b.Place));
        play.Press(Key.Escape);
        play.Tap("ButtonBackups");
        play.Tap(BackupWindow.RowName + "2");
        Assert.Contains("the landing camp", ModalWindow.Instance.warningText!.Text);
        play.Tap(ModalWindow.YesName);
        play.Step(3);

        var at = StateDump.Build(play.Rt)["player"]!["position"]!.AsArray();
        // The 1.0 is a double, so it is a tolerance of one unit and not a number of decimal
        // places. The height, at[1], is left out.
        Assert.Equal(-45, at[0]!.GetValue<double>(), 1.0);
        Assert.Equal(158, at[2]!.GetValue<double>(), 1.0);
        // the timeline itself is untouched by the restore
        Assert.Equal(list.Select(b => b.File), SaveTimeline.List(play.Rt).Select(b => b.File));
    }

    [Fact]
    public void The_menus_load_lists_the_timeline_and_starts_the_game_from_the_chosen_save()
    {
        using var play = new PlayScene();
        play.Rt.Services.Set<IScreenCapture>(new PictureWriter());
        SaveAt(play, 12, 92);
        SaveAt(play, 0, 5);
        play.Gm.LoadMenu();
        play.RunUntil(() => play.Rt.Scenes.ActiveScene?.Name == "menu", 5f);
        play.Step(2);
        var menu = StateDump.Build(play.Rt)["menu"]!;
        Assert.True(menu[MenuManager.LoadButtonName]!["shown"]!.GetValue<bool>());

        // The menu scene can be active before its buttons respond, so the tap waits for
        // StartUsable.
        play.RunUntil(() => play.Rt.Instance<MenuManager>()!.StartUsable, 10f);
        play.Tap(MenuManager.LoadButtonName);
        var w = play.Rt.Instance<BackupWindow>()!;
        Assert.True(w.IsOpen);
        Assert.EndsWith("— the hillside", w.rows[1].Object.Transform.Find("Text")!.Object.GetComponent<UiText>()!.Text);
        play.Tap(BackupWindow.RowName + "1");
        play.Tap(ModalWindow.YesName);
        // The scene's name alone is not enough: the controller must also have started before the
        // player's position is read.
        play.RunUntil(() => play.Rt.Scenes.ActiveScene?.Name == "game" && play.Rt.Instance<GameController>() is { Started: true }, 10f);
        play.Step(3);
        Assert.InRange(Vector2.Distance(new(play.Player.Position.X, play.Player.Position.Z), new(12, 92)), 0, 1.5f);
        Assert.Contains("backup of day 1", play.Gm.saver!.NoticeShown);
    }
}
