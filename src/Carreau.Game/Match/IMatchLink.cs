using System.Numerics;
using Carreau.Engine;

namespace Carreau.Game.Match;

/// <summary>
/// What the match and the throws ask of the link to the other peer: the events they send, the objects made on
/// both peers, and the state of the link they wait on. The network engine is the one link; offline there is none.
/// </summary>
public interface IMatchLink
{
    /// <summary>This game is the room's master client (it keeps the score).</summary>
    bool IsMasterClient { get; }

    /// <summary>An online game's turn clocks stand still: this game's link is down, or the opponent's.</summary>
    bool TurnClocksHeld { get; }

    /// <summary>This game throws the round's jack: its side holds it, and in a team game the seat due is played here.</summary>
    bool ThrowsOwnJack { get; }

    void SendPhase(MatchPhase phase);
    void SendJackHolder();
    void SendReady();
    void SendJackJudged(MatchPhase phase);
    void SendScore();
    void SendGameOver();
    void SendBallType();
    void SendDialFrame(int frame);
    void SendThrowReport(MatchPhase next);

    /// <summary>After this game's throw: the count (<paramref name="count"/>), then the report of every ball, then the round's score if it ended.</summary>
    MatchPhase CountAndReport(Func<MatchPhase> count);

    /// <summary>Creates the resource here at once and on the peer; without a room, nothing is created.</summary>
    GameObject? NetworkInstantiate(string resource, Vector3 position, Quaternion rotation);

    /// <summary>The player's name became known (or changed).</summary>
    void SetMyName(string name);

    /// <summary>Starts the search for an opponent as the pairing chosen says.</summary>
    void Connect();

    void RetryNow();
    void Abandon();
    void LeaveRoom();
    void Disconnect();
}
