using Driftwood.Platform;

namespace Driftwood.Game.World;

/// <summary>"look YAW PITCH": turns the player's view to a compass heading and a pitch, in degrees (for fixed views in scripts and benchmarks).</summary>
public static class ViewAutomation
{
    public static void Register(GameRuntime rt)
    {
        rt.Automation.AddCommand("look", "look YAW PITCH", ScriptArgs.Numbers("YAW", "PITCH"), ctx =>
        {
            if (ctx.Args.Count != 2) throw ctx.BadUsage("look takes two numbers: YAW PITCH (degrees)");
            float yaw = ctx.FloatArg(0), pitch = ctx.FloatArg(1);
            if (!float.IsFinite(yaw) || !float.IsFinite(pitch)) throw ctx.BadUsage("look: YAW and PITCH must be numbers");
            var player = IslandAutomation.FindPlayer(ctx.Runtime) ?? throw ctx.BadUsage("look: there is no player in this scene");
            var fps = player.GetComponent<FirstPersonController>() ?? throw ctx.BadUsage("look: the player has no controller");
            fps.SetLook(yaw, Math.Clamp(pitch, -89f, 89f));
        });
    }
}
