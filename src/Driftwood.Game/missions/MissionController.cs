using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Map;
using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Missions;

/// <summary>
/// The mission chain: counts the quests of what the player does (felling, crafting, building, hunting, opening
/// chests, all reported through <see cref="GameEvents"/>), shows the current mission's panel and moves on when
/// all its sub-missions are done. Events count towards later missions too, before they become current. The
/// pointer and the map show the place of the current sub-mission where it has one.
/// </summary>
public sealed class MissionController : Behaviour
{
    public const string CurrentMissionKey = "CurrentMission";

    public sealed class SubMission
    {
        public Quest quest;
        /// <summary>Events counted so far; never above <see cref="needChecks"/>.</summary>
        public int doneChecks;
        public int needChecks = 1;
        /// <summary>What the panel says to do.</summary>
        public string text = "";
        /// <summary>The name of the place the pointer turns to while this step is the one to do; empty for none.</summary>
        public string target = "";

        public bool IsDone => doneChecks >= needChecks;
    }

    public sealed class Mission
    {
        public string name = "";
        /// <summary>The mission's panel on the play screen.</summary>
        public SceneObject? window;
        public List<SubMission> subMissions = new();
        /// <summary>Sub-missions whose count is reached; recounted at load, never saved.</summary>
        public int doneSubmissions;
        public int moneyReward = 5;
        public int xpReward = 10;

        public bool IsDone => doneSubmissions >= subMissions.Count;
    }

    public int currentMission;
    public List<Mission> missions = new();
    /// <summary>Turns toward the current step's place; off while it has none.</summary>
    public Pointer? pointer;
    /// <summary>The map's mark of the current step's place; its icon is none while there is no place.</summary>
    public MapaPoint? targetMark;

    private GameEvents? events;
    private Action<GameEventKind, string, string>? listener;
    private readonly HashSet<string> missingTargets = new(StringComparer.Ordinal);
    private SceneObject? shownTarget;

    public static MissionController? Instance => GameRuntime.CurrentOrNull?.Instance<MissionController>();

    /// <summary>The mission shown now, or null in a chain without missions.</summary>
    public Mission? Current => missions.Count == 0 ? null : missions[Math.Clamp(currentMission, 0, missions.Count - 1)];

    /// <summary>The first step of the current mission still to do; null when all are done.</summary>
    public SubMission? CurrentStep => Current?.subMissions.Find(s => !s.IsDone);

    /// <summary>The place the pointer shows, while it shows one.</summary>
    public SceneObject? TargetObject => shownTarget;

    protected override void OnCreate()
    {
        events = GameEvents.For(Object.Runtime);
        listener = OnGameEvent;
        events.HappenedWith += listener;
    }

    protected override void OnDestroy()
    {
        if (events != null && listener != null) events.HappenedWith -= listener;
    }

    protected override void OnStart() => UpdateInterface();

    private void OnGameEvent(GameEventKind kind, string subject, string detail)
    {
        foreach (var quest in QuestEvents.Of(kind, subject, detail)) CheckEvent(quest);
    }

    /// <summary>Counts one quest event in every mission of the chain, then moves on if the current mission is done.</summary>
    public void CheckEvent(Quest quest)
    {
        if (missions.Count == 0) return;
        var current = missions[Math.Clamp(currentMission, 0, missions.Count - 1)];
        bool currentDoneNow = false;
        foreach (var mission in missions)
            foreach (var sub in mission.subMissions)
            {
                if (sub.quest != quest || sub.doneChecks >= sub.needChecks) continue;
                sub.doneChecks += 1;
                if (sub.doneChecks != sub.needChecks) continue;
                mission.doneSubmissions += 1;
                if (mission == current && mission.IsDone) currentDoneNow = true;
            }
        if (currentDoneNow)
        {
            Log.Info($"Mission \"{current.name}\" done");
            SoundManager.Instance?.PlaySound("craft", true);
            FloatedText.Instance?.PrintText("Mission done: " + current.name);
        }
        // a later mission done beforehand becomes current here and is passed at the next event
        if (current.doneSubmissions == current.subMissions.Count) SkipCurrentMission();
        else UpdateInterface();
    }

