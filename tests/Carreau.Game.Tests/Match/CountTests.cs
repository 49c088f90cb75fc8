using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Match;

/// <summary>The count over balls placed by hand around a jack at (0, 0.15, 80).</summary>
public class CountTests : GameTest
{
    private static readonly Vector3 Jack = new(0, 0.15f, 80);

    private MatchController Setup()
    {
        Start();
        Game.Host.RunFrame();
        var c = Running.Match.Controller!;
        c.JackTemplate!.Name = "cochonet-template";
        var jack = GameObject.Instantiate(c.JackTemplate, Jack, Quaternion.Identity);
        jack.Name = BallNames.Jack;
        c.Jack = jack;
        Game.Host.RunFrame();
        return c;
    }

    /// <summary>Places a still ball of a side at a distance in front of the jack (or anywhere with <paramref name="at"/>).</summary>
    private GameObject Place(bool player, float distance, Vector3? at = null) =>
        PlaceBall(player, at ?? Jack + new Vector3(0, 0.225f, -distance));

    public static TheoryData<float[], float[], int, int, int, int, int, bool> Counts => new()
    {
        // player distances, opponent distances, balls left (p, c) → next, RoundPlayerPoints, RoundOpponentPoints, OpponentWonRound after
        { [1f, 2f], [1.5f, 3f], 0, 0, 6, 1, 0, false },
        { [1f, 2f], [2.5f], 0, 0, 6, 2, 0, false },
        { [1f, 2f], [2.5f], 1, 1, 1, 2, 0, false },
        { [1f], [2f], 1, 0, 2, 1, 0, false },
        { [2f], [1f, 1.5f, 3f], 0, 0, 6, 0, 2, true },
        { [2f], [1f], 1, 0, 2, 0, 1, true },
        { [2f], [1f], 0, 1, 1, 0, 1, true },
        { [], [], 2, 2, 1, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void Count_RanksTheLeadingRun_AndChoosesTheNextThrower(float[] mine, float[] theirs, int pLeft, int cLeft, int next, int playerPoints, int opponentPoints, bool opponentWon)
    {
        var c = Setup();
        foreach (var d in mine)
            Place(true, d);
        foreach (var d in theirs)
            Place(false, d);
        Running.Match.PlayerBallsLeft = pLeft;
        Running.Match.OpponentBallsLeft = cLeft;
        Running.Match.OpponentWonRound = true;
        Assert.Equal(next, (int)c.Count());
        if (next != 6)
            Assert.Equal((playerPoints, opponentPoints), (c.RoundPlayerPoints, c.RoundOpponentPoints));
        else
        {
            // A count that ends the round adds its points to the scores and clears them.
            Assert.Equal(opponentWon, Running.Match.OpponentWonRound);
            Assert.Equal(Running.Match.OpponentWonRound, Running.Match.PlayerHoldsJack);
            Assert.Equal((playerPoints, opponentPoints), (Running.Match.PlayerScore, Running.Match.OpponentScore));
        }
        Game.Host.RunFrame();
        int markers = Enumerable.Range(1, 5).Count(i => GameObject.Find("Text00" + i + "(Clone)") is not null);
        Assert.Equal(playerPoints + opponentPoints, markers);
    }

    /// <summary>
    /// Counts with balls equidistant from the jack: player balls, opponent balls (at the same distance on either
    /// side of the jack, so nothing but the rule parts them), balls left, the side whose turn came last, whether the
    /// count before was tied, and the side that threw the jack → the next phase, the round's points and, when the
    /// round ends, whether player 1 throws the next jack.
    /// </summary>
    public static TheoryData<float[], float[], int[], Side, bool, Side, MatchPhase, int[], bool> Ties => new()
    {
        // a tie mid-round: the side that threw last throws again …
        { [1.5f], [1.5f], [1, 1], Side.Player, false, Side.Opponent, MatchPhase.PlayerTurn, [0, 0], false },
        { [1.5f], [1.5f], [2, 2], Side.Opponent, false, Side.Player, MatchPhase.OpponentTurn, [0, 0], true },
        // … then, while the tie stands, the other side, by turns …
        { [1.5f], [1.5f], [2, 1], Side.Player, true, Side.Player, MatchPhase.OpponentTurn, [0, 0], true },
        { [1.5f, 4f], [1.5f, 3f], [1, 1], Side.Opponent, true, Side.Player, MatchPhase.PlayerTurn, [0, 0], true },
        // … as the balls allow
        { [1.5f], [1.5f], [0, 2], Side.Player, false, Side.Player, MatchPhase.OpponentTurn, [0, 0], true },
        { [1.5f], [1.5f], [2, 0], Side.Player, true, Side.Player, MatchPhase.PlayerTurn, [0, 0], true },
        // a tie at the round's end: nobody scores, the jack goes back to the side that threw it
        { [1.5f, 2f], [1.5f, 3f], [0, 0], Side.Player, false, Side.Player, MatchPhase.RoundOver, [0, 0], true },
        { [1.5f, 2f, 2.5f], [1.5f], [0, 0], Side.Opponent, true, Side.Opponent, MatchPhase.RoundOver, [0, 0], false },
        // a ball level with the other side's nearest holds nothing: only the balls strictly nearer score
        { [1f, 2f], [2f, 3f], [0, 0], Side.Opponent, false, Side.Opponent, MatchPhase.RoundOver, [1, 0], true },
        { [1f, 1f, 2f], [2f], [0, 0], Side.Player, false, Side.Opponent, MatchPhase.RoundOver, [2, 0], true },
        { [1f, 2f], [2f], [1, 1], Side.Player, false, Side.Player, MatchPhase.OpponentTurn, [1, 0], true },
    };

    [Theory]
    [MemberData(nameof(Ties))]
    public void Count_OfEquidistantBalls_IsTheSameWhateverTheThrowingOrderAndWhicheverSideIsWhich(float[] mine, float[] theirs, int[] left,
        Side last, bool tiedBefore, Side jackBy, MatchPhase next, int[] round, bool playerJack)
    {
        var (pLeft, cLeft, playerPoints, opponentPoints) = (left[0], left[1], round[0], round[1]);
        foreach (bool mirrored in new[] { false, true })
        {
            foreach (bool playerFirst in new[] { true, false })
            {
                string variant = $"{(mirrored ? "sides swapped" : "as given")}, {(playerFirst ? "player 1" : "the opponent")} placed first";
                var c = Setup();
                Side Swap(Side s) => mirrored ? PointCount.Other(s) : s;
                var (forPlayer, forOpponent) = mirrored ? (theirs, mine) : (mine, theirs);
                var placing = new (bool Player, float[] Distances)[] { (true, forPlayer), (false, forOpponent) };
                foreach (var (player, distances) in playerFirst ? placing : placing.Reverse())
                    for (int i = 0; i < distances.Length; i++)
                    {
                        // Player 1's balls lie short of the jack and left of it by turns, the opponent's beyond it and
                        // right of it: equal distances come out exactly equal.
                        float d = distances[i], sign = player ? -1 : 1;
                        PlaceBall(player, Jack + (i % 2 == 0 ? new Vector3(0, 0.225f, sign * d) : new Vector3(-sign * d, 0.225f, 0)));
                    }
                (Running.Match.PlayerBallsLeft, Running.Match.OpponentBallsLeft) = mirrored ? (cLeft, pLeft) : (pLeft, cLeft);
                c.LastThrower = Swap(last);
                c.PointTied = tiedBefore;
                c.JackThrower = Swap(jackBy);
                var expected = mirrored ? next switch { MatchPhase.PlayerTurn => MatchPhase.OpponentTurn, MatchPhase.OpponentTurn => MatchPhase.PlayerTurn, _ => next } : next;
                var (expectedPlayer, expectedOpponent) = mirrored ? (opponentPoints, playerPoints) : (playerPoints, opponentPoints);

                Assert.True(expected == c.Count(), variant);
                var points = next == MatchPhase.RoundOver ? (Running.Match.PlayerScore, Running.Match.OpponentScore) : (c.RoundPlayerPoints, c.RoundOpponentPoints);
                Assert.True((expectedPlayer, expectedOpponent) == points, $"{variant}: {points}");
                if (next == MatchPhase.RoundOver)
                    Assert.True(playerJack != mirrored == c.PlayerThrowsFirst, variant);
                bool tied = playerPoints + opponentPoints == 0;
                Assert.True(tied == (c.Line1!.Visible && c.Line1.Text == "Tied point"), variant);
                Game.Host.RunFrame();
                int markers = Enumerable.Range(1, 5).Count(i => GameObject.Find("Text00" + i + "(Clone)") is not null);
                Assert.True(playerPoints + opponentPoints == markers, variant);
            }
        }
    }

    [Fact]
    public void RoundEndingOnATie_GivesTheJackBackToTheSideThatThrewIt_AndScoresNothing()
    {
        var c = Setup();
        PlaceBall(true, Jack + new Vector3(0, 0.225f, -2f));
        PlaceBall(false, Jack + new Vector3(0, 0.225f, 2f));
        (Running.Match.PlayerScore, Running.Match.OpponentScore) = (3, 4);
        (Running.Match.PlayerBallsLeft, Running.Match.OpponentBallsLeft) = (0, 0);
        // Player 1 held the point last round; the computer threw this round's jack.
        c.PlayerThrowsFirst = true;
        c.JackThrower = Side.Opponent;
        c.LastThrower = Side.Player;
        Running.Match.CountedPhase = null;
        Running.Match.WaitStart = Time.Now;
        Running.Match.StartAt(MatchPhase.Count);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.RoundOver, 2f));
        Assert.Equal("Tied point", c.Line1!.Text);
        Assert.True(Game.Host.RunUntil(() => Running.Match.Phase == MatchPhase.Jack, 8f));
        Assert.Equal((3, 4), (Running.Match.PlayerScore, Running.Match.OpponentScore));
        Assert.False(Running.Match.PlayerHoldsJack);
        Assert.Equal("Device Throws", c.Line2!.Text);
    }

