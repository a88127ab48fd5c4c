using System.Collections;
using Driftwood.Game.Combat;
using Driftwood.Game.Crafting;
using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Survival;
using Driftwood.Game.World;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The spine of the game scene: binds the central objects to each other, runs the start of a game
/// (restore, the first-run grant, the first save), pause and resume, the rough sleep, the world reset,
/// the replay and the exit to the menu, and owns every change of what the player owns
/// (see the item operations in GameController.Items.cs).
/// </summary>
public partial class GameController : Behaviour, ILootHost, IInventoryHost
{
    public const string GameStartKey = "gameStart";
    public const string TutorKey = "tutor";
    public const string TutorStageKey = "tutor_";
    /// <summary>The named sound of the island's music.</summary>
    public const string MusicName = "music";
    public const string AdsOnStartKey = "ADSonStart";
    public const string ExitsToMenuKey = "ADS_EXITTOMENU";
    public const string WaterName = "WaterProDaytime";

    /// <summary>The decoration kinds every new player starts with, in the order they are granted.</summary>
    public static readonly ItemType[] StartingDecorations =
    {
        ItemType.Bookcase1, ItemType.Bookcase2, ItemType.Pavilion3, ItemType.Pavilion2, ItemType.Pavilion1,
        ItemType.Stool1, ItemType.Stone1, ItemType.Bush11, ItemType.Bush21, ItemType.Bench1, ItemType.Tree11,
        ItemType.DoorFrame1, ItemType.Armchair1, ItemType.Sofa1, ItemType.Table1, ItemType.Nightstand1,
        ItemType.ExtendedCurtains1, ItemType.ExtendedCurtains2, ItemType.ExtendedCurtains3,
        ItemType.ClosedCurtains1, ItemType.ClosedCurtains2, ItemType.ClosedCurtains3,
        ItemType.Carpet11, ItemType.Carpet12, ItemType.Carpet13, ItemType.Carpet21, ItemType.Carpet22, ItemType.Carpet23,
        ItemType.Flower11, ItemType.Flower12, ItemType.Flower13, ItemType.Flower21, ItemType.Flower22, ItemType.Flower23,
        ItemType.Mirror1, ItemType.OldTV1, ItemType.TV1, ItemType.Picture11,
    };

    public const int StartingDecorationCount = 1000;

    /// <summary>The tools a player always has, in hot-panel order.</summary>
    public static readonly ItemType[] StartingTools = { ItemType.Axe, ItemType.PickAxe, ItemType.Knife };

    /// <summary>Real seconds the rough sleep lasts, the share of a day it skips, and its steps.</summary>
    public const float RoughSleepSeconds = 3f;
    public const double RoughSleepDays = 0.3;
    public const int RoughSleepSteps = 20;

    // central components
    public PlayerController? playerController;
    public PlayerData? playerData;
    public WeaponController? weaponController;
    public ClothController? clothController;
    public Missions.MissionController? missionController;
    public GameSaver? saver;
    public Creator? creator;
    public Behaviour? buildsaver;
    public CooldownController? cooldown;
    public LootJournal? lootJournal;
    public DayNightSurvival? daynight;
    private InventoryBackpack? inventoryBackpack;
    public Transform? pltr;
    public Transform? wttr;

    // interface objects
    public SceneObject? ScreenGameGUI;
    public SceneObject? playingPanel;
    public SceneObject? tutor;
    public SceneObject? joy;
    public SceneObject? joystickImage;
    public SceneObject? marketwindow;
    public SceneObject? roughSleep;
    public SceneObject? buttonResetWorld;
    public SceneObject? freeRestart;
    public SceneObject? restartWorld;
    public SceneObject? textSleeping;
    public SceneObject? faderBlack1;
    public SceneObject? faderBlack2;
    public SceneObject? btnSleep;
    public ArmoryItemSprite? Head;
    public ArmoryItemSprite? Body;
    public ArmoryItemSprite? Lags;
    public ArmoryItemSprite? Hands;
    public ArmoryItemSprite? Steps;
    public ArmoryItemSprite? Bag;
    public SceneObject? simpleFader;
    public SceneObject? healthBarForResources;

    // sounds, effects and templates
    public AudioSource? soundMain;
    public AudioSource? soundMenu;
    public AudioSource? soundStep;
    public AudioSource? soundEat;
    public AudioSource? soundWoodCut;
    public AudioSource? soundStoneCut;
    public Animator? cameraAnimator;
    public List<MeshRenderer> hands = new();
    public ObjectTemplate? deathParticleTemplate;
    public ObjectTemplate? crystalSpriteTemplate { get; set; }
    public List<ObjectTemplate> trees = new();
    public List<ObjectTemplate> rocks = new();
    public List<ObjectTemplate> bushes = new();
    public List<ObjectTemplate> flowers = new();
    /// <summary>The creature of each kind by its content name ("tiger", "gull", …).</summary>
    public Dictionary<string, ObjectTemplate> creatureTemplates = new();

