/*
 * Checks how `ScreenShooter` decides when to take a picture and what to call the file, without
 * capturing any pixels. The constructor prepares a data folder under the temp path, puts a
 * `Recorder` in place as the capture service and gives the shooter a clock that reads `now`. Tests
 * ask for a shot directly or by key, step the runtime, and look at what the recorder was asked
 * for. The last test stands apart and checks `ImageScale` on a small painted image.
 */
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

public class ScreenShooterTests : IDisposable
{
    /// <summary>
    /// Only notes the requests and writes no file. The overload without a size records 0 × 0, so a
    /// test that expects a real size also proves which overload was called.
    /// </summary>
    private sealed class Recorder : IScreenCapture
    {
        public readonly List<(string path, int w, int h)> Asked = new();
        public void Request(string path) => Asked.Add((path, 0, 0));
        public void Request(string path, int width, int height) => Asked.Add((path, width, height));
    }

    private readonly string dir = Path.Combine(Path.GetTempPath(), "driftwood-shots-" + Guid.NewGuid().ToString("N"));
    private readonly DataFolders folders;
    private readonly GameRuntime rt = new() { RethrowExceptions = true };
    private readonly GameRuntime.EnterScope entered;
    private readonly Recorder capture = new();
    private readonly ScreenShooter shooter;
    /// <summary>
    /// Not readonly: the shooter's clock lambda reads this field at each call, so assigning it
    /// moves the shooter's time.
    /// </summary>
    private DateTime now = new(2024, 5, 17, 9, 30, 15);

    public ScreenShooterTests()
    {
        folders = new DataFolders(dir, DataFolders.DefaultReadOnlyPath(), Path.Combine(dir, "config"));
        // `Prepare` returns null when it succeeds; anything else stops the test here.
        Assert.Null(folders.Prepare());
        rt.UseDataFolders(folders);
        entered = rt.Enter();
        rt.Services.Set<IScreenCapture>(capture);
        shooter = new SceneObject("Shooter").AddComponent(new ScreenShooter { clock = () => now });
    }

    public void Dispose()
    {
        entered.Dispose();
        rt.Dispose();
        folders.Dispose();
        // A folder that cannot be removed must not fail a test that has passed; the unique name
        // keeps leftovers away from later runs.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Steps one frame before reading, then returns the newest request's path; the index throws if
    /// nothing has been asked for at all.
    /// </summary>
    private string Shoot()
    {
        shooter.TakeScreenShot();
        rt.Step(1f / 60f);
        return capture.Asked[^1].path;
    }

    [Fact]
    public void A_shot_on_a_fresh_data_folder_makes_the_screenshots_folder_and_names_size_and_time()
    {
        Assert.False(Directory.Exists(Path.Combine(dir, "screenshots")));
        var path = Shoot();
        Assert.True(Directory.Exists(Path.Combine(dir, "screenshots")));
        Assert.Equal(Path.Combine(Path.GetFullPath(dir), "screenshots", "screen_256x256_2024-05-17_09-30-15.png"), path);
        Assert.Equal((256, 256), (capture.Asked[0].w, capture.Asked[0].h));
        Assert.Contains(rt.Log.Recent, e => e.Text == "Took screenshot to: " + path);
    }

    /// <summary>
    /// The recorder writes nothing, so the `_2` shows that a name counts as taken once it has been
    /// asked for. The `_3` is a real file on disk and must be skipped too, which makes the next one
    /// `_4`. A new second starts again without a suffix.
    /// </summary>
    [Fact]
    public void Shots_in_the_same_second_get_files_of_their_own()
    {
        var first = Shoot();
        var second = Shoot();
        File.WriteAllBytes(Path.ChangeExtension(first, null) + "_3.png", new byte[1]); // a file left from before
        var fourth = Shoot();
        Assert.EndsWith("_09-30-15.png", first);
        Assert.EndsWith("_09-30-15_2.png", second);
        Assert.EndsWith("_09-30-15_4.png", fourth);
        now = now.AddSeconds(1);
        Assert.EndsWith("_09-30-16.png", Shoot());
    }

    [Fact]
    public void The_screenshot_key_takes_one_and_without_a_window_nothing_is_asked_for()
    {
        rt.Input.SetKey(Key.F12, true);
        rt.Step(1f / 60f);
        rt.Input.SetKey(Key.F12, false);
        rt.Step(1f / 60f);
        Assert.Single(capture.Asked);

        rt.Services.Set<IScreenCapture>(null!); // as when running headless
        shooter.TakeScreenShot();
        rt.Step(1f / 60f);
        Assert.Single(capture.Asked);
        Assert.Contains(rt.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Screenshot skipped"));
    }

    /// <summary>
    /// One frame down and one frame up, so that the next call counts as a new press and not as a
    /// key still held.
    /// </summary>
    private void Press(Key key)
    {
        rt.Input.SetKey(key, true);
        rt.Step(1f / 60f);
        rt.Input.SetKey(key, false);
        rt.Step(1f / 60f);
    }

    [Fact]
    public void K_takes_one_too_unless_another_action_is_bound_to_it()
    {
        // out of the box K opens the skill window, and takes no picture
        Press(Key.K);
        Assert.Empty(capture.Asked);
        // Setting an action with no keys unbinds it, which frees K for the screenshot; binding Map
        // to K below takes it away again.
        rt.Input.Bindings.Set("Skills");
        Press(Key.K);
        Assert.Single(capture.Asked);
        rt.Input.Bindings.Set("Map", Key.M, Key.K);
        Press(Key.K);
        Assert.Single(capture.Asked);
        // K has to leave Map first, or the next press would still belong to another action.
        rt.Input.Bindings.Set("Map", Key.M);
        rt.Input.Bindings.Set("Screenshot", Key.F12, Key.K);
        Press(Key.K);
        Assert.Equal(2, capture.Asked.Count); // bound to the screenshot as well: one picture, not two
    }

    [Fact]
    public void A_frame_is_cut_to_the_shape_asked_for_and_averaged_down()
    {
        // 8×4: a red left quarter, a green middle half, a blue right quarter
        var img = new Image(8, 4);
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 8; x++)
                img.SetPixel(x, y, x < 2 ? new Color32(255, 0, 0) : x < 6 ? new Color32(0, 200, 0) : new Color32(0, 0, 255));
        var small = ImageScale.CropAndScale(img, 2, 2);
        Assert.Equal((2, 2), (small.Width, small.Height));
        // the square middle (x 2…5) is all green
        Assert.All(new[] { small.GetPixel(0, 0), small.GetPixel(1, 1) }, p => Assert.Equal(new Color32(0, 200, 0), p));
        // A 4:1 shape keeps the full width of 8 and needs only 2 of the 4 rows, so each result
        // pixel averages a 2 × 2 block: the first is all red, the last all blue. Alpha is left out
        // of the comparison.
        var wide = ImageScale.CropAndScale(img, 4, 1);
        Assert.Equal(new Color32(255, 0, 0), wide.GetPixel(0, 0) with { A = 255 });
        Assert.Equal(new Color32(0, 0, 255), wide.GetPixel(3, 0) with { A = 255 });
    }
}
