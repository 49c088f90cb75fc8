using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Online;
using Carreau.Game.Throws;

namespace Carreau.Game.Match;

// The count: balls ranked by distance to the jack, the leading run marked, the next thrower chosen.
public sealed partial class CochonetScript
{
    /// <summary>Rank markers wear their side's colour, as the rings on the ground do.</summary>
    public static readonly Vector4 PlayerRankColor = SideColours.Marker(Side.Player);
    public static readonly Vector4 OpponentRankColor = SideColours.Marker(Side.Opponent);

    /// <summary>The count: once, reset the camera after 0.5 s, move on after 0.6 s.</summary>
    private void CountPhase()
    {
        Match.nextstep ??= findCloser();
        if (Time.Now > Match.myTime + 0.5f)
            ResetCamera();
        if (Time.Now > Match.myTime + 0.6f)
        {
            Match.GoTo(Match.nextstep.Value);
            Match.nextstep = null;
        }
    }

    /// <summary>Ranks the balls in play, marks the leading run and returns the next phase: a side's turn or the round's end.</summary>
    public MatchPhase findCloser()
    {
        firstRound = false;
        Match.SetThrowSteps(ThrowStep.Idle);
        csc = psc = 0;
        var list = new List<DistanceScript>();
        var jackPos = GameObject.Find(BallNames.Jack)?.Transform.Position ?? go?.Transform.Position ?? Vector3.Zero;
        void Collect(string prefix, int count, bool isJoueur)
        {
            for (int k = 1; k <= count; k++)
            {
                var ball = GameObject.Find(prefix + k);
                if (ball is null)
                    continue;
                var slow = ball.GetComponent<SlowScript>();
                if (slow is not null)
                {
                    slow.leader = false;
                    slow.rank = -1;
                    if (slow.rk is not null)
                    {
                        GameObject.Destroy(slow.rk);
                        slow.rk = null;
                    }
                    if (slow.cancel is not null)
                    {
                        GameObject.Destroy(slow.cancel);
                        GameObject.Destroy(ball);
                        continue;
                    }
                }
                var p = ball.Transform.Position;
                if (SlowScript.IsOutside(p))
                    continue;
                list.Add(new DistanceScript(isJoueur, ball, Vector3.Distance(p, jackPos)));
            }
        }
        Collect(BallNames.Opponent, Match.OpponentSide.Series.Thrown, false);
        Collect(BallNames.Player, Match.PlayerSide.Series.Thrown, true);

        var count = PointCount.Of(Distances(list, true), Distances(list, false));
        bool tiedBefore = pointTied;
        pointTied = count.Tied;
        if (count.Holder != Side.None)
            MarkTheRun(list, count.Holder == Side.Player, count.Points);
        if (count.NextJack(jackThrower) is var jackTo and not Side.None)
            wturn = jackTo == Side.Player;
        if (count.Tied)
            Show(text1, TiedPoint());

        if (Match.cshoot + Match.pshoot != 0)
            return MatchRules.AfterCount(count, lastThrower, tiedBefore, Match.pshoot, Match.cshoot);

        // setScore clears the round's points; who won the round is decided on them, so keep them first.
        int roundPlayer = psc, roundOpponent = csc;
        if (!Match.isMulti || Match.Network?.IsMasterClient == true)
        {
            (Match.pscore, Match.cscore) = MatchRules.AfterRound(Match.pscore, Match.cscore, psc, csc);
            if (Match.isMulti)
                Match.Network?.SendScoreUpdate();
            setScore();
        }
        Match.cturn = !Match.cturn;
        if (roundPlayer > roundOpponent)
            Match.cturn = false;
        if (roundPlayer < roundOpponent)
            Match.cturn = true;
        Match.pturn = Match.cturn;
        Match.myTime = Time.Now;
        return MatchPhase.RoundOver;
    }

    private static float[] Distances(List<DistanceScript> list, bool isJoueur) =>
        [.. list.Where(e => e.isJoueur == isJoueur).Select(e => e.distance)];

    /// <summary>Marks the <paramref name="points"/> balls of the side holding the point that score, nearest first, and credits them.</summary>
    private void MarkTheRun(List<DistanceScript> list, bool lead, int points)
    {
        // Equidistant balls of one side rank by name, so the markers too are the same whatever the throwing order.
        var run = list.Where(e => e.isJoueur == lead).OrderBy(e => e.distance).ThenBy(e => e.go.Name, StringComparer.Ordinal).Take(points);
        int rank = 0;
        foreach (var entry in run)
        {
            var marker = PlaceRankMarker(entry.go, rank, lead ? PlayerRankColor : OpponentRankColor);
            if (entry.go.GetComponent<SlowScript>() is { } slow)
            {
                slow.rk = marker;
                slow.rank = rank;
            }
            rank++;
            if (lead)
            {
                psc += 1;
                Match.pturn = true;
            }
            else
            {
                csc += 1;
                Match.cturn = true;
            }
        }
    }

    /// <summary>"Tied point": the two sides' nearest balls lie equally far from the jack.</summary>
    private string TiedPoint() => T("Tied point", "Point nul");

    /// <summary>Puts the marker of rank <paramref name="rank"/> (0-based) over a ball reported by the peer.</summary>
    public void setRank(GameObject ball, int rank)
    {
        var marker = PlaceRankMarker(ball, rank, OpponentRankColor);
        if (ball.GetComponent<SlowScript>() is { } slow)
        {
            slow.rk = marker;
            slow.rank = rank;
        }
    }

    /// <summary>Removes the rank markers "Text001(Clone)" … "Text005(Clone)".</summary>
    public static void cleanRanks()
    {
        for (int i = 1; i <= 5; i++)
            GameObject.Destroy(GameObject.Find("Text00" + i + "(Clone)"));
    }

    private GameObject? PlaceRankMarker(GameObject ball, int rank, Vector4 color)
    {
        if (rank < 0 || rank >= ranks.Length)
            return null;
        var template = ranks[rank];
        var placed = new List<(Vector3, float)>();
        foreach (var name in BallNames.All(Match))
            if (GameObject.Find(name) is { } other && other != ball && other.GetComponent<SlowScript>() is { rk: not null } marked)
                placed.Add((other.Transform.Position, marked.markerLift));
        float lift = RankMarkerLayout.Lift(ball.Transform.Position, placed);
        if (ball.GetComponent<SlowScript>() is { } slow)
            slow.markerLift = lift;
        var marker = GameObject.Instantiate(template, ball.Transform.Position + SlowScript.MarkerOffset + new Vector3(0, lift, 0), template.Transform.Rotation);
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
