/*
 * Runs whole games on temporary folders and checks what the book's rows do to them. Each test
 * writes a local copy, keeps the shipped one or starts a book service, opens a scene through
 * BookGame, and reads back the player's speeds, resource health, market rows, state dump and log.
 * The loader outlives scene changes, while its rows are taken when a game scene starts, so tests
 * that expect new values load the scene again. Values in the books differ from the defaults
 * wherever a test must tell the two apart.
 */
using Driftwood.BookService;
using Driftwood.Game.Core;
using Driftwood.Game.Data;
using Driftwood.Game.Market;
using Driftwood.Game.World;
using Driftwood.Platform;
using static Driftwood.Game.Tests.Data.BookGame;

namespace Driftwood.Game.Tests.Data;

/// <summary>
/// The table loader in the real scenes: the menu reads the book, the game scene takes its rows (the player's
/// jump and run speed, the resources' starting health, the market's goods), from the local copy or the service.
/// </summary>
public class BookLoaderTests
{
    private static FirstPersonController Player(BookGame g) => g.Rt.Instance<FirstPersonController>()!;

    /// <summary>
    /// The skill stands for the kind of resource: Lumbering finds a tree, Mining a rock and
    /// Squirrel a bush, as the health values in the first test show.
    /// </summary>
    private static ResourceController FirstOf(BookGame g, Core.Skills skill) =>
        g.Rt.FindObjectsOfType<ResourceController>().First(r => r.skill == skill);

    private static float ContentHealth(BookGame g, string kind) => kind switch
    {
        "tree" => Loading.GameContent.For(g.Rt).World.Resources.Tree.Health,
        _ => Loading.GameContent.For(g.Rt).World.Resources.Rock.Health,
    };

    [Fact]
    public void The_local_copy_sets_the_players_speeds_the_resources_health_and_the_market_before_the_first_blow()
    {
        // All five values differ from the StandardStats defaults, so none can pass by accident.
        // The tree's 3.9 also tests the conversion: health goes through an integer preference,
        // which cuts it to 3 and does not round it to 4.
        using var g = new BookGame(GameBook(StandardStats(jump: 9, speed: 11, tree: 3.9f, rock: 5, bush: 2)), startIn: "game");
        g.Host.Step();

        Assert.Equal((9f, 11f), (Player(g).JumpSpeed, Player(g).RunSpeed));
        Assert.Equal(3, g.Rt.Prefs.GetInt("treeH"));
        var tree = FirstOf(g, Core.Skills.Lumbering);
        Assert.Equal((3f, 3f), (tree.treeHealthMax, tree.treeHealth));
        Assert.Equal(5f, FirstOf(g, Core.Skills.Mining).treeHealthMax);
        Assert.Equal(2f, FirstOf(g, Core.Skills.Squirrel).treeHealthMax);

        // The market's rows are indexed by the page given in the sheet: Sofa1 has page 0, BotDog
        // page 2, and the skin Girl1 page 4.
        var market = g.Rt.Instance<MarketContainer>()!;
        Assert.Equal("Sofa1", market.rows[0].Single().name);
        Assert.Equal("BotDog", market.rows[2].Single().name);
        Assert.Equal("Girl1", market.rows[4].Single().name);

        var dump = g.BookDump;
        Assert.Equal("local", (string)dump["source"]!);
        Assert.Equal(2, (int)dump["reads"]!); // read through the reader and directly, both from the file
        Assert.Equal(new[] { "Market", "Stats", "Skins" }, dump["sheets"]!.AsArray().Select(n => (string)n!));
        Assert.Equal(5, (int)dump["applied"]!["stats"]!);
        Assert.Equal(0, g.Rt.Log.Warnings);
    }

    [Fact]
    public void The_jump_and_run_speed_really_move_the_player()
    {
        // Plays one game per jump speed and returns how far the body rose. The 30 steps of 1/60 s
        // give the player half a second to come to rest, so that ground is the standing height;
        // the peak is then tracked for 1.2 s after the jump key. The game is disposed on return,
        // before the next one is built.
        float Peak(float jump)
        {
            using var g = new BookGame(GameBook(StandardStats(jump: jump)), startIn: "game");
            g.Host.Step(30);
            var body = Player(g).Transform;
            float ground = body.Position.Y, top = ground;
            g.Host.Tap(Key.Space);
            g.Host.RunFor(1.2f, () => top = Math.Max(top, body.Position.Y));
            return top - ground;
        }
        float low = Peak(3), high = Peak(9);
        // Under constant gravity the rise grows with the square of the speed, so 9 against 3 would
        // give about nine times the height; asking for three leaves room for frame steps.
        Assert.True(high > low * 3, $"a jump speed of 9 rose {high:0.00} m, one of 3 rose {low:0.00} m");
    }

