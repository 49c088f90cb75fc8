using Carreau.Game.Testing;
namespace Carreau.Game.Tests.Online;

/// <summary>Two peers that have just met; the tests below hand one of them events as if from the other.</summary>
public sealed class MetPair : IDisposable
{
    public MetPair() => (A, B) = Pair.Meet();

    public OnlinePair Pair { get; } = new();
    public OnlinePeer A { get; }
    public OnlinePeer B { get; }

    public void Dispose() => Pair.Dispose();
}

[Trait("Category", "Online")]
public sealed class EventHandlerTests(MetPair met) : IClassFixture<MetPair>
{

    public static TheoryData<int, object> Malformed => new()
    {
        { 1, 5 },
        { 1, new[] { 2, 1 } },
        { 1, new[] { 9, 1, 1 } },
        { 1, new[] { 2, -1, 1 } },
        { 1, new[] { 2, 1, 11 } },
        { 2, 7 },
        { 2, true },
        { 3, false },
        { 3, 1 },
        { 4, 99 },
        { 4, -2 },
        { 4, new[] { "7" } },
        { 6, new[] { 3f } },
        { 7, new[] { 1 } },
        { 7, new[] { 20, 1 } },
        { 7, new[] { 1, -1 } },
        { 8, 5 },
        { 9, new[] { "Zoé" } },
        { 9, new[] { "", "FR" } },
        { 9, new[] { new string('a', 65), "FR" } },
        { 9, 9 },
        { 10, new[] { 3f, -1f, 0f, 0f } },
        { 10, new[] { 53.5f, -1f, 0f, 0f, 40f } },
        { 10, new[] { 150f, -1f, 0f, 0f, 40f } },
        { 10, new[] { 3f, 2.5f, 0f, 0f, 40f } },
        { 10, new[] { 3f, 12f, 0f, 0f, 40f } },
        { 10, new[] { 3f, -1f, float.NaN, 0f, 40f } },
        { 10, new[] { 3f, -1f, 0f, 0f, 1e9f } },
        { 10, new[] { 1, 2, 3, 4, 5 } },
        { 11, 9 },
        { 11, -1 },
        { 5, 1 },
        { 12, 1 },
        { 200, new[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void AMalformedOrUnknownEvent_IsIgnored_AndChangesNothing(int code, object payload)
    {
        var a = met.A;
        string before = a.Describe();
        Assert.False(a.Receive(code, payload));
        Assert.Equal(before, a.Describe());
    }

    [Fact]
    public void AWellFormedNameWithABadCountry_ShowsNoCountry()
    {
        var a = met.A;
        Assert.True(a.Receive(9, new[] { "Zoé", "fr" }));
        Assert.Equal(["Zoé", "XX"], a.Texts[4..]);
        Assert.True(a.Receive(9, new[] { "Bo", "SE" }));
        Assert.Equal(["Bo", "SE"], a.Texts[4..]);
    }
}

[Trait("Category", "Online")]
public sealed class EventTimingTests : IDisposable
{
    private readonly OnlinePair _pair = new();

    public void Dispose() => _pair.Dispose();

    [Fact]
    public void MatchEventsOutsideAnOnlineGame_AreIgnored_ButTheNameIsTaken()
    {
        var a = _pair.Add("Ana", seed: 3);
        a.StartTraining();
        a.Step(2);
        Assert.False(a.Receive(4, 7));
        Assert.False(a.Receive(2, 1));
        Assert.True(a.Receive(9, new[] { "Zoé", "FR" }));
        Assert.Equal(["Zoé", "FR"], a.Texts[4..]);
    }

    [Fact]
    public void PhaseTwentyFromThePeer_IsTimedOnThisGamesClock_KeepsThePeersTurn_AndAReportForAMissingBall_OnlyEndsTheRemoteThrow()
    {
        var (a, _) = _pair.Meet();
        Assert.True(a.Receive(10, new[] { 4f, 0f, 1f, 0.4f, 60f }));
        Assert.Equal(-100, a.Steps[2]);
        Assert.True(a.Receive(4, 20));
        Assert.Equal(20, (int)a.Phase);
        // The peer's phase 20 ended first: it handed the turn to this game and said so.
        Assert.True(a.Receive(2, 1));
        // Phase 20 lasts 3 s from the message here, whatever this game's clock said before.
        a.Step(150);
        Assert.Equal(20, (int)a.Phase);
        a.Step(60);
        Assert.Equal(-11, (int)a.Phase);
        // This game's own hand-over at the end of its phase 20 does not undo the peer's word.
        Assert.Equal(1, a.Steps[3]);
    }
}
