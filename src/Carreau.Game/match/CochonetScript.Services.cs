using Carreau.Engine;
using Carreau.Game.Online;

namespace Carreau.Game.Match;

// Sign-in to the game services at creation.
public sealed partial class CochonetScript
{
    private void SignIn()
    {
        Log.Debug("game services: signing in");
        Social.SignIn((ok, name) =>
        {
            if (!ok)
            {
                Log.Info("game services: sign-in failed; playing without a leaderboard");
                return;
            }
            isSocial = true;
            NetworkEngine.myName = Net.DisplayNames.Clean(name) ?? NetworkEngine.myName;
        });
    }
}
