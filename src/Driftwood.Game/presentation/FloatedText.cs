using System.Numerics;
using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// Short texts that float up from the middle of the screen and fade (the hit messages of worn clothes).
/// Each one is made from <see cref="textTemplate"/> under this object.
/// </summary>
public class FloatedText : Behaviour
{
    /// <summary>Where a new text appears, relative to this object.</summary>
    public static readonly Vector3 StartOffset = new(130, 0, 0);

    /// <summary>One floating text: an object with a <see cref="UiText"/> and a <see cref="FloatedTextItem"/>.</summary>
    public ObjectTemplate? textTemplate;

    public static FloatedText? Instance => GameRuntime.CurrentOrNull?.Instance<FloatedText>();

    public void PrintText(string text)
    {
        if (textTemplate == null)
        {
            Log.Warning($"FloatedText has no text template; \"{text}\" is not shown");
            return;
        }
        var item = SceneObject.Instantiate(textTemplate, Transform);
        item.Transform.LocalPosition = StartOffset;
        var label = item.GetComponentInChildren<UiText>(true);
        if (label != null) label.Text = text;
    }

    /// <summary>The template of the play screen's floating texts: a white line of 40-unit text.</summary>
    public static ObjectTemplate DefaultTemplate() => new("FloatedTextItem", root =>
    {
        var rect = root.AddComponent<UiRect>();
        rect.SizeDelta = new Vector2(600, 60);
        var text = root.AddComponent<UiText>();
        text.FontSize = 40;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        root.AddComponent<FloatedTextItem>();
    });
}

/// <summary>Sinks its text 20 units a second and fades it by half its opacity a second; gone once transparent.</summary>
public class FloatedTextItem : Behaviour
{
    public const float SinkPerSecond = 20f;
    public const float FadePerSecond = 0.5f;

    private UiText? text;

    protected override void OnCreate()
    {
        text = Object.GetComponentInChildren<UiText>(true);
        if (text != null) return;
        // nothing would ever fade it out: it goes now rather than sinking for ever
        Log.Warning($"FloatedTextItem on '{Name}' has no text; it is removed");
        SceneObject.Destroy(Object);
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        Transform.Position -= new Vector3(0, SinkPerSecond * dt, 0);
        if (text == null) return;
        text.Color = text.Color with { A = text.Color.A - FadePerSecond * dt };
        if (text.Color.A <= 0) SceneObject.Destroy(Object);
    }
}
