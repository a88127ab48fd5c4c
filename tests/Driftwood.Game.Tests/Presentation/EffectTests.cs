/*
 * Checks small presentation behaviours by attaching them to scene objects and stepping a runtime
 * by hand, with no real clock involved. xUnit builds a new instance for each test case, so `rt`
 * starts empty every time; the constructor enters it and `Dispose` leaves that scope before
 * disposing it. A test builds its objects, advances time with `Run` or single `rt.Step` calls,
 * then reads the state back. Deadlines are mostly bracketed: one check a few frames before the
 * time is due, one a few frames after, so that frame rounding cannot decide the result.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Presentation;

/// <summary>The small self-running behaviours, each on a bare runtime stepped in 60 frames a second.</summary>
public class EffectTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly GameRuntime rt = new() { RethrowExceptions = true };
    private readonly GameRuntime.EnterScope entered;

    /// <summary>
    /// Scene objects are created below without naming a runtime; entering `rt` here is what makes
    /// them land in it.
    /// </summary>
    public EffectTests() => entered = rt.Enter();

    public void Dispose()
    {
        entered.Dispose();
        rt.Dispose();
    }

    /// <summary>
    /// Turns seconds into whole frames by rounding to the nearest, because the float division may
    /// fall just under a whole number: 1.95 s gives 117 steps, 0.1 s gives 6.
    /// </summary>
    private void Run(float seconds)
    {
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) rt.Step(Frame);
    }

    [Fact]
    public void A_floating_text_sinks_40_units_in_its_2_seconds_and_is_gone()
    {
        var canvas = UiFactory.Canvas("C").Object;
        var holder = UiFactory.Rect(canvas, "FloatedText", new(0.5f), Vector2.Zero, new(10, 10));
        var floated = holder.Object.AddComponent(new FloatedText { textTemplate = FloatedText.DefaultTemplate() });
        rt.Step(Frame);
        floated.PrintText("Jacket -3");
        var item = holder.Transform.Children.Single().Object;
        var text = item.GetComponent<UiText>()!;
        Assert.Equal("Jacket -3", text.Text);
        Assert.Equal(FloatedText.StartOffset, item.Transform.LocalPosition);
        float startY = item.Transform.Position.Y;

        // The sinking speed is 40 / 2 = 20 units a second, so 1 s gives 20 units and half the
        // opacity, and 1.95 s gives 39. The last 0.1 s passes the 2 s mark, at 2.05 s.
        Run(1f);
        Assert.Equal(0.5f, text.Color.A, 2);
        Assert.Equal(startY - 20f, item.Transform.Position.Y, 1);
        Run(0.95f);
        Assert.True(item.IsAlive);
        Assert.Equal(startY - 39f, item.Transform.Position.Y, 1);
        Run(0.1f);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void A_red_flash_fades_from_opaque_to_clear_in_a_second_then_shows_clear_black()
    {
        var fader = SimpleFader.Build();
        var image = fader.image!;
        rt.Step(Frame);
        Assert.Equal(Color.Clear, image.Color);

        fader.StartFade(Color.Red, 1, 1);
        // The first step after `StartFade` already takes one frame off the alpha, which is why the
        // next run is a frame shorter: 1 + 29 frames make exactly half a second.
        rt.Step(Frame);
        Assert.Equal(new Color(1, 0, 0, 1 - Frame), image.Color);
        Run(0.5f - Frame);
        Assert.Equal(1f, image.Color.R);
        Assert.Equal(0.5f, image.Color.A, 3);
        Run(0.5f);
        // a second has passed: at most the rounding of the frames is left
        Assert.True(image.Color.A < 0.02f, image.Color.ToString());
        // Two more frames let any leftover alpha run out and the fader reset itself: colour, timer
        // and the raycast flag must all be back at rest, not just the alpha.
        rt.Step(Frame);
        rt.Step(Frame);
        Assert.Equal(Color.Clear, image.Color);
        Assert.Equal(Color.Clear, fader.color);
        Assert.Equal(0f, fader.timer);
        Assert.False(image.RaycastTarget);
    }

    [Fact]
    public void A_faster_flash_is_over_sooner()
    {
        var fader = SimpleFader.Build();
        fader.StartFade(Color.White, 1, 4);
        // The third argument of `StartFade` is a speed: 12 frames at speed 4 take 12 × 4 / 60 =
        // 0.8 off the alpha and leave 0.2. Six more would take it below zero, so the fade ends in
        // between.
        Run(0.2f);
        Assert.Equal(0.2f, fader.image!.Color.A, 2);
        Run(0.1f);
        Assert.Equal(Color.Clear, fader.image.Color);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HideByTimer_hides_2_seconds_after_it_is_made_and_again_2_seconds_after_it_is_shown(bool unscaled)
    {
        var obj = new SceneObject("Hint");
        obj.AddComponent(new HideByTimer { timer = 2, isUnscaledDeltaTime = unscaled });
        // With the time scale at zero, scaled time stands still, so only a timer that really
        // counts unscaled time can reach its end here.
        if (unscaled) Time.TimeScale = 0;
        Run(1.95f);
        Assert.True(obj.ActiveSelf);
        Run(0.1f);
        Assert.False(obj.ActiveSelf);

        // A long wait while hidden: if that time counted, or the timer were not wound back on
        // showing, the object would vanish before the next 1.95 s are over.
        Run(5f);
        obj.SetActive(true);
        Run(1.95f);
        Assert.True(obj.ActiveSelf);
        Run(0.1f);
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void HideByTimer_may_destroy_instead()
    {
        var obj = new SceneObject("Hint");
        obj.AddComponent(new HideByTimer { timer = 0.5f, isDestroy = true });
        Run(0.6f);
        Assert.False(obj.IsAlive);
    }

    /// <summary>
    /// Same timing for both objects, one destroyed and one merely deactivated. The second half
    /// shows that re-enabling starts a full new second, whatever time went by while it was hidden.
    /// </summary>
    [Fact]
    public void DestroyMeAfter_counts_from_each_enabling_and_may_only_hide()
    {
        var gone = new SceneObject("Puff");
        gone.AddComponent(new DestroyMeAfter { timer = 1 });
        var hidden = new SceneObject("Sign");
        hidden.AddComponent(new DestroyMeAfter { timer = 1, destroy = false });
        Run(0.95f);
        Assert.True(gone.IsAlive);
        Run(0.1f);
        Assert.False(gone.IsAlive);
        Assert.False(hidden.ActiveSelf);

        Run(3f);
        hidden.SetActive(true);
        Run(0.95f);
        Assert.True(hidden.ActiveSelf);
        Run(0.1f);
        Assert.False(hidden.ActiveSelf);
    }

    /// <summary>
    /// A negative time stops the emitter within the first step, so it is seen emitting once. For
    /// 0.52 s, 31 frames make only 0.517 s, so it stops in the 32nd step.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(0.52f, 32)]
    public void Particles_started_on_enable_stop_after_their_time(float deactivateAfter, int framesEmitting)
    {
        var obj = new SceneObject("Sparks");
        var emitter = obj.AddComponent(new ParticleEmitter { Looping = true });
        obj.AddComponent(new StartParticleOnEnable { deactivateAfter = deactivateAfter });
        int emitting = 0;
        for (int i = 0; i < 60; i++)
        {
            // Sampled before the step, so the state right after the components are added counts as
            // the first frame.
            if (emitter.IsEmitting) emitting++;
            rt.Step(Frame);
        }
        Assert.Equal(framesEmitting, emitting);
        Assert.False(emitter.IsEmitting);
        obj.SetActive(false);
        obj.SetActive(true);
        Assert.True(emitter.IsEmitting);
    }

    [Fact]
    public void RandomMesh_draws_every_mesh_of_its_list_the_last_one_too()
    {
        // A fixed seed keeps the draws repeatable; 60 draws over 3 meshes leave practically no
        // chance of missing one, unless the draw cannot reach the last index.
        GameRandom.Use(rt, 5);
        var meshes = Enumerable.Range(0, 3).Select(i => new Mesh { Name = "m" + i }).ToList();
        var drawn = new HashSet<string>();
        for (int i = 0; i < 60; i++)
        {
            var obj = new SceneObject("Bush");
            var r = obj.AddComponent<MeshRenderer>();
            obj.AddComponent(new RandomMesh { array = meshes });
            rt.Step(Frame);
            drawn.Add(r.Mesh!.Name);
        }
        Assert.Equal(new[] { "m0", "m1", "m2" }, drawn.Order());

        // Here the component sits on an object without a renderer, and `target` sends the mesh to
        // another one.
        var single = new SceneObject("One");
        var holder = new SceneObject("Holder").AddComponent<MeshRenderer>();
        single.AddComponent(new RandomMesh { array = meshes.Take(1).ToList(), target = holder.Object });
        rt.Step(Frame);
        Assert.Same(meshes[0], holder.Mesh);
    }

    [Fact]
    public void LookAtZeroPoint_keeps_facing_the_origin()
    {
        var obj = new SceneObject("Arrow");
        obj.Transform.Position = new Vector3(10, 5, -3);
        obj.AddComponent<LookAtZeroPoint>();
        rt.Step(Frame);
        Assert.True(Vector3.Distance(Vector3.Normalize(-obj.Transform.Position), obj.Transform.Forward) < 1e-4f);
        // Moving the object after the first frame shows that the direction is worked out again,
        // not set once. From (-4, 0, 8) it must be about (0.447, 0, -0.894).
        obj.Transform.Position = new Vector3(-4, 0, 8);
        rt.Step(Frame);
        Assert.True(Vector3.Distance(Vector3.Normalize(-obj.Transform.Position), obj.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void ScrollSizeChange_keeps_the_handle_at_size_zero()
    {
        var canvas = UiFactory.Canvas("C").Object;
        var bar = UiFactory.Rect(canvas, "Bar", new(0.5f), Vector2.Zero, new(20, 200)).Object.AddComponent<UiScrollbar>();
        bar.Object.AddComponent<ScrollSizeChange>();
        bar.Size = 0.6f;
        rt.Step(Frame);
        Assert.Equal(0f, bar.Size);
        // The size is changed a second time because a single reset at the start would pass the
        // first check.
        bar.Size = 0.3f;
        rt.Step(Frame);
        Assert.Equal(0f, bar.Size);
    }
}
