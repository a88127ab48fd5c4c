using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Map;

/// <summary>The map's pictures: the player's arrow, the stars of the star points, and the HUD's map button.</summary>
public static class MapIcons
{
    public const int Size = 64;

    private static readonly Lazy<Sprite?[]> byType = new(() =>
    {
        var s = new Sprite?[7];
        s[(int)MapPointHolder.MapPointType.Player] = new Sprite(Arrow(), "MapArrow");
        s[(int)MapPointHolder.MapPointType.BigStar_Empty] = new Sprite(Star(26, full: false), "MapBigStarEmpty");
        s[(int)MapPointHolder.MapPointType.BigStar_Full] = new Sprite(Star(26, full: true), "MapBigStarFull");
        s[(int)MapPointHolder.MapPointType.SmallStar_Empty] = new Sprite(Star(17, full: false), "MapSmallStarEmpty");
        s[(int)MapPointHolder.MapPointType.SmallStar_Full] = new Sprite(Star(17, full: true), "MapSmallStarFull");
        s[(int)MapPointHolder.MapPointType.MissionTarget] = new Sprite(TargetRing(), "MapMissionTarget");
        return s;
    });

    private static readonly Lazy<Sprite> button = new(() => new Sprite(FoldedMap(), "MapButtonIcon"));

    /// <summary>The icon of each point type, by the type's value (None has none).</summary>
    public static Sprite?[] ByType => byType.Value;

    public static Sprite ButtonIcon => button.Value;

    /// <summary>An arrowhead pointing up (north at no turn): bright orange with a white rim, easy to find on green and blue.</summary>
    public static Image Arrow()
    {
        var img = new Image(Size, Size, "MapArrow");
        var p = new Painter(img);
        p.Polygon(new Color32(255, 255, 255, 255), 32, 2, 58, 60, 32, 46, 6, 60);
        p.Polygon(new Color32(240, 104, 32, 255), 32, 10, 51, 53, 32, 41, 13, 53);
        p.Polygon(new Color32(255, 160, 80, 255), 32, 10, 32, 41, 13, 53);
        Painter.Outline(img, new Color32(20, 16, 12, 255));
        return img;
    }

    /// <summary>A five-pointed star: gold when collected, a dark star with a gold rim while still to find.</summary>
    public static Image Star(float radius, bool full)
    {
        var img = new Image(Size, Size, full ? "StarFull" : "StarEmpty");
        var p = new Painter(img);
        var outer = StarPoints(32, 33, radius, radius * 0.45f);
        var inner = StarPoints(32, 33, radius - 4, (radius - 4) * 0.45f);
        p.Polygon(outer, new Color32(255, 214, 72, 255));
        p.Polygon(inner, full ? new Color32(255, 196, 40, 255) : new Color32(44, 40, 52, 235));
        Painter.Outline(img, new Color32(30, 22, 10, 255));
        return img;
    }

    /// <summary>A red ring with a dot: where the mission's step is to be done.</summary>
    public static Image TargetRing()
    {
        var img = new Image(Size, Size, "MapMissionTarget");
        var p = new Painter(img);
        p.Circle(32, 32, 26, new Color32(255, 255, 255, 255));
        p.Circle(32, 32, 22, new Color32(214, 48, 40, 255));
        p.Circle(32, 32, 14, new Color32(255, 255, 255, 255));
        p.Circle(32, 32, 8, new Color32(214, 48, 40, 255));
        Painter.Outline(img, new Color32(30, 12, 10, 255));
        return img;
    }

    private static Vector2[] StarPoints(float cx, float cy, float r, float ri)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float rr = i % 2 == 0 ? r : ri;
            pts[i] = new Vector2(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
        }
        return pts;
    }

    /// <summary>A folded paper map with a red mark: the HUD button's face.</summary>
    public static Image FoldedMap()
    {
        var img = new Image(Size, Size, "FoldedMap");
        var p = new Painter(img);
        var paper = new Color32(236, 222, 180, 255);
        var shade = new Color32(204, 186, 140, 255);
        p.Polygon(paper, 6, 14, 22, 8, 22, 52, 6, 58);
        p.Polygon(shade, 22, 8, 42, 14, 42, 58, 22, 52);
        p.Polygon(paper, 42, 14, 58, 8, 58, 52, 42, 58);
        // a coast and a path across the folds
        p.Path(3, new Color32(70, 140, 180, 255), new(9, 24), new(20, 20), new(30, 28), new(38, 24), new(55, 30));
        p.Path(2.5f, new Color32(120, 90, 60, 255), new(12, 46), new(24, 40), new(34, 44), new(46, 38));
        p.Line(44, 40, 52, 48, 3.5f, new Color32(210, 50, 40, 255));
        p.Line(52, 40, 44, 48, 3.5f, new Color32(210, 50, 40, 255));
        Painter.Outline(img, new Color32(30, 24, 18, 255));
        return img;
    }
}
