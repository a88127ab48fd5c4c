using System.Diagnostics;
using System.Text;
using System.Text.Json;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// The real program killed outright (SIGKILL, no chance to tidy up) while it saves as fast as it can: every
/// file left behind is one whole save the game wrote, and the next start is never refused by a stale lock.
/// </summary>
[Trait("Category", "Reliability")]
public class SaveKillTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper output;

    public SaveKillTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    private const int Kills = 100;
    private const int Lanes = 5;

    /// <summary>A coin and a piece of wood a frame, each frame saved and written: state k holds k coins and k wood.</summary>
    private static string SavingLoop()
    {
        // the island is up before the first coin
        var sb = new StringBuilder("wait 0.1\n");
        for (int i = 0; i < 3000; i++)
        {
            sb.AppendLine("call GameController.GimmeMoney 1");
            sb.AppendLine("call GameController.LootTheItem 300");
            sb.AppendLine("call GameSaver.SaveNow");
            sb.AppendLine("wait 0.01");
        }
        return sb.ToString();
    }

    /// <summary>The coins of the save on disk, after checking it is one the loop wrote; −1 when there is none yet.</summary>
    private static int CheckWhole(string prefs)
    {
        if (!File.Exists(prefs)) return -1;
        using var doc = JsonDocument.Parse(File.ReadAllText(prefs));
        var ints = doc.RootElement.GetProperty("ints");
        int coins = ints.TryGetProperty("scores", out var s) ? s.GetInt32() : 0;
        int wood = ints.TryGetProperty("item300", out var w) ? w.GetInt32() : 0;
        Assert.True(coins == wood, $"a save mixed two states: {coins} coins but {wood} wood");
        // a whole save holds every item kind's key
        Assert.True(ints.EnumerateObject().Count(p => p.Name.StartsWith("item", StringComparison.Ordinal)) >= 200);
        return coins;
    }

    [Fact]
    public void A_game_killed_at_random_while_saving_always_leaves_a_whole_save_and_starts_again()
    {
        using var game = new GameProcess();
        var script = game.Write("save-loop.txt", SavingLoop());
        var seeds = new Random(20261224);
        // the moment of each kill: a random time into the saving loop, up to about thirty saves in
        var delays = Enumerable.Range(0, Kills).Select(_ => seeds.NextDouble() * 0.6).ToArray();

        int inFlight = 0;
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
        {
            var data = game.PathOf("data-" + lane);
            var prefs = Path.Combine(data, "prefs.json");
            int lastCoins = -1;
            for (int k = lane; k < Kills; k += Lanes)
            {
                using var p = game.StartHeadless("--headless", "--data-dir", data, "--scene", "game", "--fixed-dt", "0.016667", "--script", script);
                var errors = p.StandardError.ReadToEndAsync();
                var saving = new ManualResetEventSlim();
                var lines = Task.Run(() =>
                {
                    string? line;
                    while ((line = p.StandardOutput.ReadLine()) != null)
                        if (line.Contains("SAVE ALL", StringComparison.Ordinal)) saving.Set();
                });
                if (!saving.Wait(TimeSpan.FromSeconds(60)))
                    Assert.Fail($"run {k} never saved (exited: {p.HasExited}): {(p.HasExited ? errors.Result : "")}");
                if (p.WaitForExit(TimeSpan.FromSeconds(delays[k])))
                    Assert.Fail($"run {k} ended by itself (exit {p.ExitCode}) before it was killed: {errors.Result}");
                p.Kill();
                p.WaitForExit();
                lines.Wait();
                // a temporary file left behind: the kill caught a write before its rename
                if (File.Exists(prefs + ".tmp")) Interlocked.Increment(ref inFlight);

                // the store's own start discards a cut-off temporary file; the real file is whole
                int coins = CheckWhole(prefs);
                // a later run starts from the last whole save and only adds to it
                Assert.True(coins >= lastCoins, $"run {k} went back from {lastCoins} to {coins} coins");
                lastCoins = coins;
            }

            // and a plain start after all of it plays the last whole save
            var final = game.RunHeadless("--headless", "--data-dir", data, "--scene", "game", "--frames", "3", "--dump-state", Path.Combine(data, "dump.json"));
            Assert.True(final.ExitCode == 0, final.ToString());
            using var dump = JsonDocument.Parse(File.ReadAllText(Path.Combine(data, "dump.json")));
            Assert.Equal(lastCoins, dump.RootElement.GetProperty("player").GetProperty("scores").GetInt32());
            Assert.Equal(lastCoins, dump.RootElement.GetProperty("backpack").GetProperty("Wood").GetInt32());
        });
        output.WriteLine($"{Kills} kills, {inFlight} of them in the middle of a write");
    }
}
