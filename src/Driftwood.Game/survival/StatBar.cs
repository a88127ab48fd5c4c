using System.Globalization;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// A fill bar with an optional number: the fill shows where the current value lies between the minimum and
/// the maximum, the text the value itself, the value and the maximum, or the fraction in percent.
/// </summary>
public class StatBar : Behaviour
{
    public UiImage? indicatorImage;
    public UiText? textIndicator;
    public int pcur, pmax, pmin;
    public bool isCurrentAndMax;
    public bool inverse;
    public bool inPercent = true;
    /// <summary>The fraction last shown.</summary>
    public float dx;

    private int shownNumber = int.MinValue, shownMax = int.MinValue;
    private bool shownPair;

    public void SetCurrent(float a) => SetCurrent((int)MathF.Floor(a));

    public void SetCurrent(int a)
    {
        pcur = Math.Clamp(a, 0, Math.Max(0, pmax));
        UpdateValue();
    }

    public void SetMax(int a)
    {
        if (a > 0) pmax = a;
        UpdateValue();
    }

    public void SetMin(int a)
    {
        if (a > 0) pmin = a;
        UpdateValue();
    }

    /// <summary>The fraction of a value between two bounds, clamped to 0..1; a bar whose bounds meet is empty.</summary>
    public static float Fraction(int current, int min, int max)
    {
        if (max == min) return 0f;
        return Math.Clamp((float)(current - min) / (max - min), 0f, 1f);
    }

    public void UpdateValue()
    {
        dx = Fraction(pcur, pmin, pmax);
        if (indicatorImage != null) indicatorImage.FillAmount = dx;
        if (textIndicator == null) return;
        if (isCurrentAndMax)
        {
            if (shownPair && shownNumber == pcur && shownMax == pmax) return;
            shownPair = true; shownNumber = pcur; shownMax = pmax;
            textIndicator.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", pcur, pmax);
            return;
        }
        // halfway values round to the even neighbour: 12.5 shows "12", 37.5 shows "38"
        int number = inPercent ? (int)MathF.Round(dx * 100f, MidpointRounding.ToEven) : pcur;
        if (!shownPair && shownNumber == number) return;
        shownPair = false; shownNumber = number;
        textIndicator.Text = NumberText(number);
    }

    private static readonly string?[] numbers = new string?[1001];

    /// <summary>A whole number as text; the common ones are made once and kept, so a bar that moves allocates nothing.</summary>
    public static string NumberText(int n)
    {
        if (n < 0 || n >= numbers.Length) return n.ToString(CultureInfo.InvariantCulture);
        return numbers[n] ??= n.ToString(CultureInfo.InvariantCulture);
    }
}
