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
        // nothing is aimed at from a vehicle's seat
        bool show = rt.Input.CursorLocked && !UiSystem.Of(rt).AnyWindowShown && Vehicles.VehicleSeat.Current(rt) == null;
        if (mark != null && mark.ActiveSelf != show) mark.SetActive(show);
    }

    public static Crosshair Build()
    {
        // over the play screen's HUD, so the context button floating at the middle never hides it; it is gone
        // whenever a window is up, so it never draws over one
        var canvas = UiFactory.Canvas("CrosshairCanvas", sortOrder: SortOrder).Object;
        var mark = UiFactory.Rect(canvas, MarkName, new(0.5f), Vector2.Zero, new(56, 56)).Object;
        // in 1920-wide canvas units: the dark edge is two units each side, so it still shows at 1280×720
        const float arm = 16, gap = 6, thin = 4, edgeWidth = 2;
        foreach (var (edge, width) in new[] { (Color.Black.WithAlpha(0.7f), thin + 2 * edgeWidth), (Color.White.WithAlpha(0.92f), thin) })
        {
            float len = edge.A < 0.9f ? arm + 2 * edgeWidth : arm;
            foreach (var dir in new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) })
            {
                var centre = dir * (gap + len / 2);
                var size = dir.X != 0 ? new Vector2(len, width) : new Vector2(width, len);
                UiFactory.Image(mark, "Stroke", edge, new(0.5f), centre, size).RaycastTarget = false;
            }
        }
        UiFactory.Image(mark, "DotEdge", Color.Black.WithAlpha(0.7f), new(0.5f), Vector2.Zero, new(4 + 2 * edgeWidth, 4 + 2 * edgeWidth)).RaycastTarget = false;
        UiFactory.Image(mark, "Dot", Color.White.WithAlpha(0.92f), new(0.5f), Vector2.Zero, new(4, 4)).RaycastTarget = false;
        return new SceneObject("CrosshairLogic").AddComponent(new Crosshair { mark = mark });
    }
}
