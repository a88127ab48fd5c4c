/*
 * Exercises the script command "tap" and the "openWindows" dump section against small scenes. Each
 * test calls UiAutomation.Register on its harness's runtime, then goes through Run, which looks a
 * command up by name and executes it directly, or Dump, which returns a section as JSON text.
 * Refusals arrive as a ScriptException, and the tests check its Failure or its message.
 */
using System.Numerics;

namespace Driftwood.Platform.Tests.Ui;

public class UiAutomationTests
{
    [Fact]
    public void Tap_clicks_a_shown_button_by_name_and_fails_on_a_hidden_or_covered_one()
    {
        using var h = new UiHarness();
        UiAutomation.Register(h.Runtime);
        var clicks = new List<string>();
        var craft = UiFactory.Button(h.Root, "ButtonCraft", "Craft", new(0.5f), Vector2.Zero, new(200, 100), Color.Gray, Color.Black);
        craft.OnClick.Add(() => clicks.Add("craft"));
        var hidden = UiFactory.Button(h.Root, "ButtonHidden", "Hidden", new(0.5f), new(0, 300), new(200, 100), Color.Gray, Color.Black);
        hidden.Object.SetActive(false);
        var dialog = UiFactory.Fill(h.Root, "Dialog");
        dialog.Object.AddComponent<UiWindow>().IsModal = true;
        var ok = UiFactory.Button(dialog.Object, "DialogOk", "OK", new(0.5f), new(0, -300), new(200, 100), Color.Gray, Color.Black);
        // OK closes its own dialog, so the empty window list further down proves that the tap
        // reached this handler.
        ok.OnClick.Add(() => dialog.Object.SetActive(false));
        dialog.Object.SetActive(false);
        h.Frame();

        Run(h, "tap ButtonCraft");
        Assert.Equal(new[] { "craft" }, clicks);
        // A target that cannot be tapped is a failed expectation, while a tap without a name is a
        // mistake in the script; the two must stay distinct.
        Assert.Equal(ScriptFailure.ExpectFailed, Assert.Throws<ScriptException>(() => Run(h, "tap ButtonHidden")).Failure);
        Assert.Equal(ScriptFailure.BadScript, Assert.Throws<ScriptException>(() => Run(h, "tap")).Failure);

        dialog.Object.SetActive(true);
        Assert.Equal("[\"Dialog\"]", Dump(h));
        var e = Assert.Throws<ScriptException>(() => Run(h, "tap ButtonCraft"));
        Assert.Contains("behind the window 'Dialog'", e.Message);
        Run(h, "tap DialogOk");
        Assert.Equal("[]", Dump(h));
        // Still one click: the refused tap did not reach the covered button.
        Assert.Single(clicks);
    }

    [Theory]
    [InlineData("offscreen", "outside the screen")]
    [InlineData("clipped", "scrolled out of view")]
    [InlineData("faded", "faded out")]
    public void Tap_refuses_what_a_player_could_not_see(string how, string reason)
    {
        using var h = new UiHarness();
        UiAutomation.Register(h.Runtime);
        var holder = UiFactory.Image(h.Root, "Holder", Color.Gray, new(0.5f), Vector2.Zero, new(300, 300));
        var b = UiFactory.Button(holder.Object, "Target", "T", new(0.5f), Vector2.Zero, new(100, 100), Color.Gray, Color.Black);
        // Each case must trip only its own reason. The clipped button sits 350 to 450 above the
        // centre, outside the holder's 150 but within the screen's 540; the faded one inherits the
        // alpha of its parent.
        switch (how)
        {
            case "offscreen": UiRect.Of(b.Object).AnchoredPosition = new(3000, 0); break;
            case "clipped": holder.Object.AddComponent<UiMask>(); UiRect.Of(b.Object).AnchoredPosition = new(0, 400); break;
            case "faded": holder.Object.AddComponent<CanvasGroup>().Alpha = 0; break;
        }
        var e = Assert.Throws<ScriptException>(() => Run(h, "tap Target"));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>
    /// The first word picks the command and the rest are its arguments, so "tap" alone passes an
    /// empty list.
    /// </summary>
    private static void Run(UiHarness h, string line)
    {
        var parts = line.Split(' ');
        var cmd = h.Runtime.Automation.Commands[parts[0]];
        cmd.Run(new ScriptCommandContext(h.Runtime, parts.Skip(1).ToList(), 1, null));
    }

    private static string Dump(UiHarness h) =>
        h.Runtime.Automation.DumpSections.Single(s => s.key == "openWindows").build(h.Runtime)!.ToJsonString();
}
