namespace Carreau.Net.Client;

/// <summary>How a client drives its connection.</summary>
public sealed record ClientOptions
{
    /// <summary>
    /// True (the default for a game): the transport receives, acknowledges and keeps the connection alive on its own
    /// threads, so a long frame does not drop the connection; notifications still come only from Service().
    /// False: all network work happens inside Service(), for hosts that run thousands of clients (load tests).
    /// </summary>
    public bool UseBackgroundThreads { get; init; } = true;

    public int DisconnectTimeoutMs { get; init; } = ConnectionDefaults.DisconnectTimeoutMs;

    /// <summary>How often the owner sends the state of its networked objects.</summary>
    public double SendRateHz { get; init; } = 20;
}
