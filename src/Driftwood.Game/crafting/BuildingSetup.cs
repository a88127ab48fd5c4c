/*
 * Builds the objects and controls with which a player places a building, and reports buildings and
 * placement to the state dump. Build makes the followed point, the preview and the on-screen
 * controls, then hands them to one Creator, which the two buttons call and which is returned to
 * the caller. Slider is its helper for the two sliders. Register is separate: it only adds dump
 * callbacks, which look up the live BuildSaver and Creator each time they run. The class keeps no
 * state of its own.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Crafting;

/// <summary>
/// Puts the placement tool into a game scene: the preview with its two boxes, the point it follows ahead of
/// the player's eye, the confirm and cancel buttons, the turn and height sliders and the hint line; and adds
/// the state dump's "buildings" and "placement" sections.
/// </summary>
public static class BuildingSetup
{
    public const string ConfirmName = "ButtonBuild";
    public const string CancelName = "ButtonBuildCancel";
    public const string TurnSliderName = "SliderTurn";
    public const string HeightSliderName = "SliderHeight";
    public const string HintName = "BuildHint";
    public const string TargetName = "BuildTarget";
    /// <summary>How far ahead of the eye the preview's point is.</summary>
    public const float TargetDistance = 5f;

    public static Creator Build(SceneObject hud, SceneObject? eye)
    {
        var target = new SceneObject(TargetName, eye);
        // The point is a child of the eye, so this local offset turns and moves with the view;
        // ahead is negative Z, hence the minus sign.
        target.Transform.LocalPosition = new Vector3(0, 0, -TargetDistance);

        // The preview and its child are both put on the ignore-raycast layer, so a ray that leaves
        // that layer out passes through them to the world behind.
        var preview = new SceneObject(Creator.ObjectName) { Layer = LayerMask.IgnoreRaycast };
        // a kinematic body, so the preview's boxes meet the snap places and the sea, which never move
        preview.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false, NeverSleep = true });
        // The renderer and both boxes start disabled, so the preview is neither drawn nor
        // overlapping anything until they are switched on.
        preview.AddComponent(new MeshRenderer { Enabled = false });
        preview.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(1.1f), Enabled = false });
        var overlap = new SceneObject("CreatorCollider", preview) { Layer = LayerMask.IgnoreRaycast };
        var box = overlap.AddComponent(new BoxCollider { IsTrigger = true, Enabled = false });
        var collider = overlap.AddComponent(new CreatorCollider { box = box });

        // a column on the right, clear of the hot bar, the bars and the held tool's cell below it
        var confirm = WindowLook.Button(hud, ConfirmName, "Build", new(1, 0), new(-200, 470), new(300, 90), WindowLook.Tone.Go);
        // Both buttons hang from the bottom right corner; at 90 high and 100 apart they leave a
        // gap of 10.
        var cancel = WindowLook.Button(hud, CancelName, "Cancel", new(1, 0), new(-200, 370), new(300, 90), WindowLook.Tone.Stop);
        var turn = Slider(hud, TurnSliderName, "Turn", new(-200, 600), 0, Creator.TurnRange);
        var height = Slider(hud, HeightSliderName, "Height", new(-200, 700), Creator.HeightMin, Creator.HeightMax);
        // a higher value sets the piece lower: the handle goes right as the piece rises
        height.Direction = SliderDirection.RightToLeft;
        var hintRect = UiFactory.Rect(hud, HintName, new(0.5f, 0), new(0, 215), new(1100, 44));
        var hintText = UiFactory.Text(hintRect.Object, "Text", Creator.HintLine, 27, WindowLook.Ink);
        hintText.OutlineColor = Color.Black.WithAlpha(0.8f);
        hintText.OutlineDistance = new Vector2(2, -2);
        hintText.RaycastTarget = false;

        // The references are filled in before the component is attached, so code that runs on
        // attaching finds them set.
        var creator = new Creator
        {
            target = target.Transform,
            btnCreator = confirm.Object,
            btnCreatorCancel = cancel.Object,
            horizontalSlider = turn.Object,
            verticalSlider = height.Object,
            hint = hintRect.Object,
            hintText = hintText,
            creatorCollider = collider,
        };
        preview.AddComponent(creator);
        confirm.OnClick.Add(creator.CreateObj);
        cancel.OnClick.Add(creator.CancelCreate);
        return creator;
    }

    /// <summary>
    /// The background image carries the name and the slider component, so the returned slider's
    /// Object is the whole control, with caption, fill and handle as its children.
    /// </summary>
    private static UiSlider Slider(SceneObject hud, string name, string label, Vector2 at, float min, float max)
    {
        var back = UiFactory.Image(hud, name, new Color(0.1f, 0.12f, 0.14f, 0.75f), new(1, 0), at, new(300, 28));
        var caption = UiFactory.Text(back.Object, "Label", label, 28, WindowLook.Ink, TextAnchor.MiddleLeft);
        UiRect.Of(caption.Object).Stretch(0, 30, 0, -44);
        caption.RaycastTarget = false;
        var fill = UiFactory.Image(back.Object, "Fill", new Color(0.45f, 0.8f, 0.5f), new(0), Vector2.Zero, Vector2.Zero);
        // Fill and handle take no pointer hits, which leaves them to the background that holds the
        // slider.
        fill.RaycastTarget = false;
        var handle = UiFactory.Image(back.Object, "Handle", WindowLook.Ink, new(0.5f), Vector2.Zero, new(26, 36));
        handle.RaycastTarget = false;
        var slider = back.Object.AddComponent<UiSlider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.MinValue = min;
        slider.MaxValue = max;
        // Set without notifying, so building the control does not pass for a change made by the
        // player.
        slider.SetValueWithoutNotify(0);
        return slider;
    }

    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("buildings", r =>
        {
            // No saver gives null, while a saver with nothing standing gives an empty array.
            if (BuildSaver.Find(r) is not { } saver) return null;
            var a = new JsonArray();
            foreach (var b in saver.builds)
            {
                // Skipped entries leave no gap, so a place in this array is not the saved number:
                // with entry 1 of 0, 1, 2 torn down, entry 2 is listed second.
                if (b.it == ItemType.Fists || b.G_O is not { IsAlive: true } o) continue;
                var p = o.Transform.Position;
                a.Add(new JsonObject
                {
                    ["kind"] = b.name,
                    ["position"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z)),
                    ["turn"] = Round(MathUtil.Wrap360(o.Transform.EulerAngles.Y)),
                });
            }
            return a;
        });
        rt.Automation.AddDumpSection("placement", r =>
        {
            if (Creator.Find(r) is not { } c) return null;
            var o = new JsonObject
            {
                ["active"] = c.IsPlacing,
                ["kind"] = EnumNames<ItemType>.NameOf(c.objtype),
                ["mode"] = c.buildMode.ToString(),
                ["canbuild"] = c.canbuild,
                ["buildNow"] = c.buildNow,
                ["floorBuild"] = c.FloorBuild,
                ["overlaps"] = c.Overlaps,
                ["valid"] = c.IsPlacing && c.PreviewValid,
                ["confirmShown"] = c.ConfirmShown,
                ["hSlide"] = Round(c.hSlide),
                ["vSlide"] = Round(c.vSlide),
            };
            // The preview key exists only during placing, so a reader of the dump must allow for
            // its absence.
            if (c.IsPlacing)
            {
                var p = c.Transform.Position;
                o["preview"] = new JsonArray(Round(p.X), Round(p.Y), Round(p.Z));
            }
            return o;
        });
    }

    /// <summary>
    /// Halves go to the even digit, so 0.125 gives 0.12; a turn of 359.997 is reported as 360.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 2);
}
