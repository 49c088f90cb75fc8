using Carreau.Engine;
using Carreau.Game.Services;

namespace Carreau.Game.Tests.Services;

public sealed class TokenFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-token-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void TheTokenOutlivesADamagedSettingsFile()
    {
        string token = TokenFile.Load(new SettingsStore(_dir))!;
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), "{ \"score\": [ 5 ], not json");
        var damaged = new SettingsStore(_dir);
        Assert.Equal(0, damaged.GetInt("score"));
        Assert.Equal(token, TokenFile.Load(damaged));
    }

    [Fact]
    public void ATokenInOlderSettingsMovesToItsFile()
    {
        var settings = new SettingsStore(_dir);
        const string Old = "AbCdEfGhIjKlMnOpQrStUv-_0123456789";
        settings.SetString(ServerGameServices.TokenKey, Old);
        settings.Save();

        Assert.Equal(Old, TokenFile.Load(new SettingsStore(_dir)));
        Assert.Equal(Old, File.ReadAllText(TokenFile.PathIn(_dir)));
        Assert.False(new SettingsStore(_dir).HasKey(ServerGameServices.TokenKey), "the settings no longer hold it");
        Assert.DoesNotContain(Old, File.ReadAllText(Path.Combine(_dir, SettingsStore.FileName)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("short")]
    [InlineData("not a token at all, with spaces")]
    public void AFileWithoutATokenIsKeptAsideAndANewTokenMade(string content)
    {
        File.WriteAllText(TokenFile.PathIn(_dir), content);
        string token = TokenFile.Load(new SettingsStore(_dir))!;
        Assert.True(token.Length >= 16 && token != content.Trim());
        Assert.Equal(content, File.ReadAllText(TokenFile.PathIn(_dir) + ".unreadable"));
        Assert.Equal(token, TokenFile.Load(new SettingsStore(_dir)));
    }

    /// <summary>Token files that are there but cannot be read: a socket, and (for a user whom permissions bind) another user's file.</summary>
    public static TheoryData<string> UnreadableFiles()
    {
        var kinds = new TheoryData<string> { "a socket" };
        if (!OperatingSystem.IsWindows() && !Environment.IsPrivilegedProcess)
            kinds.Add("no read permission");
        return kinds;
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void ATokenFileThatCannotBeRead_IsKept_AndTheLeaderboardStaysOffline(string kind)
    {
        string path = TokenFile.PathIn(_dir);
        const string Token = "AbCdEfGhIjKlMnOpQrStUv-_0123456789";
        using var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
        if (kind == "a socket")
            socket.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
        else if (!OperatingSystem.IsWindows())
        {
            File.WriteAllText(path, Token);
            File.SetUnixFileMode(path, UnixFileMode.None);
        }
        var lines = new List<string>();
        var listening = Log.Listen((_, line) =>
        {
            if (line.Contains(_dir, StringComparison.Ordinal))
                lock (lines)
                    lines.Add(line);
        });
        try
        {
            // Nothing reaches a server: the port is never asked.
            using var services = new ServerGameServices("127.0.0.1", 9, new SettingsStore(_dir), "Anna");
            bool? signedIn = null;
            services.SignIn((ok, _) => signedIn = ok);
            Assert.False(signedIn);
            Assert.Null(services.PlayerLink());
            services.ReportScore(12);
            IReadOnlyList<LeaderboardEntry>? rows = null;
            services.LoadTop(100, (r, _) => rows = r);
            Assert.Empty(rows!);
        }
        finally
        {
            listening.Dispose();
        }
        Assert.Contains("cannot be read", Assert.Single(lines));
        Assert.Equal([TokenFile.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
        if (kind == "a socket")
            Assert.ThrowsAny<IOException>(() => File.ReadAllText(path));
        else if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(Token, TokenFile.Load(new SettingsStore(_dir)));
        }
    }

    [Fact]
    public void TheTokenFileIsReadableByItsOwnerOnly()
    {
        if (OperatingSystem.IsWindows())
            return;
        TokenFile.Load(new SettingsStore(_dir));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenFile.PathIn(_dir)));
    }
}
