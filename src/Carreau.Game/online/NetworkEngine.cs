using Carreau.Engine;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Online;

/// <summary>
/// The match's link to the realtime networking service: rooms, the opponent's name and country, and the
/// match events. Outside online play every send does nothing.
/// </summary>
public sealed partial class NetworkEngine : Behaviour
{
    /// <summary>The live network engine of the match scene.</summary>
    public static NetworkEngine? Instance;

    public static string myName = "Network Player";
    public static string otherName = "Network Player";
    public static string otherCountryCode = "XX";
    public static Texture? otherFlag;
    public static bool isMaster;
}
