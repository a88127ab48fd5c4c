/*
 * Exercises triggers, collisions, forces, interpolation and ray queries through small worlds
 * stepped at the physics rate. Scene supplies the boxes, balls and hosts, and ContactLog writes
 * the events an object receives as strings, so tests compare whole lists and catch doubled or
 * missing events. New objects join the world entered last, so each test creates its host before
 * any object. One host step at Dt is one fixed step, which lets the tests turn step counts into
 * seconds and distances.
 */
using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Physics;

/// <summary>Writes the physics events an object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    public readonly List<Vector3> EnterVelocities = new();
    /// <summary>
    /// The name written is the other side's, so one overlap reads "trigger-enter sensor" on the
    /// ball and "trigger-enter ball" on the sensor.
    /// </summary>
    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add($"trigger-enter {other.Name}");
        var rb = Object.GetComponent<RigidBody>();
        if (rb != null) EnterVelocities.Add(rb.Velocity);
    }
    protected internal override void OnTriggerExit(Collider other) => Events.Add($"trigger-exit {other.Name}");
    protected internal override void OnCollisionEnter(Collision c) => Events.Add($"collision-enter {c.Collider.Name}");
    protected internal override void OnCollisionExit(Collision c) => Events.Add($"collision-exit {c.Collider.Name}");
}

internal static class Scene
{
    /// <summary>
    /// Equal to the runtime's fixed step of 0.02 s. With another value a frame would run no physics
    /// step or several, and the counts in the tests would no longer hold.
    /// </summary>
    public const float Dt = 1f / 50f;

    /// <summary>A test host stepping at the physics rate, one fixed step a frame.</summary>
    public static TestHost Host() => new(Dt);

    public static GameRuntime Runtime() => new() { RethrowExceptions = true };

    /// <summary>
    /// Position is the centre of the box, so a ground of height 1 at y = −0.5 has its top at 0.
    /// Without a RigidBody the box is static; a test that wants it to move adds one.
    /// </summary>
    public static SceneObject Box(string name, Vector3 pos, Vector3 size, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return o;
    }

    /// <summary>
    /// Pass log as false when a test reads no events. With it on, the test can fetch the ContactLog
    /// from the ball.
    /// </summary>
    public static SceneObject Ball(string name, Vector3 pos, float radius = 0.5f, bool log = true)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.AddComponent<SphereCollider>().Radius = radius;
        o.AddComponent<RigidBody>();
        if (log) o.AddComponent<ContactLog>();
        return o;
    }

    public static void Steps(GameRuntime rt, int n) { for (int i = 0; i < n; i++) rt.Step(Dt); }

    /// <summary>
    /// The condition is checked before each step, so one that already holds costs none. After max
    /// steps it simply returns, so the caller has to assert the condition itself.
    /// </summary>
    public static void StepUntil(GameRuntime rt, Func<bool> done, int max = 1000)
    {
        for (int i = 0; i < max && !done(); i++) rt.Step(Dt);
    }
}

public class TriggerTests
{
    [Fact]
    public void A_sphere_falling_through_a_sensor_gets_one_enter_and_one_exit_on_both_sides_and_keeps_falling_freely()
    {
        using var host = Scene.Host();
        // The sensor spans y from 4 to 6, so a ball of radius 0.5 overlaps it while its centre is
        // between 6.5 and 3.5.
        var sensor = Scene.Box("sensor", new Vector3(0, 5, 0), new Vector3(2, 2, 2), trigger: true);
        var sensorLog = sensor.AddComponent<ContactLog>();
        var ball = Scene.Ball("ball", new Vector3(0, 10, 0));
        var log = ball.GetComponent<ContactLog>()!;

        // the same fall with no sensor, in a world of its own
        using var free = Scene.Host(); // entered from here on: the ball below is built in its world
        // This ball starts from the same place, so the two falls can be compared step for step.
        var freeBody = Scene.Ball("ball", new Vector3(0, 10, 0), log: false).GetComponent<RigidBody>()!;

        for (int i = 0; i < 90; i++)
        {
            host.Step();
            free.Step();
        }

        Assert.Equal(new[] { "trigger-enter sensor", "trigger-exit sensor" }, log.Events);
        Assert.Equal(new[] { "trigger-enter ball", "trigger-exit ball" }, sensorLog.Events);
        Assert.True(ball.Transform.Position.Y < 3f);
        // Equal speed and height mean the sensor pushed the ball at no point; the event lists
        // alone would not show that.
        Assert.Equal(freeBody.Velocity.Y, ball.GetComponent<RigidBody>()!.Velocity.Y, 4);
        // The ball is the only object in the free world, which is why the first root is the right
        // one.
        Assert.Equal(free.Rt.Roots[0].Transform.Position.Y, ball.Transform.Position.Y, 4);
    }

