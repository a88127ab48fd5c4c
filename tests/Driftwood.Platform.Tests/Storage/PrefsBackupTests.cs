using Driftwood.Platform;

namespace Driftwood.Platform.Tests.Storage;

/// <summary>Damaged prefs kept aside under names of their own, the rolling backups and the restore from them.</summary>
public sealed class PrefsBackupTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "driftwood-backups-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private string Prefs => Path.Combine(dir, "prefs.json");

    /// <summary>Runs <paramref name="play"/> on a fresh runtime over the folder, then quits as the game does.</summary>
    private GameRuntime Run(Action<GameRuntime> play)
    {
        var folders = new DataFolders(dir, dir, Path.Combine(dir, "config"));
        Assert.Null(folders.Prepare());
        var rt = new GameRuntime();
        rt.UseDataFolders(folders);
        using (rt.Enter()) play(rt);
        rt.Dispose();
        folders.Dispose();
        return rt;
    }

    private void Save(int coins, int day) => Run(rt =>
    {
        PrefsStore.SetInt("coins", coins);
        rt.Prefs.Flush();
        Assert.True(rt.Prefs.KeepBackup(day, "08:00", day * 100));
    });

    [Fact]
    public void Two_damaged_files_in_one_second_are_both_kept()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Prefs, "{first");
        Run(_ => { });
        File.WriteAllText(Prefs, "{second");
        Run(_ => { });

        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "{first", "{second" }, kept);
    }

    [Fact]
    public void Each_backup_keeps_the_file_as_it_was_and_only_the_last_five_stay()
    {
        for (int i = 1; i <= 7; i++) Save(i, i);

        // each backup is the file as it stood on disk when it was kept
        Run(rt =>
        {
            var list = rt.Prefs.Backups!.List();
            Assert.Equal(5, list.Count);
            Assert.Equal(new[] { 7, 6, 5, 4, 3 }, list.Select(b => b.Day));
            Assert.Equal(700, list[0].PlaySeconds);
            Assert.Equal("just now", list[0].Ago(DateTime.UtcNow));
            Assert.True(rt.Prefs.LoadBackup(list[^1]));
            Assert.Equal(3, PrefsStore.GetInt("coins"));
        });
        Assert.Equal(5, Directory.GetFiles(Path.Combine(dir, "backups"), "prefs-*.json").Length);
        // the backup loaded is now the file on disk
        Run(_ => Assert.Equal(3, PrefsStore.GetInt("coins")));
    }

    [Theory]
    [InlineData("{\"ints\":{\"coins\":")]
    [InlineData("\u0000\u0001garbage")]
    [InlineData("{\"ints\":{\"coins\":\"many\"}}")]
    [InlineData("{\"ints\":{\"coins\":1e40}}")]
    public void A_damaged_file_is_kept_aside_and_the_newest_readable_backup_comes_back(string damage)
    {
        Save(10, 1);
        Save(20, 2);
        // the newest backup is itself damaged: the one before it is taken
        var newest = Directory.GetFiles(Path.Combine(dir, "backups"), "prefs-*.json").OrderByDescending(f => f).First();
        File.WriteAllText(newest, "{");
        File.WriteAllText(Prefs, damage);

        var rt = Run(rt =>
        {
            Assert.Equal(10, PrefsStore.GetInt("coins"));
            Assert.Equal(1, rt.Prefs.RestoredFrom!.Day);
        });
        Assert.Equal(damage, File.ReadAllText(Directory.GetFiles(dir, "prefs.json.corrupt-*").Single()));
        // the restored state became the file again
        Run(_ => Assert.Equal(10, PrefsStore.GetInt("coins")));
    }

    [Fact]
    public void A_lost_index_still_finds_the_copies_by_their_names()
    {
        Save(10, 1);
        Save(20, 2);
        File.WriteAllText(Path.Combine(dir, "backups", "index.json"), "not an index");
        File.WriteAllText(Prefs, "{broken");
        Run(rt => Assert.Equal(20, PrefsStore.GetInt("coins")));
    }
}
