using Tidewrack.Backend.Client;

namespace Tidewrack.Game.Platform;

/// <summary>
/// What the account service needs of the platform, for one runtime: the hosted services' client,
/// the protected credential storage, the device's game-service sign-in and its unique identifier.
/// The program (or a test) puts it in the runtime's statics before the first scene.
/// </summary>
public sealed class AccountPlatform(BackendClient service, IProtectedStore credentials, DeviceGameService gameService, string deviceId)
{
    public BackendClient Service { get; } = service;

    public IProtectedStore Credentials { get; } = credentials;

    public DeviceGameService GameService { get; } = gameService;

    public string DeviceId { get; } = deviceId;
}
