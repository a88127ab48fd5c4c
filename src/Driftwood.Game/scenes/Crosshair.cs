using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Scenes;

/// <summary>
/// A small cross at the middle of the screen, shown only while the cursor is captured in play: that is
/// where a blow lands and what the context button reads. Thin light strokes over a dark edge read on sand,
/// sea and sky alike.
/// </summary>
public sealed class Crosshair : Behaviour
{
    public const string MarkName = "Crosshair";

    public SceneObject? mark;

    public const int SortOrder = 25;

    protected override void OnLateUpdate()
    {
        var rt = Object.Runtime;
        bool show = rt.Input.CursorLocked && !UiSystem.Of(rt).AnyWindowShown;
        if (mark != null && mark.ActiveSelf != show) mark.SetActive(show);
    }

    public static Crosshair Build()
    {
        // over the play screen's HUD, so the context button floating at the middle never hides it; it is gone
        // whenever a window is up, so it never draws over one
        var canvas = UiFactory.Canvas("CrosshairCanvas", sortOrder: SortOrder).Object;
        var mark = UiFactory.Rect(canvas, MarkName, new(0.5f), Vector2.Zero, new(40, 40)).Object;
        const float arm = 13, gap = 5, thin = 3;
        foreach (var (edge, width) in new[] { (Color.Black.WithAlpha(0.55f), thin + 2), (Color.White.WithAlpha(0.92f), thin) })
        {
            float len = edge.A < 0.9f ? arm + 2 : arm;
            foreach (var dir in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
            {
                var centre = dir * (gap + len / 2);
                var size = dir.X != 0 ? new Vector2(len, width) : new Vector2(width, len);
                UiFactory.Image(mark, "Stroke", edge, new(0.5f), centre, size).RaycastTarget = false;
            }
        }
        var dot = UiFactory.Image(mark, "Dot", Color.White.WithAlpha(0.9f), new(0.5f), Vector2.Zero, new(3, 3));
        dot.RaycastTarget = false;
        return new SceneObject("CrosshairLogic").AddComponent(new Crosshair { mark = mark });
    }
}
