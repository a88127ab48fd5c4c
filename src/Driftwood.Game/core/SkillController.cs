using System.Globalization;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

public enum Skills
{
    Building = 1,
    Squirrel = 2,
    Fishing = 3,
    Crafting = 4,
    Clothier = 5,
    Hunting = 6,
    Lumbering = 7,
    Gunsmith = 8,
    Cooking = 9,
    Health = 10,
    Mining = 11,
    Stamina = 12,
    Starve = 13,
}

/// <summary>
/// The player's skills: each has a level from 0 to 10 and collects steps; enough steps leave a level. Steps come
/// from crafting, gathering, hunting and spent skill points; Health, Stamina and Starve rise from counters fed by
/// play instead (health regained, energy spent running, satiety restored). Levels make gathering yield more,
/// building cost less and tools wear more slowly. Every level earned in play gives one skill point.
/// </summary>
public partial class SkillController : Behaviour
{
    public const int MaxLevel = 10;
    public const string AvailibleSkillsKey = "AvailibleSkills";
    public const string HealthCounterKey = "skillHealthCounter", EnergyCounterKey = "skillEnergyCounter", StarveCounterKey = "skillStarveCounter";

    public static SkillController? Instance => GameRuntime.Current.Instance<SkillController>();

    /// <summary>Free skill points.</summary>
    public int availibleSkills;
    /// <summary>Progress of the Health, Stamina and Starve skills.</summary>
    public float healthCounter, energyCounter, starveCounter;
    public UiText? freeSkillsText, healthStatText, foodStatText, energyStatText;
    /// <summary>The parent of the skill rows.</summary>
    public SceneObject? skillListContainer;
    public ObjectTemplate? skillRowTemplate;
    /// <summary>Steps needed to leave each level, level 0 to level 10.</summary>
    public int[] stepsCap = { 10, 15, 25, 40, 60, 85, 115, 150, 190, 235, 285 };
    public List<Skill> skills = new();

    /// <summary>Chance in percent, by level, that a draw of <see cref="ModifyLoot"/> succeeds at that level.</summary>
    private static readonly int[] LootChance = { 0, 64, 32, 16, 8, 4, 2, 1, 0, 0, 0 };

    public sealed class Skill
    {
        public string name = "";
        public Skills skillType;
        public Sprite? iconImage;
        public Color barColor = Color.White;
        public int level;
        public int steps;
        public SkillRow? row;
    }

    /// <summary>The skills that rise from their counters; points are never spent on them.</summary>
    public static bool IsCounterSkill(Skills s) => s is Skills.Health or Skills.Stamina or Skills.Starve;

    protected override void OnStart()
    {
        BuildRows();
        ShowCounters();
        UpdateInterface();
    }

    /// <summary>One row per skill under <see cref="skillListContainer"/>, each showing its level and steps.</summary>
    public void BuildRows()
    {
        if (skillRowTemplate == null || skillListContainer == null) return;
        foreach (var skill in skills)
        {
            if (skill.row != null) continue;
            var obj = SceneObject.Instantiate(skillRowTemplate, skillListContainer.Transform);
            obj.Transform.LocalScale = System.Numerics.Vector3.One;
            obj.Name = SkillWindow.RowPrefix + EnumNames<Skills>.NameOf(skill.skillType);
            var row = obj.GetComponent<SkillRow>();
            if (row == null) continue;
            row.Show(skill, stepsCap[0]);
            var s = skill;
            if (row.button != null)
            {
                row.button.OnClick.Add(() => SpendPoint(s));
                row.button.Interactable = !IsCounterSkill(s.skillType);
            }
            skill.row = row;
        }
    }

    /// <summary>A tap on a skill's row: one free point buys 10 steps. Counter skills take no points.</summary>
    public void SpendPoint(Skill skill)
    {
        if (availibleSkills <= 0 || IsCounterSkill(skill.skillType)) return;
        availibleSkills--;
        AddStep(skill, 10, earned: false);
        UpdateInterface();
    }

