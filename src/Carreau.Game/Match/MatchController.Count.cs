using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// The count: balls ranked by distance to the jack, the leading run marked, the next thrower chosen.
public sealed partial class MatchController
{
    /// <summary>Rank markers wear their side's colour, as the rings on the ground do.</summary>
    public static readonly Vector4 PlayerRankColor = SideColours.Marker(Side.Player);
    public static readonly Vector4 OpponentRankColor = SideColours.Marker(Side.Opponent);

    /// <summary>The count: once, reset the camera after 0.5 s, move on after 0.6 s.</summary>
    private void CountPhase()
    {
        Match.CountedPhase ??= Count();
        if (Time.Now > Match.WaitStart + 0.5f)
            ResetCamera();
        if (Time.Now > Match.WaitStart + 0.6f)
        {
            Match.GoTo(Match.CountedPhase.Value);
            Match.CountedPhase = null;
        }
    }

    /// <summary>Ranks the balls in play, marks the leading run and returns the next phase: a side's turn or the round's end.</summary>
    public MatchPhase Count()
    {
        FirstRound = false;
        Match.SetThrowSteps(ThrowStep.Idle);
        RoundOpponentPoints = RoundPlayerPoints = 0;
        var list = new List<BallDistance>();
        var jackPos = GameObject.Find(BallNames.Jack)?.Transform.Position ?? Jack?.Transform.Position ?? Vector3.Zero;
        void Collect(string prefix, int count, bool isPlayer1)
        {
            for (int k = 1; k <= count; k++)
            {
                var ball = GameObject.Find(prefix + k);
                if (ball is null)
                    continue;
                var slow = ball.GetComponent<BallBehaviour>();
                if (slow is not null)
                {
                    slow.InFlight = false;
                    slow.Rank = -1;
                    if (slow.RankMarker is not null)
                    {
                        GameObject.Destroy(slow.RankMarker);
                        slow.RankMarker = null;
                    }
                    if (slow.OutMarker is not null)
                    {
                        GameObject.Destroy(slow.OutMarker);
                        GameObject.Destroy(ball);
                        continue;
                    }
                }
                var p = ball.Transform.Position;
                if (BallBehaviour.IsOutside(p))
                    continue;
                list.Add(new BallDistance(isPlayer1, ball, Vector3.Distance(p, jackPos)));
            }
        }
        Collect(BallNames.Opponent, Match.OpponentSide.Series.Thrown, false);
        Collect(BallNames.Player, Match.PlayerSide.Series.Thrown, true);

        var count = PointCount.Of(Distances(list, true), Distances(list, false));
        bool tiedBefore = PointTied;
        PointTied = count.Tied;
        if (count.Holder != Side.None)
            MarkTheRun(list, count.Holder == Side.Player, count.Points);
        if (count.NextJack(JackThrower) is var jackTo and not Side.None)
            PlayerThrowsFirst = jackTo == Side.Player;
        if (count.Tied)
            Show(Line1, TiedPoint());

        if (Match.OpponentBallsLeft + Match.PlayerBallsLeft != 0)
            return MatchRules.AfterCount(count, LastThrower, tiedBefore, Match.PlayerBallsLeft, Match.OpponentBallsLeft);

        // setScore clears the round's points; who won the round is decided on them, so keep them first.
        int roundPlayer = RoundPlayerPoints, roundOpponent = RoundOpponentPoints;
        if (!Match.IsOnline || Match.Network?.IsMasterClient == true)
        {
            (Match.PlayerScore, Match.OpponentScore) = MatchRules.AfterRound(Match.PlayerScore, Match.OpponentScore, RoundPlayerPoints, RoundOpponentPoints);
            if (Match.IsOnline)
                Match.Network?.SendScore();
            ShowScore();
        }
        Match.OpponentWonRound = !Match.OpponentWonRound;
        if (roundPlayer > roundOpponent)
            Match.OpponentWonRound = false;
        if (roundPlayer < roundOpponent)
            Match.OpponentWonRound = true;
        Match.PlayerHoldsJack = Match.OpponentWonRound;
        Match.WaitStart = Time.Now;
        return MatchPhase.RoundOver;
    }

    private static float[] Distances(List<BallDistance> list, bool isPlayer1) =>
        [.. list.Where(e => e.IsPlayer1 == isPlayer1).Select(e => e.Distance)];

    /// <summary>Marks the <paramref name="points"/> balls of the side holding the point that score, nearest first, and credits them.</summary>
    private void MarkTheRun(List<BallDistance> list, bool lead, int points)
    {
        // Equidistant balls of one side rank by name, so the markers too are the same whatever the throwing order.
        var run = list.Where(e => e.IsPlayer1 == lead).OrderBy(e => e.Distance).ThenBy(e => e.Ball.Name, StringComparer.Ordinal).Take(points);
        int rank = 0;
        foreach (var entry in run)
        {
            var marker = PlaceRankMarker(entry.Ball, rank, lead ? PlayerRankColor : OpponentRankColor);
            if (entry.Ball.GetComponent<BallBehaviour>() is { } slow)
            {
                slow.RankMarker = marker;
                slow.Rank = rank;
            }
            rank++;
            if (lead)
            {
                RoundPlayerPoints += 1;
                Match.PlayerHoldsJack = true;
            }
            else
            {
                RoundOpponentPoints += 1;
                Match.OpponentWonRound = true;
            }
        }
    }

    /// <summary>"Tied point": the two sides' nearest balls lie equally far from the jack.</summary>
    private string TiedPoint() => T("Tied point", "Point nul");

    /// <summary>Puts the marker of rank <paramref name="rank"/> (0-based) over a ball reported by the peer.</summary>
    public void SetRank(GameObject ball, int rank)
    {
        var marker = PlaceRankMarker(ball, rank, OpponentRankColor);
        if (ball.GetComponent<BallBehaviour>() is { } slow)
        {
            slow.RankMarker = marker;
            slow.Rank = rank;
        }
    }

    /// <summary>Removes the rank markers "Text001(Clone)" … "Text005(Clone)".</summary>
    public static void ClearRanks()
    {
        for (int i = 1; i <= 5; i++)
            GameObject.Destroy(GameObject.Find("Text00" + i + "(Clone)"));
    }

    private GameObject? PlaceRankMarker(GameObject ball, int rank, Vector4 color)
    {
        if (rank < 0 || rank >= RankMarkers.Length)
            return null;
        var template = RankMarkers[rank];
        var placed = new List<(Vector3, float)>();
        foreach (var name in BallNames.All(Match))
            if (GameObject.Find(name) is { } other && other != ball && other.GetComponent<BallBehaviour>() is { RankMarker: not null } marked)
                placed.Add((other.Transform.Position, marked.MarkerLift));
        float lift = RankMarkerLayout.Lift(ball.Transform.Position, placed);
        if (ball.GetComponent<BallBehaviour>() is { } slow)
            slow.MarkerLift = lift;
        var marker = GameObject.Instantiate(template, ball.Transform.Position + BallBehaviour.MarkerOffset + new Vector3(0, lift, 0), template.Transform.Rotation);
        if (marker.GetComponent<TextMesh>() is { } text)
            text.Color = color;
        if (marker.GetComponent<MeshRenderer>() is { Material: { } m } renderer)
        {
            var own = m.Clone();
            own.Color = color;
            renderer.Material = own;
        }
        return marker;
    }
}
