namespace Recoil.Server;

/// <summary>A lifetime that neither waits for nor listens to anything: the program around the server owns the process.</summary>
internal sealed class HostedLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
