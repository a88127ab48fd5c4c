/*
 * Puts behaviours on an object that lacks the image, emitter, scrollbar, camera or text they need,
 * then steps a few frames. The runtime must keep stepping, and the log must hold one warning that
 * names the behaviour and the object.
 */
using Driftwood.Game.Combat;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

/// <summary>A small behaviour put on an object without the part it works on says so once, and the frames go on.</summary>
public class UnwiredEffectTests
{
    /// <summary>
    /// Each expected text contains the name 'Bare', so it has to match the object made in the test
    /// below.
    /// </summary>
    public static TheoryData<string, Func<SceneObject, Behaviour>> Cases => new()
    {
        { "SimpleFader on 'Bare' has no image", o => o.AddComponent<SimpleFader>() },
        { "StartParticleOnEnable on 'Bare' has no particle emitter", o => o.AddComponent<StartParticleOnEnable>() },
        { "ScrollSizeChange on 'Bare' has no scrollbar", o => o.AddComponent<ScrollSizeChange>() },
        { "CameraPointer on 'Bare' has no camera", o => o.AddComponent<CameraPointer>() },
        { "FloatedTextItem on 'Bare' has no text; it is removed", o => o.AddComponent<FloatedTextItem>() },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Says_once_what_it_lacks(string expected, Func<SceneObject, Behaviour> add)
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var obj = new SceneObject("Bare");
        add(obj);
        for (int i = 0; i < 5; i++) rt.Step(1f / 60f);
        // Five frames would show a warning repeated per frame, as `Assert.Single` fails on two
        // matches just as on none. Only the beginning is compared, so the message may go on.
        Assert.Single(rt.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.StartsWith(expected));
    }

    [Fact]
    public void A_floating_text_with_no_text_goes_instead_of_sinking_for_ever()
    {
        using var rt = new GameRuntime { RethrowExceptions = true };
        using var _ = rt.Enter();
        var obj = new SceneObject("Bare");
        obj.AddComponent<FloatedTextItem>();
        rt.Step(1f / 60f);
        Assert.False(obj.IsAlive);
    }
}
