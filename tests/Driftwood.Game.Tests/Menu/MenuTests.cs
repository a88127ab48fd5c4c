/*
 * Drives the start menu with simulated clicks and keys and checks what follows in the scene, the
 * preferences store, the analytics and the log. Most tests own a MenuGame, whose folders last
 * through Restart, so a test can save, quit and meet the menu again; the first uses a BookGame
 * instead, to control when the book arrives. With a MenuGame, UntilStartUsable comes before the
 * clicks on a new menu and UntilPlaying before the island's objects are read, since both wait for
 * work that spans frames. The link theory needs no runtime and calls the check directly.
 */
using System.Text.Json.Nodes;
using Driftwood.Game.Core;
using Driftwood.Game.Data;
using Driftwood.Game.Presentation;
using Driftwood.Game.Tests.Data;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Menu;

/// <summary>The menu as a player meets it: clicks on its real buttons, the book read behind it, the game behind Start.</summary>
public class MenuTests
{
    /// <summary>
    /// Builds the dump anew at each call, so call it again after a change instead of keeping the
    /// node.
    /// </summary>
    private static JsonNode MenuDump(MenuGame g) => StateDump.Build(g.Rt)["menu"]!;

    [Fact]
    public void Start_is_usable_only_once_the_book_is_read_and_a_start_asked_for_before_goes_when_it_is()
    {
        // no local copy and a book service that takes its time: nothing is read until the service answers
        using var service = new BookService.BookService(BookGame.Password, BookGame.ServedBook(BookGame.StandardStats(speed: 11)))
        {
            // The delay must outlast the step, the click and the Enter below; with a quicker
            // answer the start would already be usable and the asserts on the greyed button would
            // fail.
            Mode = BookService.ServiceMode.Slow,
            Delay = TimeSpan.FromSeconds(0.4),
        };
        using var g = new BookGame(endpoint: service.Endpoint, writeLocalCopy: false);
        var start = g.Rt.FindObject(MenuManager.StartButtonName)!;
        var menu = g.Rt.Instance<MenuManager>()!;
        g.Host.Step();
        Assert.False(start.GetComponent<UiButton>()!.Interactable);
        Assert.False((bool)StateDump.Build(g.Rt)["menu"]![MenuManager.StartButtonName]!["usable"]!);
        Assert.Equal(1, PlayedSounds.For(g.Rt).Of(MenuManager.MusicName));

        // a click on the greyed button does nothing; a start asked for by a key waits for the book
        g.Host.Click(g.Host.WindowPointOf(start));
        Assert.Equal("menu", g.Rt.Scenes.ActiveScene!.Name);
        Assert.False(menu.StartPending);
        g.Host.Tap(Key.Enter);
        Assert.True(menu.StartPending);
        Assert.Equal("menu", g.Rt.Scenes.ActiveScene!.Name);

        // No further key is sent from here on, so the pending start alone has to carry the game
        // into the island once the book is in.
        g.Host.StepUntilAnswered(() => g.Rt.Scenes.ActiveScene!.Name == "game");
        g.Host.Step(2);
        Assert.Equal("web", (string)g.BookDump["source"]!);
        // 11 is the speed put into the served book above, so this shows that its numbers reached
        // the player and not only that the source is called web.
        Assert.Equal(11f, g.Rt.Instance<FirstPersonController>()!.RunSpeed);
        Assert.Contains("Start Game", ((FileAnalytics)Analytics.For(g.Rt)).Reported);
        Assert.Equal(1, PrefsStore.GetInt(GameController.GameStartKey)); // a first run
    }

