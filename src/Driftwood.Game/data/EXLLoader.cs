using Driftwood.Game.Core;
using Driftwood.Game.Market;
using Driftwood.Platform;

namespace Driftwood.Game.Data;

/// <summary>
/// Reads the balance book once, on the start-up scene, keeps its Market, Stats and Skins sheets, and applies
/// them each time the game scene has loaded: the market pages get their goods, the player its jump and run
/// speed, and the store the starting health of trees, rocks and bushes ("treeH", "rockH", "leafH"), which the
/// resources read when they start. It outlives every scene load after its start.
/// </summary>
/// <remarks>
/// With <see cref="useLocalSheet"/> true the book comes from the local copy only. With it false the book
/// service is asked and the local copy read at the same time: the local copy's tables are in place at once,
/// and the service's book replaces them when it answers (a failed service falls back to the local copy).
/// </remarks>
public sealed class EXLLoader : Behaviour
{
    /// <summary>The balance book of this game.</summary>
    public const string DefaultBookId = "1DrftwdBalanceBook-market_stats_skins-2026v1";
    public const string ObjectName = "TableLoader";
    public const string MarketSheet = "Market";
    public const string StatsSheet = "Stats";
    public const string SkinsSheet = "Skins";
    public const int GameBuildIndex = 1;

    /// <summary>One row of the Stats sheet: a stat's key and its value.</summary>
    public struct FieldStat
    {
        public string name;
        public float value;
    }

    public string cloudId = DefaultBookId;
    public bool useLocalSheet = true;
    public UiButton? startGame;
    public FieldMarket[]? marketData;
    public FieldMarket[]? skinsData;
    public FieldStat[]? statsData;

    /// <summary>How many times a read of the book completed with its tables.</summary>
    public int ReadsDone { get; private set; }
    /// <summary>What the last load of the game scene took from the book.</summary>
    public int MarketRowsApplied { get; private set; }
    public int StatsRowsApplied { get; private set; }
    public int SkinsRowsApplied { get; private set; }
    /// <summary>Where the tables held now came from.</summary>
    public ZenkaraCloud.Source? Source { get; private set; }

    private bool started;
    // the reader's request and the direct read of the local copy each answer once
    private int answersDue;

    /// <summary>The start-up scene's loader: the book's local copy only, unless a book service is set.</summary>
    public static EXLLoader AddTo(GameRuntime rt, UiButton? startButton)
    {
        var loader = new SceneObject(ObjectName).AddComponent(new EXLLoader
        {
            startGame = startButton,
            useLocalSheet = !SpreadsheetConnector.For(rt).IsConfigured,
        });
        return loader;
    }

    protected override void OnCreate()
    {
        var others = Object.Runtime.FindObjectsOfType<EXLLoader>(includeInactive: true);
        var survivor = others.FirstOrDefault(l => l != this && l.started);
        if (survivor != null)
        {
            // back on the start-up scene: the survivor holds the book, so it drives this scene's start button
            survivor.BindStartButton(startGame);
            SceneObject.Destroy(Object);
            return;
        }
        started = true;
        Object.KeepAcrossLoads = true;
        SceneManager.SceneLoaded += OnSceneLoaded;
        ZenkaraCloud.Init();
        answersDue = 2;
        ZenkaraCloud.FetchBook(cloudId, AdsDataLoaded, useLocalSheet);
        ZenkaraCloudHelper.Instance.ReadBookFromFile(cloudId, ok => AdsDataLoaded(cloudId, ok));
    }

    protected override void OnDestroy()
    {
        if (started) Object.Runtime.Scenes.SceneLoaded -= OnSceneLoaded;
    }

    /// <summary>Hands a new start button to the loader; usable at once when the book is already read.</summary>
    public void BindStartButton(UiButton? button)
    {
        startGame = button;
        if (startGame != null && ReadsDone > 0) startGame.Interactable = true;
    }

    /// <summary>A read of the book completed: on success the three sheets replace the ones held.</summary>
    public void AdsDataLoaded(string id, bool success)
    {
        answersDue--;
        if (!success)
        {
            if (answersDue == 0 && ReadsDone == 0)
            {
                // nothing will come: the game is still playable on its own values
                Log.Info($"The balance book ({cloudId}) could not be read; the game plays with its own values");
                if (startGame != null && startGame.IsAlive) startGame.Interactable = true;
            }
            return;
        }
        if (startGame != null && startGame.IsAlive) startGame.Interactable = true;
        marketData = ZenkaraCloud.ReadSheet<FieldMarket>(cloudId, MarketSheet);
        statsData = ZenkaraCloud.ReadSheet<FieldStat>(cloudId, StatsSheet);
        skinsData = ZenkaraCloud.ReadSheet<FieldMarket>(cloudId, SkinsSheet);
        Source = ZenkaraCloud.SourceOf(cloudId);
        ReadsDone++;
        Log.Info("<b><color=blue>Таблица Статов загружена</color></b>");
    }

