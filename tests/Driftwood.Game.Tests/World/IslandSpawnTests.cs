/*
 * Checks the island's spawn points against the rules in the spawn content, then the creatures they
 * release while the game runs. The first test compares each point with the terrain, the trees
 * around it and its rule, and plans the points again to show the result repeats. The other two let
 * time pass with RunUntil and watch the list from AllBotsOf, which is fetched once and keeps
 * changing as creatures come and go. A creature's parent is its spawn point, and the point's name
 * leads back to its rule.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Loading;
using Driftwood.Game.Survival;
using Driftwood.Game.Tests.Controller;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.World;

/// <summary>The spawn points on the real island: where they stand, and the creatures that come out of them in play.</summary>
public class IslandSpawnTests
{
    [Fact]
    public void The_points_stand_on_the_ground_their_rule_asks_for_the_same_on_every_build()
    {
        using var play = new PlayScene();
        var terrain = play.Rt.Services.Get<IslandTerrain>()!;
        var content = GameContent.For(play.Rt).Spawns;
        // Built from the tree spots rather than their models, the same positions that are handed
        // to the planner at the end of the test.
        var trees = new IslandTrees(play.Rt.FindAllWithTag(IslandScatter.TreeSpotTag).Select(o => o.Transform.Position));
        var points = play.Rt.FindObjectsOfType<BotSpawnPoint>();

        Assert.Equal(content.Points.Sum(r => r.Count), points.Count);
        foreach (var p in points)
        {
            // Point names have the form "Spawn.", the rule's name, a dot and a suffix. The dot
            // after the rule's name keeps a rule from matching points of another whose name merely
            // begins the same way.
            var rule = content.Points.Single(r => p.Name.StartsWith($"Spawn.{r.Name}.", StringComparison.Ordinal));
            var at = p.Transform.Position;
            float ground = terrain.SurfaceHeight(at.X, at.Z);
            int near = trees.Count(at.X, at.Z, IslandSpawns.WoodsRadius);
            switch (rule.Ground)
            {
                case SpawnGround.DeepWoods: Assert.True(near >= IslandSpawns.DeepWoodsTrees, $"{p.Name}: {near} trees"); break;
                case SpawnGround.Woods: Assert.True(near >= IslandSpawns.WoodsTrees, $"{p.Name}: {near} trees"); break;
                case SpawnGround.Meadow: Assert.True(near <= IslandSpawns.MeadowTrees && ground > terrain.Settings.BeachHeight, $"{p.Name}: {near} trees at {ground}"); break;
                case SpawnGround.Beach: Assert.InRange(ground, 0.5f, terrain.Settings.BeachHeight + 0.3f); break;
                case SpawnGround.Sea:
                    // The sea surface is at 0, so depths turn into negative heights and the larger
                    // depth becomes the lower bound.
                    Assert.InRange(ground, -IslandSpawns.SeaMaxDepth, -IslandSpawns.SeaMinDepth);
                    // A creature appears RiseOnSpawn above its point, so the point has to lie
                    // deeper than that for a fish to start under water.
                    Assert.True(at.Y + BotSpawnPoint.RiseOnSpawn < 0, $"{p.Name}: its fish would come out above the water");
                    break;
            }
            Assert.Equal(rule.DayTimeSpawn, p.dayTimeSpawn);
            Assert.Null(p.GetComponent<MeshRenderer>()); // markers are gone in play
        }
        // spread out: no two points of one rule closer than its spacing
        foreach (var g in points.GroupBy(p => p.Name[..p.Name.LastIndexOf('.')]))
            foreach (var a in g)
                foreach (var b in g)
                    if (a != b) Assert.True(Flat(a.Transform.Position, b.Transform.Position) >= content.Points.Single(r => g.Key == "Spawn." + r.Name).Spacing);

        var again = IslandSpawns.Plan(terrain, play.Rt.FindAllWithTag(IslandScatter.TreeSpotTag).Select(o => o.Transform.Position).ToList(), content.Points);
        // Both sides are sorted by X because the scene lookup and the plan need not list the
        // points in the same order.
        Assert.Equal(points.Select(p => p.Transform.Position).OrderBy(v => v.X), again.Select(p => p.Position).OrderBy(v => v.X));
    }

    [Fact]
    public void Creatures_come_out_well_away_from_a_player_on_the_beach_each_with_a_bar_and_the_night_brings_tigers_from_the_deep_woods()
    {
        using var play = new PlayScene();
        var world = BotSpawnPoint.AllBotsOf(play.Rt);
        var shallows = play.Rt.FindObjectsOfType<BotSimpleFish>();
        Assert.NotEmpty(shallows);
        var fishStart = shallows[0].Transform.Position;

        play.RunUntil(() => world.Count >= 4, 60f);
        foreach (var bot in world)
        {
            var point = bot.Transform.Parent!.Object.GetComponent<BotSpawnPoint>()!;
            Assert.Contains(bot, point.currentBots);
            // 70 and 180 are the default minInstanceDistance and maxInstanceDistance of a spawn
            // list, measured over the ground from the point to the player.
            Assert.InRange(Flat(point.Transform.Position, play.Player.Position), 70f, 180f);
            Assert.NotNull(bot.GetComponentInChildren<BotHealthBar>());
            Assert.Equal(-2f, bot.GetComponent<BotController>()!.WaterHeight); // the sea lies at 0
        }
        Assert.DoesNotContain(world, b => b.Transform.Parent!.Name.StartsWith("Spawn.Tiger den.", StringComparison.Ordinal));
        Assert.NotEqual(fishStart, shallows[0].Transform.Position);

        // midnight: the dens open
        play.TestHost.Command("time-of-day", "0");
        play.RunUntil(() => world.Any(b => b.Transform.Parent!.Name.StartsWith("Spawn.Tiger den.", StringComparison.Ordinal)), 90f);
        // Single holds because the run stops as soon as the first den creature appears; running on
        // could bring a second one and make this throw.
        Assert.Equal("tiger", world.Single(b => b.Transform.Parent!.Name.StartsWith("Spawn.Tiger den.", StringComparison.Ordinal)).GetComponent<BotController>()!.kindName);

        var dump = StateDump.Build(play.Rt)["spawns"]!.AsObject();
        Assert.Equal(play.Rt.FindObjectsOfType<BotSpawnPoint>().Count, (int)dump["points"]!);
        Assert.Equal(world.Count, (int)dump["live"]!);
        // The per-kind counts must add up to the total, so no live creature is missing from the
        // breakdown or counted twice.
        Assert.Equal(world.Count, dump["byKind"]!.AsObject().Sum(k => (int)k.Value!));
        Assert.Equal(14, (int)dump["worldCap"]!);
        Assert.Null(play.TestHost.Trouble());
    }

    [Fact]
    public void After_the_game_scene_is_played_again_the_old_creatures_no_longer_count_toward_the_world_cap()
    {
        using var play = new PlayScene();
        var world = BotSpawnPoint.AllBotsOf(play.Rt);
        play.RunUntil(() => world.Count >= 3, 60f);
        // A copy is needed, since the list itself changes during the replay and would no longer
        // hold the old creatures.
        var before = world.ToList();

        play.Gm.Replay();
        play.Step(2);

        Assert.All(before, b => Assert.False(b.IsAlive));
        Assert.Equal(0, (int)StateDump.Build(play.Rt)["spawns"]!["live"]!);
        // the new island's points fill it again from nothing, up to the same creatures as before
        play.RunUntil(() => world.Count(b => b.IsAlive) >= before.Count, 60f);
        // The wait above counts live creatures only, so this separately proves that no dead one
        // from the earlier scene is left in the list.
        Assert.All(world, b => Assert.True(b.IsAlive));
        Assert.Null(play.TestHost.Trouble());
    }

    /// <summary>
    /// Leaves out height, so a point on a hill and one on the shore are compared by their distance
    /// across the map.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z));
}
