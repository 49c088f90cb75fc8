using Carreau.Engine;
using Carreau.Game.Online;

namespace Carreau.Game.Match;

// Sign-in to the game services at creation.
public sealed partial class MatchController
{
    private void SignIn()
    {
        Log.Debug("game services: signing in");
        Social.SignIn(SignedIn);
    }

    /// <summary>
    /// The services answered. The name they give is the player's even when the leaderboard is out of reach;
    /// the answer may come after an online game has started, so the opponent is told the name again.
    /// </summary>
    internal void SignedIn(bool ok, string name)
    {
        if (Net.DisplayNames.Clean(name) is { Length: > 0 } clean)
            Match.Network?.SetMyName(clean);
        if (!ok)
        {
            Log.Info("game services: sign-in failed; playing without a leaderboard");
            return;
        }
        IsSignedIn = true;
    }
}