    /// <summary>
    /// Each case gives a label, the Stats sheet, the expected speeds, the expected tree health and
    /// whether the skin arrives. A missing or refused speed leaves 5 and 8, a missing tree row
    /// leaves 6. In the last case -3 and 1e9 are refused as speeds, but a health of 1e12 is held at
    /// int.MaxValue.
    /// </summary>
    public static TheoryData<string, string, (float jump, float run), int, bool> StatsSheets => new()
    {
        // the rows are read by place: swapped names set neither speed
        { "speed before jumpHeight", Stats(("speed", 20), ("jumpHeight", 20), ("treeHealth", 4), ("rockHealth", 4), ("bushHealth", 4)), (5, 8), 4, true },
        // fewer than five rows: the ones there count, and the skins are still read
        { "two rows", Stats(("jumpHeight", 9), ("speed", 11)), (9, 11), 6, true },
        { "no rows", "[]", (5, 8), 6, true },
        { "a value that is no number", "[{\"name\":\"jumpHeight\",\"value\":\"high\"}]", (5, 8), 6, true },
        { "speeds out of reason", Stats(("jumpHeight", -3), ("speed", 1e9f), ("treeHealth", 1e12f)), (5, 8), int.MaxValue, true },
    };

    [Theory]
    [MemberData(nameof(StatsSheets))]
    public void Stats_rows_count_by_their_place_and_a_short_sheet_still_lets_the_skins_in(string why, string stats, (float jump, float run) speeds, int treeHealth, bool skins)
    {
        using var g = new BookGame(GameBook(stats), startIn: "game");
        g.Host.Step();

        Assert.True(speeds == (Player(g).JumpSpeed, Player(g).RunSpeed), $"{why}: {Player(g).JumpSpeed}, {Player(g).RunSpeed}");
        // The expected int is compared as a float, so int.MaxValue becomes 2147483648, the same
        // value the float field holds.
        Assert.Equal(treeHealth, FirstOf(g, Core.Skills.Lumbering).treeHealthMax);
        Assert.Equal(skins, g.Rt.Instance<MarketContainer>()!.rows[4].Count == 1);
        Assert.Equal(0, g.Rt.Log.Exceptions);
    }

    [Fact]
    public void An_unknown_good_ends_the_market_there_and_the_skins_still_come()
    {
        // The unknown Sofa99 stands between two known goods: Sofa1 before it is kept, BotDog after
        // it is dropped, and the applied count is 1.
        const string market = "[{\"name\":\"Sofa1\",\"page\":0},{\"name\":\"Sofa99\",\"page\":0},{\"name\":\"BotDog\",\"page\":2}]";
        using var g = new BookGame(GameBook(StandardStats(), market), startIn: "game");

        var rows = g.Rt.Instance<MarketContainer>()!.rows;
        Assert.Equal(new[] { "Sofa1" }, rows.SelectMany(p => p).Where(r => r.page < 4).Select(r => r.name));
        Assert.Single(rows[4]);
        var lines = g.Rt.Log.Recent.Select(e => e.Text).ToList();
        // IndexOf wants the whole line to match and gives -1 when it is absent, hence the check
        // before the next entry is read for the name of the bad good.
        int at = lines.IndexOf("Что-то не загрузилось в магазине :с");
        Assert.True(at >= 0);
        Assert.Contains("Sofa99", lines[at + 1]);
        Assert.Equal(1, (int)g.BookDump["applied"]!["market"]!);
    }

    [Fact]
    public void A_replay_wipes_the_store_and_the_reloaded_island_still_takes_the_books_health()
    {
        using var g = new BookGame(GameBook(StandardStats(tree: 3)), startIn: "game");
        g.Host.Step();
        // Clears the stored tree health as well, so the 3 found after the reload must have been
        // written again from the book.
        g.Rt.Prefs.DeleteAll();
        g.Load("game");

        Assert.Equal(3f, FirstOf(g, Core.Skills.Lumbering).treeHealthMax);
        Assert.Single(g.Rt.FindObjectsOfType<EXLLoader>());
    }

    [Fact]
    public void Back_on_the_menu_the_surviving_loader_drives_the_new_start_button()
    {
        using var g = new BookGame(startIn: "game");
        var first = g.Loader;
        g.Load("menu");

        Assert.Same(first, Assert.Single(g.Rt.FindObjectsOfType<EXLLoader>(includeInactive: true)));
        var button = g.Rt.FindObject(Core.MenuManager.StartButtonName)!.GetComponent<UiButton>()!;
        // The menu was built anew, so the loader has to hold this scene's button, not one from an
        // earlier menu.
        Assert.Same(button, first.startGame);
        Assert.True(button.Interactable);
        Assert.Equal(2, first.ReadsDone); // the menu's second visit reads nothing again

        g.Load("game");
        Assert.Equal(8f, Player(g).RunSpeed);
    }

