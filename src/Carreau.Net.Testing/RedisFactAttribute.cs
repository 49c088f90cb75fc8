using Xunit;

namespace Carreau.Net.Testing;

/// <summary>A test that starts a redis-server of its own: reported as skipped, with the reason, where Redis is not installed.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute() => Skip = RedisProcess.Missing;
}

/// <summary>A table of tests that start a redis-server of their own: skipped, with the reason, where Redis is not installed.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute() => Skip = RedisProcess.Missing;
}
