using Carreau.Game.Match;
using Carreau.Net.Protocol;

namespace Carreau.Game.Online;

/// <summary>
/// A match event names the sides as its sender's side sees them: its player side first. A teammate's peer sees
/// the match as this one does, where every event handler expects an opponent's view; and the master's peer,
/// throwing for a computer seat of the other side, must speak as that side. Both turn an event into the other
/// side's view of it.
/// </summary>
public static class SideView
{
    /// <summary>The same event as the other side sees it; a payload of another form is left as it is.</summary>
    public static EventPayload Swapped(byte code, EventPayload payload)
    {
        switch (code)
        {
            case NetworkEngine.FinishCode when payload.TryGetInts(out var v) && v.Length == 3:
                return new[] { (int)NetworkEngine.SwapSides((MatchPhase)v[0]), v[2], v[1] };
            case NetworkEngine.TurnCode when payload.TryGetInt(out int turn) && turn is 0 or 1:
                return 1 - turn;
            case NetworkEngine.PhaseCode or NetworkEngine.JackDoneCode when payload.TryGetInt(out int phase):
                return (int)NetworkEngine.SwapSides((MatchPhase)phase);
            case NetworkEngine.ScoreCode or NetworkEngine.GameOverCode when payload.TryGetInts(out var s) && s.Length == 2:
                return new[] { s[1], s[0] };
            case NetworkEngine.BallCode when payload.TryGetFloats(out var b) && b.Length == 5 && BallReportId.IsValid(b[0]) && b[0] != BallReportId.Jack:
                var ball = BallReportId.Decode(b[0]);
                return new[] { (float)BallReportId.Encode(ball.N, !ball.SendersOwn, ball.Present, ball.OutOfPlay), b[1], b[2], b[3], b[4] };
            default:
                return payload;
        }
    }
}
