using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Inventory;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// A steady-state frame of the real island, headless: the world built from the shipped content, every
/// behaviour of play running (sounds, footsteps, faders, the context button, the crosshair, the tooltip,
/// the hot bar, the cursor capture), in four states a player spends most of the game in. Target: no byte
/// allocated a frame.
/// </summary>
[MemoryDiagnoser]
public class IslandFrameBenchmarks
{
    public enum PlayState { Standing, Walking, AtAChest, BackpackTooltip }

    [ParamsAllValues]
    public PlayState State { get; set; }

    private GameRuntime rt = null!;
    private BenchIsland island = null!;
    private bool walking;

    [GlobalSetup]
    public void Setup()
    {
        island = new BenchIsland(11);
        rt = island.Rt;
        using var entered = rt.Enter();
        Step(2);
        island.SettleCreatures();
        var player = IslandAutomation.FindPlayer(rt) ?? throw new InvalidOperationException("no player on the island");
        switch (State)
        {
            case PlayState.Walking:
                // W held and the view turning 1.5° a frame: a circle of a few metres on the beach, round every 4 s
                rt.Input.SetKey(Key.W, true);
                walking = true;
                break;
            case PlayState.AtAChest:
                if (!IslandAutomation.FaceNearest(rt, player, LootItem.LootTag, out _)) throw new InvalidOperationException("no chest to face");
                Step(3);
                if (rt.Instance<LootButton>()?.button?.Object.ActiveSelf != true) throw new InvalidOperationException("no context button over the chest");
                break;
            case PlayState.BackpackTooltip:
                rt.Instance<GameController>()!.LootTheItem(ItemType.Wood, 7, hidden: true);
                rt.Input.SetKey(Key.Tab, true); Step(1);
                rt.Input.SetKey(Key.Tab, false); Step(1);
                var ui = UiSystem.Of(rt);
                ui.Layout();
                var wood = rt.Instance<InventoryBackpack>()!.itemsDictionary[ItemType.Wood].parts[0];
                var c = UiRect.Of(wood.Object).ScreenRect.Center;
                rt.Input.MousePosition = new Vector2(c.X, ui.ScreenSize.Y - c.Y);
                Step(1);
                if (ItemTooltip.Instance?.Cell != wood) throw new InvalidOperationException("no tooltip over the wood");
                break;
        }
        Step(240);
    }

    private void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    [Benchmark(Description = "one frame of the island")]
    public void Frame()
    {
        if (walking) rt.Input.AddMouseDelta(new Vector2(10f, 0));
        rt.Step(1 / 60f);
    }

    /// <summary>The frame and the UI's draw list, which the window's renderer replays every frame.</summary>
    [Benchmark(Description = "the frame and the UI draw list")]
    public int FrameAndDrawList()
    {
        Frame();
        return UiSystem.Of(rt).BuildDrawList().CommandCount;
    }

    [GlobalCleanup]
    public void End()
    {
        island.Dispose();
    }
}