    // state
    public List<Collider> lootsInRange = new();
    public bool canloot { get; set; }
    public bool canCook;
    public bool tutorOpened;

    /// <summary>The scene's controller, searched on first use and again after the stored one was destroyed.</summary>
    public static GameController Instance =>
        GameRuntime.Current.Instance<GameController>() ?? throw new InvalidOperationException("The scene has no GameController.");

    /// <summary>The scene's controller, or null in a scene without one.</summary>
    public static GameController? InstanceOrNull => GameRuntime.CurrentOrNull?.Instance<GameController>();

    /// <summary>True once the game start has run in this scene.</summary>
    public bool Started { get; private set; }

    protected override void OnCreate()
    {
        playerData = Object.GetComponent<PlayerData>() ?? playerData;
        if (playerController != null)
        {
            if (playerData != null) playerController.playerData = playerData;
            pltr = playerController.Transform;
        }
        else Log.Error("GameController: no playerController is wired; the game runs without a player");
        inventoryBackpack = Object.Runtime.Instance<InventoryBackpack>();
        wttr = Object.Runtime.FindObject(WaterName)?.Transform ?? wttr;
        creator = Object.Runtime.FindObjectOfType<Creator>() ?? creator;
    }

    protected override void OnStart() => GameStart();

    private InventoryBackpack? Backpack => inventoryBackpack is { IsAlive: true } ? inventoryBackpack : inventoryBackpack = Object.Runtime.Instance<InventoryBackpack>();

    /// <summary>Restores the saved game, or on the very first run grants the starting kit and saves once.</summary>
    private void GameStart()
    {
        buttonResetWorld?.SetActive(true);
        if (PrefsStore.HasKey(AdsOnStartKey)) PrefsStore.DeleteKey(AdsOnStartKey);

        if (saver != null) saver.LoadAll();
        else Log.Error("GameController: no saver is wired; the game starts without the saved state");
        // the chain and the star points read their own keys; the panel then shows the mission reached
        missionController?.LoadProgress();
        Missions.FlyingStarSpawner.Instance?.LoadProgress();

        var fog = Object.Runtime.Instance<Map.FogOfWar>();
        if (PrefsStore.GetInt(GameStartKey, 0) != 0)
        {
            fog?.LoadMask();
            Equip(ItemType.Axe);
        }
        else
        {
            PrefsStore.SetInt(GameStartKey, 1);
            foreach (var kind in StartingDecorations) LootTheItem(kind, StartingDecorationCount, hidden: true);
            var backpack = Backpack;
            foreach (var tool in StartingTools)
                if (backpack == null || !backpack.HaveItem(tool)) LootTheItem(tool, 1, hidden: true);
            foreach (var tool in StartingTools) OfferToHotPanel(tool);
            Equip(ItemType.Axe);
            // a new game explores from scratch, whatever map an earlier game left in the data folder
            fog?.LoadMask(null);
            saver?.SaveAll();
            fog?.SaveMask();
            LoadMission();
        }
        freeRestart?.SetActive(true);
        Started = true;
        // the island's music runs from the first frame, not only from the first time a pause ends
        if (soundMain is { IsPlaying: false, IsPaused: false }) StartMusic();
    }

    /// <summary>Starts the music from its beginning, counted in the state dump like every named sound.</summary>
    private void StartMusic()
    {
        if (soundMain == null) return;
        soundMain.Play();
        PlayedSounds.For(Object.Runtime).Count(MusicName);
    }

    /// <summary>
    /// Puts the backpack's stack of a tool into quick access; a tool the backpack lacks is looted first.
    /// </summary>
    private void OfferToHotPanel(ItemType tool)
    {
        var backpack = Backpack;
        var hot = Object.Runtime.Instance<InventoryHotPanel>();
        if (backpack == null || hot == null) return;
        if (!backpack.itemsDictionary.TryGetValue(tool, out var entry))
        {
            LootTheItem(tool, 1, hidden: true);
            if (!backpack.itemsDictionary.TryGetValue(tool, out entry)) return; // it did not fit
        }
        hot.AddItem(entry);
    }

    // ---- pause and windows ----

