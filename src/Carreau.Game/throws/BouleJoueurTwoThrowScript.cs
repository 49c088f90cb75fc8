using Carreau.Engine;

namespace Carreau.Game.Throws;

/// <summary>The second local player's throw controller. Its class-wide values are the second player throw record.</summary>
public sealed partial class BouleJoueurTwoThrowScript : Behaviour
{
    public static int step = -1;
    public static float myTime;
    public static int n;

    /// <summary>Player 2's loft; it carries over from one turn to the next.</summary>
    public static float hauteur = 0.01f;
    public static bool assis;
    public static int iboule;
}
