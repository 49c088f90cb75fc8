using Carreau.Engine;
using Carreau.Game.Services;
using Carreau.Server;

namespace Carreau.Game.Tests.Services;

public sealed class GameServicesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("carreau-services-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static void Wait(IGameServices services, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < until)
        {
            services.Update();
            Thread.Sleep(5);
        }
        Assert.True(done(), "no answer in 10 s");
    }

    [Fact]
    public void Local_KeepsEachPlayersBestScore_AndRanksThem()
    {
        using var anna = new LocalGameServices(_dir, "Anna");
        bool? signedIn = null;
        anna.SignIn((ok, name) => signedIn = ok && name == "Anna");
        anna.Update();
        Assert.True(signedIn);
        anna.ReportScore(12);
        anna.ReportScore(5);
        using var ben = new LocalGameServices(_dir, "Ben");
        ben.SignIn((_, _) => { });
        ben.ReportScore(20);
        IReadOnlyList<LeaderboardEntry>? rows = null;
        LeaderboardEntry? own = null;
        anna.LoadTop(100, (r, o) => (rows, own) = (r, o));
        anna.Update();
        Assert.Equal([new LeaderboardEntry(1, "Ben", 20), new LeaderboardEntry(2, "Anna", 12)], rows);
        Assert.Equal(new LeaderboardEntry(2, "Anna", 12), own);
    }

    [Fact]
    public void Local_SignInFails_WhenTheFolderCannotHoldTheFile()
    {
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        using var services = new LocalGameServices(blocked, "Anna");
        bool? ok = null;
        services.SignIn((success, _) => ok = success);
        services.Update();
        Assert.False(ok);
        services.ReportScore(3);
    }

    [Fact]
    [Trait("Category", "Online")]
    public void Server_SignsInWithATokenKeptInItsFile_AndCatchesUpInStepsOfTheBiggestWin()
    {
        // Raises as fast as the catch-up sends them: the server's time between raises is not what this shows.
        var server = new RoomServer(new ServerSettings { Port = 0, DataDirectory = Path.Combine(_dir, "server"), MinTimeBetweenRaises = TimeSpan.Zero });
        server.Start();
        try
        {
            var settings = new SettingsStore(Path.Combine(_dir, "settings"));
            using var services = new ServerGameServices("127.0.0.1", server.Port, settings, "Anna");
            bool? signedIn = null;
            services.SignIn((ok, _) => signedIn = ok);
            Wait(services, () => signedIn is not null);
            Assert.True(signedIn);
            var token = File.ReadAllText(TokenFile.PathIn(settings.Directory));
            Assert.True(token.Length >= 16);
            Assert.Equal(token, TokenFile.Load(new SettingsStore(Path.Combine(_dir, "settings"))));

            // The biggest win reaches the server in one report; 100 points earned offline in three (44, 88, 100).
            int biggest = Game.Match.MatchRules.PointsForWin(Net.Protocol.WinPoints.MaxChallenge, 0);
            IReadOnlyList<LeaderboardEntry>? rows = null;
            foreach (var (total, shown) in new[] { (biggest, biggest), (100, 2 * biggest), (100, 100) })
            {
                services.ReportScore(total);
                rows = null;
                services.LoadTop(100, (r, _) => rows = r);
                Wait(services, () => rows is not null);
                Assert.Equal(shown, Assert.Single(rows!).Score);
            }
            Assert.Equal("Anna", rows![0].Name);
        }
        finally
        {
            server.Stop();
        }
    }

    /// <summary>
    /// The room server credits an online win itself and tells the winner's room client; the services take the
    /// standing it gives, so the next catch-up report starts from the credited score, not the one known before.
    /// </summary>
    [Fact]
    [Trait("Category", "Online")]
    public void Server_TakesTheStandingOfAnOnlineWinTheRoomServerCredited()
    {
        var server = new RoomServer(new ServerSettings { Port = 0, DataDirectory = Path.Combine(_dir, "server"), MinTimeBetweenRaises = TimeSpan.Zero, ShortestOnlineGame = TimeSpan.Zero });
        server.Start();
        var phones = new[] { new Net.Client.RealtimeClient(), new Net.Client.RealtimeClient() };
        try
        {
            using var services = new ServerGameServices("127.0.0.1", server.Port, new SettingsStore(Path.Combine(_dir, "settings")), "Anna");
            bool? signedIn = null;
            services.SignIn((ok, _) => signedIn = ok);
            Wait(services, () => signedIn is not null);

            var (token, name) = services.PlayerLink()!.Value;
            phones[0].LinkPlayer(token, name);
            phones[1].LinkPlayer(Net.Client.LeaderboardClient.CreateToken(), "Bob");
            phones[0].WinCredited += m => services.Credited(m.Status, m.Points, m.Score);
            bool credited = false;
            phones[0].WinCredited += _ => credited = true;
            foreach (var phone in phones)
                phone.Connect("127.0.0.1", server.Port, Net.ConnectionDefaults.AppId, "1");
            Pump(phones, () => phones.All(p => p.State == Net.Client.ClientState.ConnectedToMaster));
            phones[0].CreateRoom(2);
            Pump(phones, () => phones[0].InRoom);
            phones[1].JoinRandomRoom();
            Pump(phones, () => phones[0].CurrentRoom?.PlayerCount == 2 && phones[1].InRoom);
            // A round as peers play it: Bob throws one ball, Anna five, each finish after its report (the jack at
            // the origin, Anna's balls nearer it than Bob's); Anna's machine, the room's master, counts 5-0 and both
            // peers say she won.
            phones[1].RaiseEvent(Net.Protocol.MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
            phones[1].RaiseEvent(Net.Protocol.MatchEvents.Ball, new float[] { 1, -1, 0, 0, 1 });
            phones[1].RaiseEvent(Net.Protocol.MatchEvents.Finish, new[] { 1, 5, 0 });
            // Bob's throw reaches Anna's machine before her own: the two connections are not ordered with each other,
            // and the server must see both sides' throws before her count.
            int finishes = 0;
            phones[0].EventReceived += e => finishes += e.Code == Net.Protocol.MatchEvents.Finish ? 1 : 0;
            Pump(phones, () => finishes == 1);
            for (int n = 1; n <= 5; n++)
            {
                phones[0].RaiseEvent(Net.Protocol.MatchEvents.Ball, new float[] { 0, -1, 0, 0, 0 });
                for (int k = 1; k <= n; k++)
                    phones[0].RaiseEvent(Net.Protocol.MatchEvents.Ball, new float[] { k, k, 0, 0, 0.01f * k });
                phones[0].RaiseEvent(Net.Protocol.MatchEvents.Ball, new float[] { 11, -1, 0, 0, 1 });
                phones[0].RaiseEvent(Net.Protocol.MatchEvents.Finish, new[] { 2, 0, 5 - n });
            }
            phones[0].RaiseEvent(Net.Protocol.MatchEvents.Score, new[] { 5, 0 });
            phones[0].RaiseEvent(Net.Protocol.MatchEvents.GameOver, new[] { 5, 0 });
            phones[1].RaiseEvent(Net.Protocol.MatchEvents.GameOver, new[] { 0, 5 });
            Pump(phones, () => credited);

            // A total earned offline since: the report goes up to the biggest win above the credited 5, not above the 0 known before.
            services.ReportScore(100);
            IReadOnlyList<LeaderboardEntry>? rows = null;
            services.LoadTop(100, (r, _) => rows = r);
            Wait(services, () => rows is not null);
            Assert.Equal(new LeaderboardEntry(1, "Anna", 5 + Net.Protocol.WinPoints.Most), Assert.Single(rows!));
        }
        finally
        {
            foreach (var phone in phones)
                phone.Dispose();
            server.Stop();
        }
    }

    private static void Pump(Net.Client.RealtimeClient[] clients, Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!done() && DateTime.UtcNow < until)
        {
            foreach (var c in clients)
                c.Service();
            Thread.Sleep(2);
        }
        Assert.True(done(), $"timed out; clients: {string.Join(", ", clients.Select(c => c.State))}");
    }

    [Theory]
    [InlineData("127.0.0.1:5055", true, "127.0.0.1", 5055)]
    [InlineData(" rooms.example:6000 ", true, "rooms.example", 6000)]
    [InlineData("localhost", true, "localhost", 5055)]
    [InlineData("host:0", false, "host", 0)]
    [InlineData("host:70000", false, "host", 0)]
    [InlineData(":5055", false, "", 5055)]
    [InlineData("", false, "", 5055)]
    public void ServerAddress_ReadsHostAndPort(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, Game.Online.ServerAddress.TryParse(text, out var h, out int p));
        if (ok)
            Assert.Equal((host, port), (h, p));
    }
}
