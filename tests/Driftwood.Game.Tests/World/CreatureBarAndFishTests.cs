/*
 * Checks the health bar and the fish against exact numbers in a small built scene, not on the real
 * island. The bar tests share one setup, which spawns a pig through a spawn point, puts a camera
 * in front of it and steps once. They then change health, the alive flag or the camera's heading,
 * and step again before reading the bar, because the bar follows such changes in its own frame and
 * not at the assignment. The fish test samples position and heading through a run of 14 seconds
 * and judges the whole path afterwards.
 */
using System.Numerics;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

/// <summary>The bar over a spawned creature and the fish that swims to and fro.</summary>
public class CreatureBarAndFishTests
{
    /// <summary>A spawned creature and a camera 6 m away looking at it.</summary>
    private static (SpawnScene s, BotController bot, BotHealthBar bar, Camera cam) Spawned()
    {
        // The camera keeps its default rotation, which looks along −Z, so from z = 6 it faces the
        // pig at the origin. The closing step gives creature and bar a frame before a test reads
        // them.
        var s = new SpawnScene();
        s.PlayerAt(new Vector3(100, 0, 0));
        Camera cam;
        using (s.Rt.BeginBuild())
        {
            var eye = new SceneObject("Eye") { Tag = "MainCamera" };
            eye.Transform.Position = new Vector3(0, 2, 6);
            cam = eye.AddComponent<Camera>();
        }
        var p = s.Point(Vector3.Zero, DayTime.AllDay, SpawnScene.List(("pig", 1)));
        var bot = p.Spawn(p.botLists[0])!.GetComponent<BotController>()!;
        s.Step();
        return (s, bot, bot.Object.GetComponentInChildren<BotHealthBar>()!, cam);
    }

    [Theory]
    [InlineData(7f, 0.7f)]
    [InlineData(10f, 1f)]
    [InlineData(12f, 1f)]
    public void The_bar_shows_the_health_left_as_its_filled_part_and_the_rest_as_its_empty_part(float health, float filled)
    {
        // The pig's full health is 10, so 7 gives 0.7 and 12 is held to 1 instead of stretching
        // the bar.
        var (s, bot, bar, cam) = Spawned();
        using var _ = s;
        bot.HealthCurrent = health;
        s.Step();

        Assert.Equal(filled, bar.percent, 4);
        Assert.Equal(filled, bar.barIndicatorTransform!.LocalScale.X, 4);
        Assert.Equal(1f - filled, bar.barBackTransform!.LocalScale.X, 4);
        // the two parts meet where the fill ends, so together they span the bar
        float filledEnd = bar.barIndicatorTransform.LocalPosition.X + BotHealthBar.Width * filled;
        // The filled part is placed by its left end and the empty part by its right end. At 0.7
        // the first reaches 0.7 of the width from the left and the second 0.3 from the right, so
        // they meet only if the two ends lie one width apart.
        float emptyStart = bar.barBackTransform.LocalPosition.X - BotHealthBar.Width * (1f - filled);
        Assert.Equal(filledEnd, emptyStart, 4);
        // an empty part of no width is not drawn
        Assert.Equal(filled < 1f, bar.barBackTransform.Object.GetComponent<MeshRenderer>()!.Enabled);
        // it faces the viewer and floats over the creature
        Assert.True(Quaternion.Dot(cam.Transform.Rotation, bar.Transform.Rotation) > 0.9999f);
        Assert.True(bar.Transform.Position.Y > bot.Transform.Position.Y + 0.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    public void At_no_health_the_creature_dies_and_its_body_carries_no_bar(float health)
    {
        var (s, bot, bar, _) = Spawned();
        using var _s = s;
        bot.HealthCurrent = health;
        s.Step(2);

        Assert.False(bot.isAlive);
        Assert.False(bar.barRenderer!.Enabled && bar.barRenderer.Object.ActiveInHierarchy);
    }

    [Fact]
    public void Off_screen_the_bar_is_left_as_it_was_until_it_comes_into_view()
    {
        var (s, bot, bar, cam) = Spawned();
        using var _ = s;
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // looking away
        bot.HealthCurrent = 4;
        s.Step(3);
        // Health is already 4, yet the bar still reads full, since an unseen bar is not updated.
        // One step after the camera turns back it reads 4 / 10 = 0.4.
        Assert.Equal(1f, bar.percent);
        Assert.Equal(1f, bar.barIndicatorTransform!.LocalScale.X);

        cam.Transform.Rotation = Quaternion.Identity;
        s.Step();
        Assert.Equal(0.4f, bar.percent, 4);
    }

    [Fact]
    public void A_dead_creature_carries_no_bar()
    {
        var (s, bot, bar, _) = Spawned();
        using var __ = s;
        Assert.True(bar.barRenderer!.Visible);
        // Only the flag changes and health stays full, so the bar must go because of the flag and
        // not because its fill ran out.
        bot.isAlive = false;
        s.Step();
        Assert.False(bar.barRenderer.Visible);
    }

    [Theory]
    [InlineData(180)]
    [InlineData(160)]
    [InlineData(199)]
    public void A_simple_fish_swims_out_8_units_turns_once_and_swims_back(int turn)
    {
        using var s = new SpawnScene(turn, turn, turn, turn);
        BotSimpleFish fish;
        using (s.Rt.BeginBuild())
        {
            var o = new SceneObject("Fish");
            o.Transform.Position = new Vector3(5, -1, 5);
            fish = o.AddComponent(new BotSimpleFish());
        }
        float farthest = 0;
        var turns = new List<float>();
        float lastYaw = 0;
        s.Step();
        // At one unit a second the way out takes about 8 s, which leaves about 6 s of the 14 for
        // the way back.
        s.RunFor(14f, () =>
        {
            var t = fish.Transform;
            farthest = MathF.Max(farthest, Vector3.Distance(t.Position, fish.startPoint));
            // the heading of the axis it swims along
            float yaw = MathF.Atan2(-t.Right.Z, t.Right.X) * 180f / MathF.PI;
            // A change of over one degree between samples counts as a turn. A turn spread over
            // several frames would add several entries and fail the single-entry check below.
            if (MathF.Abs(Delta(yaw, lastYaw)) > 1f) turns.Add(Delta(yaw, lastYaw));
            lastYaw = yaw;
        });

        Assert.Equal(8f, fish.maxDistanceFromStartPoint);
        Assert.Equal(new Vector3(1, 0, 0), fish.direction);
        // out along its own side axis, checked every sixth frame: at most six frames past the mark
        Assert.InRange(farthest, 8f, 8f + 6 * SpawnScene.Frame + 1e-3f);
        // Sizes are compared without sign, because a half turn may read as 180 or −180. A turn of
        // 199 is expected as 161, the shorter way round.
        Assert.Equal(MathF.Abs(Delta(turn, 0)), MathF.Abs(Assert.Single(turns)), 2);
        Assert.True(fish.isFar || Vector3.Distance(fish.Transform.Position, fish.startPoint) < 8f);
        Assert.Equal(-1f, fish.Transform.Position.Y, 4);
        if (turn == 180)
        {
            // straight back: 6 s after the turn it is about 2 units from where it started
            Assert.InRange(Vector3.Distance(fish.Transform.Position, fish.startPoint), 1.5f, 2.6f);
        }
    }

    private static float Delta(float a, float b)
    {
        // The remainder keeps its sign and lies within ±360, so one correction is enough: 179
        // against −179 gives 358, then −2.
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }
}
