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
}
