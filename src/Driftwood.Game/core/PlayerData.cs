using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>Whether the world runs: creatures act only in <see cref="Play"/>.</summary>
public enum GameState
{
    Play = 0,
    Pause = 1,
    Win = 2,
    Lose = 3,
    Tutorial = 4,
}

public enum GameMode
{
    Missions = 1,
    Survival = 2,
}

/// <summary>
/// The player's own values: the coin balance, health, energy and its ceiling, satiety, water, oxygen and
/// warmth with their maxima and rates, and the timers of the messages they raise. The status display reads
/// the float values by their names (<see cref="ReadFloat"/>), so they stay public fields.
/// </summary>
public class PlayerData : Behaviour
{
    public const float LOW_HEALTH_INFO_TIME = 15.0f;

    /// <summary>Health at the last load.</summary>
    public float lastHealth;
    public float healthInfoTimer = -1f;
    public int Score;
    public GameState gameState = GameState.Play;
    /// <summary>The recipe list of the workbench the player works at; None away from one (the window then opens on the last list chosen).</summary>
    public RecipeList recList = RecipeList.None;

    public bool useEnergy = true;
    public float energyRegenPerSecond = 2f;
    public bool useMaxEnergy = true;
    public float maxEnergyRegenPerSecond = 2f;
    public string maxEnergyText = "";

    public bool useFulness = true;
    /// <summary>Satiety lost per second (negative: it falls).</summary>
    public float fulnessRegenPerSecond = -0.2f;
    public float hungryModifier = 0.3f;
    public string hungryText = "I am hungry";
    public float hungryTime = 20f;
    public float hungryTimer;

    public bool useOxygen = true;
    /// <summary>Oxygen change per second under water.</summary>
    public float oxygenUnderRegenPerSecond = -3f;
    /// <summary>Oxygen change per second above water.</summary>
    public float oxygenOverRegenPerSecond = 11f;

    public bool useWater = true;
    public float waterRegenPerSecond = -0.2f;

    public bool useWarm = true;
    /// <summary>Set while the player stands in a campfire's warm area.</summary>
    public bool nearFire;
    /// <summary>The warmth the warm area the player stands in draws toward (the warmest one where areas overlap).</summary>
    public float warmAreaValue;
    public bool warmHypothermia;
    public float warmModifier = 0.2f;
    public string warmColdText = "I am cold";
    public string warmWarmText = "I am warm";
    public float warmTime = 10f;
    public float warmTimer = -1f;
    /// <summary>Warmth, its maximum and its regeneration.</summary>
    public float warm2Current, warm2Max = 100f, warm2Regen = 0.06f;

    public int playerXPtogetLVL, playerXPtogetLVLprev;

    private int coins;
    /// <summary>The coin balance (saved as "scores").</summary>
    public int scores { get => coins; set => coins = value; }

    public float healthMax = 100f, healthCurrent = 100f;
    public float energyMax = 100f, energyCurrent = 100f;
    public float maxEnergyMax = 100f, maxEnergyCurrent = 100f;
    /// <summary>Satiety.</summary>
    public float fulnessMax = 100f, fulnessCurrent = 100f;
    public float oxygenMax = 100f, oxygenCurrent = 100f;
    public float waterMax = 100f, waterCurrent = 100f;

    /// <summary>The camera's underwater look: whether the eye is under the surface.</summary>
    public Swimming.UnderwaterCamera? underwaterCamera;
    /// <summary>The red damage flash.</summary>
    public Animator? redEffectAnimator;
    public UiText? levelText;
    /// <summary>Gathered-kind counters the backpack keeps.</summary>
    public List<int> counterGathered = new();
    public float lastHit;
    public string lastHitReason = "unknown";

    public PlayerController? pc;
    public ClothController? cc;

    private float energyStep, maxEnergyStep, fulnessStep, oxygenUnderStep, oxygenOverStep, waterStep;

    // per physics step: the per-second rate times the fixed step, kept once made (made again while it is 0)
    public float energyRegenModifier => Step(ref energyStep, energyRegenPerSecond);
    public float maxEnergyRegenModifier => Step(ref maxEnergyStep, maxEnergyRegenPerSecond);
    public float fulnessRegenModifier => Step(ref fulnessStep, fulnessRegenPerSecond);
    public float oxygenUnderRegenModifier => Step(ref oxygenUnderStep, oxygenUnderRegenPerSecond);
    public float oxygenOverRegenModifier => Step(ref oxygenOverStep, oxygenOverRegenPerSecond);
    public float waterRegenModifier => Step(ref waterStep, waterRegenPerSecond);

    private static float Step(ref float kept, float perSecond)
    {
        if (kept == 0) kept = perSecond * Time.FixedDeltaTime;
        return kept;
    }

    /// <summary>Adds coins; the balance stops at the largest (and smallest) value an int holds instead of wrapping round.</summary>
    public void AddScores(int amount) => scores = (int)Math.Clamp((long)scores + amount, int.MinValue, int.MaxValue);

    /// <summary>A float field of the player's values by its name ("healthCurrent", "fulnessMax"), or null for no such field.</summary>
    public float? ReadFloat(string field) => FloatFields.Read(this, field);
}
