using System.Numerics;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Map;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Missions;

/// <summary>
/// A star point over the island: while its map point shows it uncollected its volume offers "Collect" on the
/// context button; collecting it fills its star on the map, pays its coins, sends a star flying to the HUD's
/// counter and hides the volume and the floating star. Its state is its map point's icon, saved as
/// "StarPoint" + <see cref="ident"/>.
/// </summary>
public sealed class FlyingStarPoint : Behaviour
{
    public const string KeyPrefix = "StarPoint";
    public const string CollectLabel = "Collect";

    /// <summary>The point's number, unique on the island.</summary>
    public int ident;
    /// <summary>The pick-up volume with its context button, and the star floating over the point.</summary>
    public SceneObject? buttonTrigger;
    /// <summary>The map state in which the point can still be collected.</summary>
    public MapPointHolder.MapPointType inactivePointType = MapPointHolder.MapPointType.SmallStar_Empty;
    public MapaPoint? mapaPoint;
    /// <summary>Coins the point gives when collected.</summary>
    public int coins = StarPlacements.SmallCoins;

    public string KeyName => KeyPrefix + ident;

    public bool Collected => mapaPoint != null && mapaPoint.type != inactivePointType;

    /// <summary>The icon of a collected point of this kind.</summary>
    public MapPointHolder.MapPointType CollectedType => inactivePointType switch
    {
        MapPointHolder.MapPointType.BigStar_Empty => MapPointHolder.MapPointType.BigStar_Full,
        MapPointHolder.MapPointType.SmallStar_Empty => MapPointHolder.MapPointType.SmallStar_Full,
        _ => inactivePointType,
    };

    protected override void OnCreate() => mapaPoint = Object.GetComponent<MapaPoint>() ?? mapaPoint;

    /// <summary>Shows the volume exactly while the point is still to collect.</summary>
    public void UpdateState()
    {
        if (buttonTrigger == null) return;
        bool collectable = mapaPoint != null && mapaPoint.type == inactivePointType;
        if (buttonTrigger.ActiveSelf != collectable) buttonTrigger.SetActive(collectable);
    }

    public void ShowStar()
    {
        var spawner = FlyingStarSpawner.Instance;
        if (spawner != null) spawner.SpawnNewStar();
        else Log.Warning($"{Name}: no star spawner on the play screen; the star does not fly");
    }

    /// <summary>The context button's tap: once only, however often it is pressed.</summary>
    public void Collect()
    {
        if (mapaPoint == null || Collected) return;
        mapaPoint.ChangeTo(CollectedType);
        ShowStar();
        var gm = GameController.InstanceOrNull;
        if (coins > 0) gm?.GimmeMoney(coins);
        SoundManager.Instance?.PlaySound("pickup", true);
        FloatedText.Instance?.PrintText(coins > 0 ? $"Star found! +{coins} coins" : "Star found!");
        Log.Info($"Star point {ident} \"{Name}\" collected");
        UpdateState();
    }

    /// <summary>The point's state from the store (its current icon when the key is absent), then the volume shown or hidden.</summary>
    public void LoadProgress()
    {
        if (mapaPoint == null) return;
        int saved = PrefsStore.GetInt(KeyName, (int)mapaPoint.type);
        if (Enum.IsDefined(typeof(MapPointHolder.MapPointType), saved)) mapaPoint.ChangeTo(saved);
        else Log.Warning($"Star point {ident}: the saved state {saved} is no map icon; it keeps {mapaPoint.type}");
        UpdateState();
    }

    public void SaveProgress()
    {
        if (mapaPoint != null) PrefsStore.SetInt(KeyName, (int)mapaPoint.type);
    }
}

/// <summary>Turns the floating star of a star point slowly about the vertical.</summary>
public sealed class SpinStar : Behaviour
{
    public float degreesPerSecond = 70f;

    protected override void OnUpdate() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, degreesPerSecond * Time.DeltaTime * MathUtil.Deg2Rad) * Transform.LocalRotation;
}

/// <summary>
/// Makes the flying stars: each starts where the spawner stands on the play screen (its middle) and flies to
/// <see cref="starTarget"/>, the HUD's star counter, which counts it as it lands.
/// </summary>
public sealed class FlyingStarSpawner : Behaviour
{
    public ObjectTemplate? starTemplate = FlyingStar.Template;
    public Transform? starTarget;
    public StarCounter? counter;

    public static FlyingStarSpawner? Instance => GameRuntime.CurrentOrNull?.Instance<FlyingStarSpawner>();

    /// <summary>Stars in the air now.</summary>
    public int Flying { get; private set; }

    public FlyingStar? SpawnNewStar()
    {
        if (starTemplate == null) return null;
        var gm = GameController.InstanceOrNull;
        var parent = gm?.playingPanel?.Transform ?? Transform.Parent ?? Transform;
        var o = SceneObject.Instantiate(starTemplate, Transform.Position, Quaternion.Identity, parent);
        // the layout would put it back at its anchor: it flies where it is put
        o.Transform.Position = Transform.Position;
        var star = o.GetComponent<FlyingStar>() ?? o.AddComponent<FlyingStar>();
        Flying++;
        star.Gone += arrived =>
        {
            Flying--;
            if (arrived) counter?.Pop();
        };
        star.Shoot(starTarget);
        return star;
    }

    /// <summary>Every star point's state from the store, each volume then shown or hidden; the counter shows the result.</summary>
    public void LoadProgress()
    {
        foreach (var p in Object.Runtime.FindObjectsOfType<FlyingStarPoint>(true)) p.LoadProgress();
        counter?.Refresh();
    }

    public void SaveProgress()
    {
        foreach (var p in Object.Runtime.FindObjectsOfType<FlyingStarPoint>(true)) p.SaveProgress();
    }
}
