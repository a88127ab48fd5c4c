using System.Numerics;
using BenchmarkDotNet.Attributes;
using Driftwood.Game;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Bench;

/// <summary>
/// CPU cost of the UI per frame: the frame's layout and pointer pass plus building the draw list (what the
/// renderer replays). Targets: the gallery under 1 ms, 500 visible elements under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private GameRuntime gallery = null!, many = null!;
    private UiSystem galleryUi = null!, manyUi = null!;
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        gallery = new GameRuntime();
        GameSetup.Configure(gallery);
        gallery.Scenes.LoadImmediate(UiGalleryScene.Name);
        galleryUi = UiSystem.Of(gallery);
        galleryUi.ScreenSize = new Vector2(1280, 720);
        gallery.Step(1 / 60f);

        many = new GameRuntime();
        using (many.Enter())
        {
            var canvas = UiFactory.Canvas("Canvas").Object;
            var grid = UiFactory.Fill(canvas, "Grid", 10).Object;
            var layout = grid.AddComponent<GridLayout>();
            layout.CellSize = new(70, 40);
            layout.Spacing = new(4, 4);
            // 250 cells, each an image with a count label: 500 visible elements
            for (int i = 0; i < 250; i++)
            {
                var cell = UiFactory.Image(grid, $"Cell{i}", Color.Gray, new(0.5f), Vector2.Zero, new(10, 10));
                UiFactory.Text(cell.Object, "Count", (i % 40).ToString(), 24, Color.White);
            }
        }
        manyUi = UiSystem.Of(many);
        manyUi.ScreenSize = new Vector2(1920, 1080);
        many.Step(1 / 60f);
    }

    /// <summary>The gallery with the pointer moving over it: input pass, layout and draw list.</summary>
    [Benchmark]
    public int GalleryFrame()
    {
        frame++;
        gallery.Input.MousePosition = new Vector2(200 + frame % 600, 300 + frame % 200);
        gallery.Step(1 / 60f);
        return galleryUi.BuildDrawList().CommandCount;
    }

    [Benchmark]
    public int FiveHundredElementsFrame()
    {
        frame++;
        many.Input.MousePosition = new Vector2(frame % 1900, 500);
        many.Step(1 / 60f);
        return manyUi.BuildDrawList().CommandCount;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        gallery.Dispose();
        many.Dispose();
    }
}
