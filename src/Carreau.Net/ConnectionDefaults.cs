namespace Carreau.Net;

/// <summary>
/// Defaults shared by the server and the clients, so an untouched server and an untouched game meet.
/// A public server sets its own application identifier and connection key, and its players' games the same values.
/// </summary>
public static class ConnectionDefaults
{
    public const int Port = 5055;
    public const string AppId = "carreau";
    public const string ConnectionKey = "carreau-rooms-v1";

    /// <summary>Silence after which either side drops the connection.</summary>
    public const int DisconnectTimeoutMs = 5000;
}
