using System.Numerics;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;
using Carreau.Net.Protocol;
using Carreau.Net.Testing;
using LiteNetLib;

namespace Carreau.Game.Tests.Online;

/// <summary>Two headless peers playing a private game on a real server, and a third watching it by its code.</summary>
[Trait("Category", "Online")]
public sealed class SpectatorGameTests
{
    /// <summary>Where each ball of each player (by actor and number) and the jack (number 0) lie, as one peer sees them.</summary>
    private sealed record Picture(int PlayerBalls, int OpponentBalls, Dictionary<(int Actor, int N), Vector3> Bodies);

    private static Vector3? At(float[] p) => p.Length >= 3 ? new Vector3(p[0], p[1], p[2]) : null;

    private static Picture PlayersPicture(OnlinePeer phone, int own, int other)
    {
        var bodies = new Dictionary<(int, int), Vector3>();
        void Take(int actor, int n, float[] p)
        {
            if (At(p) is { } at)
                bodies[(actor, n)] = at;
        }
        Take(0, 0, phone.Ball(BallNames.Jack));
        for (int k = 1; k <= phone.Counts[4]; k++)
            Take(own, k, phone.Ball(BallNames.Player + k));
        for (int k = 1; k <= phone.Counts[5]; k++)
            Take(other, k, phone.Ball(BallNames.Opponent + k));
        return new Picture(phone.Counts[4], phone.Counts[5], bodies);
    }

    private static bool Shows(OnlinePeer watcher, Picture players) =>
        players.Bodies.All(b => At(watcher.WatchedBall(b.Key.Actor, b.Key.N)) is { } seen && Vector3.Distance(seen, b.Value) < 0.001f);

    [Fact]
    public void ASpectatorJoiningMidGame_SeesWhatThePlayersSeeAfterTheNextThrow_AndNeverChangesTheirGame()
    {
        using var pair = new OnlinePair(tune: s => s with { SpectatorDelay = TimeSpan.FromMilliseconds(400) });
        var host = pair.Add("Ana", seed: 7, winscore: 5, balls: 3, pairing: "CreatePrivate");
        Assert.True(pair.RunUntil(() => host.RoomCode.Length == RoomCode.Length && host.Phase == MatchPhase.WaitingForOpponent, 2000), host.Describe());
        string code = host.RoomCode;
        var friend = pair.Add("Bo", seed: 8, winscore: 5, balls: 3, pairing: "JoinCode", code: code);
        Assert.True(pair.RunUntil(() => MatchPhases.IsInGame(host.Phase) && MatchPhases.IsInGame(friend.Phase), 2000), host.Describe() + " / " + friend.Describe());
        int hostActor = host.Actor, friendActor = friend.Actor;

        // Whenever one peer aims and the other waits, and after a round's last throw, both agree on every ball: that is
        // the players' picture of the game.
        var pictures = new List<Picture>();
        bool wasSettled = false;
        void Watch()
        {
            bool settled = host.Aiming && friend.Waiting || friend.Aiming && host.Waiting
                || host.Phase == MatchPhase.RoundOver && friend.Phase == MatchPhase.RoundOver && host.Counts[4] + host.Counts[5] > 0;
            if (settled && !wasSettled)
                pictures.Add(PlayersPicture(host, hostActor, friendActor));
            wasSettled = settled;
        }
        // Mid-game: some balls of the round lie on the pitch, thrown longer ago than the spectators' delay.
        Assert.True(pair.RunUntil(() => host.Counts[4] + host.Counts[5] >= 2 && host.Aiming, 40000, Watch), host.Describe());
        Thread.Sleep(pair.Settings.SpectatorDelay * 2);
        var watcher = pair.Add("Cy", seed: 9, pairing: PeerGame.WatchPairing, code: code);
        Assert.True(pair.RunUntil(() => watcher.Watching, 2000, Watch), watcher.Describe());
        Assert.True(pair.RunUntil(() => host.Spectators == 1 && friend.Spectators == 1, 2000, Watch), $"{host.Spectators} / {friend.Spectators}");

        // The next throw's report puts every ball where both players saw it come to rest, to the millimetre.
        Picture? shown = null;
        Assert.True(pair.RunUntil(() =>
        {
            if (watcher.WatchedThrows == 0)
                return false;
            shown = pictures.LastOrDefault(p => Shows(watcher, p));
            return true;
        }, 40000, Watch), watcher.Describe());
        Assert.True(shown is { Bodies.Count: >= 3 }, $"the spectator shows none of the players' {pictures.Count} pictures: " +
            string.Join(" | ", pictures.Select(p => string.Join(", ", p.Bodies.Select(b => $"{b.Key}: {b.Value} / {At(watcher.WatchedBall(b.Key.Actor, b.Key.N))}")))));

        // Each watched ball wears its side's ring, the room's master's (the host's) player 1's.
        Assert.Equal(Side.Jack, watcher.WatchedRing(0, 0));
        Assert.All(shown!.Bodies.Keys.Where(k => k.N > 0), k =>
            Assert.Equal(k.Actor == hostActor ? Side.Player : Side.Opponent, watcher.WatchedRing(k.Actor, k.N)));

        // The score follows too, and the players play on to their game's end, the spectator changing nothing.
        int compared = OnlineGameTests.PlayToTheEnd(pair, host, friend);
        Assert.True(compared >= 3, $"only {compared} throws were compared");
        Assert.True(pair.RunUntil(() => watcher.WatchedScore(hostActor) == host.Counts[0] && watcher.WatchedScore(friendActor) == friend.Counts[0], 4000),
            $"{watcher.WatchedScore(hostActor)}-{watcher.WatchedScore(friendActor)} against {host.Counts[0]}-{friend.Counts[0]}");
        Assert.True(host.Counts[0] == 5 || friend.Counts[0] == 5, host.Describe());
        Assert.Equal(0, pair.Server.Stats.RefusedFromSpectators);
    }

