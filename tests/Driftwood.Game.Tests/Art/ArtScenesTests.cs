/*
 * Loads the two art scenes and samples the sky model, checking that content follows the enums and
 * kinds it is meant to show. The scene tests configure the game on a fresh host, load a scene at
 * once and look objects up by name, so object names must equal the enum text. The sky test needs
 * no host and calls SkyLooks directly.
 */
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Art;

public class ArtScenesTests
{
    [Fact]
    public void The_gallery_shows_every_placed_kind_and_its_camera_tours_the_rows()
    {
        using var host = new TestHost(1 / 30f);
        var rt = host.Rt;
        GameSetup.Configure(rt);
        Assert.Equal(ArtScenes.GalleryIndex, rt.Scenes.Get(ArtScenes.Gallery)!.BuildIndex);
        Assert.Equal(ArtScenes.IconsIndex, rt.Scenes.Get(ArtScenes.IconSheet)!.BuildIndex);
        rt.Scenes.LoadImmediate(ArtScenes.Gallery);

        foreach (var kind in ArtKit.PlacedKinds)
        {
            var obj = rt.FindObject(kind.ToString());
            // The name alone is not enough: an empty placeholder without a MeshRenderer on it or
            // below it fails as well.
            Assert.True(obj != null && obj.GetComponentsInChildren<MeshRenderer>().Count > 0, $"{kind} is missing from the gallery");
        }
        Assert.NotNull(rt.RenderSettings.Skybox);
        Assert.NotNull(rt.RenderSettings.Sun);

        var cam = Camera.MainOf(rt)!;
        host.Step();
        var first = cam.Transform.Position;
        // 600 steps of 1/30 s make 20 s of touring, in which the camera must have gone more than 3
        // units towards negative Z.
        host.Step(30 * 20);
        Assert.True(cam.Transform.Position.Z < first.Z - 3, "the camera moved on to the next rows");
    }

    [Fact]
    public void The_icon_scene_shows_every_kind_with_its_name()
    {
        using var host = new TestHost();
        var rt = host.Rt;
        GameSetup.Configure(rt);
        rt.Scenes.LoadImmediate(ArtScenes.IconSheet);
        host.Step();
        var content = rt.FindObject("Content")!.Transform;
        // The count together with the lookups by name below leaves no room for a missing or an
        // extra cell.
        Assert.Equal(Enum.GetValues<ItemType>().Length, content.ChildCount);
        foreach (var kind in Enum.GetValues<ItemType>())
        {
            var cell = content.Find(kind.ToString())!;
            Assert.Same(Icons.SpriteOf(kind), cell.Find("Icon")!.Object.GetComponent<UiImage>()!.Sprite);
            Assert.Equal(kind.ToString(), cell.Find("Name")!.Object.GetComponent<UiText>()!.Text);
        }
    }

    /// <summary>
    /// NaN must fall back to a daytime look with finite values, and 3.0 must look like 0.0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.0f, true)]
    [InlineData(3.0f, true)]     // whole days wrap around to midnight
    [InlineData(float.NaN, false)]
    public void The_sky_follows_the_time_of_day(float dayFraction, bool night)
    {
        var look = SkyLooks.At(dayFraction);
        Assert.True(float.IsFinite(look.SunIntensity) && float.IsFinite(look.Top.R));
        Assert.Equal(night, look.NightBlend > 0.5f);
        Assert.Equal(night, look.SunIntensity < 0.5f);
        if (!night) Assert.True(look.Top.B > look.Top.R, "a day sky is blue");
        var dusk = SkyLooks.At(0.76f);
        Assert.True(dusk.Horizon.R > dusk.Horizon.B, "the horizon glows warm at dusk");
        // The vector points the way the light travels, hence the negative Y at noon.
        Assert.True(SkyLooks.SunDirection(0.5f).Y < -0.9f, "the noon sun shines straight down");
    }
}
