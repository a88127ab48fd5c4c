/*
 * Runs the game as a separate process with a real window and judges it by what it leaves behind:
 * exit code, log text, screenshots and state dumps. WindowTests steers the game with script files
 * on a fixed time step and reads colours out of the pictures through Average and Count.
 * RealInputTests sends keys and clicks with xdotool while the game runs on the real clock, so its
 * sleeps and the order of its events matter. In both, the process has to end before its files are
 * read.
 */
using System.Numerics;
using Driftwood.Game.World;
using Driftwood.Platform;
using static Driftwood.Desktop.Tests.RealInput;

namespace Driftwood.Desktop.Tests;

/// <summary>The real window under a display: what the screenshots show, and scripted play with it.</summary>
[Trait("Category", "Window")]
public class WindowTests
{
    /// <summary>The median colour of a band of rows: a few posts or boxes in the band do not move it.</summary>
    private static (float r, float g, float b) Average(Image img, int y0, int y1)
    {
        // Each channel gets its own median over every second column, so the result can be a colour
        // that no single pixel has.
        var r = new List<byte>(); var g = new List<byte>(); var b = new List<byte>();
        for (int y = y0; y < y1; y++)
            for (int x = 0; x < img.Width; x += 2)
            {
                var p = img.GetPixel(x, y);
                r.Add(p.R); g.Add(p.G); b.Add(p.B);
            }
        // Sorts the list in place and takes the upper of the two middle values when the count is
        // even. An empty band would make the index throw, so y1 has to be above y0.
        static float Median(List<byte> v) { v.Sort(); return v[v.Count / 2]; }
        return (Median(r), Median(g), Median(b));
    }

    /// <summary>
    /// Looks at every pixel, so the limits used with it are areas in pixels: 2000 is roughly a 45
    /// by 45 patch.
    /// </summary>
    private static int Count(Image img, Func<Color32, bool> match)
    {
        int n = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (match(img.GetPixel(x, y))) n++;
        return n;
    }

    /// <summary>
    /// Straight-line distance in RGB: 0 for equal colours, about 442 between black and white.
    /// </summary>
    private static float DistanceTo((float r, float g, float b) c, (float r, float g, float b) to) =>
        MathF.Sqrt((c.r - to.r) * (c.r - to.r) + (c.g - to.g) * (c.g - to.g) + (c.b - to.b) * (c.b - to.b));

    [Fact]
    public void Yard_screenshot_is_the_window_size_and_shows_sky_ground_boxes_and_fog()
    {
        using var game = new GameProcess();
        // 120 frames of 0.016667 s make two seconds of game time before the picture is taken, the
        // same on a slow machine as on a fast one.
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "yard", "--frames", "120", "--fixed-dt", "0.016667", "--screenshot", "a.png");
        Assert.True(r.ExitCode == 0, r.ToString());
        var img = Png.Decode(File.ReadAllBytes(game.PathOf("a.png")));
        Assert.Equal((1280, 720), (img.Width, img.Height));

        var sky = Average(img, 0, 40);
        Assert.True(sky.b > sky.r + 20 && sky.b > sky.g, $"the top of the picture is sky blue, not {sky}");
        var ground = Average(img, 680, 720);
        Assert.True(ground.g > ground.r + 30 && ground.g > ground.b + 30, $"the bottom of the picture is grass, not {ground}");

        Assert.True(Count(img, p => p.R > 150 && p.G < 90 && p.B < 90) > 2000, "the red box shows");
        Assert.True(Count(img, p => p.B > 150 && p.R < 100 && p.G < 130) > 2000, "the blue box shows");
        Assert.True(Count(img, p => p.R > 170 && p.G > 150 && p.B < 90) > 1000, "the yellow box shows");
        // the fence posts share a mesh and a material, so they go through the instanced draw
        Assert.True(Count(img, p => p.R is > 105 and < 150 && p.G is > 80 and < 115 && p.B is > 55 and < 85 && p.R - p.B > 40) > 800, "the fence posts show");

        // smoke from the tall box: pale grey against the blue sky
        int smoke = 0;
        // The two limits tell smoke from its background: the fog colour 184, 204, 222 fails both,
        // as its red is not above 185 and its red and blue are 38 apart. Stopping at row 280 keeps
        // the lower part of the picture out of the count.
        for (int y = 0; y < 280; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img.GetPixel(x, y);
                if (p.R > 185 && Math.Abs(p.R - p.B) < 25) smoke++;
            }
        Assert.True(smoke > 150, $"the smoke particles show ({smoke} pale pixels in the sky)");

