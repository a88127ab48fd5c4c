/*
 * Builds crafting stations around one spot in a running play scene and follows the player's list
 * of stations in reach. The player starts 40 units away, walks in, loses one station while
 * standing there and walks off again. After each change a few frames run before the list and
 * GetCraftingObject are read; the latter answers with an index into that list, or -1 when no
 * station of the kind is in reach.
 */
using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Tests.Controller;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Skills;

/// <summary>The crafting stations the player stands at, found through their trigger volumes on the real island.</summary>
public class CraftingStationTests
{
    /// <summary>
    /// The trigger is a cube of side 6, reaching 3 from its centre, so stations set one unit apart
    /// all cover the spot between them.
    /// </summary>
    private static CraftingObject Station(Vector3 at, ItemType kind, string name)
    {
        var o = new SceneObject(name) { Layer = LayerMask.IgnoreRaycast };
        o.Transform.Position = at;
        o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6) });
        return o.AddComponent(new CraftingObject { currentType = kind });
    }

    [Fact]
    public void Stations_are_in_reach_while_the_player_stands_in_their_volumes_and_the_first_of_a_kind_answers()
    {
        using var play = new PlayScene();
        var pc = play.Gm.playerController!;
        var here = play.Player.Position;
        var away = here + new Vector3(0, 0, 40);
        play.StandAt(away);
        play.Step(3);

        CraftingObject bench1, fire, bench2;
        using (play.Rt.BeginBuild())
        {
            bench1 = Station(here, ItemType.BTableW, "Bench1");
            fire = Station(here + new Vector3(1, 0, 0), ItemType.Campfire, "Fire");
            bench2 = Station(here + new Vector3(-1, 0, 0), ItemType.BTableW, "Bench2");
        }
        play.Step(3);
        Assert.Equal(-1, pc.GetCraftingObject(ItemType.BTableW));

        play.StandAt(here);
        play.Step(3);
        Assert.Equal(3, pc.craftingObjects.Count);
        int bench = pc.GetCraftingObject(ItemType.BTableW);
        // Two benches of this kind are in the list, so the index has to be the one that comes
        // first in list order.
        Assert.Same(pc.craftingObjects[bench], pc.craftingObjects.First(c => c.currentType == ItemType.BTableW));
        Assert.True(pc.GetCraftingObject(ItemType.Campfire) >= 0);
        Assert.Equal(-1, pc.GetCraftingObject(ItemType.BTableA));

        // a station taken away while the player stands at it is out of reach at once
        SceneObject.Destroy(fire.Object);
        play.Step();
        Assert.Equal(-1, pc.GetCraftingObject(ItemType.Campfire));

        play.StandAt(away);
        play.Step(3);
        Assert.Empty(pc.craftingObjects);
        Assert.Equal(-1, pc.GetCraftingObject(ItemType.BTableW));
    }
}
