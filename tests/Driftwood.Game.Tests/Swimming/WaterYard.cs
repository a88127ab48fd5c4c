using System.Numerics;
using Driftwood.Game.Swimming;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Swimming;

/// <summary>
/// A bare stretch of sea for the water rules: a surface at height 0 ("WaterProDaytime") with a trigger volume
/// under it, more volumes and barriers wherever a test wants them, and a player body that stays where it is put.
/// </summary>
internal sealed class WaterYard : IDisposable
{
    public const float Frame = 1f / 50f;
    private readonly GameRuntime.EnterScope entered;

    public WaterYard()
    {
        Rt = new GameRuntime { RethrowExceptions = true };
        entered = Rt.Enter();
        using (Rt.BeginBuild())
        {
            var sea = new SceneObject(IslandWorld.SeaName) { Layer = LayerMask.Water, Tag = "Water" };
            Sea = sea.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(40, 60, 40), Center = new Vector3(0, -30, 0) });
        }
        Step();
    }

    public GameRuntime Rt { get; }
    public BoxCollider Sea { get; }

    /// <summary>A water volume 10 m across, its top at the surface, centred on <paramref name="x"/>.</summary>
    public BoxCollider Volume(float x)
    {
        using (Rt.BeginBuild())
        {
            var o = new SceneObject("Pool") { Layer = LayerMask.Water };
            o.Transform.Position = new Vector3(x, 0, 0);
            return o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(10, 10, 10), Center = new Vector3(0, -5, 0) });
        }
    }

    public WaterSwimBarrier Barrier(float x)
    {
        using (Rt.BeginBuild())
        {
            var o = new SceneObject("Barrier") { Layer = LayerMask.IgnoreRaycast };
            o.Transform.Position = new Vector3(x, 0, 0);
            o.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6, 6, 6) });
            return o.AddComponent(new WaterSwimBarrier());
        }
    }

    /// <summary>
    /// The player: a capsule 2 m tall on the player's layer and tag, its centre at <paramref name="at"/>, held there
    /// (no gravity, no walking); with <paramref name="walker"/> it also carries the first-person controller.
    /// </summary>
    public SceneObject Player(Vector3 at, bool walker = false, Action<SceneObject>? more = null)
    {
        using (Rt.BeginBuild())
        {
            var o = new SceneObject(IslandPlayer.PlayerName) { Layer = LayerMask.Player, Tag = "Player" };
            o.Transform.Position = at;
            o.AddComponent(new RigidBody { UseGravity = false, Mass = 70 });
            o.AddComponent(new CapsuleCollider { Height = 2f, Radius = 0.35f });
            if (walker)
            {
                new SceneObject(IslandPlayer.CameraName, o).AddComponent<Camera>();
                o.AddComponent(new FirstPersonController { CaptureCursor = false, Height = 2f });
            }
            more?.Invoke(o);
            return o;
        }
    }

    public void MoveTo(SceneObject body, Vector3 at, int frames = 3)
    {
        IslandAutomation.Teleport(body, at);
        Step(frames);
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Rt.Step(Frame);
    }

    public void Dispose()
    {
        entered.Dispose();
        Rt.Dispose();
    }
}
