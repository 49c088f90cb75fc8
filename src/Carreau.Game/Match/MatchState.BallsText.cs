namespace Carreau.Game.Match;

public sealed partial class MatchState
{
    /// <summary>"2 balls", "1 ball", "0 balls" or the French: how many balls a player has left.</summary>
    public string BallsText(int balls) => balls == 1 ? T("1 ball", "1 boule") : T($"{balls} balls", $"{balls} boules");
}
