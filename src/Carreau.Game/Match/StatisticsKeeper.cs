using Carreau.Engine;

namespace Carreau.Game.Match;

/// <summary>
/// Counts player 1's games, wins, rounds and points in the stored statistics as the match moves through its
/// phases: a round when it ends after a throw (a failed or knocked-out jack plays no round), a game when it ends
/// after at least one round.
/// </summary>
public sealed class StatisticsKeeper : Behaviour
{
    /// <summary>The match this watches (set by the scene).</summary>
    public MatchState Match = null!;

    private MatchPhase _phase = MatchPhase.NotStarted;
    private int _scoreAtRoundStart;
    private int _roundsThisGame;

    public override void Update()
    {
        var phase = Match.Phase;
        if (phase == _phase)
            return;
        var was = _phase;
        _phase = phase;
        switch (phase)
        {
            case MatchPhase.RoundStart:
                _scoreAtRoundStart = Match.PlayerScore;
                break;
            case MatchPhase.RoundOver when was is MatchPhase.Count or MatchPhase.PlayerThrow or MatchPhase.OpponentThrow or MatchPhase.PlayerTurn or MatchPhase.OpponentTurn:
                PlayerStatistics.CountRound(Match.PlayerScore - _scoreAtRoundStart);
                _scoreAtRoundStart = Match.PlayerScore;
                _roundsThisGame++;
                break;
            case MatchPhase.GameOver when _roundsThisGame > 0:
                PlayerStatistics.CountGame(Match.PlayerScore > Match.OpponentScore && Match.PlayerScore >= Match.PointsToWin);
                _roundsThisGame = 0;
                break;
        }
    }
}