    /// <summary>
    /// Each copy must be refused as a whole. The CR LF case carries a tree health of 3 that must
    /// not show up, and in the empty Stats case the good Market and Skins sheets do not save the
    /// book.
    /// </summary>
    public static TheoryData<string, string?> DamagedCopies => new()
    {
        { "CR LF line ends", GameBook(StandardStats(tree: 3)).Replace("\n", "\r\n") },
        { "an empty Stats text", Block(Book, ("Market", TwoGoods), ("Stats", ""), ("Skins", OneSkin)) },
        { "no data separator", Book + ZenkaraCloud.SHEET_SEPOR + "Stats ///\n" + ZenkaraCloud.BOOK_SEPOR },
        { "not there at all", null },
    };

    [Theory]
    [MemberData(nameof(DamagedCopies))]
    public void A_damaged_local_copy_starts_the_game_on_its_own_values(string why, string? copy)
    {
        // A null copy alone would leave the shipped file in place; writeLocalCopy false is what
        // deletes it.
        using var g = new BookGame(copy, writeLocalCopy: copy != null, startIn: "game");
        g.Host.Step(3);

        Assert.Equal("none", (string)g.BookDump["source"]!);
        Assert.Equal((5f, 8f), (Player(g).JumpSpeed, Player(g).RunSpeed));
        Assert.Equal(ContentHealth(g, "tree"), FirstOf(g, Core.Skills.Lumbering).treeHealthMax);
        Assert.True(g.Rt.Log.Exceptions == 0, why);
        Assert.Single(g.Lines(LogLevel.Warning)); // the fault, told once though the copy is read twice
    }

    [Fact]
    public void With_a_book_service_the_local_copy_serves_at_once_and_the_web_book_replaces_it_at_the_next_game()
    {
        // Declared before the game, so it is disposed after it and can answer for as long as the
        // game runs.
        using var service = new BookService.BookService(Password, ServedBook(StandardStats(jump: 9, speed: 11, tree: 4)));
        using var g = new BookGame(endpoint: service.Endpoint, startIn: "game");

        Assert.False(g.Loader.useLocalSheet);
        Assert.Equal("local", (string)g.BookDump["source"]!);
        Assert.Equal(8f, Player(g).RunSpeed); // the shipped copy, read at once

        // Waits in real time, since the answer crosses a socket; the request count is checked only
        // once the web book is in.
        g.Host.StepUntilAnswered(() => g.Loader.Source == ZenkaraCloud.Source.Web);
        Assert.Equal(1, service.Requests);
        Assert.Equal(8f, Player(g).RunSpeed); // a book that comes later waits for the next game scene

        g.Load("menu");
        g.Load("game");
        Assert.Equal((9f, 11f), (Player(g).JumpSpeed, Player(g).RunSpeed));
        Assert.Equal(4f, FirstOf(g, Core.Skills.Lumbering).treeHealthMax);
        Assert.Equal("web", (string)g.BookDump["source"]!);
        Assert.Equal(0, g.Rt.Log.Warnings);
    }

    [Theory]
    [InlineData(ServiceMode.Garbage, "the reply is not JSON")]
    [InlineData(ServiceMode.ServerError, "HTTP 500")]
    [InlineData(null, "cannot be reached")]
    public void A_service_that_fails_leaves_the_game_on_the_local_copy_with_one_warning(ServiceMode? mode, string logged)
    {
        var service = new BookService.BookService(Password, ServedBook(StandardStats(jump: 9)));
        // Taken before the service may be disposed: the null case needs the address of a service
        // that no longer answers.
        var endpoint = service.Endpoint;
        if (mode == null) service.Dispose();
        else service.Mode = mode.Value;
        try
        {
            // The two books differ on purpose: the service has jump 9 and speed 8, the local copy
            // jump 5 and speed 10. The pair (5, 10) can therefore only come from the local copy.
            using var g = new BookGame(GameBook(StandardStats(speed: 10)), endpoint: endpoint, startIn: "menu");
            // the direct read of the file, then the fallback after the failed cloud read
            g.Host.StepUntilAnswered(() => g.Loader.ReadsDone == 2 && ZenkaraCloud.For(g.Rt).isCurrentFetched);
            g.Load("game");

            Assert.Equal((5f, 10f), (Player(g).JumpSpeed, Player(g).RunSpeed));
            Assert.Equal("local", (string)g.BookDump["source"]!);
            // Single also proves that the failure is logged as one warning, not once per read.
            Assert.Contains(logged, Assert.Single(g.Lines(LogLevel.Warning)).Text);
            Assert.Contains(g.Rt.Log.Recent, e => e.Text.Contains("Ошибка получения данных из облака о книге"));
        }
        finally { service.Dispose(); }
    }
}
