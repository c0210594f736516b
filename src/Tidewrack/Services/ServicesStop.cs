namespace Tidewrack.Services;

/// <summary>Stops the account services when the program leaves its main loop.</summary>
internal sealed class ServicesStop(AccountServices services) : IDisposable
{
    public void Dispose() => Task.Run(async () => await services.DisposeAsync()).GetAwaiter().GetResult();
}
