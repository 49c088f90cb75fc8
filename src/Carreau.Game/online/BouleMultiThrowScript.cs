using Carreau.Engine;

namespace Carreau.Game.Online;

/// <summary>Replays the remote player's throws. Its class-wide values are the remote throw record.</summary>
public sealed partial class BouleMultiThrowScript : Behaviour
{
    /// <summary>100 turn given, 1 waiting for the remote ball, 2 ball under way, 0 not yet started, −100 and −1 idle.</summary>
    public static int step;
    public static float myTime;

    /// <summary>The remote player's ball type.</summary>
    public static int iboule;
}