    [Fact]
    public void Count_WithNoBallInPlay_ScoresNothing_AndTogglesTheOpponentFlag()
    {
        var c = Setup();
        Running.Match.OpponentWonRound = true;
        Assert.Equal(MatchPhase.RoundOver, c.Count());
        Assert.Equal((0, 0), (Running.Match.PlayerScore, Running.Match.OpponentScore));
        Assert.False(Running.Match.OpponentWonRound);
    }

    [Fact]
    public void Count_SkipsBallsOutOfTheArea_AndRemovesMarkedOnes()
    {
        var c = Setup();
        var outside = Place(true, 0, at: new Vector3(18, 0.375f, 80));
        var marked = Place(true, 0.5f);
        marked.GetComponent<BallBehaviour>()!.OutMarker = Game.Host.Scene!.Create("mark");
        Place(false, 3f);
        Assert.Equal(MatchPhase.RoundOver, c.Count());
        Assert.Equal((0, 1), (Running.Match.PlayerScore, Running.Match.OpponentScore));
        Assert.Null(outside.GetComponent<BallBehaviour>()!.RankMarker);
        Game.Host.RunFrame();
        Assert.True(marked.IsRemoved);
        Assert.False(outside.IsRemoved);
    }

    [Fact]
    public void Score_IsCappedAtThirteen_AndLabelsShowTwoDigits()
    {
        var c = Setup();
        Running.Match.PlayerScore = 12;
        foreach (var d in new[] { 1f, 1.5f, 2f })
            Place(true, d);
        Place(false, 5f);
        Assert.Equal(MatchPhase.RoundOver, c.Count());
        Assert.Equal(13, Running.Match.PlayerScore);
        Assert.Equal("13", c.PlayerScoreText!.Text);
        Assert.Equal("00", c.OpponentScoreText!.Text);
        Running.Match.PlayerScore = 7;
        c.ShowScore();
        Assert.Equal("07", c.PlayerScoreText.Text);
    }