    [Fact]
    public void With_a_save_the_menu_offers_continue_and_a_new_game_that_asks_first()
    {
        using var g = new MenuGame();
        g.UntilStartUsable();
        g.Click(MenuManager.StartButtonName);
        g.UntilPlaying();
        var gm = g.Rt.Instance<GameController>()!;
        gm.LootTheItem(ItemType.Wood, 12, hidden: true);
        // Restart flushes the preferences store but does not call the saver, so the wood must be
        // saved before it or the next run would have nothing to continue.
        g.Rt.Instance<GameSaver>()!.SaveAll();
        g.Restart();
        g.UntilStartUsable();

        Assert.Equal(MenuManager.ContinueLabel, (string)MenuDump(g)[MenuManager.StartButtonName]!["label"]!);
        Assert.True((bool)MenuDump(g)[MenuManager.NewGameButtonName]!["usable"]!);

        // No keeps everything as it was
        g.Click(MenuManager.NewGameButtonName);
        Assert.True(ModalWindow.Instance.IsOpen);
        g.Click(ModalWindow.NoName);
        Assert.Equal("menu", g.Scene);
        // Read straight from the store, since no island is loaded on the menu; the key is "item"
        // followed by the item type's number.
        Assert.Equal(12, PrefsStore.GetInt("item" + (int)ItemType.Wood));

        // Continue plays the saved island
        g.Click(MenuManager.StartButtonName);
        g.UntilPlaying();
        Assert.Equal(12, g.Rt.Instance<Driftwood.Game.Inventory.InventoryBackpack>()!.GetItemCount(ItemType.Wood));

        // back to the menu from the pause window, then New game and Yes: a first run on a wiped store
        g.Host.Tap(Key.Escape);
        g.Host.Tap("ButtonExitToMenu");
        g.Host.Step(2);
        Assert.Equal("menu", g.Scene);
        g.UntilStartUsable();
        g.Click(MenuManager.NewGameButtonName);
        g.Click(ModalWindow.YesName);
        g.UntilPlaying();
        // Both checks are needed: the missing wood shows that the old save is gone, the starting
        // decorations that the new run was set up as a first one.
        Assert.False(g.Rt.Instance<Driftwood.Game.Inventory.InventoryBackpack>()!.HaveItem(ItemType.Wood));
        Assert.Equal(GameController.StartingDecorationCount, g.Rt.Instance<Driftwood.Game.Inventory.InventoryBackpack>()!.GetItemCount(ItemType.Sofa1));
    }

    [Fact]
    public void Back_on_the_menu_after_a_game_start_works_again_on_the_new_menu()
    {
        using var g = new MenuGame();
        g.UntilStartUsable();
        g.Click(MenuManager.StartButtonName);
        g.UntilPlaying();
        g.Rt.Instance<GameController>()!.LoadMenu();
        g.Host.Step(2);

        // the loader that survived binds the new menu's Start, already usable: the book was read
        var loader = Assert.Single(g.Rt.FindObjectsOfType<EXLLoader>(includeInactive: true));
        // Compares references, because a loader still holding the first menu's button would pass a
        // check by name.
        Assert.Same(g.Button(MenuManager.StartButtonName), loader.startGame);
        Assert.True(g.Menu.StartUsable);
        g.Click(MenuManager.StartButtonName);
        g.UntilPlaying();
    }

    [Fact]
    public void Quit_ends_the_game_and_a_link_to_anything_but_a_web_page_is_refused_but_counted()
    {
        using var g = new MenuGame();
        g.UntilStartUsable();
        g.Menu.policyUrl = "file:///etc/passwd";
        g.Click(MenuManager.PolicyButtonName);
        // The click is reported even though the link is refused; the refusal itself shows only as
        // a warning in the log.
        Assert.Contains("Policy opened", ((FileAnalytics)Analytics.For(g.Rt)).Reported);
        Assert.Contains(g.Rt.Log.Recent, e => e.Level == LogLevel.Warning && e.Text.Contains("Not opening the link") && e.Text.Contains("file"));

        // Checked before the click too, so that the request seen afterwards can only come from the
        // Quit button.
        Assert.False(g.Rt.QuitRequested);
        g.Click(MenuManager.QuitButtonName);
        Assert.True(g.Rt.QuitRequested);
    }

    [Theory]
    [InlineData("https://driftwood.example/privacy", "https://driftwood.example/privacy")]
    [InlineData("http://example.org/a?b=c&d=e", "http://example.org/a?b=c&d=e")]
    [InlineData("HTTPS://Example.org", "https://example.org/")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("javascript:alert(1)", null)]
    [InlineData("ftp://example.org/", null)]
    [InlineData("--help", null)]
    [InlineData("example.org/page", null)]
    [InlineData("https://", null)]
    [InlineData("https://example.org/a b", null)]
    [InlineData("https://example.org/\n--dry-run", null)]
    [InlineData("", null)]
    public void The_link_opener_hands_on_only_an_absolute_http_or_https_address(string url, string? handed)
    {
        Assert.Equal(handed, SystemBrowser.Check(url, out var refusal));
        // An address or a reason comes back, never both and never neither.
        Assert.Equal(handed == null, refusal != null);
    }
}
