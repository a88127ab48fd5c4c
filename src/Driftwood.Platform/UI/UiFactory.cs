using System.Numerics;

namespace Driftwood.Platform;

/// <summary>Short ways for scene builders to make the common UI objects.</summary>
public static class UiFactory
{
    public static Canvas Canvas(string name, int sortOrder = 0, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A child with a rect anchored at one point of its parent (pivot on that point too unless given).</summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var o = new SceneObject(name, parent);
        return UiRect.Of(o).Place(anchor, position, size, pivot);
    }

    /// <summary>A child that fills its parent, inset by a margin.</summary>
    public static UiRect Fill(SceneObject parent, string name, float margin = 0)
    {
        var o = new SceneObject(name, parent);
        return UiRect.Of(o).Stretch(margin, margin, margin, margin);
    }

    public static UiImage Image(SceneObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        var r = Rect(parent, name, anchor, position, size);
        var img = r.Object.AddComponent<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static UiImage FillImage(SceneObject parent, string name, Color color, float margin = 0)
    {
        var r = Fill(parent, name, margin);
        var img = r.Object.AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    public static UiText Text(SceneObject parent, string name, string text, float size, Color color, TextAnchor align = TextAnchor.MiddleCenter, float margin = 0)
    {
        var r = Fill(parent, name, margin);
        var t = r.Object.AddComponent<UiText>();
        t.Text = text; t.FontSize = size; t.Color = color; t.Alignment = align;
        return t;
    }

    /// <summary>A button with a plain background and a centred label (the label's object is named "Text").</summary>
    public static UiButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Color background, Color labelColor, float fontSize = 36)
    {
        var img = Image(parent, name, background, anchor, position, size);
        var b = img.Object.AddComponent<UiButton>();
        b.TargetGraphic = img;
        // a button lights up under the pointer and sinks a little when pressed
        b.HighlightedColor = new Color(1.22f, 1.22f, 1.22f);
        b.PressedColor = new Color(0.82f, 0.82f, 0.82f);
        var t = Text(img.Object, "Text", label, fontSize, labelColor, TextAnchor.MiddleCenter, 8);
        t.BestFit = true; t.MaxSize = fontSize; t.MinSize = 10;
        return b;
    }
}
