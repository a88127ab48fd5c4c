using Driftwood.Game.Presentation;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The menu's buttons: Start (or Continue, beside New game, when a game is saved), Settings, Controls, Quit,
/// and the links to the privacy policy and the game's page. Start waits for the balance book: the table
/// loader makes the button usable once a read of the book has come back, and a start asked for before
/// (a key, a script) goes as soon as it is.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const string StartButtonName = "ButtonStart";
    public const string NewGameButtonName = "ButtonNewGame";
    public const string LoadButtonName = "ButtonLoad";
    public const string SettingsButtonName = "ButtonSettings";
    public const string ControlsButtonName = "ButtonControls";
    public const string QuitButtonName = "ButtonQuit";
    public const string PolicyButtonName = "ButtonPolicy";
    public const string SiteButtonName = "ButtonSite";
    public const string StartLabel = "Start";
    public const string ContinueLabel = "Continue";
    public const string NewGameQuestion = "Start a new game? The island you have now will be lost.";
    public const string GameScene = "game";
    public const string MusicName = "menuMusic";

    /// <summary>The privacy policy's page, and the game's own page.</summary>
    public string policyUrl = "https://driftwood.example/privacy";
    public string siteUrl = "https://driftwood.example/";

    public UiButton? startButton;
    public UiButton? newGameButton;
    /// <summary>"Load": the save timeline, shown once a save is kept on it.</summary>
    public UiButton? loadButton;
    public BackupWindow? timeline;
    public UiText? startText;
    public SettingsWindow? settings;
    public ControlsOverlay? controls;
    /// <summary>A voice that outlives the menu, so the start's knock is not cut off by the scene switch.</summary>
    public AudioSource? voice;
    public AudioClip? knock;

    public bool Starting { get; private set; }
    public bool StartPending { get; private set; }

    /// <summary>A game is saved: the first game start has run on this store.</summary>
    public static bool HasSave => PrefsStore.GetInt(GameController.GameStartKey, 0) != 0;

    protected override void OnCreate()
    {
        bool saved = HasSave;
        if (startText != null) startText.Text = saved ? ContinueLabel : StartLabel;
        newGameButton?.Object.SetActive(saved);
        loadButton?.Object.SetActive(SaveTimeline.List(Object.Runtime).Count > 0);
    }

    protected override void OnStart() => SoundManager.Instance?.PlaySound(MusicName, true);

    protected override void OnUpdate()
    {
        // the menu is worked with the pointer: back from play, the cursor is the player's again
        Object.Runtime.Input.CursorLocked = false;
        bool ready = StartUsable;
        if (newGameButton != null) newGameButton.Interactable = ready;
        if (loadButton != null) loadButton.Interactable = ready;
        if (StartPending && ready)
        {
            StartPending = false;
            Go();
            return;
        }
        // Enter starts from the bare menu, as the first button would
        if (Input.GetKeyDown(Key.Enter) && !UiSystem.Of(Object.Runtime).AnyWindowShown && UiSystem.Of(Object.Runtime).Focused == null) StartGame();
    }

    /// <summary>Start is usable once the book was read (the table loader says so through the button).</summary>
    public bool StartUsable => startButton == null || startButton.Interactable;

    /// <summary>What Start (or Continue) does: the saved game goes on, or a first one begins.</summary>
    public void StartGame()
    {
        if (Starting) return;
        if (!StartUsable)
        {
            if (!StartPending) Log.Info("Start waits for the balance book to be read.");
            StartPending = true;
            return;
        }
        Go();
    }

    private void Go()
    {
        Starting = true;
        if (voice != null && knock != null) voice.PlayOneShot(knock);
        LoadLevel(GameScene);
    }

    /// <summary>New game asks first: yes wipes the saved game and begins a first run.</summary>
    public void NewGame()
    {
        if (Starting || !StartUsable) return;
        ModalWindow.Instance.ShowWindow(NewGameQuestion, ConfirmNewGame, null);
    }

    private void ConfirmNewGame()
    {
        Log.Info("New game: the saved game is wiped.");
        PrefsStore.DeleteAll();
        Go();
    }

    /// <summary>"Load": the kept saves; a choice (after yes) starts the game from it.</summary>
    public void OpenLoad()
    {
        if (Starting) return;
        timeline?.Open();
    }

    public void OpenSettings() => (settings ??= Object.Runtime.Instance<SettingsWindow>())?.Open();

    public void OpenControls() => (controls ??= Object.Runtime.Instance<ControlsOverlay>())?.Open();

    public void Quit() => Object.Runtime.RequestQuit();

    /// <summary>Loads a scene for play: "Start Game" goes to analytics first.</summary>
    public void LoadLevel(string levelName)
    {
        Analytics.Report("Start Game");
        // from here on the advertisements' clock runs
        Ads.AdsHelper.isGameStarted = true;
        Log.Info($"Starting the game ({levelName}).");
        SceneManager.LoadScene(levelName);
    }

    public void OpenGameURL(string sURL) => SystemBrowser.Open(sURL);

    public void OpenPolicy()
    {
        Analytics.Report("Policy opened");
        SystemBrowser.Open(policyUrl);
    }

    public void OpenSite() => OpenGameURL(siteUrl);
}
