using System.Globalization;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>One row of the skill window: the skill's icon and name, its level, its steps bar and the tap area that spends a point.</summary>
public sealed class SkillRow : Behaviour
{
    public UiText? name;
    public UiText? level;
    public SkillBar bar = new();
    public UiImage? icon;
    /// <summary>The row's tap area.</summary>
    public UiButton? button;

    public void Show(SkillController.Skill skill, int max)
    {
        if (name != null) name.Text = skill.name;
        if (icon != null) { icon.Sprite = skill.iconImage; icon.Color = skill.iconImage != null ? Color.White : skill.barColor; }
        if (bar.fill != null) bar.fill.Color = skill.barColor;
        ShowLevel(skill.level);
        bar.SetMax(max);
        bar.SetCurrent(skill.steps);
    }

    public void ShowLevel(int value)
    {
        if (level != null) level.Text = value.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// A plain steps bar: a filled image showing current over maximum, with the numbers beside it. An empty range
/// (maximum not above 0) shows an empty bar.
/// </summary>
public sealed class SkillBar
{
    public UiImage? fill;
    public UiText? text;

    public float Current { get; private set; }
    public float Max { get; private set; } = 1f;

    public void SetMax(float max)
    {
        Max = max;
        Refresh();
    }

    public void SetCurrent(float current)
    {
        Current = current;
        Refresh();
    }

    public float Fill => Max > 0 && float.IsFinite(Current) ? Math.Clamp(Current / Max, 0f, 1f) : 0f;

    private int shownCurrent = int.MinValue, shownMax = int.MinValue;

    private void Refresh()
    {
        if (fill != null) fill.FillAmount = Fill;
        // the text is made again only when a number changes: the bar is refreshed every frame the window is up
        if (text == null || ((int)Current == shownCurrent && (int)Max == shownMax)) return;
        shownCurrent = (int)Current;
        shownMax = (int)Max;
        text.Text = string.Create(CultureInfo.InvariantCulture, $"{shownCurrent}/{shownMax}");
    }
}
