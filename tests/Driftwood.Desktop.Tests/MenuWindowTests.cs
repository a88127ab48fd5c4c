using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The menu in the real window: over the island, its settings window drawn, and Quit ending the program.</summary>
[Trait("Category", "Window")]
public class MenuWindowTests
{
    [Fact]
    public void The_menu_shows_over_the_island_opens_its_settings_and_Quit_ends_the_program()
    {
        using var game = new GameProcess();
        game.Write("menu.txt", """
            wait 1
            screenshot menu.png
            tap ButtonSettings
            wait 0.2
            screenshot settings.png
            tap SettingsClose
            expect menu.ButtonStart.usable == true
            tap ButtonQuit
            wait 60
            """);
        var started = DateTime.UtcNow;
        var r = game.RunWindowed("--data-dir", game.DataDir, "--fixed-dt", "0.016667", "--script", "menu.txt");
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("Quit asked for", r.Output);
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(50), "Quit ended the run long before the script's last wait");

        var menu = Png.Decode(File.ReadAllBytes(game.PathOf("menu.png")));
        // the island to the right of the buttons: grass and trees over the sea
        int green = 0;
        for (int y = 360; y < 560; y += 2)
            for (int x = 700; x < 1260; x += 2)
            {
                var p = menu.GetPixel(x, y);
                if (p.G > p.R + 20 && p.G > p.B + 10) green++;
            }
        Assert.True(green > 2000, $"the island shows behind the menu ({green} green pixels)");
        var start = menu.GetPixel(110, 290);
        Assert.True(start.G > start.R + 25 && start.G > start.B + 25, $"the start button is green and usable, not {start}");

        // the settings panel covers the middle in its dark grey
        var settings = Png.Decode(File.ReadAllBytes(game.PathOf("settings.png")));
        var panel = settings.GetPixel(640, 660);
        Assert.True(panel.R < 70 && panel.G < 70 && panel.B < 80, $"the settings window is drawn, not {panel}");
    }
}
