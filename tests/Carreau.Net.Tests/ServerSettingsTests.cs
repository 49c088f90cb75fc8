using System.Net;
using Carreau.Server;

namespace Carreau.Net.Tests;

public sealed class ServerSettingsTests
{
    private static ServerSettings Parse(string[] args, Dictionary<string, string>? env = null) =>
        ServerSettings.Parse(args, name => env?.GetValueOrDefault(name));

    [Fact]
    public void DefaultsListenOnLoopbackOnly()
    {
        var s = Parse([]);
        Assert.Equal(IPAddress.Loopback, s.BindAddress);
        Assert.Equal(ConnectionDefaults.Port, s.Port);
        Assert.Equal(8, s.MaxScoreIncrease);
        Assert.True(s.DisconnectTimeoutMs <= 5000);
    }

    [Fact]
    public void OptionsAndEnvironmentAreRead()
    {
        var s = Parse(["--port", "0", "--bind", "0.0.0.0", "--data", "/tmp/lb", "--timeout-ms", "2000", "--max-score-step", "10"],
            new() { ["CARREAU_APP_ID"] = "env-app", ["CARREAU_CONNECTION_KEY"] = "env-key" });
        Assert.Equal((0, IPAddress.Any, "/tmp/lb", 2000, 10), (s.Port, s.BindAddress, s.DataDirectory, s.DisconnectTimeoutMs, s.MaxScoreIncrease));
        Assert.Equal(("env-app", "env-key"), (s.AppId, s.ConnectionKey));
        // The command line wins over the environment.
        Assert.Equal("cli-key", Parse(["--connection-key", "cli-key"], new() { ["CARREAU_CONNECTION_KEY"] = "env-key" }).ConnectionKey);
    }

    [Theory]
    [InlineData("--port", "70000")]
    [InlineData("--port", "abc")]
    [InlineData("--bind", "::1")]
    [InlineData("--bind", "localhost")]
    [InlineData("--timeout-ms", "6000")]
    [InlineData("--app-id", "")]
    [InlineData("--frobnicate", "1")]
    [InlineData("--port")]
    public void ABadOptionIsRefusedWithItsName(params string[] args)
    {
        var e = Assert.Throws<FormatException>(() => Parse(args));
        Assert.Contains(args[0], e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TheSecretsStayOutOfTheDescription()
    {
        var s = Parse(["--app-id", "my-app-id", "--connection-key", "my-secret-key"]);
        Assert.DoesNotContain("my-app-id", s.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("my-secret-key", s.ToString(), StringComparison.Ordinal);
    }
}
