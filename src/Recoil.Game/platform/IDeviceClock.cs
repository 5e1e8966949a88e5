namespace Recoil.Game.Platform;

/// <summary>The device's own calendar and clock. Behind an interface so tests can pick the day.</summary>
public interface IDeviceClock
{
    DateTime LocalNow { get; }
}

public sealed class SystemDeviceClock : IDeviceClock
{
    public static readonly SystemDeviceClock Instance = new();

    public DateTime LocalNow => DateTime.Now;
}

/// <summary>A clock that always reads the same moment.</summary>
public sealed class FixedDeviceClock(DateTime now) : IDeviceClock
{
    public DateTime LocalNow { get; set; } = now;
}
