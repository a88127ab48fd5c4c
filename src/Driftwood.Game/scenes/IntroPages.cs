using System.Numerics;
using Driftwood.Game.Core;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// The island's opening: three short pages over a hazy view while play already runs (the pages catch no
/// clicks but their Skip button's), then the tutorial on a first run.
/// </summary>
public static class IntroPages
{
    public const string RootName = "Intro";
    public const string SkipName = "IntroSkip";
    public const string CameraName = "IntroCamera";

    public static readonly (string Title, string Text)[] Pages =
    {
        ("Washed ashore", "The storm is gone, and so is the ship. You kept an axe, a pickaxe and a knife."),
        ("Make what you need", "Wood, stone and leaves become tools, food, a fire and a roof over your head."),
        ("Stay alive", "Keep fed, watered and warm, rest through the nights, and find your way off the island."),
    };

    public static IntroAndSkip Build(GameController gm, float timeout = 4f)
    {
        var canvas = UiFactory.Canvas("IntroCanvas", sortOrder: 8).Object;
        var haze = UiFactory.FillImage(canvas, "IntroHaze", Color.FromBytes(0xE8, 0xF0, 0xF6).WithAlpha(0.3f));
        haze.RaycastTarget = false;
        var root = UiFactory.Rect(canvas, RootName, new(0.5f, 0), new(0, 300), new(1200, 240), pivot: new(0.5f, 0)).Object;
        var pages = new List<SceneObject>();
        for (int i = 0; i < Pages.Length; i++)
        {
            var page = UiFactory.Rect(root, "IntroPage" + (i + 1), new(0.5f), Vector2.Zero, new(1200, 240)).Object;
            var card = WindowLook.Panel(page, "Card", new(0.5f), Vector2.Zero, new(1200, 240));
            card.RaycastTarget = false;
            card.Color = Color.White.WithAlpha(0.92f);
            var title = UiFactory.Text(card.Object, "Title", "<b>" + Pages[i].Title + "</b>", 50, WindowLook.Ink, TextAnchor.UpperLeft);
            title.Rect.Stretch(48, 150, 200, 24);
            title.OutlineColor = Color.Black.WithAlpha(0.4f);
            var text = UiFactory.Text(card.Object, "Text", Pages[i].Text, 34, WindowLook.SoftInk, TextAnchor.UpperLeft);
            text.Rect.Stretch(48, 28, 320, 96);
            text.BestFit = true; text.MinSize = 18; text.MaxSize = 34;
            var count = UiFactory.Text(card.Object, "Count", $"{i + 1} / {Pages.Length}", 28, WindowLook.SoftInk, TextAnchor.UpperRight);
            count.Rect.Stretch(900, 150, 48, 30);
            pages.Add(page);
        }
        var intro = root.AddComponent(new IntroAndSkip { timeout = timeout, objectsToSkip = pages, gameController = gm });
        var skip = WindowLook.Button(root, SkipName, "Skip  (Enter)", new(1, 0), new(-40, 34), new(240, 76), WindowLook.Tone.Plain, 30);
        UiRect.Of(skip.Object).Pivot = new(1, 0);
        skip.OnClick.Add(intro.SkipCurrentWindow);

        var cam = new SceneObject(CameraName);
        cam.AddComponent(new IntroHaze { veil = haze, strength = 0.3f });
        cam.AddComponent<Animator>();
        intro.playIntro = cam.AddComponent<PlayIntro>();
        TutorialWindow.Build(gm);
        return intro;
    }
}