    /// <summary>
    /// These strings are matched by the switch in the test. "destroyed" falls to its default
    /// branch, so a new entry without a case of its own would also run as a destroy.
    /// </summary>
    public static TheoryData<string> SwitchOffs => new() { "object off", "collider off", "destroyed" };

    [Theory]
    [MemberData(nameof(SwitchOffs))]
    public void Switching_the_sensor_off_while_a_body_rests_inside_gives_the_exit(string how)
    {
        using var host = Scene.Host();
        Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        // It stands on the ground from y = 0 to 2, so the ball touches the ground and lies inside
        // the sensor from the start.
        var sensor = Scene.Box("sensor", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var ball = Scene.Ball("ball", new Vector3(0, 0.5f, 0));
        var log = ball.GetComponent<ContactLog>()!;

        // long enough for the ball to fall asleep inside: the overlap must stand regardless
        host.Step(200);
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping);
        // Both enters may arrive in the same step, so the list is sorted and their order does not
        // matter.
        Assert.Equal(new[] { "collision-enter ground", "trigger-enter sensor" }, log.Events.OrderBy(e => e));

        switch (how)
        {
            case "object off": sensor.SetActive(false); break;
            case "collider off": sensor.GetComponent<BoxCollider>()!.Enabled = false; break;
            default: SceneObject.Destroy(sensor); break;
        }
        host.Step(2);

        // Exactly one exit and still one enter: switching off must neither repeat the exit nor
        // report the overlap again.
        Assert.Equal(1, log.Events.Count(e => e == "trigger-exit sensor"));
        Assert.Equal(1, log.Events.Count(e => e == "trigger-enter sensor"));

        // and back on: a fresh enter
        if (how == "object off")
        {
            sensor.SetActive(true);
            host.Step(3);
            // Two in total: the first enter and the one after switching back on.
            Assert.Equal(2, log.Events.Count(e => e == "trigger-enter sensor"));
        }
    }

    [Fact]
    public void A_trigger_on_a_moving_player_child_finds_static_objects_and_follows_the_body()
    {
        using var host = Scene.Host();
        Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Scene.Box("tree", new Vector3(6, 1, 0), new Vector3(0.5f, 2, 0.5f));
        var player = new SceneObject("player");
        player.Transform.Position = new Vector3(0, 1, 0);
        player.AddComponent<CapsuleCollider>().Height = 2;
        var rb = player.AddComponent<RigidBody>();
        // Keeps the player upright, so the melee volume stays out on its +X side instead of
        // tumbling with the capsule.
        rb.FreezeRotation = true;
        var melee = new SceneObject("melee", player);
        // The volume is 1 wide, so it reaches from 0.3 to 1.3 ahead of the player's centre.
        melee.Transform.LocalPosition = new Vector3(0.8f, 0, 0);
        var vol = melee.AddComponent<BoxCollider>();
        vol.Size = new Vector3(1, 1, 1);
        vol.IsTrigger = true;
        var log = melee.AddComponent<ContactLog>();

        host.Step(10);
        // it overlaps the player's own capsule, which it never reports
        Assert.Empty(log.Events);
        // The tree's near side is at x = 5.75, so the volume reaches it with the player at about
        // 4.45. At 0.06 a step that is some 75 steps, half of the limit.
        for (int i = 0; i < 150 && !log.Events.Contains("trigger-enter tree"); i++)
        {
            // Sideways speed is set anew each step so that friction cannot wear it down, while the
            // vertical speed is kept so that gravity still works.
            rb.Velocity = new Vector3(3, rb.Velocity.Y, 0);
            host.Step();
        }
        Assert.Contains("trigger-enter tree", log.Events);
        // the volume never pushed the player back: it reaches the tree before the capsule does
        Assert.True(player.Transform.Position.X > 4f, $"player at {player.Transform.Position}");
    }
}

