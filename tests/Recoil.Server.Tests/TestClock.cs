namespace Recoil.Server.Tests;

/// <summary>A clock the test sets: the server reads its "now" from here.</summary>
public sealed class TestClock(DateTimeOffset now) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now;
}
