using System.Numerics;
using Driftwood.Game;
using Driftwood.Game.Scenes;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Island;

/// <summary>The real game scene, built from the shipped content, stepped at 60 frames a second on the test host.</summary>
internal sealed class IslandFixture : TestHost
{
    public const float Frame = DefaultFrame;

    public IslandFixture()
    {
        GameSetup.Configure(Rt);
        Rt.Scenes.LoadImmediate(IslandScene.Name);
        Seconds(1f); // settle on the sand
    }

    public IslandTerrain Terrain => Rt.Services.Get<IslandTerrain>()!;
    public SceneObject Player => Rt.FindObject(IslandPlayer.PlayerName)!;
    public FirstPersonController Fps => Player.GetComponent<FirstPersonController>()!;
    public Vector3 Feet => Player.Transform.Position - new Vector3(0, Fps.Height / 2f, 0);
    public float GroundUnderFeet => Terrain.SurfaceHeight(Feet.X, Feet.Z);

    /// <summary>The host's <see cref="TestHost.RunFor"/> under the name the island tests know.</summary>
    public void Seconds(float s, Action? eachFrame = null) => RunFor(s, eachFrame);

    public void Key(Key k, bool down) => SetKey(k, down);

    /// <summary>Runs a registered script command now (the host's <see cref="TestHost.Command"/>).</summary>
    public void Run(string command, params string[] args) => Command(command, args);
}
