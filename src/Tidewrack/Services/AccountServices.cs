using System.Globalization;
using Microsoft.Extensions.Logging;
using Tidewrack.Backend;
using Tidewrack.Backend.Client;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Platform;

namespace Tidewrack.Services;

/// <summary>
/// The account side of the program: with no --server, the account and database service runs in
/// this process on 127.0.0.1 (all interfaces with --host) over the data folder; with --server the
/// game talks to that machine. Either way the runtime gets its <see cref="AccountPlatform"/>.
/// </summary>
public sealed class AccountServices : IAsyncDisposable
{
    public const int DefaultHttpPort = 7350;

    private AccountServices(BackendHost? embedded, AccountPlatform platform)
    {
        Embedded = embedded;
        Platform = platform;
    }

    /// <summary>The service hosted in this process, or null when playing on a dedicated server.</summary>
    public BackendHost? Embedded { get; }

    public AccountPlatform Platform { get; }

    public Uri ServiceAddress => Platform.Service.BaseAddress;

    /// <param name="server">HOST[:PORT] of a dedicated server, or null to host the service here.</param>
    /// <param name="listenEverywhere">Host on all interfaces so other machines on the LAN can sign in here.</param>
    public static async Task<AccountServices> StartAsync(GameRuntime runtime, string dataFolder, string? server, bool listenEverywhere)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        BackendHost? embedded = null;
        Uri address;
        if (server is null)
        {
            embedded = await BackendHost.StartAsync(new BackendOptions
            {
                DataFolder = dataFolder,
                Urls = [listenEverywhere ? $"http://0.0.0.0:{DefaultHttpPort}" : "http://127.0.0.1:0"],
                Logging = b => b.AddProvider(new GameLogProvider(runtime.Log)).SetMinimumLevel(LogLevel.Information),
                // No mail server here: the player opens the link from the terminal; the log file never holds it.
                ShowResetLink = link => Console.Out.WriteLine("To choose a new password, open this link in a browser within an hour: " + link),
            });
            address = embedded.BaseAddress;
        }
        else
        {
            address = ParseServer(server);
        }

        runtime.Log.Info($"Accounts at {address}");
        var credentials = await ProtectedStores.OpenAsync(dataFolder);
        runtime.Log.Info("Remembered passwords are kept in " + credentials.Description + ".");
        var platform = new AccountPlatform(new BackendClient(address), credentials, new DeviceGameService(dataFolder), DeviceIdentity.LoadOrCreate(dataFolder));
        runtime.Statics.Set(platform);
        return new AccountServices(embedded, platform);
    }

    /// <summary>"host", "host:port" or a full http(s) address; the port defaults to 7350.</summary>
    public static Uri ParseServer(string server)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(server);
        if (server.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || server.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return new Uri(server.TrimEnd('/') + "/");
        if (!Uri.TryCreate("http://" + server, UriKind.Absolute, out var uri) || uri.PathAndQuery != "/" || !string.IsNullOrEmpty(uri.UserInfo))
            throw new ArgumentException($"'{server}' is not HOST or HOST:PORT.", nameof(server));
        var explicitPort = server.EndsWith(":" + uri.Port.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return new UriBuilder(Uri.UriSchemeHttp, uri.Host, explicitPort ? uri.Port : DefaultHttpPort).Uri;
    }

    public async ValueTask DisposeAsync()
    {
        await Platform.Credentials.DisposeAsync();
        Platform.GameService.Dispose();
        Platform.Service.Dispose();
        if (Embedded is not null)
            await Embedded.DisposeAsync();
    }
}
