using Driftwood.Game.Inventory;
using Driftwood.Game.Presentation;
using Driftwood.Game.Scenes;
using Driftwood.Game.Survival;
using Driftwood.Platform;

namespace Driftwood.Game.Core;

/// <summary>
/// The end of a lost game: the world dimmed and stopped under a panel that says how the player died and
/// offers a new game or the way back to the last save. Nothing closes it but those two buttons: Esc
/// belongs to it while it is up and does nothing.
/// </summary>
public sealed class GameOverWindow : Behaviour
{
    public const string WindowName = "GameOverWindow";
    public const string NewGameName = "ButtonGameOverNewGame";
    public const string LastSaveName = "ButtonGameOverLastSave";
    public const string Title = "You died";

    public GameController? gm;
    public SceneObject? window;
    public UiText? reasonText;

    public bool IsOpen => window is { ActiveSelf: true };

    protected override void OnCreate() => gm ??= Object.Runtime.Instance<GameController>();

    /// <summary>Shows the window over the stopped world with the cursor free for its buttons.</summary>
    public void Show(string? reason)
    {
        if (window == null) return;
        if (reasonText != null) reasonText.Text = ReasonLine(reason);
        Object.Runtime.Input.CursorLocked = false;
        window.SetActive(true);
    }

    public static string ReasonLine(string? reason) => reason switch
    {
        SurvivalNeeds.ReasonHunger => "You starved to death.",
        SurvivalNeeds.ReasonThirst => "You died of thirst.",
        SurvivalNeeds.ReasonCold => "You froze to death.",
        Swimming.Breath.ReasonDrowning => "You drowned.",
        _ => "Your strength ran out.",
    };

    /// <summary>A new game wipes the save, so it asks first.</summary>
    public void NewGame() => ModalWindow.Instance.ShowWindow(PauseMenu.NewGameQuestion, ConfirmNewGame, null);

    private void ConfirmNewGame()
    {
        window?.SetActive(false);
        gm?.PrepareToReplay();
    }

    /// <summary>The game scene again at full speed; it starts from what the store holds, the last save.</summary>
    public void BackToLastSave()
    {
        window?.SetActive(false);
        Time.TimeScale = 1f;
        SceneManager.LoadScene("game");
    }

    public static GameOverWindow Build(GameController gm)
    {
        // above the pause window and the fader, under the yes/no question it asks
        var canvas = UiFactory.Canvas("GameOverCanvas", sortOrder: 32).Object;
        var root = WindowLook.Dimmer(canvas, WindowName).Object;
        root.AddComponent<UiWindow>().IsModal = true;
        var over = new SceneObject("GameOver").AddComponent(new GameOverWindow { gm = gm, window = root });

        var panel = WindowLook.Panel(root, "GameOverFrame", new(0.5f), new(0, InventoryUi.FrameLift), new(640, 460));
        WindowLook.Title(panel.Object, "GameOverTitle", Title);
        var line = UiFactory.Rect(panel.Object, "GameOverReason", new(0.5f, 1), new(0, -150), new(560, 70));
        var text = line.Object.AddComponent<UiText>();
        text.FontSize = 36; text.Color = WindowLook.SoftInk; text.Alignment = TextAnchor.MiddleCenter;
        text.Text = ReasonLine(null);
        over.reasonText = text;

        var back = WindowLook.Button(panel.Object, LastSaveName, "Back to the last save", new(0.5f, 1), new(0, -250), new(500, 84), WindowLook.Tone.Go);
        back.OnClick.Add(over.BackToLastSave);
        var fresh = WindowLook.Button(panel.Object, NewGameName, "New game", new(0.5f, 1), new(0, -350), new(500, 84), WindowLook.Tone.Plain);
        fresh.OnClick.Add(over.NewGame);
        root.SetActive(false);
        return over;
    }
}