public class CollisionTests
{
    [Fact]
    public void A_ball_dropped_on_a_box_rests_on_it_and_both_objects_hear_enter_then_exit_when_it_is_lifted_away()
    {
        using var host = Scene.Host();
        var ground = Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var groundLog = ground.AddComponent<ContactLog>();
        var ball = Scene.Ball("ball", new Vector3(0, 3, 0));
        // Three seconds, enough for the ball to land and settle. Its centre then rests one radius
        // above the ground.
        host.Step(150);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(new[] { "collision-enter ground" }, ball.GetComponent<ContactLog>()!.Events);
        Assert.Equal(new[] { "collision-enter ball" }, groundLog.Events);

        // a teleport moves the body, not just the drawing
        ball.Transform.Position = new Vector3(30, 5, 0);
        // The new place is well past the edge of the ground, which ends at x = 5, so the contact
        // has to end and the ball falls again.
        host.Step(5);
        // Still at x = 30 and already lower: the body was neither pulled back to its old place nor
        // left hanging.
        Assert.True(ball.Transform.Position.X > 29.9f && ball.Transform.Position.Y < 5f);
        Assert.Equal(new[] { "collision-enter ground", "collision-exit ground" }, ball.GetComponent<ContactLog>()!.Events);
        Assert.Equal(new[] { "collision-enter ball", "collision-exit ball" }, groundLog.Events);
    }

