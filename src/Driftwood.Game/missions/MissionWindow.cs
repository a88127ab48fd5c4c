using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Game.Map;
using Driftwood.Platform;

namespace Driftwood.Game.Missions;

/// <summary>
/// One mission's panel at the upper left of the play screen: the mission's name and place in the chain, then a
/// line for each sub-mission with what to do and how far it is (2/3), green once done. While the current step
/// has a place, an arrow at the panel's corner turns toward it (with the distance) as the player looks about.
/// </summary>
public sealed class MissionWindow : Behaviour
{
    public const string NamePrefix = "MissionPanel_";
    public const float Width = 560, TitleHeight = 70, LineHeight = 42;
    public static readonly Color DoneInk = Color.FromBytes(0x8E, 0xE0, 0x7E);
    public static readonly Color ToDoInk = Color.FromBytes(0xF4, 0xF1, 0xE8);

    public UiText? title;
    public UiText? chain;
    public List<UiText> lines = new();
    public List<UiText> counts = new();

    /// <summary>Writes the counts of <paramref name="mission"/>, number <paramref name="index"/> of <paramref name="total"/>.</summary>
    public void Show(MissionController.Mission mission, int index, int total)
    {
        if (title != null) title.Text = "<b>" + mission.name + "</b>";
        if (chain != null) chain.Text = mission.IsDone && index == total - 1 ? "All missions done" : $"Mission {index + 1} of {total}";
        for (int i = 0; i < mission.subMissions.Count && i < lines.Count; i++)
        {
            var sub = mission.subMissions[i];
            var ink = sub.IsDone ? DoneInk : ToDoInk;
            lines[i].Text = "• " + sub.text;
            lines[i].Color = ink;
            counts[i].Text = $"{sub.doneChecks}/{sub.needChecks}";
            counts[i].Color = ink;
        }
    }

    /// <summary>The panel of one mission under <paramref name="parent"/>, hidden until its mission is current.</summary>
    public static MissionWindow Build(SceneObject parent, MissionController.Mission mission, int index)
    {
        float height = TitleHeight + 36 + mission.subMissions.Count * LineHeight + 14;
        var back = UiFactory.Image(parent, NamePrefix + index, Color.White.WithAlpha(0.9f), new(0, 1), Vector2.Zero, new(Width, height), UiSprites.All["DarkPanel"]);
        back.Type = ImageType.Sliced;
        back.Rect.Pivot = new(0, 1);
        back.RaycastTarget = false;
        var o = back.Object;
        var w = o.AddComponent<MissionWindow>();

        w.title = Line(o, "Title", 16, -12, Width - 110, TitleHeight - 24, 34, TextAnchor.MiddleLeft);
        w.title.OutlineColor = Color.Black.WithAlpha(0.5f);
        w.chain = Line(o, "Chain", 16, -TitleHeight + 6, Width - 110, 30, 24, TextAnchor.MiddleLeft);
        w.chain.Color = Scenes.WindowLook.SoftInk;
        for (int i = 0; i < mission.subMissions.Count; i++)
        {
            float y = -TitleHeight - 36 - i * LineHeight;
            w.lines.Add(Line(o, "Step" + i, 22, y, Width - 130, LineHeight, 28, TextAnchor.MiddleLeft));
            w.counts.Add(Line(o, "Count" + i, Width - 112, y, 92, LineHeight, 28, TextAnchor.MiddleRight));
            w.counts[i].Bold = true;
        }
        o.SetActive(false);
        return w;
    }

    private static UiText Line(SceneObject parent, string name, float x, float y, float w, float h, float size, TextAnchor align)
    {
        var r = UiFactory.Rect(parent, name, new(0, 1), new(x, y), new(w, h), pivot: new(0, 1));
        var t = r.Object.AddComponent<UiText>();
        t.FontSize = size;
        t.Color = ToDoInk;
        t.Alignment = align;
        t.Wrap = false;
        t.BestFit = true;
        t.MaxSize = size;
        t.MinSize = size * 0.6f;
        t.RaycastTarget = false;
        return t;
    }
}

/// <summary>
/// The arrow at the mission panel's corner: it points where the current step's place lies as seen from where
/// the player looks (up is straight ahead) and says how far it is. The mission chain's <see cref="Combat.Pointer"/>
/// shows and hides it with the target.
/// </summary>
public sealed class MissionCompass : Behaviour
{
    public const string ObjectName = "MissionCompass";

    public Combat.Pointer? pointer;
    public Transform? player;
    public UiImage? arrow;
    public UiText? distance;

    private int shownMetres = -1;

    protected override void OnUpdate()
    {
        var target = pointer?.target;
        if (pointer == null || !pointer.isActive || target == null || !target.Object.IsAlive || player == null) return;
        var eye = Camera.MainOf(Object.Runtime)?.Transform ?? player;
        var to = target.Position - player.Position;
        float turn = Wrap(YawOf(to) - YawOf(eye.Forward));
        if (arrow != null) arrow.Transform.LocalEulerAngles = new Vector3(0, 0, turn);
        int metres = (int)MathF.Round(new Vector2(to.X, to.Z).Length());
        if (distance != null && metres != shownMetres)
        {
            shownMetres = metres;
            distance.Text = metres + " m";
        }
    }

    /// <summary>The heading of a direction: 0 along −Z, growing as it turns left (toward −X).</summary>
    public static float YawOf(Vector3 d) => MathF.Atan2(-d.X, -d.Z) * MathUtil.Rad2Deg;

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>The arrow and its distance at the upper right of <paramref name="parent"/>, hidden until a step has a place.</summary>
    public static SceneObject Build(SceneObject parent)
    {
        var root = UiFactory.Rect(parent, ObjectName, new(0, 1), new(20 + MissionWindow.Width - 96, -8), new(90, 100), pivot: new(0, 1)).Object;
        var arrow = UiFactory.Image(root, "Arrow", Color.White, new(0.5f, 1), new(0, -4), new(58, 58), MapIcons.ByType[(int)MapPointHolder.MapPointType.Player]);
        arrow.Rect.Pivot = new(0.5f, 0.5f);
        arrow.Rect.AnchoredPosition = new(0, -33);
        arrow.RaycastTarget = false;
        var text = UiFactory.Text(root, "Distance", "", 22, Scenes.WindowLook.SoftInk, TextAnchor.MiddleCenter);
        text.Rect.AnchorMin = new(0, 0); text.Rect.AnchorMax = new(1, 0); text.Rect.Pivot = new(0.5f, 0);
        text.Rect.AnchoredPosition = new(0, 0); text.Rect.SizeDelta = new(0, 30);
        text.RaycastTarget = false;
        var compass = root.AddComponent(new MissionCompass { arrow = arrow, distance = text });
        root.SetActive(false);
        return root;
    }
}
