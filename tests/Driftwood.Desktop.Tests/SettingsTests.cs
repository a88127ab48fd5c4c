/*
 * Checks how settings.json is loaded, applied to a runtime and saved back. The test framework
 * builds a new instance for each case, so the constructor and Dispose give each one its own
 * temporary folder. Load returns usable settings even from a bad file, but Save then refuses to
 * write over that file.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>settings.json: read, pulled into range, applied to the game, and never lost when it is bad.</summary>
public class SettingsTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "driftwood-settings-" + Guid.NewGuid().ToString("N")[..12]);
    private string FilePath => Path.Combine(folder, "settings.json");

    public SettingsTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be removed must not turn a passing test into a failure.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Covers JSON that breaks off, a list, an empty file and a bare null: the top level has to be
    /// an object.
    /// </summary>
    [Theory]
    [InlineData("{ \"fieldOfView\": 75, ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("null")]
    public void A_bad_file_gives_defaults_a_warning_and_is_never_overwritten(string text)
    {
        File.WriteAllText(FilePath, text);
        using var rt = new GameRuntime();
        var s = GameSettings.Load(FilePath, rt.Log);

        Assert.Equal(60f, s.FieldOfView);
        Assert.Equal(1280, s.WindowWidth);
        Assert.Equal(1, rt.Log.Warnings);
        Assert.Contains("could not be read", rt.Log.Recent[0].Text);
        // A changed value gives Save something to write, so the unchanged text shows that it
        // really held back.
        s.WindowWidth = 1000;
        Assert.False(s.Save(rt.Log));
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void Values_out_of_range_go_to_their_defaults_bindings_applied_and_unknown_keys_kept_on_save()
    {
        File.WriteAllText(FilePath, """
            {
              "windowWidth": 5,
              "fieldOfView": 500,
              "mouseSensitivity": 2.5,
              "invertY": true,
              "viewDistance": 300,
              "masterVolume": -1,
              "keyBindings": { "Jump": ["J"], "Context": ["F", "Hyperdrive"], "Map": ["Tilde?"] },
              "bookPassword": "kept as it is"
            }
            """);
        using var rt = new GameRuntime();
        var s = GameSettings.Load(FilePath, rt.Log);
        s.ApplyTo(rt);

        // Out of range means the default and not the nearest limit: a volume of -1 becomes 1, not
        // 0.
        Assert.Equal(1280, s.WindowWidth);
        Assert.Equal(60f, s.FieldOfView);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Equal(2.5f, s.MouseSensitivity);
        Assert.True(s.InvertY);
        Assert.Equal(300f, rt.RenderSettings.ViewDistance);
        Assert.Equal(new[] { Key.J }, rt.Input.Bindings.Get("Jump"));
        // One unknown key name is dropped by itself, and the good one beside it stays bound.
        Assert.Equal(new[] { Key.F }, rt.Input.Bindings.Get("Context"));
        Assert.Equal(InputBindings.DefaultsOf("Map"), rt.Input.Bindings.Get("Map")); // nothing usable: the default stays
        Assert.Same(s, rt.Services.Get<GameSettings>());
        Assert.Equal(5, rt.Log.Warnings); // width, field of view, volume, two key names

        s.WindowWidth = 1600;
        Assert.True(s.Save(rt.Log));
        var saved = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal(1600, (int)saved["windowWidth"]!);
        Assert.Equal("kept as it is", (string?)saved["bookPassword"]);
        Assert.Equal("J", (string?)saved["keyBindings"]!["Jump"]![0]);
    }

    [Fact]
    public void A_missing_file_gives_defaults_silently_and_can_be_saved()
    {
        using var rt = new GameRuntime();
        // The folder sub does not exist, so Save must create it along with the file.
        var s = GameSettings.Load(Path.Combine(folder, "sub", "settings.json"), rt.Log);
        Assert.Equal(0, rt.Log.Warnings);
        Assert.True(s.Save(rt.Log));
        Assert.True(File.Exists(Path.Combine(folder, "sub", "settings.json")));
    }
}