    [Fact]
    public void JackKnockedOut_VoidsTheRound_AndTheOtherSideThrowsTheNextJack()
    {
        var c = Setup();
        Place(true, 1f);
        Running.Match.PlayerScore = 4;
        Running.Match.PlayerHoldsJack = true;
        Running.Match.WaitStart = Time.Now;
        Running.Match.StartAt(MatchPhase.JackOut);
        Game.Host.RunFor(2.9f);
        Assert.Equal(MatchPhase.JackOut, Running.Match.Phase);
        Game.Host.RunFor(0.2f);
        Assert.Equal(MatchPhase.RoundStart, Running.Match.Phase);
        Assert.False(Running.Match.PlayerHoldsJack);
        Assert.Equal(4, Running.Match.PlayerScore);
        Assert.Equal(0, Running.Match.Player1Record.BallsThrown);
        Game.Host.RunFrame();
        Assert.Null(GameObject.Find("boule_joueur1"));
        Assert.Null(GameObject.Find("cochonet"));
        Assert.NotNull(c);
    }

    public static TheoryData<string, float[]> TouchingBalls => new()
    {
        // balls as (x, distance in front of the jack) pairs; a ball is 0.75 across
        { "side by side", [-0.38f, 1f, 0.38f, 1f] },
        { "one behind the other", [0f, 1f, 0f, 1.75f] },
        { "diagonal", [0f, 1f, 0.53f, 1.53f] },
        { "three in a clump", [0f, 1f, 0.75f, 1f, 0.375f, 1.65f] },
        { "a line across", [-0.75f, 1f, 0f, 1f, 0.75f, 1f] },
        { "a line along", [0f, 0.6f, 0f, 1.35f, 0f, 2.1f] },
    };

