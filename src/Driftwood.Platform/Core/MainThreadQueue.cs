using System.Collections.Concurrent;

namespace Driftwood.Platform;

/// <summary>Work finished on other threads (HTTP replies, loads) waits here and runs on the main loop.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);
    public int Pending => queue.Count;

    internal void Drain(Logger log)
    {
        int n = queue.Count; // only what was queued before this frame; new posts wait for the next
        while (n-- > 0 && queue.TryDequeue(out var a))
        {
            try { a(); }
            catch (Exception ex) { log.Exception(ex, "main-thread task"); }
        }
    }
}

/// <summary>Outside services by interface (analytics, ads, the book connector), each with a working default.</summary>
public sealed class ServiceRegistry
{
    private readonly Dictionary<Type, object> services = new();
    public void Set<T>(T service) where T : class => services[typeof(T)] = service;
    public T? Get<T>() where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var v = make();
        services[typeof(T)] = v;
        return v;
    }

    /// <summary>As <see cref="GetOrAdd{T}(Func{T})"/> with a static maker, so a lookup that finds the service allocates nothing.</summary>
    public T GetOrAdd<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        if (services.TryGetValue(typeof(T), out var s)) return (T)s;
        var v = make(arg);
        services[typeof(T)] = v;
        return v;
    }
}
