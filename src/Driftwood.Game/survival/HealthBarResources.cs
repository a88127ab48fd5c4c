using System.Numerics;
using Driftwood.Game.Art;
using Driftwood.Platform;

namespace Driftwood.Game.Survival;

/// <summary>
/// The health bar of whatever the player is striking: shown on each hit with the target's remaining health,
/// hidden at once by a negative value (the target died) or by itself <see cref="timer"/> seconds after the last hit.
/// </summary>
public class HealthBarResources : Behaviour
{
    public const string BarName = "HealthBarResources";

    public float timer = 4f;
    public SceneObject? bar;
    public UiImage? ind;
    public SceneObject? eliteImage;
    public object? res;
    public UiText? text;
    /// <summary>Seconds the bar stays up.</summary>
    public float t;

    /// <param name="v">The target's health as a fraction of its maximum; negative hides the bar.</param>
    public void SetValue(float v, Color color, bool isElite)
    {
        eliteImage?.SetActive(isElite);
        if (ind != null) ind.Color = color;
        if (v < 0)
        {
            bar?.SetActive(false);
            return;
        }
        if (ind != null) ind.FillAmount = v;
        bar?.SetActive(true);
        t = timer;
    }

    protected override void OnUpdate()
    {
        t -= Time.DeltaTime;
        if (t < 0 && bar is { ActiveSelf: true })
        {
            bar.SetActive(false);
            eliteImage?.SetActive(false);
        }
    }

    /// <summary>The bar at the top middle of the HUD, hidden until the first hit.</summary>
    public static HealthBarResources Build(SceneObject hud)
    {
        var frame = UiFactory.Image(hud, BarName, Color.White, new(0.5f, 1), new(0, -40), new(520, 34), UiSprites.All["BarFrame"]);
        frame.Type = ImageType.Sliced;
        frame.Rect.Pivot = new(0.5f, 1);
        frame.RaycastTarget = false;
        var fill = UiFactory.Image(frame.Object, "Fill", Color.White, new(0.5f), Vector2.Zero, new(520, 34), UiSprites.All["BarHealth"]);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.RaycastTarget = false;
        var elite = UiFactory.Text(frame.Object, "Elite", "<b>ELITE</b>", 30, Driftwood.Game.Inventory.InventoryUi.InHandColor, TextAnchor.MiddleRight);
        UiRect.Of(elite.Object).Place(new(0, 0.5f), new(-70, 0), new(120, 40));
        elite.OutlineColor = Color.Black;
        elite.Object.SetActive(false);
        var holder = new SceneObject("HealthBarResourcesLogic");
        var hb = holder.AddComponent(new HealthBarResources { bar = frame.Object, ind = fill, eliteImage = elite.Object });
        frame.Object.SetActive(false);
        return hb;
    }
}
