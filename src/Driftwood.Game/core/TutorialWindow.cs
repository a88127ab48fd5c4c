/*
 * Build makes the card once, leaves it hidden and hands its root object to the game controller
 * through gm.tutor. No separate open flag is kept: IsOpen reads the root's own active state, so
 * activating that root is enough to open the card. The button and the Pause action both end in
 * Close, which hides the root and lifts the pause.
 */
using System.Numerics;
using Driftwood.Game.Scenes;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The tutorial card a first run opens at the end of the intro (the game waits, paused, behind it): the few
/// things a castaway needs to know, and one button back to play. Esc (B on a gamepad) closes it as well.
/// </summary>
public sealed class TutorialWindow : Behaviour
{
    public const string WindowName = "TutorWindow";
    public const string CloseName = "TutorClose";

    public GameController? gm;
    public SceneObject? window;

    public bool IsOpen => window is { ActiveSelf: true };

    public static readonly (string Title, string Text)[] Tips =
    {
        ("Gather", "Hold the left mouse button on a tree, a rock or a bush to strike it with the tool in hand."),
        ("Carry", "Tab opens the backpack; 1 to 9 pick a tool from the hot bar."),
        ("Craft", "C opens the recipes: stone tools first, then a workbench, then metal."),
        ("Survive", "Eat, drink and keep warm. A campfire warms you and cooks; a bed passes the night."),
        ("Help", "F1 shows every control, Esc pauses and opens the settings."),
    };

    protected override void OnUpdate()
    {
        // The top-window test leaves the press alone while another window lies over the card.
        if (IsOpen && Input.GetButtonDown("Pause") && UiSystem.Of(Object.Runtime).TopWindow == window) Close();
    }

    public void Close()
    {
        // Without this guard, a call while the card is hidden would still reach SetPause(false)
        // and could end a pause the card has no part in.
        if (!IsOpen) return;
        window!.SetActive(false);
        gm?.SetPause(false);
    }

    public static TutorialWindow Build(GameController gm)
    {
        var canvas = UiFactory.Canvas("TutorCanvas", sortOrder: 32).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        float rowH = 104;
        // The height follows the number of tips: five rows of 104 give 150 + 520 + 170 = 840.
        var panel = WindowLook.Panel(root, "TutorFrame", new(0.5f), Vector2.Zero, new(1240, 150 + Tips.Length * rowH + 170));
        WindowLook.Title(panel.Object, "TutorTitle", "How to stay alive");
        for (int i = 0; i < Tips.Length; i++)
        {
            // Rows hang from the panel's top edge, so y falls by rowH each time: -140, -244, down
            // to -556 for the fifth.
            var r = UiFactory.Rect(panel.Object, "Tip" + Tips[i].Title, new(0.5f, 1), new(0, -140 - i * rowH), new(1120, rowH - 10), pivot: new(0.5f, 1));
            var head = UiFactory.Text(r.Object, "Head", "<b>" + Tips[i].Title + "</b>", 36, Color.FromBytes(0xF2, 0xC9, 0x4A), TextAnchor.MiddleLeft);
            head.Rect.Stretch(0, 0, 900, 0);
            var text = UiFactory.Text(r.Object, "Text", Tips[i].Text, 30, WindowLook.SoftInk, TextAnchor.MiddleLeft);
            text.Rect.Stretch(210, 0, 0, 0);
            text.BestFit = true; text.MinSize = 18; text.MaxSize = 30;
        }
        // The component sits on its own object, not on the root that gets switched off.
        var tutor = new SceneObject("Tutorial").AddComponent(new TutorialWindow { gm = gm, window = root });
        var close = WindowLook.Button(panel.Object, CloseName, "Let's go", new(0.5f, 0), new(0, 60), new(360, 92), WindowLook.Tone.Go);
        close.OnClick.Add(tutor.Close);
        root.SetActive(false);
        gm.tutor = root;
        return tutor;
    }
}
