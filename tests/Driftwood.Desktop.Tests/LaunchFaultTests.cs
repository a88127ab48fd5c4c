/*
 * Runs the launcher inside the test process on a private folder and checks the exit code, the
 * error text and the state dump. Launch builds the common arguments; ContentWith and Script
 * prepare the damaged content or script that a test hands to it. The codes told apart are 2 for
 * input refused before the game starts, 3 for a failed expect, 5 for output that could not be
 * written and 0 for a clean run. Several tests also hook scene loading, to prove that a refusal
 * came before any scene was built.
 */
using System.Text.Json.Nodes;
using Driftwood.Platform;

namespace Driftwood.Desktop.Tests;

/// <summary>
/// Whole headless runs fed bad input: damaged content, odd frame times, late typos in scripts, misspelt
/// paths and outputs that cannot be written. Each must stop with the right exit code and a message, never pass.
/// </summary>
public class LaunchFaultTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for every test case, so each theory row gets its own random
    /// folder and no save, script or content is carried from one row to the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "driftwood-faults-" + Guid.NewGuid().ToString("N")[..12]);

    public LaunchFaultTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind, so that cleanup does not fail a test
        // that has passed.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }

    private string DumpFile => Path.Combine(folder, "s.json");

    /// <summary>
    /// Data, config and the default dump all stay under the test's folder. Standard output is
    /// discarded; only the error text comes back with the exit code. The afterSetup callback gets
    /// the GameRuntime, which a test could not reach if the game ran as a separate process.
    /// </summary>
    private (int code, string errors) Launch(string extra, string? contentDir = null, string? dump = null, Action<GameRuntime>? afterSetup = null)
    {
        var args = new List<string> { "--headless", "--data-dir", Path.Combine(folder, "data"), "--dump-state", dump ?? DumpFile };
        // The text is split at spaces, so a script path placed in it must contain none. The {dir}
        // mark is replaced only after the split, so a folder put in that way stays within one
        // argument.
        args.AddRange(extra.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace("{dir}", folder)));
        var errors = new StringWriter();
        int code = Launcher.Run(args.ToArray(), TextWriter.Null, errors, Path.Combine(folder, "config"), afterSetup, contentDir);
        return (code, errors.ToString());
    }

    private string Script(string text)
    {
        // The name is fixed, so a second call in the same test overwrites the first script.
        var path = Path.Combine(folder, "play.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A copy of the shipped content with one file changed.</summary>
    private string ContentWith(string file, Func<string, string> change)
    {
        var dir = Path.Combine(folder, "content");
        Directory.CreateDirectory(dir);
        // Only files directly in the content folder are copied. File.Copy refuses to overwrite, so
        // a test can call this once; a second call would throw on the first file.
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "content")))
            File.Copy(f, Path.Combine(dir, Path.GetFileName(f)));
        var path = Path.Combine(dir, file);
        File.WriteAllText(path, change(File.ReadAllText(path)));
        return dir;
    }

    /// <summary>
    /// Each row holds the file, the text to find, its replacement and the fragments the error must
    /// contain. The text to find must match the shipped file character for character, spaces and
    /// line breaks included, and its first occurrence is the one changed, so reordering or
    /// reformatting the content can break a row or shift an index such as $.chests[6].
    /// </summary>
    public static TheoryData<string, string, string, string[]> DamagedContent => new()
    {
        { "items.json", "\"countInStack\": 1", "\"countInStack\": \"one\"", new[] { "content/items.json", "$.weapons[", "field \"countInStack\"", "expected a whole number" } },
        { "items.json", "\"objectTemplate\": \"BFloor\", ", "", new[] { "content/items.json", "(BFloor)", "field \"objectTemplate\"" } },
        { "items.json", "{", "[", new[] { "content/items.json", "not valid JSON" } },
        { "world.json", "\"cells\": 128", "\"cells\": 100000", new[] { "content/world.json", "$.island, field \"cells\"", "out of range" } },
        { "world.json", "\"grade\": \"Rare\"", "\"grade\": \"Epic\"", new[] { "content/world.json", "$.chests[6]", "field \"grade\"" } },
        { "sounds.json", "\"clip\": \"UiClick\"", "\"clip\": \"UiClik\"", new[] { "content/sounds.json", "(click)", "field \"clip\"", "not a clip the game has" } },
        { "statuses.json", "\"variableName\": \"warm2Current\"", "\"variableName\": \"warmCurrent\"", new[] { "content/statuses.json", "(I am cold)", "field \"variableName\"", "no float field \"warmCurrent\"" } },
        { "skills.json", "\"icon\": \"Axe\"", "\"icon\": \"Axes\"", new[] { "content/skills.json", "$.skills[0]", "(Lumbering)", "field \"icon\"", "no icon named" } },
        { "weapons.json", "\"actionDelay\": 0.5", "\"actionDelay\": 5", new[] { "content/weapons.json", "$.weapons[0]", "(Fists)", "field \"actionDelay\"", "out of range" } },
        { "recipes.json", "\"result\": \"Axe\"", "\"result\": \"Axee\"", new[] { "content/recipes.json", "$.recipes[2]", "field \"result\"", "\"Axee\" is not a ItemType name" } },
        { "recipes.json", "{\"recList\": \"Buildings\", \"result\": \"Boat\"", "{\"recList\": \"Buildings\", \"result\": \"Bookcase1\"", new[] { "content/recipes.json", "no Buildings recipe makes the building kind Boat" } },
        { "recipes.json", "\"needItems\": [\"BTableW\"]", "\"needItems\": [\"BTableW\", \"BTableW\"]", new[] { "content/recipes.json", "field \"needItems\"", "BTableW is listed twice" } },
        { "world.json", "\"list\": \"Tools\"", "\"list\": \"None\"", new[] { "content/world.json", "(Workbench at the landing camp)", "field \"list\"" } },
        { "creatures.json", "\"botType\": \"BotLamb\"", "\"botType\": \"BotChicken\"", new[] { "content/creatures.json", "$.creatures[2]", "(lamb)", "field \"botType\"", "the kind of \"chicken\" already" } },
        { "creatures.json", "\"getHit\": \"CryTiger\"", "\"getHit\": \"CryTigr\"", new[] { "content/creatures.json", "$.creatures[0].cries", "field \"getHit\"", "not a clip the game has" } },
        { "creatures.json", "{\"item\": \"Meat\", \"min\": 1, \"max\": 1}", "{\"item\": \"Meat\", \"min\": 3, \"max\": 1}", new[] { "content/creatures.json", "$.creatures[1].loot[0]", "field \"max\"", "below the minimum" } },
        { "spawns.json", "{ \"kind\": \"tiger\", \"weight\": 1 }", "{ \"kind\": \"tiger\", \"weight\": 0 }", new[] { "content/spawns.json", "$.lists[0] (tigersAtNight)", "field \"bots\"", "weights sum to 0" } },
        { "spawns.json", "\"minPlayerLevel\": 0", "\"minPlayerLevel\": 2", new[] { "content/spawns.json", "$.lists[0] (tigersAtNight)", "field \"minPlayerLevel\"", "leaves out level 0" } },
        { "spawns.json", "\"lists\": [ \"gullsOverTheBeach\" ]", "\"lists\": [ ]", new[] { "content/spawns.json", "$.points[3] (Beach)", "field \"lists\"", "a point without lists cannot start" } },
        { "spawns.json", "\"kind\": \"gull\"", "\"kind\": \"seagull\"", new[] { "content/spawns.json", "(seagull)", "field \"kind\"", "not a creature kind" } },
        { "missions.json", "\"quest\": \"CraftAxe\"", "\"quest\": \"CraftAx\"", new[] { "content/missions.json", "$.missions[2].subMissions[0]", "field \"quest\"", "\"CraftAx\" is not a Quest name" } },
        { "missions.json", "\"needChecks\": 2, \"text\": \"Fell", "\"needChecks\": 0, \"text\": \"Fell", new[] { "content/missions.json", "$.missions[0].subMissions[0]", "field \"needChecks\"", "out of range" } },
        { "missions.json", "\"target\": \"Chest on the landing beach\"", "\"target\": \"Chest on the moon\"", new[] { "content/missions.json", "$.missions[1].subMissions[0]", "field \"target\"", "\"Chest on the moon\" is no chest" } },
        { "missions.json", "\"subMissions\": [\n      {\"quest\": \"CollectBox\", \"text\": \"Open the chest on the beach\"", "\"subMissions\": [\n      {\"quest\": \"None\", \"text\": \"Open the chest on the beach\"", new[] { "content/missions.json", "field \"quest\"", "None counts nothing" } },
        { "world.json", "{\"ident\": 1, ", "{\"ident\": 0, ", new[] { "content/world.json", "$.starPoints[1]", "(Star on the hillside)", "field \"ident\"", "number of an earlier star point" } },
    };

    [Theory]
    [MemberData(nameof(DamagedContent))]
    public void A_damaged_content_file_stops_the_menu_at_launch_with_exit_2_naming_file_path_and_fault(string file, string find, string replace, string[] named)
    {
        var content = ContentWith(file, text =>
        {
            // A row whose text has vanished from the shipped file fails here with a clear reason,
            // rather than later because undamaged content started normally.
            int at = text.IndexOf(find, StringComparison.Ordinal);
            Assert.True(at >= 0, $"{find} is not in the shipped {file}");
            // Splicing changes the first match alone, where string.Replace would change them all.
            // For the row that turns "{" into "[", just the first brace changes, so its closing
            // partner no longer fits and the file stops being valid JSON.
            return text[..at] + replace + text[(at + find.Length)..];
        });
        // Frame counts are not negative, so -1 surviving to the end means that SceneLoaded did not
        // fire after setup.
        int framesRun = -1;

        var (code, errors) = Launch("--scene menu --frames 30 --fixed-dt 0.02", content,
            afterSetup: rt => rt.Scenes.SceneLoaded += _ => framesRun = rt.TimeState.FrameCount);

        Assert.True(code == 2, errors);
        foreach (var n in named) Assert.Contains(n, errors);
        Assert.Equal(-1, framesRun); // not even the menu was built
        Assert.False(File.Exists(DumpFile), "the game never started, so there is no state to dump");
    }

    [Theory]
    [InlineData("1e-50")]
    [InlineData("0.00005")]
    [InlineData("NaN")]
    [InlineData("Infinity")]
    [InlineData("0")]
    public void A_frame_time_shorter_than_a_tenth_of_a_millisecond_is_a_bad_argument(string dt)
    {
        // As a float 1e-50 underflows to zero, and 0.00005 is half the smallest step accepted. NaN
        // compares false with everything, so a plain "less than the minimum" test would let it
        // through; it and Infinity must be refused as well.
        var outcome = CommandLine.Parse(new[] { "--headless", "--fixed-dt", dt }, TextWriter.Null, out _, out var error);
        Assert.Equal(CommandLine.Outcome.Bad, outcome);
        Assert.Contains("--fixed-dt", error);
        // The limit itself is allowed: exactly 0.0001 parses and arrives unchanged in FixedDt.
        Assert.Equal(CommandLine.Outcome.Run, CommandLine.Parse(new[] { "--fixed-dt", "0.0001" }, TextWriter.Null, out var ok, out _));
        Assert.Equal(1e-4f, ok.FixedDt);
    }

    [Theory]
    [InlineData("teleport 0 2 one", "Z must be a number")]
    [InlineData("teleport 0 2", "expects 3 numbers")]
    [InlineData("look 90", "expects 2 numbers")]
    [InlineData("time-of-day dusk", "T must be a number")]
    [InlineData("face-nearest", "expects 1 or 2 arguments")]
    public void A_bad_line_of_a_game_command_late_in_a_script_exits_2_before_the_first_frame(string line, string why)
    {
        int framesRun = -1;
        var (code, errors) = Launch($"--scene game --fixed-dt 0.02 --script {Script("wait 2\nkey W down\nwait 1\n" + line + "\n")}",
            afterSetup: rt => rt.Scenes.SceneLoaded += _ => framesRun = rt.TimeState.FrameCount);
        Assert.True(code == 2, errors);
        Assert.Contains("line 4", errors);
        Assert.Contains(why, errors);
        Assert.Equal(-1, framesRun);
    }

    [Theory]
    [InlineData("expect no.such.path == null", "no.such.path")]
    [InlineData("expect scene.name != null", "scene.name")]
    [InlineData("expect log.exeptions == 0", "log.exeptions")]
    public void An_expect_on_a_path_that_does_not_exist_fails_with_exit_3_naming_it(string line, string path)
    {
        // Unlike a malformed line, a wrong path is reported as a failed expectation, with 3
        // instead of 2. The "== null" row matters most: it would pass silently if a missing path
        // were simply read as null.
        var (code, errors) = Launch($"--fixed-dt 0.02 --script {Script("wait 0.1\n" + line + "\n")}");
        Assert.True(code == 3, errors);
        Assert.Contains($"{path} is not in the state dump", errors);
    }

    [Fact]
    public void A_state_dump_that_cannot_be_written_ends_the_run_with_exit_5()
    {
        var onFolder = Path.Combine(folder, "a-folder");
        Directory.CreateDirectory(onFolder);
        // Two ways to make the write fail: the first target is an existing folder, the second lies
        // in /proc, where ordinary files cannot be created. The message must name the target, so
        // the user learns which output was lost.
        foreach (var target in new[] { onFolder, "/proc/driftwood-state.json" })
        {
            var (code, errors) = Launch("--frames 3 --fixed-dt 0.02", dump: target);
            Assert.True(code == 5, $"{target}: {errors}");
            Assert.Contains("output could not be written", errors);
            Assert.Contains(target, errors);
        }
        // The failed write must not leave a partial or temporary file inside the folder either.
        Assert.Empty(Directory.GetFileSystemEntries(onFolder));
    }

    [Fact]
    public void A_run_whose_every_save_failed_ends_with_exit_5()
    {
        // prefs.json taken by a folder: every write of the save fails at its rename
        Directory.CreateDirectory(Path.Combine(folder, "data", "prefs.json"));
        // The blocking folder has to exist before this call, at the same "data" path that Launch
        // passes as --data-dir. The failed save changes the exit code but must not stop the dump
        // from being written.
        var (code, errors) = Launch("--scene game --frames 3 --fixed-dt 0.02");
        Assert.True(code == 5, errors);
        Assert.Contains("the saved game", errors);
        Assert.True(File.Exists(DumpFile), "the dump itself was written");
    }

    [Fact]
    public void A_clean_run_still_exits_0()
    {
        // This is the counterpart to the fault tests: with nothing damaged, the same Launch path
        // must give 0, and the dump's frame number must equal the 3 frames asked for.
        var (code, errors) = Launch("--scene game --frames 3 --fixed-dt 0.02");
        Assert.True(code == 0, errors);
        Assert.Equal(3, (int)JsonNode.Parse(File.ReadAllText(DumpFile))!["frame"]!);
    }
}