        // the ground fades into the fog colour towards the horizon
        var fog = (184f, 204f, 222f);
        var nearGround = Average(img, 690, 720);
        var farGround = Average(img, 318, 326);
        // The check is relative, so it does not depend on the exact grass colour: if the near
        // ground is 100 away from the fog colour, the far ground has to be less than 75 away.
        Assert.True(DistanceTo(farGround, fog) < DistanceTo(nearGround, fog) * 0.75f, $"far ground {farGround} is fogged compared with near ground {nearGround}");
    }

    [Fact]
    public void Windowed_script_screenshots_the_menu_and_the_game_then_a_failed_expect_exits_3()
    {
        using var game = new GameProcess();
        game.Write("play.txt", """
            screenshot shots/menu.png
            call MenuManager.StartGame
            wait 0.5
            screenshot shots/game.png
            expect scene == menu
            """);
        // No --scene is given, so the run begins in the menu and the script itself starts the
        // game.
        var r = game.RunWindowed("--data-dir", game.DataDir, "--fixed-dt", "0.016667", "--script", "play.txt");
        // The script's last expect is false on purpose, as the scene is game by then. Both
        // screenshots come before it, so they are on disk although the run fails.
        Assert.True(r.ExitCode == 3, r.ToString());
        Assert.Contains("scene is \"game\"", r.Errors);

        var menu = Png.Decode(File.ReadAllBytes(game.PathOf("shots/menu.png")));
        // the start button heads the column on the left, in green
        var button = menu.GetPixel(110, 290);
        Assert.True(button.G > button.R + 25 && button.G > button.B + 25, $"the start button is green, not {button}");

        var play = Png.Decode(File.ReadAllBytes(game.PathOf("shots/game.png")));
        // In a 1280×720 picture this is pixel 440, 710, near the bottom edge and left of the
        // middle. Sand has red and green well above blue, which neither sea nor sky has.
        var bottom = play.GetPixel(play.Width / 2 - 200, play.Height - 10);
        Assert.True(bottom.R > bottom.B + 30 && bottom.G > bottom.B + 20, $"after start the island's beach shows, not {bottom}");
    }

    /// <summary>
    /// Reads the player's position from a dump the script wrote. The array holds x, y, z in that
    /// order; a missing key makes the test fail with an exception.
    /// </summary>
    private static Vector3 PositionIn(GameProcess game, string dump)
    {
        var a = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(game.PathOf(dump)))!["player"]!["position"]!.AsArray();
        return new Vector3((float)(double)a[0]!, (float)(double)a[1]!, (float)(double)a[2]!);
    }

    [Fact]
    public void On_the_island_the_player_sees_land_and_sea_walks_over_the_ground_jumps_and_is_stopped_by_a_crate()
    {
        using var game = new GameProcess();
        game.Write("play.txt", """
            screenshot eye.png
            dump start.json
            # turn a little left, away from the crates, and walk up the beach
            mouse -225 0
            wait 0.1
            key W down
            wait 3
            key W up
            wait 0.3
            dump walked.json
            key Space down
            wait 0.2
            key Space up
            wait 0.1
            dump jump.json
            wait 1.5
            face-nearest Crate
            wait 0.3
            dump faced.json
            key W down
            wait 2
            key W up
            dump pushed.json
            """);
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "game", "--fixed-dt", "0.016667", "--script", "play.txt");
        Assert.True(r.ExitCode == 0, r.ToString());

        var eye = Png.Decode(File.ReadAllBytes(game.PathOf("eye.png")));
        var sky = Average(eye, 0, 40);
        Assert.True(sky.b > sky.r + 20, $"the top of the picture is sky, not {sky}");
        Assert.True(Count(eye, p => p.B > p.R + 60 && p.B > p.G + 10) > 5000, "the sea shows");
        Assert.True(Count(eye, p => p.G > p.R + 30 && p.G > p.B + 40) > 5000, "the island's grass shows");
        Assert.True(Count(eye, p => p.R > p.B + 40 && p.G > p.B + 30 && p.R > 180) > 50000, "the beach shows");
        Assert.True(Count(eye, p => p.R is > 60 and < 200 && p.R > p.G + 20 && p.G > p.B + 10) > 2000, "the crates show");

        // The ground height is worked out here from the island settings in the test's own output
        // folder instead of being read from a dump, so the game's walking is checked against a
        // separate calculation.
        var terrain = new IslandTerrain(IslandSettings.Load(Path.Combine(AppContext.BaseDirectory, "content", IslandSettings.FileName)));
        // The dumped position lies 0.9 above the feet: a body at Y 2.4 over ground at 1.5 gives
        // 2.4 - 0.9 - 1.5 = 0.
        float FeetOverGround(Vector3 body) => body.Y - 0.9f - terrain.SurfaceHeight(body.X, body.Z);
        var start = PositionIn(game, "start.json");
        var walked = PositionIn(game, "walked.json");
        // Only X and Z count, so going up or down the beach adds nothing. Walking covers about 4 m
        // a second on open sand, 12 m in this time, so 6 m leaves half of it as slack.
        Assert.True(new Vector2(walked.X - start.X, walked.Z - start.Z).Length() > 6f, $"holding W for 3 s went from {start} to {walked}");
        Assert.InRange(FeetOverGround(start), -0.1f, 0.1f);
        Assert.InRange(FeetOverGround(walked), -0.1f, 0.1f);
        // The jump is dumped 0.3 s after Space goes down, while the player is still in the air,
        // and is compared with the height he stood at just before.
        Assert.True(PositionIn(game, "jump.json").Y - walked.Y > 0.5f, "Space jumps");

        var faced = PositionIn(game, "faced.json");
        var pushed = PositionIn(game, "pushed.json");
        float gone = new Vector2(pushed.X - faced.X, pushed.Z - faced.Z).Length();
        // The lower limit matters too: a player who never moved would pass the upper one, so 0.8 m
        // shows that he did walk up to the crate.
        Assert.InRange(gone, 0.8f, 2.5f); // two seconds of walking (8 m on open sand), stopped at the crate's side
    }

    [Fact]
    public void The_interface_draws_over_the_world_in_the_window()
    {
        using var game = new GameProcess();
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "ui-gallery", "--frames", "20", "--fixed-dt", "0.02", "--screenshot", "ui.png");
        Assert.True(r.ExitCode == 0, r.ToString());
        var img = Png.Decode(File.ReadAllBytes(game.PathOf("ui.png")));
        // the gallery's bottom row of buttons: blue, then green
        var blue = img.GetPixel((int)(img.Width * 0.47f), (int)(img.Height * 0.9f));
        // The points are fractions of the picture; at 1280×720 they are about 601, 648 for the
        // blue button and 800, 648 for the green one.
        var green = img.GetPixel((int)(img.Width * 0.625f), (int)(img.Height * 0.9f));
        Assert.True(blue.B > 180 && blue.R < 100, $"the blue button shows, not {blue}");
        Assert.True(green.G > 130 && green.R < 110 && green.B < 120, $"the green button shows, not {green}");
    }

    /// <summary>
    /// The second case is JSON cut off in the middle. Its 960 must not be used although it can be
    /// read, so the window has to open at the default 1280×720.
    /// </summary>
    [Theory]
    [InlineData("{ \"windowWidth\": 960, \"windowHeight\": 540, \"viewDistance\": 90 }", 960, 540, false)]
    [InlineData("{ \"windowWidth\": 960, ", 1280, 720, true)]
    public void Window_opens_at_the_size_in_settings_and_a_broken_settings_file_is_left_untouched(string settings, int width, int height, bool broken)
    {
        using var game = new GameProcess();
        game.Write("config/driftwood/settings.json", settings);
        // The script checks the size the game itself reports, and the screenshot below checks the
        // size really drawn.
        game.Write("size.txt", $"wait 0.1\nexpect window.width == {width}\nexpect window.height == {height}\nexpect window.drawn > 10\n");
        var r = game.RunWindowed("--data-dir", game.DataDir, "--scene", "yard", "--fixed-dt", "0.02", "--script", "size.txt", "--screenshot", "a.png");
        Assert.True(r.ExitCode == 0, r.ToString());
        var img = Png.Decode(File.ReadAllBytes(game.PathOf("a.png")));
        Assert.Equal((width, height), (img.Width, img.Height));
        // The text has to match to the last character, so the run may neither reformat a good file
        // nor replace a broken one with defaults.
        Assert.Equal(settings, File.ReadAllText(game.SettingsFile));
        Assert.Equal(broken, r.All.Contains("could not be read"));
    }

    [Fact]
    public void With_a_null_sound_device_the_menu_knock_and_the_surf_loop_play_and_the_run_ends_cleanly()
    {
        using var game = new GameProcess();
        // ALSA_CONFIG_PATH makes ALSA read this file in place of the machine's own configuration.
        // The null device accepts samples and drops them, so sound can be opened on a machine
        // without a sound card.
        game.Environment["ALSA_CONFIG_PATH"] = game.Write("alsa.conf", "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        game.Write("play.txt", "wait 0.2\ncall MenuManager.StartGame\nwait 3\nexpect scene == game\n");
        var r = game.RunWindowed("--data-dir", game.DataDir, "--fixed-dt", "0.016667", "--script", "play.txt");
        Assert.True(r.ExitCode == 0, r.ToString());
        // These two checks look for the absence of exact words, so they have to change together
        // with the log messages they quote.
        Assert.DoesNotContain("without sound", r.All);
        Assert.DoesNotContain("could not be prepared", r.All);
    }
}

