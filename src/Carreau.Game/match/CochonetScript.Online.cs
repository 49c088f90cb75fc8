namespace Carreau.Game.Match;

// The match's side of online play.
public sealed partial class CochonetScript
{
    /// <summary>Phases 1200, 1201, −12 and −13 of an online game. Online play is not wired yet: they wait.</summary>
    private void OnlinePhase() { }
}
