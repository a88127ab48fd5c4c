using System.Numerics;
using System.Text.Json.Nodes;
using static Driftwood.Desktop.Tests.RealInput;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// What only the real window shows: an X click whose press and release come together, and mouse-look
/// after the pause window, driven from outside with xdotool.
/// </summary>
[Trait("Category", "Window")]
[Collection(nameof(RealInputTests))]
public class PlayWindowRealInputTests
{
    [Fact]
    public void An_xdotool_click_with_press_and_release_together_presses_the_start_button()
    {
        using var game = new GameProcess(realInput: true);
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--seconds", "6", "--dump-state", "s.json");
        var window = FocusedWindowOf(run);
        Thread.Sleep(800);
        // the start button heads the menu's column on the left: its middle 340 by 416 canvas units from the top left
        Xdotool("mousemove", "--window", window, "227", "277");
        Thread.Sleep(300);
        Xdotool("click", "1");
        var r = GameProcess.Finish(run);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Starting the game", r.Output);
        Assert.Equal("game", (string?)JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!["scene"]);
    }

    [Fact]
    public void After_Esc_and_a_click_on_Resume_a_mouse_move_turns_the_view()
    {
        using var game = new GameProcess(realInput: true);
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--scene", "game", "--seconds", "9", "--dump-state", "s.json");
        var window = FocusedWindowOf(run);
        Thread.Sleep(2500);
        Xdotool("key", "Escape");
        Thread.Sleep(600);
        // Resume is the pause window's first button, at the middle, 178 pixels down a 1280×720 window
        Xdotool("mousemove", "--window", window, "640", "178");
        Thread.Sleep(300);
        Xdotool("click", "1");
        Thread.Sleep(800);
        Xdotool("mousemove_relative", "--", "300", "0");
        Thread.Sleep(300);
        Xdotool("mousemove_relative", "--", "200", "0");
        var r = GameProcess.Finish(run);

        Assert.True(r.ExitCode == 0, r.ToString());
        var dump = JsonNode.Parse(File.ReadAllText(game.PathOf("s.json")))!;
        Assert.Equal(0, (int)dump["openWindows"]!.AsArray().Count);
        var cam = dump["camera"]!;
        Assert.True((bool)cam["cursorLocked"]!, $"the cursor is captured again: {cam}");
        Assert.True(TurnedFromStart(game, cam) > 0.3f, $"the mouse turned the view after Resume: {cam}");
    }

    /// <summary>How far (1 − cos of the angle) the view turned from where the game scene opens.</summary>
    private static float TurnedFromStart(GameProcess game, JsonNode cam)
    {
        var first = game.RunHeadless("--headless", "--data-dir", game.PathOf("start-data"), "--scene", "game", "--frames", "1", "--dump-state", "start.json");
        Assert.True(first.ExitCode == 0, first.ToString());
        var before = JsonNode.Parse(File.ReadAllText(game.PathOf("start.json")))!["camera"]!["forward"]!;
        static Vector3 V(JsonNode n) => Vector3.Normalize(new((float)(double)n["x"]!, 0, (float)(double)n["z"]!));
        return 1 - Vector3.Dot(V(before), V(cam["forward"]!));
    }

    [Fact]
    public void A_real_F12_writes_the_games_picture_and_nothing_into_the_folder_the_game_started_from()
    {
        using var game = new GameProcess(realInput: true);
        using var run = game.StartWindowed("--data-dir", game.DataDir, "--scene", "game", "--seconds", "5");
        var window = FocusedWindowOf(run);
        Thread.Sleep(2500);
        Xdotool("key", "F12");
        Thread.Sleep(400);
        Xdotool("key", "F12");
        var r = GameProcess.Finish(run);

        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Equal(2, Directory.GetFiles(Path.Combine(game.DataDir, "screenshots"), "*.png").Length);
        // the window library's own F12 capture would leave screenshot000.png where the game was started
        Assert.Empty(Directory.GetFiles(game.Folder, "screenshot*.png"));
    }
}