/// <summary>
/// The real keyboard and mouse, injected into the window from outside. These run on their own: a window
/// of another test opening on top would take the pointer's clicks.
/// </summary>
[Trait("Category", "Window")]
[Collection(nameof(RealInputTests))]
public class RealInputTests
{
    [Fact]
    public void Real_keyboard_and_mouse_walk_and_turn_the_camera()
    {
        using var game = new GameProcess(realInput: true);
        // where the player stands and looks when the game scene opens
        var first = game.RunHeadless("--headless", "--data-dir", game.DataDir, "--scene", "game", "--frames", "1", "--dump-state", "start.json");
        Assert.True(first.ExitCode == 0, first.ToString());
        var before = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(game.PathOf("start.json")))!["camera"]!;

        // time runs on the real clock here: the input arrives from outside while the frames go by
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--scene", "game", "--seconds", "8", "--dump-state", "s.json");
        // The xdotool key events below name no window and go to whichever has the focus, so the
        // game's window has to have it before the first key is sent.
        var window = FocusedWindowOf(run);
        Thread.Sleep(500);
        Xdotool("keydown", "w");
        Thread.Sleep(1000);
        // W is released before the mouse turns the view, so the whole walk lies along the starting
        // direction. The dot product below relies on that.
        Xdotool("keyup", "w");
        Xdotool("mousemove", "--window", window, "640", "360");
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
        Thread.Sleep(400);
        Xdotool("mousemove_relative", "--", "300", "0");
        // Waits for the run to end by its own --seconds limit; the dump is read only after that.
        var r = GameProcess.Finish(run);