    private void OnSceneLoaded(SceneDefinition scene)
    {
        if (scene.BuildIndex != GameBuildIndex) return;
        ReadMarket();
        ReadStats();
        ReadSkins();
    }

    /// <summary>Market rows onto pages 0 to 2 of the scene's market.</summary>
    public void ReadMarket() => MarketRowsApplied = FillPages(marketData, new[] { 0, 1, 2 }, "Что-то не загрузилось в магазине :с");

    /// <summary>Skin rows onto page 4 of the scene's market.</summary>
    public void ReadSkins() => SkinsRowsApplied = FillPages(skinsData, new[] { 4 }, "Что-то не загрузилось в скинах :с");

    private int FillPages(FieldMarket[]? rows, int[] pages, string failure)
    {
        int made = 0;
        try
        {
            var market = Object.Runtime.Instance<MarketContainer>() ?? throw new InvalidOperationException("the scene has no MarketContainer");
            foreach (var p in pages) market.Clear(p);
            if (rows == null) throw new InvalidOperationException("no rows were read for it");
            foreach (var row in rows)
            {
                market.CreateMarketItem(row);
                made++;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Info(failure);
            Log.Info(ex.Message);
        }
        return made;
    }

    /// <summary>
    /// The Stats rows by position: jump speed, run speed, then the starting health of trees, rocks and bushes.
    /// A row whose name is not the one its place asks for is skipped; a sheet of fewer than five rows applies
    /// the rows it has.
    /// </summary>
    public void ReadStats()
    {
        StatsRowsApplied = 0;
        var rows = statsData ?? Array.Empty<FieldStat>();
        // no sheet at all was already told by the reader; a short one is told here
        if (statsData != null && rows.Length < 5)
            Log.Warning($"The Stats sheet holds {rows.Length} of its 5 rows (jumpHeight, speed, treeHealth, rockHealth, bushHealth); the missing ones keep the game's own values");
        var progress = "";
        try
        {
            progress += "1";
            var fps = Object.Runtime.Instance<FirstPersonController>();
            if (Speed(Row(rows, 0, "jumpHeight"), "jumpHeight") is float jump && fps != null) { fps.JumpSpeed = jump; StatsRowsApplied++; }
            if (Speed(Row(rows, 1, "speed"), "speed") is float run && fps != null) { fps.RunSpeed = run; StatsRowsApplied++; }
            progress += "2";
            if (Row(rows, 2, "treeHealth") is float tree) { PrefsStore.SetInt(World.ResourceController.TreeHealthKey, Truncate(tree)); StatsRowsApplied++; }
            progress += "3";
            if (Row(rows, 3, "rockHealth") is float rock) { PrefsStore.SetInt(World.ResourceController.RockHealthKey, Truncate(rock)); StatsRowsApplied++; }
            progress += "4";
            if (Row(rows, 4, "bushHealth") is float bush) { PrefsStore.SetInt(World.ResourceController.LeafHealthKey, Truncate(bush)); StatsRowsApplied++; }
            progress += "5";
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException)
        {
            Log.Info("Что-то не загрузилось в статах :с");
            Log.Info(ex.Message);
            Log.Info(progress);
        }
    }

    private static float? Row(FieldStat[] rows, int at, string name)
    {
        if (at >= rows.Length || rows[at].name != name) return null;
        float v = rows[at].value;
        if (!float.IsFinite(v))
        {
            Log.Warning($"Stats row \"{name}\" holds {v}; skipped");
            return null;
        }
        return v;
    }

    /// <summary>Metres a second the player may be given: a garbled book must not fling the player off the island.</summary>
    public const float MaxSpeed = 100f;

    private static float? Speed(float? v, string name)
    {
        if (v is not float s || (s >= 0 && s <= MaxSpeed)) return v;
        Log.Warning($"Stats row \"{name}\" holds {s}, outside 0…{MaxSpeed}; skipped");
        return null;
    }

    // toward zero, and kept inside an int however large the sheet's number
    private static int Truncate(float v) => (int)Math.Clamp(MathF.Truncate(v), int.MinValue, int.MaxValue);
}
