namespace Carreau.Net.Testing;

/// <summary>The application identifier and connection key of the tests' servers (not a game's defaults, so a test's game must say them).</summary>
public static class TestSecrets
{
    public const string AppId = "carreau-tests";
    public const string Key = "test-key-123";
}