    [Fact]
    public void A_body_moved_to_a_position_that_is_not_a_number_stays_put_with_a_warning_and_the_world_goes_on()
    {
        using var host = Scene.Host();
        var rt = host.Rt;
        Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var bad = Scene.Ball("bad", new Vector3(-2, 0.5f, 0), log: false);
        var good = Scene.Ball("good", new Vector3(2, 3, 0), log: false);
        var warnings = new List<string>();
        rt.Log.MessageLogged += e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Text); };
        // Gives the ball a good pose in the physics world first, which is the one it must keep.
        host.Step(2);
        bad.Transform.Position = new Vector3(float.NaN, 0, 0);
        host.Step(100);
        // One warning in a hundred steps: the bad position is reported once and not again on each
        // frame.
        Assert.Single(warnings, w => w.Contains("'bad'") && w.Contains("not a number"));
        Assert.Equal(0.5f, good.Transform.Position.Y, 1);
        Assert.Equal(-2f, bad.GetComponent<RigidBody>()!.Position.X, 2);
        // The transform is checked as well as the body, since the NaN was written to the transform
        // and must be replaced there too.
        Assert.Equal(-2f, bad.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_ball_given_a_friction_or_bounce_that_is_not_a_number_still_lands_and_rests(float bad)
    {
        using var host = Scene.Host();
        Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var ball = Scene.Ball("ball", new Vector3(0, 3, 0), log: false);
        var collider = ball.GetComponent<SphereCollider>()!;
        collider.Friction = bad;
        collider.Bounciness = bad;
        host.Step(150);
        // The values are read back through the collider, so the bad number must not remain in the
        // properties either.
        Assert.True(float.IsFinite(collider.Friction) && float.IsFinite(collider.Bounciness));
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
    }

    [Theory]
    [InlineData("sphere radius")]
    [InlineData("capsule height")]
    [InlineData("capsule radius")]
    [InlineData("box size")]
    [InlineData("box centre")]
    public void A_collider_given_a_size_or_centre_that_is_not_a_number_keeps_its_last_good_one(string what)
    {
        using var host = Scene.Host();
        Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var good = Scene.Ball("good", new Vector3(0, 3, 0), log: false);
        var bad = new SceneObject("bad");
        // Falls onto the good ball, slightly off centre, so a bad number in this body would have a
        // contact through which to spread.
        bad.Transform.Position = new Vector3(0.2f, 6, 0);
        bad.AddComponent<RigidBody>();
        // The bad value is the first one set after adding the collider, so the last good one is
        // the value the component starts with.
        switch (what)
        {
            case "sphere radius": bad.AddComponent<SphereCollider>().Radius = float.NaN; break;
            case "capsule height": bad.AddComponent<CapsuleCollider>().Height = float.NaN; break;
            case "capsule radius": bad.AddComponent<CapsuleCollider>().Radius = float.PositiveInfinity; break;
            case "box size": bad.AddComponent<BoxCollider>().Size = new Vector3(1, float.NaN, 1); break;
            default: bad.AddComponent<BoxCollider>().Center = new Vector3(float.NaN, 0, 0); break;
        }
        host.Step(200);
        Assert.True(PhysicsWorld.Finite(bad.Transform.Position));
        Assert.True(PhysicsWorld.Finite(good.Transform.Position));
        // The good ball may be resting or knocked aside, but it must not sink into the ground or
        // rise above its starting height.
        Assert.InRange(good.Transform.Position.Y, 0.4f, 3f);
    }

    [Fact]
    public void A_kinematic_pusher_moving_by_velocity_shoves_a_dynamic_box_and_ignores_a_static_wall()
    {
        using var host = Scene.Host();
        Scene.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
        var crate = Scene.Box("crate", new Vector3(3, 0.5f, 0), Vector3.One);
        crate.AddComponent<RigidBody>();
        // Its underside is at y = 0.1, clear of the ground, so it can touch only the crate.
        var pusher = Scene.Box("pusher", new Vector3(0, 0.6f, 0), new Vector3(1, 1, 2));
        var prb = pusher.AddComponent<RigidBody>();
        prb.IsKinematic = true;
        host.Step(5);

        for (int i = 0; i < 150; i++)
        {
            // 0.04 a step, or 2 m/s, which over 150 steps makes 6 m. The target is set from the
            // current position each time, so a step that was blocked would show as lost distance.
            prb.MovePosition(pusher.Transform.Position + new Vector3(2f * Scene.Dt, 0, 0));
            host.Step();
        }
        Assert.True(pusher.Transform.Position.X > 5.5f, $"pusher at {pusher.Transform.Position}");
        // Both boxes are 1 wide, so touching centres are 1 apart; 0.8 leaves a little room for
        // overlap.
        Assert.True(crate.Transform.Position.X > pusher.Transform.Position.X + 0.8f, $"crate at {crate.Transform.Position}, pusher at {pusher.Transform.Position}");
        // A kinematic body takes no gravity and no push from the crate, so its height stays as it
        // was.
        Assert.Equal(0, pusher.Transform.Position.Y - 0.6f, 3);
    }

    [Fact]
    public void The_layer_matrix_lets_ignored_layers_pass_through_each_other()
    {
        using var host = Scene.Host();
        Scene.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10), layer: LayerMask.Water);
        var ball = Scene.Ball("ball", new Vector3(0, 2, 0));
        ball.Layer = LayerMask.Player;
        Driftwood.Platform.Physics.IgnoreLayerCollision(LayerMask.Player, LayerMask.Water);
        // Asked with the layers the other way round, because the setting must hold for the pair in
        // either order.
        Assert.True(Driftwood.Platform.Physics.GetIgnoreLayerCollision(LayerMask.Water, LayerMask.Player));
        host.Step(80);
        // The floor's underside is at −1, so a ball below −2 has passed right through.
        Assert.True(ball.Transform.Position.Y < -2f);
        Assert.Empty(ball.GetComponent<ContactLog>()!.Events);
    }

    [Fact]
    public void Forces_torques_drag_and_gravity_switch_move_the_body_as_asked()
    {
        using var host = Scene.Host();
        var a = Scene.Ball("a", new Vector3(0, 10, 0), log: false).GetComponent<RigidBody>()!;
        a.UseGravity = false;
        a.Mass = 2;
        var b = Scene.Ball("b", new Vector3(10, 10, 0), log: false).GetComponent<RigidBody>()!;
        b.UseGravity = false;
        b.Drag = 5;
        b.Velocity = new Vector3(10, 0, 0);
        var c = Scene.Ball("c", new Vector3(20, 10, 0), log: false);
        c.GetComponent<RigidBody>()!.UseGravity = false;
        var cf = c.AddComponent<ConstantForce>();
        cf.RelativeForce = new Vector3(0, 0, -1);
        cf.Torque = new Vector3(0, 0.5f, 0);

        for (int i = 0; i < 50; i++)
        {
            // The force counts for one step only, so it is added again before each. Fifty steps
            // make one second, which gives 2 m/s.
            a.AddForce(new Vector3(4, 0, 0)); // 2 m/s² on 2 kg
            host.Step();
        }
        Assert.Equal(2f, a.Velocity.X, 1);
        Assert.Equal(10f, a.Transform.Position.Y, 3);
        // A drag of 5 for one second leaves roughly 10 · e⁻⁵, about 0.07.
        Assert.True(b.Velocity.X < 0.1f, $"drag left {b.Velocity.X}");
        var cb = c.GetComponent<RigidBody>()!;
        Assert.True(cb.Velocity.Z < -0.5f, $"constant force gave {cb.Velocity}");
        Assert.True(cb.AngularVelocity.Y > 0.1f, $"torque gave {cb.AngularVelocity}");
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps()
    {
        using var host = Scene.Host();
        var rt = host.Rt;
        var ball = Scene.Ball("ball", new Vector3(0, 10, 0), log: false);
        var rb = ball.GetComponent<RigidBody>()!;
        rb.UseGravity = false;
        rb.Interpolation = RigidBodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(5, 0, 0);
        host.Step(10);
        float before = ball.Transform.Position.X;
        // a frame of a step and a half: the drawn pose goes one and a half steps on, half a step behind the body
        rt.Step(Scene.Dt * 1.5f);
        // The body moves 0.1 a step, so after ten steps it is at 1.0 and drawn one step back at
        // 0.9. The long frame runs one fixed step, to 1.1, with half a step left over, and draws
        // the ball at 1.05.
        Assert.Equal(1.5f * 5 * Scene.Dt, ball.Transform.Position.X - before, 3);
        Assert.Equal(0.5f * 5 * Scene.Dt, rb.Position.X - ball.Transform.Position.X, 3);
        // a quarter-step frame runs no physics and still moves the drawing on
        float bodyX = rb.Position.X, drawn = ball.Transform.Position.X;
        rt.Step(Scene.Dt * 0.25f);
        // Compared exactly, since without a physics step the body must not move at all.
        Assert.Equal(bodyX, rb.Position.X);
        Assert.Equal(0.25f * 5 * Scene.Dt, ball.Transform.Position.X - drawn, 3);
    }
}

