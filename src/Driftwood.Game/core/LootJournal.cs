using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The pick-up messages at the side of the screen: a few lines at once, each for a few seconds of real
/// time, the rest waiting their turn so a burst of loot is read line by line.
/// </summary>
public class LootJournal : Behaviour
{
    public float MAX_MESSAGES_SIZE = 3;
    /// <summary>One message line; it carries a <see cref="LootJournalItem"/>.</summary>
    public ObjectTemplate? lootJournalItem;
    /// <summary>Seconds of real time a line stays once shown.</summary>
    public float lifetime = 3f;
    public Queue<LootJournalItem> messages = new();

    public static LootJournal? Instance => GameRuntime.Current.Instance<LootJournal>();

    protected override void OnStart() => messages ??= new Queue<LootJournalItem>();

    public void AddText(string txt) => AddText(txt, null);

    public void AddText(string str, Sprite? image)
    {
        if (lootJournalItem == null)
        {
            Log.Warning("LootJournal has no line template: " + str);
            return;
        }
        var obj = SceneObject.Instantiate(lootJournalItem, Transform);
        var line = obj.GetComponent<LootJournalItem>();
        if (line == null)
        {
            Log.Error($"LootJournal line template '{lootJournalItem.Name}' has no LootJournalItem");
            SceneObject.Destroy(obj);
            return;
        }
        line.journal = this;
        line.lifetime = lifetime;
        line.SetContent(str, image);
        obj.Transform.LocalScale = Vector3.One;

        // lines already going away (destroyed at the end of this frame) no longer hold a place
        if (CountChildren() > MAX_MESSAGES_SIZE)
        {
            messages.Enqueue(line);
            obj.SetActive(false);
        }
    }

    /// <summary>A line's time is up: it goes, and the oldest waiting line takes its place.</summary>
    public void DeleteItem(LootJournalItem it)
    {
        if (it == null || it.deleted) return;
        it.deleted = true;
        SceneObject.Destroy(it.Object);
        while (messages.Count > 0)
        {
            var next = messages.Dequeue();
            if (next == null || !next.Object.IsAlive) continue;
            next.Object.SetActive(true);
            break;
        }
    }

    /// <summary>The lines on screen now, top first.</summary>
    public List<string> VisibleLines()
    {
        var lines = new List<string>();
        foreach (var child in Transform.Children)
        {
            var line = child.Object.GetComponent<LootJournalItem>();
            if (line != null && !line.deleted && child.Object.ActiveSelf) lines.Add(line.Text);
        }
        return lines;
    }

    private int CountChildren()
    {
        int n = 0;
        foreach (var child in Transform.Children)
        {
            var line = child.Object.GetComponent<LootJournalItem>();
            if (line != null && !line.deleted) n++;
        }
        return n;
    }

    /// <summary>The journal's line as the HUD draws it: a dark strip with the kind's icon and the words.</summary>
    public static ObjectTemplate LineTemplate(float width = 460, float height = 56) => new("LootJournalLine", root =>
    {
        UiRect.Of(root).SetSize(width, height);
        var back = root.AddComponent<UiImage>();
        back.Color = Color.FromBytes(0x1C, 0x24, 0x2B).WithAlpha(0.8f);
        back.RaycastTarget = false;
        var holder = UiFactory.Rect(root, "IconHolder", new(0, 0.5f), new(8, 0), new(height - 8, height - 8), pivot: new(0, 0.5f));
        var icon = holder.Object.AddComponent<UiImage>();
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        var text = UiFactory.Text(root, "Text", "", 30, Color.White, TextAnchor.MiddleLeft);
        text.Rect.Stretch(height + 12, 0, 10, 0);
        text.OutlineColor = Color.Black.WithAlpha(0.7f);
        var line = root.AddComponent<LootJournalItem>();
        line.imag = icon;
        line.text = text;
    });
}

/// <summary>One pick-up message; it counts its time from when it first shows.</summary>
public class LootJournalItem : Behaviour
{
    public UiImage? imag;
    public UiText? text;
    public float lifetime = 3f;
    /// <summary>Real time at which the line first showed; below 0 until then.</summary>
    public float startTime = -1f;

    internal LootJournal? journal;
    internal bool deleted;

    public string Text => text?.Text ?? "";

    internal void SetContent(string str, Sprite? image)
    {
        if (text != null) text.Text = str;
        var holder = imag?.Object;
        if (image == null)
        {
            // the words take the icon's place
            if (text != null)
            {
                var r = text.Rect;
                r.Stretch(14, 0, 10, 0);
            }
            holder?.SetActive(false);
        }
        else
        {
            if (imag != null) imag.Sprite = image;
            holder?.SetActive(true);
        }
    }

    protected override void OnUpdate()
    {
        if (startTime < 0) startTime = Time.RealtimeSinceStartup;
        if (Time.RealtimeSinceStartup - startTime >= lifetime) (journal ?? LootJournal.Instance)?.DeleteItem(this);
    }
}
