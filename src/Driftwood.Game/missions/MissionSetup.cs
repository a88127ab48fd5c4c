using System.Numerics;
using System.Text.Json.Nodes;
using Driftwood.Game.Combat;
using Driftwood.Game.Core;
using Driftwood.Game.Map;
using Driftwood.Platform;

namespace Driftwood.Game.Missions;

/// <summary>Builds the mission chain with its panels, pointer and map mark, and the star points, into the game scene.</summary>
public static class MissionSetup
{
    public const string ControllerName = "MissionController";
    public const string PanelsName = "MissionPanels";
    public const string PointerName = "MissionPointer";
    public const string MarkName = "MissionTargetMark";

    public static MissionController Build(GameRuntime rt, SceneObject hud, SceneObject player, GameController gm, string buttonName)
    {
        var missions = MissionController.FromContent(MissionBook.For(rt));
        var panels = UiFactory.Rect(hud, PanelsName, new(0, 1), new(20, -20), new(MissionWindow.Width, 10), pivot: new(0, 1)).Object;
        for (int i = 0; i < missions.Count; i++) missions[i].window = MissionWindow.Build(panels, missions[i], i).Object;

        var compass = MissionCompass.Build(hud);
        // the pointer stands at the player's feet and turns with the target; the compass on the panel shows it
        var pointerObject = new SceneObject(PointerName, player);
        var pointer = pointerObject.AddComponent(new Pointer { camPointer = compass });
        var c = compass.GetComponent<MissionCompass>()!;
        c.pointer = pointer;
        c.player = player.Transform;

        var mark = new SceneObject(MarkName).AddComponent(new MapaPoint { type = MapPointHolder.MapPointType.None });
        var controller = new SceneObject(ControllerName).AddComponent(new MissionController
        {
            missions = missions,
            pointer = pointer,
            targetMark = mark,
        });
        gm.missionController = controller;
        StarSetup.Build(rt, hud, buttonName);
        Presentation.HiddenUnderWindows.For(panels, panels, compass);
        return controller;
    }

    /// <summary>Checks the chain at launch, and adds the dump's "missions" and "stars".</summary>
    public static void Register(GameRuntime rt)
    {
        // a bad chain stops the start here, with the file, record and field named
        MissionBook.For(rt);
        rt.Automation.AddDumpSection("missions", Dump);
        rt.Automation.AddDumpSection("stars", StarSetup.Dump);
    }

    /// <summary>The current mission (its number and name), the pointer's place, and every mission's steps with done/need.</summary>
    public static JsonNode? Dump(GameRuntime r)
    {
        var mc = r.Instance<MissionController>();
        if (mc == null) return null;
        var list = new JsonArray();
        foreach (var m in mc.missions)
        {
            var subs = new JsonArray();
            foreach (var s in m.subMissions)
                subs.Add(new JsonObject { ["quest"] = s.quest.ToString(), ["done"] = s.doneChecks, ["need"] = s.needChecks });
            list.Add(new JsonObject { ["name"] = m.name, ["doneSubmissions"] = m.doneSubmissions, ["subMissions"] = subs });
        }
        var o = new JsonObject
        {
            ["current"] = mc.currentMission,
            ["name"] = mc.Current?.name ?? "",
            ["shown"] = mc.Current?.window is { ActiveInHierarchy: true },
            ["target"] = mc.TargetObject?.Name,
            ["missions"] = list,
        };
        return o;
    }
}
