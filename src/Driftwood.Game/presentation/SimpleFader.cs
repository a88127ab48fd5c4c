using Driftwood.Platform;

namespace Driftwood.Game.Presentation;

/// <summary>
/// A full-screen colour flash (the red of a hurt): <see cref="StartFade"/> shows the colour at the opacity of
/// the timer, which runs down by <see cref="speed"/> a second; at zero the screen is clear again.
/// </summary>
public class SimpleFader : Behaviour
{
    public Color color = Color.White;
    public float speed = 1f;
    public float timer;
    /// <summary>The image it colours; the one on its own object when not set.</summary>
    public UiImage? image;

    protected override void OnCreate()
    {
        image ??= Object.GetComponent<UiImage>();
        if (image == null) Log.Warning($"SimpleFader on '{Name}' has no image to colour; its flashes are not seen");
    }

    public void StartFade(Color color, float time, float speed)
    {
        this.color = color;
        timer = time;
        this.speed = speed;
    }

    protected override void OnUpdate()
    {
        if (timer > 0)
        {
            timer -= Time.DeltaTime * speed;
            color = new Color(color.R, color.G, color.B, Math.Clamp(timer, 0f, 1f));
        }
        else
        {
            timer = 0;
            color = Color.Clear;
        }
        if (image != null) image.Color = color;
    }

    /// <summary>The play screen's fader: a clear image over the whole screen that never takes the pointer.</summary>
    public static SimpleFader Build()
    {
        var canvas = UiFactory.Canvas("FaderCanvas", sortOrder: 30).Object;
        var img = UiFactory.FillImage(canvas, "SimpleFader", Color.Clear);
        img.RaycastTarget = false;
        return img.Object.AddComponent(new SimpleFader { image = img, color = Color.Clear });
    }
}
