using Carreau.Engine;

namespace Carreau.Game.Throws;

/// <summary>The computer opponent's throw controller. Its class-wide values are the computer throw record.</summary>
public sealed partial class BouleComputerThrowScript : Behaviour
{
    public static int step = -1;
    public static float myTime;
    public static int n;

    /// <summary>The computer's ball type.</summary>
    public static int iboule;
}