public class RaycastTests
{
    /// <summary>
    /// Lines up four boxes along −Z from the origin, each 1 deep, so their front faces are at 4.5,
    /// 9.5, 14.5 and 19.5. The one at x = 5 is out of the ray's path and must not turn up in any
    /// result.
    /// </summary>
    private static void Row(GameRuntime rt)
    {
        Scene.Box("near", new Vector3(0, 0, -5), new Vector3(1, 1, 1));
        Scene.Box("water", new Vector3(0, 0, -10), new Vector3(1, 1, 1), layer: LayerMask.Water);
        Scene.Box("volume", new Vector3(0, 0, -15), new Vector3(1, 1, 1), trigger: true);
        Scene.Box("far", new Vector3(0, 0, -20), new Vector3(1, 1, 1));
        Scene.Box("aside", new Vector3(5, 0, -10), new Vector3(1, 1, 1));
    }

    [Fact]
    public void RaycastAll_returns_every_hit_along_the_ray_nearest_first()
    {
        using var host = Scene.Host();
        var rt = host.Rt;
        Row(rt);
        // Triggers have to be asked for here, or "volume" would be missing from the list.
        var hits = Driftwood.Platform.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, triggers: QueryTriggers.Collide);
        Assert.Equal(new[] { "near", "water", "volume", "far" }, hits.Select(h => h.Object.Name));
        Assert.Equal(new[] { 4.5f, 9.5f, 14.5f, 19.5f }, hits.Select(h => MathF.Round(h.Distance, 3)));
        // The ray meets the faces turned towards the origin, so each normal points back along +Z.
        Assert.All(hits, h => Assert.Equal(Vector3.UnitZ, h.Normal));
    }

    [Theory]
    [InlineData(8, new[] { "near", "water", "volume", "far" })]
    [InlineData(2, new[] { "near", "water" })]
    public void RaycastNonAlloc_fills_the_buffer_nearest_first_and_keeps_the_nearest_when_it_is_short(int size, string[] names)
    {
        using var host = Scene.Host();
        Row(host.Rt);
        var buffer = new RaycastHit[size];
        // The return value says how many entries were filled. With room for 8 only 4 are written,
        // so the buffer must be read up to that count and no further.
        int n = Driftwood.Platform.Physics.RaycastNonAlloc(Vector3.Zero, -Vector3.UnitZ, buffer, triggers: QueryTriggers.Collide);
        Assert.Equal(names, buffer.Take(n).Select(h => h.Object.Name));
        // a bad ray writes nothing
        Assert.Equal(0, Driftwood.Platform.Physics.RaycastNonAlloc(Vector3.Zero, Vector3.Zero, buffer));
    }

    /// <summary>
    /// Each row gives length, layer mask, trigger choice and the names expected, nearest first. A
    /// length of 12 takes in water at 9.5 but not the volume at 14.5; 4 ends short of the first
    /// face at 4.5.
    /// </summary>
    public static TheoryData<float, int, QueryTriggers, string[]> Cases => new()
    {
        { float.PositiveInfinity, LayerMask.AllLayers, QueryTriggers.Ignore, new[] { "near", "water", "far" } },
        { float.PositiveInfinity, ~(1 << LayerMask.Water), QueryTriggers.Ignore, new[] { "near", "far" } },
        { float.PositiveInfinity, 1 << LayerMask.Water, QueryTriggers.Ignore, new[] { "water" } },
        { 12f, LayerMask.AllLayers, QueryTriggers.Collide, new[] { "near", "water" } },
        { 4f, LayerMask.AllLayers, QueryTriggers.Collide, new string[0] },
        { 0f, LayerMask.AllLayers, QueryTriggers.Collide, new string[0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Layer_masks_length_limits_and_triggers_choose_what_a_ray_sees(float length, int mask, QueryTriggers triggers, string[] expected)
    {
        using var host = Scene.Host();
        var rt = host.Rt;
        Row(rt);
        // The direction is 2 long on purpose: the length limit is in world units, so 12 must not
        // become 24 and reach the boxes behind.
        var all = Driftwood.Platform.Physics.RaycastAll(Vector3.Zero, new Vector3(0, 0, -2), length, mask, triggers);
        Assert.Equal(expected, all.Select(h => h.Object.Name));
        bool any = Driftwood.Platform.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, length, mask, triggers);
        Assert.Equal(expected.Length > 0, any);
        // A single ray must agree with the full list: a hit exactly when the list has one, and
        // then its nearest.
        if (any) Assert.Equal(expected[0], hit.Object.Name);
    }

    [Fact]
    public void A_collider_moved_with_its_object_or_its_parent_is_found_where_it_now_stands()
    {
        using var host = Scene.Host();
        var door = Scene.Box("door", new Vector3(0, 0, -5), new Vector3(1, 1, 1));
        var holder = new SceneObject("holder");
        var sign = Scene.Box("sign", Vector3.Zero, new Vector3(1, 1, 1));
        sign.Transform.SetParent(holder.Transform);
        sign.Transform.LocalPosition = new Vector3(0, 0, -9);
        Assert.Equal("door", Driftwood.Platform.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ)[0].Object.Name);

        door.Transform.Position = new Vector3(5, 0, -5);
        // The sign is moved only through its parent: −9 + 3 puts it at z = −6, so its front face
        // is 5.5 from the origin.
        holder.Transform.Position = new Vector3(0, 0, 3);
        // The step lies between the moves and the queries, so the results show the colliders as
        // they stand after a frame.
        host.Step();
        var hits = Driftwood.Platform.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ);
        Assert.Equal(new[] { "sign" }, hits.Select(h => h.Object.Name));
        Assert.Equal(5.5f, hits[0].Distance, 3);
        Assert.True(Driftwood.Platform.Physics.Raycast(new Vector3(5, 0, 0), -Vector3.UnitZ, out RaycastHit d));
        Assert.Equal("door", d.Object.Name);
    }

    [Fact]
    public void Bad_rays_find_nothing_instead_of_throwing()
    {
        using var host = Scene.Host();
        var rt = host.Rt;
        Row(rt);
        // Boxes do stand in the way, so an empty result comes from the bad ray itself: no
        // direction, a NaN origin, then a NaN length.
        Assert.False(Driftwood.Platform.Physics.Raycast(Vector3.Zero, Vector3.Zero, out RaycastHit _));
        Assert.False(Driftwood.Platform.Physics.Raycast(new Vector3(float.NaN, 0, 0), -Vector3.UnitZ, out RaycastHit _));
        Assert.Empty(Driftwood.Platform.Physics.RaycastAll(Vector3.Zero, -Vector3.UnitZ, float.NaN));
    }
}