    /// <summary>The same with the quest's number, for events wired in the scene; a number that is no quest is logged and counts nothing.</summary>
    public void CheckEvent_debug(int quest)
    {
        if (!Enum.IsDefined(typeof(Quest), quest))
        {
            Log.Warning($"Missions: {quest} is no quest; nothing is counted");
            return;
        }
        CheckEvent((Quest)quest);
    }

    /// <summary>Moves to the next mission; after the last the chain stays on it.</summary>
    public void SkipCurrentMission()
    {
        currentMission = Math.Clamp(currentMission + 1, 0, Math.Max(0, missions.Count - 1));
        UpdateInterface();
    }

    /// <summary>Shows the current mission's panel only, with its counts, and points at its current step's place.</summary>
    public void UpdateInterface()
    {
        foreach (var m in missions) m.window?.SetActive(false);
        var current = Current;
        if (current?.window is { } window)
        {
            window.SetActive(true);
            window.GetComponent<MissionWindow>()?.Show(current, currentMission, missions.Count);
        }
        PointAtStep();
    }

    private void PointAtStep()
    {
        var step = CurrentStep;
        SceneObject? target = null;
        if (step != null && step.target.Length > 0)
        {
            target = Object.Runtime.FindObject(step.target);
            if (target == null && missingTargets.Add(step.target))
                Log.Warning($"Missions: no place named \"{step.target}\" on the island; the pointer stays off");
        }
        shownTarget = target;
        pointer?.SetTarget(target?.Transform);
        if (targetMark != null)
        {
            targetMark.ChangeTo(target != null ? MapPointHolder.MapPointType.MissionTarget : MapPointHolder.MapPointType.None);
            if (target != null) targetMark.Transform.Position = target.Transform.Position;
        }
    }

    /// <summary>The chain's counters from the store ("CurrentMission", "Mission" + j + "_sm" + k), recounted, and the panel shown.</summary>
    public void LoadProgress()
    {
        int saved = PrefsStore.GetInt(CurrentMissionKey, 0);
        int last = Math.Max(0, missions.Count - 1);
        if (saved < 0 || saved > last)
            Log.Warning($"Missions: the saved mission {saved} is not in the chain of {missions.Count}; the chain goes on from {Math.Clamp(saved, 0, last)}");
        currentMission = Math.Clamp(saved, 0, last);
        for (int j = 0; j < missions.Count; j++)
        {
            var mission = missions[j];
            mission.doneSubmissions = 0;
            for (int k = 0; k < mission.subMissions.Count; k++)
            {
                var sub = mission.subMissions[k];
                // a count beyond the step's need (a chain changed since the save) is the step done, never more
                sub.doneChecks = Math.Clamp(PrefsStore.GetInt(SubMissionKey(j, k), 0), 0, sub.needChecks);
                if (sub.doneChecks == sub.needChecks) mission.doneSubmissions += 1;
            }
        }
        // a continued game shows the mission it reached, not the first one
        UpdateInterface();
    }

    /// <summary>Writes the chain's counters under the saver's keys.</summary>
    public void SaveProgress()
    {
        PrefsStore.SetInt(CurrentMissionKey, currentMission);
        for (int j = 0; j < missions.Count; j++)
            for (int k = 0; k < missions[j].subMissions.Count; k++)
                PrefsStore.SetInt(SubMissionKey(j, k), missions[j].subMissions[k].doneChecks);
    }

    public static string SubMissionKey(int mission, int sub) => "Mission" + mission + "_sm" + sub;

    /// <summary>A chain from the content, every counter at 0.</summary>
    public static List<Mission> FromContent(IReadOnlyList<MissionDefinition> book)
    {
        var list = new List<Mission>(book.Count);
        foreach (var d in book)
        {
            var m = new Mission { name = d.Name, moneyReward = d.MoneyReward, xpReward = d.XpReward };
            foreach (var s in d.SubMissions)
                m.subMissions.Add(new SubMission { quest = s.Quest, needChecks = s.NeedChecks, text = s.Text, target = s.Target });
            list.Add(m);
        }
        return list;
    }
}
