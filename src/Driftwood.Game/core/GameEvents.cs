using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>What happened in play that later systems (the mission chain) count.</summary>
public enum GameEventKind
{
    /// <summary>A recipe gave its result; the subject is the result kind's name.</summary>
    Crafted = 0,
    /// <summary>A building was confirmed in the world; the subject is its kind's name.</summary>
    Placed = 1,
    /// <summary>A tree, rock, bush or flower was felled; the subject is its resource kind.</summary>
    Felled = 2,
    /// <summary>A creature was killed; the subject is its content name.</summary>
    Killed = 3,
    /// <summary>A chest, crate, box or body was opened; the subject is its kind or name.</summary>
    ContainerOpened = 4,
    /// <summary>A fish was landed with the rod; the subject is the caught kind's name.</summary>
    Caught = 5,
}

/// <summary>
/// The one place game events are reported. Each report is counted by kind and subject and passed to
/// whoever listens; a listener that throws is logged and does not stop the others or the game.
/// It lives in the runtime's services, one per running game.
/// </summary>
public sealed class GameEvents
{
    private readonly Dictionary<(GameEventKind, string), int> counts = new();
    private readonly GameRuntime? runtime;

    public GameEvents(GameRuntime? runtime = null) => this.runtime = runtime;

    public static GameEvents For(GameRuntime runtime) =>
        runtime.Services.GetOrAdd(runtime, static r => new GameEvents(r));

    /// <summary>Raised after each report has been counted.</summary>
    public event Action<GameEventKind, string>? Happened;

    /// <summary>
    /// Raised after <see cref="Happened"/> with the report's detail: the tool in hand that felled a resource,
    /// "big" for a big animal killed, "body" for a creature's body opened; empty when there is none.
    /// </summary>
    public event Action<GameEventKind, string, string>? HappenedWith;

    public void Report(GameEventKind kind, string subject, string detail = "")
    {
        detail ??= "";
        subject ??= "";
        counts.TryGetValue((kind, subject), out int n);
        counts[(kind, subject)] = n + 1;
        var listeners = Happened;
        if (listeners != null)
            foreach (Action<GameEventKind, string> listener in listeners.GetInvocationList())
            {
                try { listener(kind, subject); }
                catch (Exception e) { runtime?.Log.Error($"A listener of {kind} {subject} failed: {e.Message}"); }
            }
        var detailed = HappenedWith;
        if (detailed == null) return;
        foreach (Action<GameEventKind, string, string> listener in detailed.GetInvocationList())
        {
            try { listener(kind, subject, detail); }
            catch (Exception e) { runtime?.Log.Error($"A listener of {kind} {subject} failed: {e.Message}"); }
        }
    }

    /// <summary>How many times <paramref name="kind"/> happened to <paramref name="subject"/> this run.</summary>
    public int Count(GameEventKind kind, string subject) => counts.TryGetValue((kind, subject), out int n) ? n : 0;

    /// <summary>How many times <paramref name="kind"/> happened to anything this run.</summary>
    public int Count(GameEventKind kind)
    {
        int total = 0;
        foreach (var pair in counts) if (pair.Key.Item1 == kind) total += pair.Value;
        return total;
    }
}