    /// <summary>Spends a point on the skill of that kind (the script runner's and the console's way in).</summary>
    public void SpendPoint(Skills skill)
    {
        var s = GetSkill(skill);
        if (s != null) SpendPoint(s);
    }

    public Skill? GetSkill(Skills skill)
    {
        foreach (var s in skills)
            if (s.skillType == skill) return s;
        return null;
    }

    public int GetSkillLevel(Skills skill) => GetSkill(skill)?.level ?? 0;

    public void AddStep(int skillid) => AddStep((Skills)skillid, 4);

    public void AddStep(Skills skillType, int steps)
    {
        var skill = GetSkill(skillType);
        if (skill == null)
        {
            Log.Warning($"Add steps to {skillType}: the player has no such skill");
            return;
        }
        AddStep(skill, steps, earned: true);
    }

    private void AddStep(Skill skill, int steps, bool earned)
    {
        Log.Info("Add steps to " + skill.name + ": " + steps + " => " + (skill.steps + steps));
        skill.steps += steps;
        // one level a call at most: what is left over waits for the next
        if (skill.level < MaxLevel && skill.level < stepsCap.Length && skill.steps >= stepsCap[skill.level])
        {
            skill.steps -= stepsCap[skill.level];
            AddLevel(skill, earned);
            if (skill.row != null && skill.level < stepsCap.Length && stepsCap[skill.level] > 0) skill.row.bar.SetMax(stepsCap[skill.level]);
        }
        skill.row?.bar.SetCurrent(skill.steps);
    }

    public void AddLevel(Skill skill) => AddLevel(skill, earned: true);

    /// <summary>
    /// A level up. One earned in play gives a skill point; one bought with a point does not, or the first level
    /// of every skill would pay for itself.
    /// </summary>
    private void AddLevel(Skill skill, bool earned)
    {
        skill.level++;
        Log.Info(" new level " + skill.name + ":" + skill.level);
        if (earned) availibleSkills++;
        skill.row?.ShowLevel(skill.level);
    }

    /// <summary>Health regained, in hundreds of health points: 25 points make a level.</summary>
    public void AddHealth(float v) => AddCounter(ref healthCounter, Skills.Health, v, 0.25f, 25);

    /// <summary>Energy spent running, in hundreds of energy points: 100 points make a level.</summary>
    public void AddEnergy(float v) => AddCounter(ref energyCounter, Skills.Stamina, v, 1f, 100);

    /// <summary>Satiety restored by eating, in hundreds of points: 25 points make a level.</summary>
    public void AddStarve(float v) => AddCounter(ref starveCounter, Skills.Starve, v, 0.25f, 25);

    private void AddCounter(ref float counter, Skills type, float v, float threshold, int barMax)
    {
        var skill = GetSkill(type);
        if (skill == null || !float.IsFinite(v)) return;
        counter += v;
        bool levelled = false;
        if (counter >= threshold && skill.level < MaxLevel)
        {
            counter -= threshold;
            AddLevel(skill, earned: true);
            levelled = true;
        }
        // a call that adds nothing only shows the loaded values: the steps read from the save stay as they are
        // (a hair over the floor, so 0.26 − 0.25 in floats still shows as one step)
        if (v != 0 || levelled) skill.steps = (int)MathF.Floor(counter * 100f + 1e-3f);
        if (skill.row != null)
        {
            skill.row.bar.SetMax(barMax);
            skill.row.bar.SetCurrent(skill.steps);
        }
    }

    /// <summary>Shows the counter skills as loaded (and turns a loaded counter past its threshold into its level).</summary>
    public void ShowCounters()
    {
        AddHealth(0);
        AddEnergy(0);
        AddStarve(0);
    }

