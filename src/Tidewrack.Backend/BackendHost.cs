/*
 * Puts the whole service together and owns its lifetime. StartAsync prepares the data folder,
 * opens the store, loads the ticket signer, has Build wire the services and the request pipeline,
 * and returns a host only once the server is listening. The store and the signer are created here
 * rather than by the container, so DisposeAsync releases them itself, after the web application
 * that uses them.
 */
using System.Security.Cryptography;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Prometheus;
using Tidewrack.Backend.Accounts;
using Tidewrack.Backend.Api;
using Tidewrack.Backend.Database;
using Tidewrack.Backend.Mail;
using Tidewrack.Backend.Metrics;
using Tidewrack.Backend.Storage;
using Tidewrack.Backend.Tickets;

namespace Tidewrack.Backend;

/// <summary>
/// The account and JSON database service, running: started on the given addresses with its
/// store, stopped on dispose.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    /// <summary>The largest request body read: one database value plus room for framing.</summary>
    public const int MaxBodyBytes = DatabaseService.MaxValueBytes + 64 * 1024;

    /// <summary>
    /// Shared by Build, which gives the folder to OutboxMailSender, and ClosePrivateFiles, which
    /// has to look in the same place.
    /// </summary>
    public const string OutboxFolderName = "outbox";

    private readonly WebApplication _app;
    private readonly TicketSigner _signer;
    /// <summary>
    /// Set by the first StopAsync, so that the call from DisposeAsync does nothing after an
    /// explicit stop.
    /// </summary>
    private bool _stopped;

    /// <summary>
    /// Private because StartAsync alone creates a host, after the server has started and its real
    /// addresses are known.
    /// </summary>
    private BackendHost(WebApplication app, TicketSigner signer, IReadOnlyList<Uri> addresses, IBackendStore store)
    {
        _app = app;
        _signer = signer;
        Addresses = addresses;
        Store = store;
    }

    /// <summary>The first address the service listens on, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress => Addresses[0];

    public IReadOnlyList<Uri> Addresses { get; }

    /// <summary>A new object holding only the ticket public key, for a room server in this process.</summary>
    public ECDsa CreateTicketPublicKey() => _signer.CreatePublicKey();

    public string TicketPublicKeyPem => _signer.PublicKeyPem;

    internal IBackendStore Store { get; }

    internal IServiceProvider Services => _app.Services;

    /// <summary>This instance's metrics, for a host in the same process to add its own (the room server's).</summary>
    public ServiceMetrics Metrics => _app.Services.GetRequiredService<ServiceMetrics>();

    public static async Task<BackendHost> StartAsync(BackendOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Comes first because the default SQLite file and the ticket key are kept in this folder.
        PrivateFiles.Folder(options.DataFolder);
        ClosePrivateFiles(options.DataFolder);
        // A Postgres setting gives its connection to PostgresStore. Other text goes to SqliteStore
        // unchanged, and a blank setting means tidewrack.db in the data folder.
        IBackendStore store = BackendOptions.IsPostgres(options.Database, out var connection)
            ? new PostgresStore(connection, options.DatabasePoolSize)
            : new SqliteStore(string.IsNullOrWhiteSpace(options.Database) ? Path.Combine(options.DataFolder, "tidewrack.db") : options.Database);
        // Declared outside the try so that the catch can release whatever had been created when a
        // step failed.
        TicketSigner? signer = null;
        WebApplication? app = null;
        try
        {
            await store.InitializeAsync(cancellationToken).ConfigureAwait(false);
            signer = TicketSigner.LoadOrCreate(options.DataFolder, options.TicketKeyFile);
            app = Build(options, store, signer);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            // The listener is registered for a Postgres store only. Its Ready is awaited before
            // the host is handed out; after 15 seconds the wait throws and the start fails.
            if (app.Services.GetService<PostgresChangeListener>() is { } listener)
                await listener.Ready.WaitAsync(TimeSpan.FromSeconds(15), cancellationToken).ConfigureAwait(false);
            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses
                .Select(a => new Uri(a.Replace("[::]", "localhost", StringComparison.Ordinal).Replace("0.0.0.0", "127.0.0.1", StringComparison.Ordinal) + "/"))
                .ToArray();
            // Can only be set now, since without a PublicUrl the reset links use the first real
            // address.
            app.Services.GetRequiredService<ResetLinkBase>().Set(options.PublicUrl ?? addresses[0].ToString());
            return new BackendHost(app, signer, addresses, store);
        }
        catch
        {
            // Users go before what they use: the application first, then the signer and the store.
            // The rethrow keeps the first error for the caller.
            if (app is not null)
                await app.DisposeAsync().ConfigureAwait(false);
            signer?.Dispose();
            await store.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    public async Task StopAsync()
    {
        if (_stopped)
            return;
        _stopped = true;
        // Open requests get five seconds to finish; then the token tells the server to stop
        // waiting.
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await _app.StopAsync(timeout.Token).ConfigureAwait(false);
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync().ConfigureAwait(false);
        await _app.DisposeAsync().ConfigureAwait(false);
        // The container does not dispose instances that were handed to it ready made, so the
        // signer and the store are released here.
        _signer.Dispose();
        await Store.DisposeAsync().ConfigureAwait(false);
    }

    /// <summary>What an earlier release left readable to others in the data folder.</summary>
    private static void ClosePrivateFiles(string dataFolder)
    {
        PrivateFiles.File(Path.Combine(dataFolder, TicketSigner.KeyFileName));
        var outbox = Path.Combine(dataFolder, OutboxFolderName);
        if (!Directory.Exists(outbox))
            return;
        PrivateFiles.Folder(outbox);
        foreach (var mail in Directory.EnumerateFiles(outbox))
            PrivateFiles.File(mail);
    }

    /// <summary>
    /// Registers the services, then adds the middleware in the order in which requests pass through
    /// it. It does not start anything; StartAsync does that.
    /// </summary>
    private static WebApplication Build(BackendOptions options, IBackendStore store, TicketSigner signer)
    {
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = options.DataFolder });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The upper bound for the whole server; ReadBodyAsync applies the smaller limit of an
            // endpoint on top of it.
            k.Limits.MaxRequestBodySize = MaxBodyBytes;
            k.ConfigureEndpointDefaults(listen =>
            {
                // ServerAnswerBodies looks for HTTP/1.1 text in the output, which the binary
                // frames of HTTP/2 would not contain.
                listen.Protocols = HttpProtocols.Http1;
                listen.Use(next => connection => ServerAnswerBodies.RunAsync(connection, next));
            });
        });
        builder.Logging.ClearProviders();
        if (options.Logging is { } configure)
            configure(builder.Logging);
        else
            builder.Logging.AddSimpleConsole(c => c.SingleLine = true);
        // Added after either branch, so it also applies to the providers a caller configures.
        builder.Logging.AddFilter("Microsoft", LogLevel.Warning);

        var services = builder.Services;
        services.AddSingleton(options);
        services.AddSingleton(options.Time);
        services.AddSingleton(store);
        services.AddSingleton(signer);
        services.AddSingleton(new PasswordHashing(options.PasswordIterations, options.ConcurrentPasswordHashes));
        services.AddRequestLimits(options.RequestLimits);
        services.AddSingleton<SignInThrottle>();
        services.AddSingleton<ListenerHub>();
        services.AddSingleton<ServiceMetrics>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<DeviceSignIn>();
        services.AddSingleton<DatabaseService>();
        services.AddSingleton<ResetLinkBase>();
        if (options.Smtp is { } smtp)
            services.AddSingleton<IMailSender>(new SmtpMailSender(smtp));
        else
            services.AddSingleton<IMailSender>(p => new OutboxMailSender(Path.Combine(options.DataFolder, OutboxFolderName), options.Time, options.ShowResetLink, p.GetRequiredService<ILogger<OutboxMailSender>>()));
        services.AddSingleton<PasswordResetMailer>();
        // Resolves the singleton registered above, so the object that takes requests from the
        // endpoint is the one that runs in the background. AddHostedService with only the type
        // would create a second one. The Postgres listener below is registered the same way.
        services.AddHostedService(p => p.GetRequiredService<PasswordResetMailer>());
        services.AddHostedService<Housekeeping>();
        if (store is PostgresStore postgres)
        {
            services.AddSingleton(p => new PostgresChangeListener(postgres, p.GetRequiredService<ListenerHub>(), p.GetRequiredService<ILogger<PostgresChangeListener>>()));
            services.AddHostedService(p => p.GetRequiredService<PostgresChangeListener>());
        }

        // Without named proxies the forwarded headers are not read at all, and the address of the
        // connection itself counts.
        if (options.TrustedProxies.Count > 0)
        {
            services.Configure<ForwardedHeadersOptions>(o =>
            {
                o.ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto;
                // The framework trusts loopback by default; only the proxies named are trusted here.
                o.KnownProxies.Clear();
                o.KnownIPNetworks.Clear();
                foreach (var proxy in options.TrustedProxies)
                {
                    // An entry with a slash is a network, one without is a single address.
                    if (proxy.Contains('/', StringComparison.Ordinal))
                        o.KnownIPNetworks.Add(System.Net.IPNetwork.Parse(proxy));
                    else
                        o.KnownProxies.Add(System.Net.IPAddress.Parse(proxy));
                }
            });
        }

        var app = builder.Build();
        // Has to run first: the metrics check and the rate limits read RemoteIpAddress, which this
        // replaces with the forwarded client address.
        if (options.TrustedProxies.Count > 0)
            app.UseForwardedHeaders();
        // Stands outside the steps below so that the exceptions they throw, such as the one from
        // MetricsEndpoint, pass through it.
        app.UseMiddleware<ErrorMiddleware>();
        var metrics = app.Services.GetRequiredService<ServiceMetrics>();
        app.UseHttpMetrics(o => o.SetMetricFactory(metrics.Factory));
        MetricsEndpoint.Map(app, metrics, options.MetricsFrom);
        // Runs before the handlers, so a request over its limit is refused without reaching
        // account or mail code.
        app.UseRateLimiter();
        AccountEndpoints.Map(app);
        DatabaseEndpoints.Map(app);
        PasswordResetEndpoints.Map(app);
        TicketEndpoints.Map(app);
        // Gives a path that no route matches the API's JSON error; the framework's own 404 would
        // have an empty body.
        app.MapFallback(() => Results.Json(new { error = "not_found", message = Errors.NotFound().Message }, ApiJson.Options, statusCode: StatusCodes.Status404NotFound));
        return app;
    }
}
