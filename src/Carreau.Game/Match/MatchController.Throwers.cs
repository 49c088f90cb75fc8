namespace Carreau.Game.Match;

// Who of a side throws: the side's first ball of a round goes to the jack's thrower, after that the side chooses.
public sealed partial class MatchController
{
    /// <summary>The turn line: "You Throw" and the like in singles, "Ana throws" in a team game.</summary>
    private string Throws(MatchPlayer thrower) =>
        Match.Format == GameFormat.Singles
            ? thrower.Side == Side.Player ? PlayerThrows() : OpponentThrows()
            : T(thrower.Name + " throws", thrower.Name + " joue");

    /// <summary>
    /// The player of <paramref name="side"/> who throws its next ball, or none while the side is asked: when
    /// several may throw and a person of the side is among them, the chooser asks whose throw it is; a side of
    /// computers takes the next in turn.
    /// </summary>
    private MatchPlayer? ThrowerOf(MatchSide side)
    {
        int? firstBallTo = side.Series.Thrown == 0 && Match.JackThrower is { } jack && jack.Side == side.Side ? side.Players.IndexOf(jack) : null;
        var may = MatchRules.MayThrow(side.BallsLeftEach, firstBallTo);
        var candidates = may.Select(i => side.Players[i]).ToList();
        // Online every peer takes the next in turn, so all name the same thrower.
        if (candidates.Count <= 1 || Match.IsOnline || !candidates.Any(p => p.Kind == PlayerKind.Person))
        {
            Match.Choosing = null;
            return candidates.Count == 1 ? candidates[0] : side.NextInTurn;
        }
        if (Match.Choosing != side)
        {
            Match.Choosing = side;
            Match.PickedThrower = null;
            Hide(Line1);
            return null;
        }
        if (Match.PickedThrower is not { } picked || !candidates.Contains(picked))
            return null;
        Match.Choosing = null;
        Match.PickedThrower = null;
        return picked;
    }

    /// <summary>The player of the side holding the jack who throws it this round, named once when the jack phase begins.</summary>
    private MatchPlayer JackThrowerNow() => Match.JackThrower ??= Match.SideOf(Match.PlayerHoldsJack ? Side.Player : Side.Opponent).TakeJack();
}