    /// <summary>The wear factor of a skill: 1 at level 0 down to 0.33 at level 10.</summary>
    public float Get3xValue(Skills recipe)
    {
        var skill = GetSkill(recipe);
        if (skill == null)
        {
            Log.Warning($"Wear factor of {recipe}: the player has no such skill, tools wear as at level 0");
            return 1f;
        }
        return (10 - Math.Clamp(skill.level, 0, MaxLevel)) * 0.067f + 0.33f;
    }

    /// <summary>
    /// The skill's bonus on a loot list, in place: from the skill's level down, each level has its chance; the
    /// first that succeeds changes that many entries, drawn at random with repeats, by one unit each — more when
    /// <paramref name="add"/>, less otherwise (never below nothing).
    /// </summary>
    public void ModifyLoot(List<Loot> list, Skills skill, bool add)
    {
        if (list.Count == 0) return;
        var random = GameRandom.For(Object.Runtime);
        for (int level = Math.Clamp(GetSkillLevel(skill), 0, LootChance.Length - 1); level > 0; level--)
        {
            if (random.Range(0, 100) >= LootChance[level]) continue;
            for (int i = 0; i < level; i++)
            {
                var entry = list[random.Range(0, list.Count)];
                if (add) { entry.minCount++; entry.maxCount++; }
                else
                {
                    entry.minCount = Math.Max(0, entry.minCount - 1);
                    entry.maxCount = Math.Max(0, entry.maxCount - 1);
                }
            }
            return;
        }
    }

    /// <summary>Refreshes the skill window: free points, the player's health, food and energy, and every row.</summary>
    public void UpdateInterface()
    {
        if (freeSkillsText != null && shownPoints != availibleSkills)
        {
            shownPoints = availibleSkills;
            freeSkillsText.Text = "Skill points: " + availibleSkills;
        }
        var pd = Object.Runtime.Instance<PlayerData>();
        if (pd != null)
        {
            Stat(healthStatText, "Health", pd.healthCurrent, pd.healthMax, ref shownHealth);
            Stat(foodStatText, "Food", pd.fulnessCurrent, pd.fulnessMax, ref shownFood);
            Stat(energyStatText, "Energy", pd.energyCurrent, pd.energyMax, ref shownEnergy);
        }
        foreach (var skill in skills)
        {
            var row = skill.row;
            if (row == null) continue;
            try
            {
                if (skill.level < stepsCap.Length && stepsCap[skill.level] > 0 && !IsCounterSkill(skill.skillType)) row.bar.SetMax(stepsCap[skill.level]);
                row.ShowLevel(skill.level);
                row.bar.SetCurrent(skill.steps);
            }
            catch (Exception ex)
            {
                // one broken row leaves the others drawn
                Log.Exception(ex, "skill row " + skill.name);
            }
        }
    }

    // what the labels show now: a label is written again only when its numbers change
    private int shownPoints = int.MinValue;
    private (int, float) shownHealth = (int.MinValue, 0), shownFood = (int.MinValue, 0), shownEnergy = (int.MinValue, 0);

    private static void Stat(UiText? label, string name, float current, float max, ref (int, float) shown)
    {
        if (label == null || shown == ((int)current, max)) return;
        shown = ((int)current, max);
        label.Text = string.Format(CultureInfo.InvariantCulture, "{1}/{2}", name, (int)current, max);
    }

    private static float Finite(float v) => float.IsFinite(v) && v > 0 ? v : 0f;

    /// <summary>The state dump's "skills" (name → level and steps) and "availibleSkills".</summary>
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddDumpSection("skills", r =>
        {
            if (r.Instance<SkillController>() is not { } sc) return null;
            var o = new System.Text.Json.Nodes.JsonObject();
            foreach (var s in sc.skills)
                o[EnumNames<Skills>.NameOf(s.skillType)] = new System.Text.Json.Nodes.JsonObject { ["level"] = s.level, ["steps"] = s.steps };
            return o;
        });
        rt.Automation.AddDumpSection("availibleSkills", r =>
            r.Instance<SkillController>() is { } sc ? System.Text.Json.Nodes.JsonValue.Create(sc.availibleSkills) : null);
    }
}
