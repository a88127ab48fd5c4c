/*
 * Checks how the survival needs switch passes through GameSettings.Load and Save, using a
 * settings.json in a temp folder. xUnit builds a new instance for each case, so the constructor
 * makes a folder with a fresh name and Dispose removes it. The case with no text therefore loads
 * from a path where no file exists.
 */
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>The survival needs switch lives in settings.json: on unless the file says otherwise, and written back.</summary>
public class SurvivalNeedsSettingTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "driftwood-needs-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(dir, "settings.json");

    public SurvivalNeedsSettingTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData("{ \"fieldOfView\": 70 }", true)]
    [InlineData("{ \"survivalNeeds\": false }", false)]
    [InlineData("{ \"survivalNeeds\": true }", true)]
    public void The_needs_are_on_unless_the_file_switches_them_off(string? text, bool on)
    {
        if (text != null) File.WriteAllText(FilePath, text);
        using var rt = new GameRuntime();
        Assert.Equal(on, GameSettings.Load(FilePath, rt.Log).SurvivalNeeds);
        // A missing file or a missing key has to fall back to true silently, so the warning count
        // is checked along with the value.
        Assert.Equal(0, rt.Log.Warnings);
    }

    [Fact]
    public void Switching_them_off_is_written_to_the_file_and_read_back()
    {
        using var rt = new GameRuntime();
        var s = GameSettings.Load(FilePath, rt.Log);
        s.SurvivalNeeds = false;
        Assert.True(s.Save(rt.Log));
        Assert.Contains("\"survivalNeeds\": false", File.ReadAllText(FilePath));
        Assert.False(GameSettings.Load(FilePath, rt.Log).SurvivalNeeds);
    }
}
