namespace Carreau.Engine.Tests.Settings;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-settings-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Values_RoundTripByType_AndAWrongTypeReadsTheDefault()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("score", 42);
        store.SetFloat("vol", 0.5f);
        store.SetString("CountryCode", "FR");
        store.Save();
        var again = new SettingsStore(_dir);
        Assert.Equal(42, again.GetInt("score"));
        Assert.Equal(0.5f, again.GetFloat("vol"));
        Assert.Equal("FR", again.GetString("CountryCode"));
        Assert.True(again.HasKey("score"));
        Assert.Equal(7, again.GetInt("CountryCode", 7));
        Assert.Equal(3, again.GetInt("missing", 3));
    }

    [Fact]
    public void ASaveCutShortBeforeTheRename_LeavesTheOldFileIntact()
    {
        var store = new SettingsStore(_dir);
        store.SetInt("score", 10);
        store.Save();
        var before = File.ReadAllText(store.FilePath);
        store.SetInt("score", 99);
        store.BeforeCommit = () => throw new IOException("power cut");
        store.Save();
        Assert.Equal(before, File.ReadAllText(store.FilePath));
        Assert.Equal(10, new SettingsStore(_dir).GetInt("score"));
        Assert.False(File.Exists(store.FilePath + ".tmp"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("""{ "score": [ 42 ] }""")]
    [InlineData("""{ "score": { "t": "int", "v": 5 """)]
    public void ACorruptFile_GivesDefaults_AndIsKeptAsABackup(string content)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        var store = new SettingsStore(_dir);
        Assert.Equal(0, store.GetInt("score"));
        Assert.False(File.Exists(store.FilePath));
        var backup = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        store.SetInt("score", 5);
        store.Save();
        Assert.Equal(5, new SettingsStore(_dir).GetInt("score"));
    }

    [Theory]
    [InlineData("""{ "t": "int", "v": 42 }""", 42)]
    [InlineData("""{ "t": "int", "v": 42.0 }""", 42)]
    [InlineData("""{ "t": "int", "v": "42" }""", 42)]
    [InlineData("""{ "t": "int", "v": " -7 " }""", -7)]
    [InlineData("42", 42)]
    public void AnIntWrittenAnotherWayIsReadAsMeant_AndNothingIsKeptAside(string entry, int expected)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), $$"""{ "score": {{entry}}, "CountryCode": { "t": "string", "v": "FR" } }""");
        var store = new SettingsStore(_dir);
        Assert.Equal((expected, "FR"), (store.GetInt("score"), store.GetString("CountryCode")));
        Assert.Equal([store.FilePath], Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("""{ "t": "int", "v": 42.5 }""")]
    [InlineData("""{ "t": "int", "v": "forty-two" }""")]
    [InlineData("""{ "t": "int", "v": 1e12 }""")]
    [InlineData("""{ "t": "colour", "v": 3 }""")]
    [InlineData("""{ "v": 3 }""")]
    [InlineData("""[ 42 ]""")]
    public void AValueThatCannotBeRead_IsLeftOut_AndTheFileAsItWasIsKeptBeforeItIsRewritten(string entry)
    {
        string content = $$"""{ "score": {{entry}}, "nballs": { "t": "int", "v": 4 } }""";
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        var store = new SettingsStore(_dir);
        Assert.Equal((0, 4), (store.GetInt("score"), store.GetInt("nballs")));
        var backup = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".unread-*"));
        Assert.Equal(content, File.ReadAllText(backup));

        store.SetInt("rank", 3);
        store.Save();
        Assert.Equal(content, File.ReadAllText(backup));
        Assert.Equal((4, 3), (new SettingsStore(_dir).GetInt("nballs"), new SettingsStore(_dir).GetInt("rank")));
    }

    public enum Damage { DuplicateKey, NestedTooDeep, WrongType, DuplicateInsideAnEntry, CutShort, TrailingText, ThousandsOfBadEntries }

    private const string Good = """{ "score": { "t": "int", "v": 42 }, "PlayerName": { "t": "string", "v": "Anna" }, """;

    /// <summary>A settings file with good entries around one damaged spot.</summary>
    private static string Damaged(Damage damage) => damage switch
    {
        Damage.DuplicateKey => Good + """ "nballs": { "t": "int", "v": 2 }, "nballs": { "t": "int", "v": 4 } }""",
        Damage.NestedTooDeep => Good + $$"""
            "deep": {{new string('[', 200)}}1{{new string(']', 200)}}, "nballs": { "t": "int", "v": 4 } }
            """,
        Damage.WrongType => Good + """ "rank": { "t": "int", "v": [ 3 ] }, "nballs": { "t": "int", "v": 4 } }""",
        Damage.DuplicateInsideAnEntry => Good + """ "rank": { "t": "int", "v": 3, "v": 5 }, "nballs": { "t": "int", "v": 4 } }""",
        Damage.CutShort => Good + """ "nballs": { "t": "int", "v": 4 }, "rank": { "t": "in""",
        Damage.TrailingText => Good + """ "nballs": { "t": "int", "v": 4 } } }""",
        Damage.ThousandsOfBadEntries => Good + string.Concat(Enumerable.Range(0, 5000).Select(i => $"\"bad{i}\": [ {i} ], ")) + """ "nballs": 4 }""",
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    [Theory]
    [InlineData(Damage.DuplicateKey)]
    [InlineData(Damage.NestedTooDeep)]
    [InlineData(Damage.WrongType)]
    [InlineData(Damage.DuplicateInsideAnEntry)]
    [InlineData(Damage.CutShort)]
    [InlineData(Damage.TrailingText)]
    [InlineData(Damage.ThousandsOfBadEntries)]
    public void ADamagedFile_KeepsEveryGoodEntry_BacksTheFileUp_AndWarnsOnce(Damage damage)
    {
        string content = Damaged(damage);
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        SettingsStore? store = null;
        var lines = Logged(() => store = new SettingsStore(_dir));
        Assert.Equal((42, "Anna", 4), (store!.GetInt("score"), store.GetString("PlayerName"), store.GetInt("nballs")));
        var backup = Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".unread-*"));
        Assert.Equal(content, File.ReadAllText(backup));
        var warning = Assert.Single(lines);
        Assert.Contains(store.FilePath, warning, StringComparison.Ordinal);
        Assert.Contains(backup, warning, StringComparison.Ordinal);
        Assert.True(warning.Length < 1000, warning);

        // The next save writes the file again in good form: the next start reads it all without a word.
        store.Save();
        var again = Logged(() => store = new SettingsStore(_dir));
        Assert.True(again.Count == 0, string.Join("\n", again));
        Assert.Equal((42, "Anna", 4), (store!.GetInt("score"), store.GetString("PlayerName"), store.GetInt("nballs")));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".unread-*"));
    }

    [Fact]
    public void TheSettingsFileIsReadableByItsOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var store = new SettingsStore(_dir);
        store.SetString("LeaderboardName", "Anna");
        store.Save();
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.FilePath));

        // A file an older version left readable by everyone is narrowed when it is read.
        File.SetUnixFileMode(store.FilePath, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        _ = new SettingsStore(_dir);
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(store.FilePath));
    }

    public enum SaveFault { FolderIsAFile, EverySaveCutShort }

    /// <summary>Log lines written while <paramref name="body"/> runs.</summary>
    private static List<string> Logged(Action body)
    {
        var lines = new List<string>();
        var (sink, level) = (Log.Sink, Log.MinimumLevel);
        (Log.Sink, Log.MinimumLevel) = ((_, line) => lines.Add(line), Log.Level.Debug);
        try
        {
            body();
        }
        finally
        {
            (Log.Sink, Log.MinimumLevel) = (sink, level);
        }
        return lines;
    }

    [Theory]
    [InlineData(SaveFault.FolderIsAFile)]
    [InlineData(SaveFault.EverySaveCutShort)]
    public void AFailingSave_IsWarnedOfOnce_KeepsTheSettingsInMemory_AndIsRetriedWithABackOff(SaveFault fault)
    {
        string folder = fault == SaveFault.FolderIsAFile ? Path.Combine(_dir, "a-file") : _dir;
        if (fault == SaveFault.FolderIsAFile)
            File.WriteAllText(folder, "not a folder");
        double now = 0;
        int commits = 0;
        var store = new SettingsStore(folder) { Now = () => now };
        if (fault == SaveFault.EverySaveCutShort)
            store.BeforeCommit = () => { commits++; throw new IOException("disk full"); };
        store.SetInt("score", 5);
        // What the game does: a save every frame, here for 20 s at 60 frames a second.
        var lines = Logged(() =>
        {
            for (int frame = 0; frame < 1200; frame++, now += 1 / 60.0)
                store.Save();
        });
        Assert.True(lines.Count == 1 && lines[0].Contains("saving settings", StringComparison.Ordinal), string.Join("\n", lines));
        Assert.Equal(5, store.GetInt("score"));
        if (fault == SaveFault.EverySaveCutShort)
            Assert.True(commits is > 1 and <= 6, $"{commits} tries in 20 s");

        // The fault goes away: the next try after the wait writes the file and says so.
        if (fault == SaveFault.FolderIsAFile)
            File.Delete(folder);
        store.BeforeCommit = null;
        now += SettingsStore.MaxRetrySeconds;
        var after = Logged(store.Save);
        Assert.True(after.Count == 1 && after[0].Contains("saved", StringComparison.Ordinal), string.Join("\n", after));
        Assert.Equal(5, new SettingsStore(folder).GetInt("score"));
    }

    [Fact]
    public void ARunningGameWhoseSettingsFolderIsAFile_WarnsOnceAndPlaysOn()
    {
        var folder = Path.Combine(_dir, "a-file");
        File.WriteAllText(folder, "not a folder");
        var options = new HostOptions { SettingsDirectory = folder, Seed = 1 };
        var lines = Logged(() =>
        {
            using var host = new EngineHost(options, new HeadlessBackend(options));
            host.Scenes.Register("empty", _ => { });
            host.LoadScene("empty");
            host.Settings.SetInt("score", 3);
            for (int frame = 0; frame < 600; frame++)
                Assert.True(host.RunFrame(), $"the host stopped at frame {frame}");
            Assert.Equal(3, host.Settings.GetInt("score"));
        });
        Assert.True(lines.Count(l => l.Contains("settings", StringComparison.Ordinal)) == 1, string.Join("\n", lines));
    }
}
