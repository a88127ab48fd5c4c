using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Game.Loading;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.WorldLoot;

/// <summary>
/// A small island for loot: the shipped item catalogue, the chest generator, a seeded random source
/// and a stand-in for the game controller's side of loot. Containers are built the way a scene builder
/// lays them out: fields set first, creation when the build closes. Stepped at 20 frames a second on the test host.
/// </summary>
internal sealed class LootScene : TestHost
{
    public const float Frame = 0.05f;

    public LootScene(int seed = 7, bool withGenerator = true, bool withHost = true, Random? source = null) : base(Frame)
    {
        if (source != null) Rt.Services.Set(new GameRandom(source, seed));
        else GameRandom.Use(Rt, seed);
        using (Rt.BeginBuild())
        {
            var world = new SceneObject("World");
            Items = GameContent.For(Rt).AddCatalogue(world);
            if (withGenerator) Generator = new SceneObject("Generator").AddComponent<GradeGenerator>();
            if (withHost) Host = new SceneObject("GameController").AddComponent<ControllerStandIn>();
        }
        Step();
    }

    public ItemsSetup Items { get; }
    public GradeGenerator? Generator { get; }
    public ControllerStandIn? Host { get; }

    public T Container<T>(string name, Action<T>? setup = null, Vector3 position = default) where T : LootItem, new()
    {
        T c;
        using (Rt.BeginBuild())
        {
            var obj = new SceneObject(name);
            obj.Transform.Position = position;
            c = obj.AddComponent<T>();
            setup?.Invoke(c);
        }
        return c;
    }

    public ItemStats Stats(ItemType kind) => Items.itemsDictionary[kind];

}

/// <summary>Stands in for the game controller until it lands: keeps the containers in reach and the disappearing effect.</summary>
internal sealed class ControllerStandIn : Behaviour, ILootHost
{
    public readonly List<LootItem> lootsInRange = new();
    public ObjectTemplate? deathParticleTemplate = new("DeathParticle", root => root.AddComponent<ParticleEmitter>());

    ObjectTemplate? ILootHost.DeathParticleTemplate => deathParticleTemplate;
    void ILootHost.ForgetLoot(LootItem container) => lootsInRange.Remove(container);
}

/// <summary>A creature whose body is a container; it only counts how often it was told to go.</summary>
internal sealed class CreatureStandIn : Behaviour, ICreatureBody
{
    public int disappeared;
    public void Disappear() => disappeared++;
}

/// <summary>
/// Plays the same number for every percent roll (a draw from 0 to 99) and the lowest value for any
/// other draw, so one run of a generator or a container shows exactly what a given roll does.
/// </summary>
internal sealed class FixedRoll : Random
{
    public int roll;
    public override int Next(int minValue, int maxValue) =>
        minValue == 0 && maxValue == 100 ? roll : minValue;
}
