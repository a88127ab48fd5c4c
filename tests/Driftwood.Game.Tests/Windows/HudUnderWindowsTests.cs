using Driftwood.Game.Ads;
using Driftwood.Game.Missions;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Windows;

/// <summary>
/// A window opened over play shows whole: the mission panel fades out under it and comes back when it closes,
/// and the banner strip lies under the lowest window instead of over its title and close control.
/// </summary>
public class HudUnderWindowsTests
{
    [Theory]
    [InlineData(Key.Tab)]   // the backpack, the lowest window, under the HUD's hot cells
    [InlineData(Key.C)]     // the crafting window
    public void The_mission_panel_fades_under_a_window_and_returns_when_it_closes(Key opens)
    {
        using var play = new PlayScene();
        play.Step(5);
        var panels = Find(play, MissionSetup.PanelsName);
        var group = panels!.GetComponent<CanvasGroup>()!;
        Assert.Equal(1f, group.Alpha);
        play.Press(opens);
        play.Step(2);
        Assert.True(UiSystem.Of(play.Rt).AnyWindowShown);
        Assert.Equal(0f, group.Alpha);
        play.Press(Key.Escape);
        play.Step(2);
        Assert.False(UiSystem.Of(play.Rt).AnyWindowShown);
        Assert.Equal(1f, group.Alpha);
    }

    [Fact]
    public void The_banner_strip_lies_under_the_backpack_window()
    {
        using var play = new PlayScene();
        play.Step(2);
        var banner = Find(play, AdOverlay.BannerName).GetComponentInParent<Canvas>()!;
        var backpack = Find(play, Driftwood.Game.Inventory.InventoryUi.BackpackWindowName).GetComponentInParent<Canvas>()!;
        Assert.True(banner.SortOrder < backpack.SortOrder, $"banner {banner.SortOrder}, backpack {backpack.SortOrder}");
    }

    private static SceneObject Find(PlayScene play, string name) =>
        play.Rt.FindObjectIncludingInactive(name) ?? throw new InvalidOperationException($"no {name} in the scene");
}
