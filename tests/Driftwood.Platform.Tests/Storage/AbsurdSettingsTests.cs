/*
 * Writes hand-made JSON to a settings.json in a temp folder, reads it through GameSettings.Load
 * and checks the values, the warnings in the runtime's log and, after Save, the file itself. Each
 * test gets a runtime back from the Load helper and disposes it, while the folder goes with the
 * test instance.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Storage;

/// <summary>A settings.json with values out of all reason: each bad one at its default with a line, the rest kept.</summary>
public class AbsurdSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the random part gives each case a folder to
    /// itself.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "driftwood-absurd-" + Guid.NewGuid().ToString("N")[..10]);
    private string FilePath => Path.Combine(dir, "settings.json");

    public AbsurdSettingsTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private GameSettings Load(string json, out GameRuntime rt)
    {
        File.WriteAllText(FilePath, json);
        rt = new GameRuntime();
        return GameSettings.Load(FilePath, rt.Log);
    }

    /// <summary>
    /// The middle string is one raw JSON member, spliced between two good ones; the last is the
    /// value the matching property must then hold.
    /// </summary>
    public static TheoryData<string, string, object> BadValues => new()
    {
        { "a negative volume", "\"masterVolume\": -3", 1f },
        { "a field of view of 10000", "\"fieldOfView\": 10000", 60f },
        { "NaN as text", "\"musicVolume\": \"NaN\"", 0.7f },
        { "infinity as text", "\"mouseSensitivity\": \"Infinity\"", 1f },
        { "text for a number", "\"viewDistance\": \"far\"", GameSettings.DefaultViewDistance },
        { "a switch given a number", "\"invertY\": 1", false },
        { "null for a number", "\"uiScale\": null", 1f },
        { "an object for a number", "\"windowWidth\": {\"w\": 3}", 1280 },
        { "a list for a switch", "\"survivalNeeds\": [true]", true },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_starts_at_its_default_with_one_line_and_the_good_ones_stay(string why, string entry, object expected)
    {
        var s = Load("{ \"effectsVolume\": 0.25, " + entry + ", \"fullScreen\": true }", out var rt);
        using var _ = rt;
        // Cutting at the quotes leaves the member name second: "masterVolume": -3 gives an empty
        // piece, masterVolume, then the rest.
        var name = entry.Split('"')[1];
        // JSON names start in lower case and the properties in upper case, hence the comparison
        // without case; Single throws if a name in the table matches no property.
        var prop = typeof(GameSettings).GetProperties().Single(p => string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase));
        Assert.Equal(expected, prop.GetValue(s));
        Assert.Equal(0.25f, s.EffectsVolume);
        Assert.True(s.FullScreen);
        Assert.True(rt.Log.Warnings == 1, $"{why}: {string.Join(" | ", rt.Log.Recent.Select(e => e.Text))}");
        Assert.Contains(name, rt.Log.Recent[^1].Text);
        Assert.True(s.CanSave, "a readable file with one bad value may be written back, repaired");
    }

    [Fact]
    public void Key_bindings_of_the_wrong_shape_lose_only_the_bad_action()
    {
        var s = Load("""{ "keyBindings": { "Jump": ["J"], "Map": 7, "Run": [1, 2], "Pause": null } }""", out var rt);
        using var _ = rt;
        // Bindings reach rt.Input only through ApplyTo, so the checks on rt.Input.Bindings have to
        // come after it.
        s.ApplyTo(rt);
        Assert.Equal(new[] { Key.J }, rt.Input.Bindings.Get("Jump"));
        Assert.Equal(InputBindings.DefaultsOf("Map"), rt.Input.Bindings.Get("Map"));
        Assert.Equal(InputBindings.DefaultsOf("Pause"), rt.Input.Bindings.Get("Pause"));
        Assert.True(rt.Log.Warnings >= 2);

        // Here the whole member has the wrong shape: it counts as one warning, leaves no bindings,
        // and the invertY beside it still loads.
        var whole = Load("""{ "keyBindings": "wasd", "invertY": true }""", out var rt2);
        using var __ = rt2;
        Assert.True(whole.InvertY);
        Assert.Empty(whole.KeyBindings);
        Assert.Equal(1, rt2.Log.Warnings);
    }

    [Fact]
    public void A_repaired_file_writes_the_defaults_it_fell_back_on_and_keeps_what_it_did_not_know()
    {
        var s = Load("""{ "fieldOfView": "wide", "masterVolume": -1, "aNewerSetting": 5 }""", out var rt);
        using var _ = rt;
        // Save writes back to the path the settings were loaded from, so the file read next holds
        // 60 and 1 in place of the bad values, and the unknown member with its 5.
        Assert.True(s.Save(rt.Log));
        var saved = JsonNode.Parse(File.ReadAllText(FilePath))!;
        Assert.Equal(60f, (float)saved["fieldOfView"]!);
        Assert.Equal(1f, (float)saved["masterVolume"]!);
        Assert.Equal(5, (int)saved["aNewerSetting"]!);
    }
}
