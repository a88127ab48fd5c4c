using Driftwood.Game.Core;
using Driftwood.Platform;
using Driftwood.Testing;

namespace Driftwood.Game.Tests.Menu;

/// <summary>
/// The game as the program starts it, from the menu: its own data and config folders, settings.json read and
/// applied, the real scenes and content. <see cref="Restart"/> quits (the store and the settings written as on
/// a real exit) and starts a new runtime on the same folders.
/// </summary>
internal sealed class MenuGame : IDisposable
{
    private DataFolders folders = null!;

    public MenuGame(Action<PrefsData>? beforeStart = null, string? settingsJson = null)
    {
        Dir = Path.Combine(Path.GetTempPath(), "driftwood-menu-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(ConfigDir);
        if (settingsJson != null) File.WriteAllText(SettingsPath, settingsJson);
        Start(beforeStart);
    }

    public string Dir { get; }
    public string ConfigDir => Path.Combine(Dir, "config");
    public string SettingsPath => Path.Combine(ConfigDir, "settings.json");
    public TestHost Host { get; private set; } = null!;
    public GameRuntime Rt => Host.Rt;
    public GameSettings Settings => Rt.Services.Get<GameSettings>()!;
    public MenuManager Menu => Rt.Instance<MenuManager>()!;
    public string? Scene => Rt.Scenes.ActiveScene?.Name;

    private void Start(Action<PrefsData>? beforeStart)
    {
        folders = new DataFolders(Path.Combine(Dir, "data"), DataFolders.DefaultReadOnlyPath(), ConfigDir);
        var problem = folders.Prepare();
        if (problem != null) throw new InvalidOperationException(problem);
        Host = new TestHost(1f / 60f, folders: folders);
        GameSettings.Load(SettingsPath, Rt.Log).ApplyTo(Rt);
        GameSetup.Configure(Rt);
        beforeStart?.Invoke(Rt.Prefs);
        GameSetup.StartIn(Rt, null);
    }

    public void Restart(Action<PrefsData>? beforeStart = null)
    {
        Quit();
        Start(beforeStart);
    }

    private void Quit()
    {
        Rt.Prefs.Flush();
        Host.Dispose();
        folders.Dispose();
    }

    public UiButton Button(string name) => Rt.FindObjectIncludingInactive(name)!.GetComponent<UiButton>()!;

    /// <summary>Clicks a UI object with the mouse: moves over it, presses and lets go.</summary>
    public void Click(string name)
    {
        var obj = Rt.FindObject(name) ?? throw new InvalidOperationException($"nothing named {name} is shown");
        Host.Click(Host.WindowPointOf(obj));
    }

    /// <summary>Steps until the menu's start can be pressed (the balance book was read).</summary>
    public void UntilStartUsable()
    {
        Host.Step();
        Host.RunUntil(() => Menu.StartUsable, 5f);
    }

    /// <summary>Steps until the island is loaded and its game start has run.</summary>
    public void UntilPlaying() => Host.RunUntil(() => Scene == "game" && Rt.Instance<GameController>() is { Started: true }, 10f);

    public void Dispose()
    {
        Quit();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