    [Theory]
    [MemberData(nameof(TouchingBalls))]
    public void RankMarkers_OfTouchingBalls_NeverCoverEachOther(string layout, float[] balls)
    {
        var c = Setup();
        var placed = new List<GameObject>();
        for (int i = 0; i < balls.Length; i += 2)
            placed.Add(Place(true, 0, at: Jack + new Vector3(balls[i], 0.225f, -balls[i + 1])));
        Place(false, 6f);
        Running.Match.PlayerBallsLeft = Running.Match.OpponentBallsLeft = 1;
        c.Count();
        Game.Host.RunFrame();
        var markers = placed.Select(b => b.GetComponent<BallBehaviour>()!.RankMarker!).ToList();
        Assert.All(markers, m => Assert.NotNull(m));
        foreach (var (w, h) in new[] { (540, 960), (960, 600) })
        {
            foreach (var crouched in new[] { false, true })
            {
                var camera = new GameObject("test-camera").AddComponent<Camera>();
                camera.Transform.Position = crouched ? Running.Match.Player1Record.CrouchedCameraPosition : Running.Match.Player1Record.StandingCameraPosition;
                camera.Transform.Rotation = crouched ? Running.Match.Player1Record.CrouchedCameraRotation : Running.Match.Player1Record.StandingCameraRotation;
                camera.FieldOfView = Carreau.Game.Scenes.GameScene.FieldOfView;
                var boxes = markers.Select(m => MarkerBox(camera, m, w, h)).ToList();
                for (int i = 0; i < boxes.Count; i++)
                    for (int j = i + 1; j < boxes.Count; j++)
                        Assert.False(boxes[i].Overlaps(boxes[j]),
                            $"{layout}, {w}x{h}, {(crouched ? "crouched" : "standing")}: marker {i + 1} at {boxes[i]} covers marker {j + 1} at {boxes[j]}");
            }
        }
    }

    /// <summary>Where a rank number shows on the screen: its glyph's box, with the outline around it.</summary>
    private static Rect MarkerBox(Camera camera, GameObject marker, int w, int h)
    {
        var text = marker.GetComponent<TextMesh>()!;
        var p = camera.WorldToScreenPoint(marker.Transform.Position, w, h);
        float size = Camera.LabelPixelSize(text.CharacterSize, p.Z, camera.FieldOfView, h);
        float outline = MathF.Max(1f, size / 14f);
        // A bold digit is about 0.7 em wide and 0.73 em tall.
        float bw = MathF.Max(TextMetrics.MeasureWidth(text.Text, size, true), 0.72f * size) + 2 * outline, bh = 0.78f * size + 2 * outline;
        return new Rect(p.X - bw / 2, h - p.Y - bh / 2, bw, bh);
    }

    /// <summary>The count's rule over the same heads as plain distances, without a scene: the same next phase and points.</summary>
    [Theory]
    [MemberData(nameof(Counts))]
    public void TheCountRule_OverPlainDistances_GivesTheNextPhaseAndThePoints(float[] mine, float[] theirs, int pLeft, int cLeft, int next, int playerPoints, int opponentPoints, bool opponentWon)
    {
        _ = opponentWon; // who throws the next jack is the scene test's
        var count = PointCount.Of(mine, theirs);
        var phase = MatchRules.AfterCount(count, Side.None, false, pLeft, cLeft);
        Assert.Equal(next, (int)phase);
        var points = count.Holder switch
        {
            Side.Player => (count.Points, 0),
            Side.Opponent => (0, count.Points),
            _ => (0, 0),
        };
        Assert.Equal((playerPoints, opponentPoints), points);
    }

    [Theory]
    [InlineData(0, 0, 3, 1, 3, 1)]
    [InlineData(10, 5, 2, 0, 12, 5)]
    [InlineData(12, 11, 4, 0, 13, 11)]
    [InlineData(3, 12, 0, 6, 3, 13)]
    public void ARoundsPoints_AddToTheScores_UpToTheHighestScore(int player, int opponent, int pPoints, int cPoints, int playerAfter, int opponentAfter) =>
        Assert.Equal((playerAfter, opponentAfter), MatchRules.AfterRound(player, opponent, pPoints, cPoints));
}