    /// <summary>Every kind of game message a spectator could send, each as a cheat would: a far count, a won game, the jack carried off.</summary>
    private static IClientMessage[] Cheats() =>
    [
        .. new byte[] { 1, 2, 3, 4, 6, 8, 9, 11, 13, 14, 15 }.Select(code => new RaiseEventMessage(code, code == 9 ? new[] { "Mallory", "XX" } : new[] { 2, 0, 0 })),
        new RaiseEventMessage(MatchEvents.Score, new[] { 13, 0 }),
        new RaiseEventMessage(MatchEvents.GameOver, new[] { 13, 0 }),
        new RaiseEventMessage(MatchEvents.Ball, new[] { 0f, -1, 0, 0, 140 }),
        new InstantiateMessage("cochonet", new Vector3(0, 0, 20), Quaternion.Identity),
        new ObjectStateMessage(1, new Vector3(10, 0, 100), Quaternion.Identity, Vector3.Zero),
        new DestroyMessage(1),
        new AgreeRankedMessage(),
    ];

    [Fact]
    public void HostileSpectatorsSendingEveryKindOfGameMessage_ChangeNothingOfTheGame()
    {
        using var pair = new OnlinePair(tune: s => s with { SpectatorDelay = TimeSpan.FromMilliseconds(200) });
        var host = pair.Add("Ana", seed: 7, winscore: 5, balls: 3, pairing: "CreatePrivate");
        Assert.True(pair.RunUntil(() => host.RoomCode.Length == RoomCode.Length && host.Phase == MatchPhase.WaitingForOpponent, 2000), host.Describe());
        string code = host.RoomCode;
        var friend = pair.Add("Bo", seed: 8, winscore: 5, balls: 3, pairing: "JoinCode", code: code);
        Assert.True(pair.RunUntil(() => host.Counts[4] + host.Counts[5] >= 1, 40000), host.Describe() + " / " + friend.Describe());

        var cheats = Cheats();
        // Each from an address of its own, as many watchers would come; a game takes 16 at once, so they come in waves.
        var spectators = cheats.Select((_, i) => new RawPeer(pair.Server.Port, RawPeer.Hello(Net.ConnectionDefaults.AppId, Net.ConnectionDefaults.ConnectionKey),
            System.Net.IPAddress.Parse($"127.0.0.{20 + i}"))).ToList();
        try
        {
            void ServiceAll() => spectators.ForEach(r => r.Service());
            foreach (var wave in Enumerable.Range(0, cheats.Length).Chunk(8))
            {
                Assert.True(pair.RunUntil(() => wave.All(i => spectators[i].Connected), 2000, ServiceAll));
                foreach (int i in wave)
                    spectators[i].Send(RawPeer.Encode(new WatchRoomMessage(code)));
                Assert.True(pair.RunUntil(() => wave.All(i => spectators[i].Messages.Any(m => m is WatchingRoomMessage)), 2000, ServiceAll),
                    string.Join(", ", spectators.SelectMany(r => r.Messages.OfType<OperationFailedMessage>())));
                foreach (int i in wave)
                    spectators[i].Send(RawPeer.Encode(cheats[i]), cheats[i] is ObjectStateMessage ? DeliveryMethod.Sequenced : DeliveryMethod.ReliableOrdered);
                Assert.True(pair.RunUntil(() => wave.All(i => spectators[i].Disconnect is not null), 2000, ServiceAll),
                    $"{wave.Count(i => spectators[i].Disconnect is null)} spectators still connected");
            }
            Assert.Equal(cheats.Length, pair.Server.Stats.RefusedFromSpectators);

            // The game plays on to its end, both peers agreeing after every throw, and is won as it was played.
            int compared = OnlineGameTests.PlayToTheEnd(pair, host, friend);
            Assert.True(compared >= 3, $"only {compared} throws were compared");
            Assert.True(host.Counts[0] == 5 ^ friend.Counts[0] == 5, host.Describe() + " / " + friend.Describe());
            Assert.Equal((host.Counts[0], host.Counts[1]), (friend.Counts[1], friend.Counts[0]));
            Assert.DoesNotContain("Mallory", host.Texts.Concat(friend.Texts));
        }
        finally
        {
            spectators.ForEach(r => r.Dispose());
        }
    }
}