        Assert.True(r.ExitCode == 0, r.ToString());
        var cam = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!["camera"]!;
        // Height is set to 0, so the walk and the turn are measured on the ground plane and
        // looking up or down does not count.
        static Vector3 V(System.Text.Json.Nodes.JsonNode n) => new((float)(double)n["x"]!, 0, (float)(double)n["z"]!);
        var startForward = Vector3.Normalize(V(before["forward"]!));
        // The dot product gives the metres gained along the starting direction; a step sideways
        // adds nothing and a step back counts as negative.
        var walked = Vector3.Dot(V(cam["position"]!) - V(before["position"]!), startForward);
        Assert.True(walked > 1.5f, $"holding W walked the player forward: {walked:0.00} m, {cam}");
        Assert.True((bool)cam["cursorLocked"]!, "the cursor is captured in play");
        // The Y part of the cross product is the sine of the turn, negative to the right: from
        // forward (0, 0, -1) to (1, 0, 0) it is -1. The limit of -0.2 asks for a turn of about 12
        // degrees or more.
        var turned = Vector3.Cross(startForward, Vector3.Normalize(V(cam["forward"]!))).Y;
        Assert.True(turned < -0.2f, $"moving the mouse right turned the view right: {cam}");
    }

    [Fact]
    public void Clicking_the_start_button_where_it_is_drawn_starts_the_game()
    {
        using var game = new GameProcess(realInput: true);
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--seconds", "6", "--dump-state", "s.json");
        var window = WindowOf(run);
        // The click lands on whatever window is topmost at that point, so the game's window is
        // raised first.
        Xdotool("windowraise", window);
        Thread.Sleep(500);
        // the start button heads the menu's column on the left: its middle 340 by 416 canvas units from the top left
        Xdotool("mousemove", "--window", window, "227", "277");
        // 227, 277 is that middle at two thirds scale, as the 1920×1080 canvas is drawn in a
        // 1280×720 window: 340 × 2/3 is 226.7 and 416 × 2/3 is 277.3.
        Thread.Sleep(200);
        Xdotool("mousedown", "1");
        Thread.Sleep(150);
        Xdotool("mouseup", "1");
        var r = GameProcess.Finish(run);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Starting the game", r.Output);
        var dump = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!;
        Assert.Equal("game", (string?)dump["scene"]);
    }
}

/// <summary>
/// xUnit ties this definition to the test class by its name, so both sides use the same nameof. The
/// class is empty because only the attribute is read.
/// </summary>
[CollectionDefinition(nameof(RealInputTests), DisableParallelization = true)]
public class RealInputCollection { }
