using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// Fades HUD pieces out while a window is shown. The HUD sits above the backpack and box windows so its hot
/// cells stay in reach; the pieces that only tell (the mission panel, its compass) would otherwise lie over the
/// window's own controls. A group's alpha hides them, so their own switching on and off stays theirs.
/// </summary>
public sealed class HiddenUnderWindows : Behaviour
{
    public readonly List<CanvasGroup> groups = new();
    private bool hidden;

    /// <summary>Hides <paramref name="pieces"/> under every window from now on.</summary>
    public static HiddenUnderWindows For(SceneObject holder, params SceneObject[] pieces)
    {
        var h = holder.AddComponent<HiddenUnderWindows>();
        foreach (var p in pieces) h.groups.Add(p.GetComponent<CanvasGroup>() ?? p.AddComponent<CanvasGroup>());
        return h;
    }

    protected override void OnUpdate()
    {
        bool under = UiSystem.Of(Object.Runtime).AnyWindowShown;
        if (under == hidden) return;
        hidden = under;
        foreach (var g in groups) g.Alpha = under ? 0f : 1f;
    }
}
