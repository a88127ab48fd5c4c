using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Crafting;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Controller;

/// <summary>
/// Building on the real island: grants building items the way the recipe book will, takes one in hand from
/// its backpack cell, and walks the player so that the point ahead of the eye falls where a piece should go.
/// </summary>
internal static class BuildingSite
{
    public static Creator Creator(this PlayScene play) => play.Rt.Instance<Creator>()!;
    public static BuildSaver Saver(this PlayScene play) => play.Rt.Instance<BuildSaver>()!;
    public static IslandTerrain Terrain(this PlayScene play) => play.Rt.Services.Get<IslandTerrain>()!;

    /// <summary>Steps past the frame the building record is read back on.</summary>
    public static void WaitForBuildLoad(this PlayScene play)
    {
        play.RunUntil(() => play.Saver().Loaded, 2f);
        play.Step(1);
    }

    public static void Grant(this PlayScene play, ItemType kind, int count = 1) => play.Gm.LootTheItem(kind, count, hidden: true);

    /// <summary>A tap on the kind's backpack cell, as the player takes a piece in hand.</summary>
    public static void TakeInHand(this PlayScene play, ItemType kind)
    {
        play.Backpack.itemsDictionary[kind].parts[0].ItemClick();
        play.Step(2);
    }

    /// <summary>Once the buildings have loaded: the piece granted and taken in hand, its preview over a dry spot.</summary>
    public static void HoldPieceOverDrySpot(this PlayScene play, ItemType kind)
    {
        play.WaitForBuildLoad();
        play.Grant(kind);
        play.AimAt(play.DrySpot());
        play.TakeInHand(kind);
    }

    /// <summary>Stands the player 32 m out past the landing beach, where the sea is deep, <paramref name="below"/> under its surface level.</summary>
    public static void StandOutAtSea(this PlayScene play, float below)
    {
        var beach = play.Terrain().FindBeach(IslandPlayer.StartHeading);
        var seaward = Vector3.Normalize(new Vector3(beach.X, 0, beach.Z));
        play.StandAt(beach + seaward * 32f + new Vector3(0, -below, 0));
    }

    /// <summary>A dry, gently sloping spot of the island a few metres inland from the start.</summary>
    public static Vector3 DrySpot(this PlayScene play)
    {
        var t = play.Terrain();
        var start = play.Player.Position;
        for (float r = 6; r < 80; r += 3)
            for (int a = 0; a < 24; a++)
            {
                float ang = a * MathF.Tau / 24;
                var p = start + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * r;
                float h = t.SurfaceHeight(p.X, p.Z);
                if (h < 1.5f) continue;
                float slope = 0;
                foreach (var d in new[] { Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitX, -Vector3.UnitZ })
                    slope = MathF.Max(slope, MathF.Abs(t.SurfaceHeight(p.X + d.X * 4, p.Z + d.Z * 4) - h));
                if (slope < 0.6f) return new Vector3(p.X, h, p.Z);
            }
        throw new InvalidOperationException("no dry flat spot near the start");
    }

    /// <summary>Stands the player on the ground facing <paramref name="heading"/> so the point ahead of its eye is over <paramref name="spot"/>.</summary>
    public static void AimAt(this PlayScene play, Vector3 spot, float heading = 0, float pitch = 0)
    {
        play.TestHost.Command("look", heading.ToString(System.Globalization.CultureInfo.InvariantCulture), pitch.ToString(System.Globalization.CultureInfo.InvariantCulture));
        play.Step(1);
        var target = play.Creator().target!;
        var ahead = target.Position - play.Player.Position;
        var feet = new Vector3(spot.X - ahead.X, 0, spot.Z - ahead.Z);
        feet.Y = play.Terrain().SurfaceHeight(feet.X, feet.Z);
        play.StandAt(feet + new Vector3(0, 1.05f, 0));
        play.Step(6);
    }

    /// <summary>Takes a piece in hand, aims at the spot and confirms with Enter; gives the building.</summary>
    public static SceneObject PlaceAt(this PlayScene play, ItemType kind, Vector3 spot, float heading = 0)
    {
        play.AimAt(spot, heading);
        play.TakeInHand(kind);
        var built = play.Creator().obj!;
        play.Step(3);
        play.Press(Key.Enter);
        play.Step(2);
        if (play.Creator().IsPlacing) throw new InvalidOperationException($"{kind} was not built: {play.Creator().RefusalReason()}");
        return built;
    }

    /// <summary>A point of open water at least <paramref name="depth"/> deep with ground to stand on (dry or wading) 5 m from it, and the heading from that land to it.</summary>
    public static (Vector3 water, float heading) OpenWater(this PlayScene play, float depth = 0.9f) => play.Water(-100f, -depth, 1.5f);

    /// <summary>Water between <paramref name="deepest"/> and <paramref name="shallowest"/> deep over <paramref name="spread"/> metres round it, with ground to stand on 5 m from it.</summary>
    public static (Vector3 water, float heading) Water(this PlayScene play, float deepest, float shallowest, float spread = 0f)
    {
        var t = play.Terrain();
        var start = play.Player.Position;
        for (float r = 0; r < 120; r += 2)
            for (int a = 0; a < 36; a++)
            {
                float ang = a * MathF.Tau / 36;
                var land = start + new Vector3(MathF.Cos(ang), 0, MathF.Sin(ang)) * r;
                if (t.SurfaceHeight(land.X, land.Z) < -0.5f) continue;
                for (int b = 0; b < 16; b++)
                {
                    float hd = b * 22.5f;
                    // heading 0 looks along -Z, turning clockwise seen from above
                    var dir = new Vector3(MathF.Sin(hd * MathUtil.Deg2Rad), 0, -MathF.Cos(hd * MathUtil.Deg2Rad));
                    var w = land + dir * 5.5f;
                    bool deep = true;
                    for (float dx = -spread; dx <= spread && deep; dx += 0.75f)
                        for (float dz = -spread; dz <= spread && deep; dz += 0.75f)
                        {
                            float h = t.SurfaceHeight(w.X + dx, w.Z + dz);
                            deep = h < shallowest && h > deepest;
                        }
                    if (deep) return (new Vector3(w.X, 0, w.Z), hd);
                }
            }
        throw new InvalidOperationException("no open water near the start");
    }
}
