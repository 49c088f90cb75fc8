namespace Carreau.Game.Throws;

/// <summary>The kinds of throw the loft slider sets, by the loft's value.</summary>
public enum ThrowStyle
{
    /// <summary>Pointing along the ground: no lift at all.</summary>
    Roll,

    /// <summary>Lands part-way and rolls on.</summary>
    HalfLob,

    /// <summary>Drops steeply and stays about where it lands.</summary>
    HighLob,
}

/// <summary>The throw a loft makes and its name in either language.</summary>
public static class ThrowStyles
{
    /// <summary>
    /// Lofts up to this throw no lift at all (the throw's force has none). From <see cref="HighLobLoft"/> on a
    /// ball drops so steeply that it rolls less than a centimetre after landing (the shots bench's lob table).
    /// </summary>
    public const float RollLoft = 0.3f, HighLobLoft = 4f;

    public static ThrowStyle Of(float loft) => loft <= RollLoft ? ThrowStyle.Roll : loft < HighLobLoft ? ThrowStyle.HalfLob : ThrowStyle.HighLob;

    public static string Name(ThrowStyle style, bool french) => style switch
    {
        ThrowStyle.Roll => french ? "Roulette" : "Roll",
        ThrowStyle.HalfLob => french ? "Demi-portée" : "Half-lob",
        _ => french ? "Plombée" : "High lob",
    };
}
