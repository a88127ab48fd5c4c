/*
 * Times icon rendering apart from model lookup: Setup fetches three models once, so the
 * single-icon benchmarks time just ViewOf and Render, while AllIcons also calls ModelOf inside its
 * timed loop.
 */
using BenchmarkDotNet.Attributes;
using Driftwood.Game.Art;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>What the art kit costs at start-up: painting one icon, all 210, and building the scattered plants.</summary>
[MemoryDiagnoser]
public class ArtBenchmarks
{
    private Model wall = null!, tiger = null!, human = null!;

    [GlobalSetup]
    public void Setup()
    {
        wall = ArtKit.ModelOf(ItemType.BWallSWD);
        tiger = ArtKit.ModelOf(ItemType.BotTiger);
        human = ArtKit.ModelOf(ItemType.Policeman1);
    }

    [Benchmark]
    public Image IconOfAWall() => ModelRenderer.Render(wall, Icons.Size, Icons.ViewOf(ItemType.BWallSWD));

    [Benchmark]
    public Image IconOfACreature() => ModelRenderer.Render(tiger, Icons.Size, Icons.ViewOf(ItemType.BotTiger));

    [Benchmark]
    public Image IconOfACharacter() => ModelRenderer.Render(human, Icons.Size, Icons.ViewOf(ItemType.Policeman1));

    [Benchmark]
    public int AllIcons()
    {
        // One pixel of each icon goes into the returned sum, so no render can be dropped as
        // unused. Pixels needs at least 2084 elements at Icons.Size, or the index throws.
        int sum = 0;
        foreach (var kind in Enum.GetValues<ItemType>())
            sum += ModelRenderer.Render(ArtKit.ModelOf(kind), Icons.Size, Icons.ViewOf(kind)).Pixels[2083];
        return sum;
    }

    [Benchmark]
    public int PlantVariants()
    {
        int tris = 0;
        // Seeds 0, 1 and 2 are run for every kind, so an enum of four kinds adds 12 models to the
        // triangle total.
        for (int seed = 0; seed < 3; seed++)
        {
            foreach (var k in Enum.GetValues<TreeKind>()) tris += Nature.Tree(k, seed).TriangleCount;
            foreach (var k in Enum.GetValues<RockKind>()) tris += Nature.Rock(k, seed).TriangleCount;
            foreach (var k in Enum.GetValues<BushKind>()) tris += Nature.Bush(k, seed).TriangleCount;
            foreach (var k in Enum.GetValues<FlowerKind>()) tris += Nature.Flower(k, seed).TriangleCount;
        }
        return tris;
    }
}
