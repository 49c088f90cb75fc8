using System.Globalization;
using System.Numerics;
using Carreau.Game.Match;
using Carreau.Game.Online;
using Carreau.Game.Testing;
using Carreau.Game.Throws;
using Carreau.Net.Client;

namespace Carreau.Game.Tests.Online;

/// <summary>
/// A peer against an opponent that floods the room with networked objects: thousands of jacks and balls
/// created and destroyed, streamed at 3e38, NaN and infinity, with rotations of length 0. The game keeps only
/// what its match waits for, inside the pitch's world, and its game plays on.
/// </summary>
[Trait("Category", "Online")]
public sealed class HostileObjectTests : IDisposable
{
    // The server drops a connection past its message rate within a second or two: lifted here, so the whole
    // flood reaches the game and meets its own defences.
    private readonly OnlinePair _pair = new(tune: s => s with { MaxMessagesPerSecond = 1_000_000, MaxBytesPerSecond = 1 << 30 });
    private readonly OnlinePeer _phone;
    private readonly HostilePeer _mallory;

    private const int PerBatch = 500, Batches = 4;
    private static readonly Vector3 Far = new(3e38f, 3e38f, -3e38f);
    private static readonly Quaternion Zero = new(0, 0, 0, 0);

    // Where the opponent's real jack lies: on the pitch, well in play.
    private static readonly Vector3 JackSpot = new(0, 0.3f, 40);

    // Timer images the opponent sends after each batch; the game starts from image 1.
    private int _marker = 50;

    public HostileObjectTests()
    {
        _phone = _pair.Add("Ana", seed: 7);
        Assert.True(_pair.RunUntil(() => _phone.Phase == MatchPhase.WaitingForOpponent && _pair.WaitsAlone(_phone), 600), _phone.Describe());
        _mallory = new HostilePeer(_pair.Address);
        Assert.True(Run(() => _mallory.InMatch && _phone.Steps[5] == 1), Where);
        _mallory.Raise(NetworkEngine.NameCode, new[] { "Mallory", "XX" });
        _mallory.Raise(NetworkEngine.ReadyCode, true);
        // The game opened the room, so the joiner throws the first jack: the game waits for it.
        Assert.True(Run(() => _phone.Phase == MatchPhase.PeerJack), Where);
    }

    public void Dispose()
    {
        _mallory.Dispose();
        _pair.Dispose();
    }

    private string Where => _phone.Describe() + " / " + _mallory.Describe();

    private bool Run(Func<bool> condition) => _pair.RunUntil(condition, 100_000, _mallory.Service);

    [Fact]
    public void ThousandsOfJacksAndBalls_WhileThePeerWaitsForTheJack_LeaveOneJackAtMost_AndTheThrowAfterEnds()
    {
        // The first jack is the one the game waits for: it follows the stream, held to the world's corner.
        Flood(NetworkResources.Jack, adopted: "cochonet");
        for (int b = 1; b < Batches; b++)
            Flood(NetworkResources.Jack, adopted: null);
        for (int b = 0; b < Batches; b++)
            Flood(NetworkResources.BallName(2), adopted: null);
        Assert.Equal(0, _phone.Counts[5]);

        ThrowTheRealJack();
        Assert.True(Run(() => Finishes == 1), Where);
        AssertHolds(jacks: 1, copies: 1);
    }

