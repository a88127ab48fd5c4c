using System.Numerics;

namespace Driftwood.Platform;

/// <summary>
/// The root of an on-screen UI tree. Its units are those of a 1920×1080 screen: the canvas scales them to the
/// window (matching width and height halfway, times the UI-scale setting) so a layout looks the same at any size.
/// A canvas inside another canvas is just a part of that tree that can be switched off on its own.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1920, 1080);

    /// <summary>Canvases draw in this order; a higher one is on top and takes the pointer first.</summary>
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = DefaultReference;
    /// <summary>0 matches the width, 1 the height; halfway keeps both in proportion.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Window pixels per canvas unit, as of the last layout.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    internal int registrationOrder;

    protected internal override void OnAttached()
    {
        UiRect.Of(Object);
        UiSystem.Of(Object.Runtime).AddCanvas(this);
    }

    protected internal override void OnDetached() => UiSystem.Of(Object.Runtime).RemoveCanvas(this);

    internal bool IsRoot
    {
        get
        {
            for (var p = Transform.Parent; p != null; p = p.Parent)
                if (p.Object.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    internal float ComputeScale(Vector2 screen, float uiScale)
    {
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return Math.Max(uiScale, 0.01f);
        float lw = MathF.Log2(screen.X / r.X), lh = MathF.Log2(screen.Y / r.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0, 1);
        return MathF.Pow(2, lw + (lh - lw) * m) * Math.Clamp(uiScale, 0.25f, 4f);
    }
}

/// <summary>Fades a UI subtree and switches its pointer hits and its controls on or off together.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    /// <summary>When false nothing in the subtree catches the pointer (a dragged item lets the slot below take the drop).</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
    /// <summary>Start afresh instead of combining with groups further up.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips the subtree's drawing and pointer hits to this rect (a scroll view's viewport).</summary>
public sealed class UiMask : Behaviour
{
    /// <summary>Whether the mask's own image is drawn (the clipping works either way).</summary>
    public bool ShowMaskGraphic { get; set; } = true;
}

/// <summary>
/// Marks an object as a window: shown windows are listed in the state dump, and a modal window takes the
/// pointer everywhere (but from what is drawn above it) until it closes.
/// </summary>
public sealed class UiWindow : Component
{
    public bool IsModal { get; set; }

    protected internal override void OnAttached() => UiSystem.Of(Object.Runtime).AddWindow(this);
    protected internal override void OnDetached() => UiSystem.Of(Object.Runtime).RemoveWindow(this);
}

/// <summary>Leaves a child out of its parent's layout group (it keeps its own place).</summary>
public sealed class UiLayoutIgnore : Component { }