    public void SetPause(bool on)
    {
        // a lost or won game stays stopped: only its own window leads on (a new game, the last save)
        if (playerData is { gameState: GameState.Lose or GameState.Win })
        {
            Log.Info($"SetPause({on}) ignored: the game is over ({playerData.gameState})");
            return;
        }
        // a resume with nothing paused would raise the footsteps tenfold and restart what runs: it does nothing
        if (!on && playerData is { } pd && pd.gameState != GameState.Pause) return;
        if (on)
        {
            Time.TimeScale = 0f;
            if (playerData != null) playerData.gameState = GameState.Pause;
            HideJOY();
            SoundManager.Instance?.PlaySound("pauseMusic", true);
            soundMain?.Pause();
            if (soundStep != null) soundStep.Volume *= 0.1f;
        }
        else
        {
            Time.TimeScale = 1f;
            if (playerData != null) playerData.gameState = GameState.Play;
            ShowJOY();
            soundMenu?.Pause();
            // the music takes up where the pause stopped it
            if (soundMain is { IsPaused: true }) soundMain.Resume();
            else StartMusic();
            if (soundStep != null) soundStep.Volume *= 10f;
        }
    }

    public void PauseWindow(bool isPause) => Analytics.Report("Tap Pause");

    public void ShopWindow(bool isShop) => Analytics.Report("Tap Shop");

    public void CloseMarketWindow()
    {
        marketwindow?.SetActive(false);
        ShowJOY();
        SetPause(false);
        ShopWindow(false);
    }

    public void OpenTutor()
    {
        tutorOpened = PrefsStore.HasKey(TutorKey);
        if (tutorOpened)
        {
            SetPause(false);
            return;
        }
        tutor?.SetActive(true);
        SetPause(true);
        tutorOpened = true;
        PrefsStore.SetString(TutorKey, "true");
    }

    public void HideJOY()
    {
        joy?.SetActive(false);
        joystickImage?.SetActive(false);
    }

    public void ShowJOY()
    {
        joy?.SetActive(true);
        joystickImage?.SetActive(true);
    }

    /// <summary>The jump button belongs to the player's swimming; until it lands there is nothing to switch.</summary>
    public void ShowJumpButton(bool value) => Object.Runtime.FindObjectIncludingInactive("ButtonJump")?.SetActive(value);

    // ---- rough sleep, world reset, replay, menu ----

    private Routine? roughSleepClock;

    /// <summary>The rough sleep; a press while one is under way is ignored, so the clock never runs ahead twice.</summary>
    public void BtnRoughSleep()
    {
        if (roughSleepClock is { IsDone: false })
        {
            Log.Info("Already sleeping rough");
            return;
        }
        if (cooldown != null) cooldown.StartCooldown(OnRoughWakeUp, RoughSleepSeconds, withStopTime: true);
        else Log.Error("GameController: no cooldown dial is wired; the rough sleep only moves the clock");
        roughSleepClock = StartRoutine(FastForwardClock());
    }

    private IEnumerator FastForwardClock()
    {
        for (int i = 0; i < RoughSleepSteps; i++)
        {
            if (daynight != null)
            {
                daynight.AddTime(RoughSleepDays / RoughSleepSteps);
                daynight.UpdateTime();
            }
            yield return Wait.RealSeconds(RoughSleepSeconds / RoughSleepSteps);
        }
    }

    public void OnRoughWakeUp() => roughSleep?.SetActive(false);

    public void ResetResources()
    {
        foreach (var resource in Object.Runtime.FindObjectsOfType<ResourceObject>(includeInactive: true)) resource.Set(1);
        restartWorld?.SetActive(false);
        ScreenGameGUI?.SetActive(true);
        SetPause(false);
    }

    public void PrepareToReplay()
    {
        if (saver != null) saver.DeleteAll(Replay);
        else
        {
            Log.Error("GameController: no saver is wired; the replay wipes nothing");
            Replay();
        }
    }

    public void Replay() => SceneManager.LoadScene("game");

    public void RestartWithAds() => PrefsStore.SetInt(AdsOnStartKey, 1);

    public void LoadMenu()
    {
        // leaving keeps what was played since the last automatic save
        saver?.SaveOnExit();
        PrefsStore.SetInt(PlayerController.MoneyKey, playerController?.money ?? 0);
        PrefsStore.SetInt(ExitsToMenuKey, PrefsStore.GetInt(ExitsToMenuKey, 0) + 1);
        SceneManager.LoadScene("menu");
        Time.TimeScale = 1f;
    }

    public void LoadMission() => PrefsStore.SetInt(TutorStageKey, 1);

    public void GimmeMoney(int money)
    {
        if (playerData != null) playerData.AddScores(money);
        else Log.Error($"GameController: no player data to give {money} coins to");
    }

    public void Debug_Print(string text) => Log.Info(text);

    // ---- loot host ----

    ObjectTemplate? ILootHost.DeathParticleTemplate => deathParticleTemplate;

    void ILootHost.ForgetLoot(LootItem container) => lootsInRange.RemoveAll(v => v.Object == container.Object || !v.Object.IsAlive);
}
