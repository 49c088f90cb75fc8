using System.Numerics;
using Carreau.Engine;

namespace Carreau.Game.Match;

/// <summary>
/// What the match and the throws ask of the link to the other phone: the events they send, the objects made on
/// both phones, and the state of the link they wait on. The network engine is the one link; offline there is none.
/// </summary>
public interface IMatchLink
{
    /// <summary>This phone is the room's master client (it keeps the score).</summary>
    bool IsMasterClient { get; }

    /// <summary>An online game's turn clocks stand still: this phone's link is down, or the opponent's.</summary>
    bool TurnClocksHeld { get; }

    /// <summary>This phone throws the round's jack: its side holds it, and in a team game the seat due is played here.</summary>
    bool ThrowsOwnJack { get; }

    void SendMStepUpdate(MatchPhase phase);
    void SendPturnUpdate();
    void SendReadyUpdate();
    void SendCochonetDoneUpdate(MatchPhase phase);
    void SendScoreUpdate();
    void SendGameOverUpdate();
    void SendIBUpdate();
    void SendTimgUpdate(int timg);
    void sendFinishUpdate(MatchPhase next);

    /// <summary>After this phone's throw: the count (<paramref name="count"/>), then the report of every ball, then the round's score if it ended.</summary>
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