    [Fact]
    public void ThousandsOfBalls_DuringTheOpponentsTurn_OneIsTaken_AndTheGamePlaysOn()
    {
        ThrowTheRealJack();
        Assert.True(Run(() => Finishes == 1), Where);
        // The game's ball is the only one: the opponent's turn, the game waits for its ball.
        Assert.True(Run(() => _phone.Waiting), Where);

        // The flood's first ball is taken as the opponent's throw; it follows the stream to the world's edge,
        // leaves the play area there, and goes when its owner destroys it. No other is taken.
        Flood(NetworkResources.BallName(2), adopted: "boule_computer1");
        for (int b = 1; b < Batches; b++)
            Flood(NetworkResources.BallName(2), adopted: null);
        for (int b = 0; b < Batches; b++)
            Flood(NetworkResources.Jack, adopted: null);
        Assert.Equal(1, _phone.Counts[5]);

        // The opponent reports its throw (its ball gone, the game's ball and the jack where they lie): the
        // peer throws its second ball, and that throw ends too.
        var own = _phone.Ball("boule_joueur1");
        Assert.True(own.Length == 4, Where);
        _mallory.Raise(NetworkEngine.BallCode, new[] { (float)BallReportId.Encode(1, sendersOwn: true, present: false, outOfPlay: false), -1, 0, 0, 0 });
        _mallory.Raise(NetworkEngine.BallCode, new[] { (float)BallReportId.Encode(1, sendersOwn: false, present: true, outOfPlay: false), -1, own[0], own[1], own[2] });
        _mallory.Raise(NetworkEngine.FinishCode, new[] { (int)MatchPhase.PlayerTurn, 1, 1 });
        Assert.True(Run(() => Finishes == 2), Where);
        Assert.Equal([2, 1], _phone.Counts[4..]);
        AssertHolds(jacks: 1, copies: 1);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void AnOpponentsBallDestroyedByItsOwner_GoesAtOnce_ButOneReportedOutOfPlayStaysItsSecond(bool outOfPlay, float stays)
    {
        ThrowTheRealJack();
        Assert.True(Run(() => Finishes == 1), Where);
        Assert.True(Run(() => _phone.Waiting), Where);
        var kept = _mallory.Mine.ToArray();
        _mallory.Create(NetworkResources.BallName(2), 1, new Vector3(0, 12, 0));
        Assert.True(Run(() => _mallory.Mine.Count == kept.Length + 1), Where);
        var ball = _mallory.Mine.Except(kept).ToArray();
        // It lies short of the jack; the thrower's machine, the judge, may still call it out of play.
        var rest = new Vector3(0, 0.37f, 30);
        HostilePeer.Stream(ball, rest, Quaternion.Identity, Vector3.Zero);
        Assert.True(Run(() => _phone.Ball("boule_computer1") is [var x, _, _, _] && MathF.Abs(x - rest.X) < 0.1f), Where);

        // The report, then at once the ball's removal, as the thrower's machine sends them.
        var own = _phone.Ball("boule_joueur1");
        _mallory.Raise(NetworkEngine.BallCode, new[] { (float)BallReportId.Encode(1, sendersOwn: true, present: true, outOfPlay), -1, rest.X, rest.Y, rest.Z });
        _mallory.Raise(NetworkEngine.BallCode, new[] { (float)BallReportId.Encode(1, sendersOwn: false, present: true, outOfPlay: false), -1, own[0], own[1], own[2] });
        _mallory.Raise(NetworkEngine.FinishCode, new[] { (int)MatchPhase.PlayerTurn, 1, 1 });
        _mallory.Destroy(ball);
        // Game times of the frames where the game applied the report, took the destroy, and lost the ball.
        float reported = float.NaN, destroyed = float.NaN, gone = float.NaN;
        Assert.True(Run(() =>
        {
            if (float.IsNaN(reported) && _phone.Phase == MatchPhase.Count)
                reported = _phone.Now;
            if (float.IsNaN(destroyed) && _phone.RemoteObjects[0] == kept.Length)
                destroyed = _phone.Now;
            if (!float.IsNaN(reported) && float.IsNaN(gone) && _phone.Ball("boule_computer1").Length == 0)
                gone = _phone.Now;
            return !float.IsNaN(gone) && !float.IsNaN(destroyed);
        }), $"reported at {reported}, destroyed at {destroyed}: {Where}");
        string times = $"reported at {reported}, destroyed at {destroyed}, gone at {gone}: {Where}";
        if (stays > 0)
            Assert.True(gone - reported >= stays - 0.05f && gone - reported <= stays + 0.1f, times);
        else
            Assert.True(gone == destroyed, times);
        Assert.Equal([kept.Length, kept.Length], _phone.RemoteObjects);
    }

    private int Finishes => _mallory.Events.Count(e => e.Code == NetworkEngine.FinishCode);

    /// <summary>
    /// One batch of the flood: <see cref="PerBatch"/> objects of <paramref name="resource"/>, streamed far out of
    /// the world and with broken numbers, then destroyed, then a timer event the game has taken only once it
    /// has taken all of the batch (one ordered stream). <paramref name="adopted"/>: the copy the game's match
    /// takes of the batch's first object, none when it takes none.
    /// </summary>
    private void Flood(string resource, string? adopted)
    {
        var kept = _mallory.Mine.ToArray();
        _mallory.Create(resource, PerBatch, new Vector3(0, 12, 0));
        Assert.True(Run(() => _mallory.Mine.Count == kept.Length + PerBatch), Where);
        var flood = _mallory.Mine.Except(kept).ToArray();
        HostilePeer.Stream(flood, Far, Zero, Far);
        _mallory.SendNonFiniteStates(flood);
        if (adopted is not null)
        {
            var corner = NetworkWorld.Clamp(Far);
            Assert.True(Run(() => _phone.Ball(adopted) is [var x, var y, var z, _] && new Vector3(x, y, z) == corner), $"{adopted} at {Show(_phone.Ball(adopted))}: {Where}");
        }
        AssertHolds(jacks: 1, copies: kept.Length + 1);
        _mallory.Destroy(flood);
        Assert.True(Run(() => _mallory.Mine.Count == kept.Length), Where);
        _mallory.Raise(NetworkEngine.TimerCode, ++_marker);
        Assert.True(Run(() => _phone.OpponentTimer == _marker), Where);
        // The flood is gone: the game knows no object of it and holds no copy of it.
        Assert.Equal([kept.Length, kept.Length], _phone.RemoteObjects);
        AssertHolds(jacks: kept.Length, copies: kept.Length);
    }

    /// <summary>At most so many jacks and copies of the opponent's objects, and every ball and jack inside the world.</summary>
    private void AssertHolds(int jacks, int copies)
    {
        Assert.True(_phone.Jacks <= jacks, $"{_phone.Jacks} jacks: {Where}");
        Assert.True(_phone.RemoteObjects[1] <= copies, $"copies {Show(_phone.RemoteObjects)}: {Where}");
        var p = _phone.BallPositions;
        for (int i = 0; i < p.Length; i += 3)
        {
            var at = new Vector3(p[i], p[i + 1], p[i + 2]);
            Assert.True(float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z) && NetworkWorld.Clamp(at) == at, $"a ball at {at}: {Where}");
        }
    }

    /// <summary>The opponent throws its jack: it appears, lies in play, and its resting place is reported.</summary>
    private void ThrowTheRealJack()
    {
        var kept = _mallory.Mine.ToArray();
        _mallory.Create(NetworkResources.Jack, 1, new Vector3(0, 12, 0));
        Assert.True(Run(() => _mallory.Mine.Count == kept.Length + 1), Where);
        HostilePeer.Stream(_mallory.Mine.Except(kept), JackSpot, Quaternion.Identity, Vector3.Zero);
        Assert.True(Run(() => _phone.Ball(BallNames.Jack) is [_, _, var z, _] && MathF.Abs(z - JackSpot.Z) < 0.1f), Where);
        _mallory.Raise(NetworkEngine.BallCode, new[] { BallReportId.Jack, -1, JackSpot.X, JackSpot.Y, JackSpot.Z });
        _mallory.Raise(NetworkEngine.JackDoneCode, (int)MatchPhase.PlayerTurn);
    }

    private static string Show(IEnumerable<float> v) => "[" + string.Join(", ", v.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture))) + "]";

    private static string Show(IEnumerable<int> v) => "[" + string.Join(", ", v) + "]";
}
