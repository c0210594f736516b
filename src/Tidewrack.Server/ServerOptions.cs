/*
 * Turns the command line into the settings Program starts the services with. Properties begin at
 * their defaults, and Parse walks the arguments once, overwriting or adding to them and throwing
 * ArgumentException with a readable message at the first bad one. Mail settings are collected on
 * the side and put together at the end, because they depend on each other and may come in any
 * order. RoomAddressFor is called later, when the room port is bound, to work out the address
 * other servers hand to players.
 */
using System.Globalization;
using Tidewrack.Backend.Mail;

namespace Tidewrack.Server;

/// <summary>The dedicated server's command line.</summary>
internal sealed class ServerOptions
{
    public const int DefaultHttpPort = 7350;
    public const int DefaultRoomPort = 7351;
    public const string SmtpPasswordVariable = "TIDEWRACK_SMTP_PASSWORD";

    public const string Usage = """
        Tidewrack dedicated server: the account and database service (HTTP) and the room service (UDP) for players
        on other machines.

        Options:
          --urls URLS            where to listen, separated by ';' (default http://0.0.0.0:7350)
          --data DIR             data folder: database file, ticket key, mail outbox
                                 (default $XDG_DATA_HOME/tidewrack-server, else ~/.local/share/tidewrack-server)
          --database VALUE       a SQLite file path, or "postgres:" followed by an Npgsql connection string
                                 (default: tidewrack.db in the data folder)
          --public-url URL       the address players reach the server by, used in password-reset links
          --smtp-host HOST       send mail through this SMTP server (otherwise mail goes to DIR/outbox)
          --smtp-port PORT       default 587
          --smtp-security MODE   auto, starttls, ssl or none (default auto)
          --smtp-user NAME       user name for the SMTP server; its password is read from
                                 the TIDEWRACK_SMTP_PASSWORD environment variable
          --smtp-from ADDRESS    sender address, for example "Tidewrack <no-reply@example.org>"
          --ticket-key FILE      the room-ticket signing key, shared by every instance (made there when missing;
                                 default ticket-key.pem in the data folder)
          --database-pool N      PostgreSQL connections this instance keeps at most (default 20; each instance
                                 needs N + 1 of the server's max_connections)
          --trusted-proxy IP     a reverse proxy whose X-Forwarded-For names the player's address; an address or
                                 a network such as 10.0.0.0/8, repeatable (default: none, the header is ignored)
          --metrics-from IP      who may read /metrics (Prometheus text format) besides this machine: an
                                 address or a network such as 10.0.0.0/8, repeatable
          --room-port PORT       UDP port of the room service (default 7351; 0 takes a free one)
          --room-address IP      IPv4 address the room service listens on (default 0.0.0.0)
          --room-public-address HOST[:PORT]
                                 where players reach this room service, given to players sent here from another
                                 room server's lobby (default: the host of --public-url, else this machine's name,
                                 and the room port)
          --no-room-directory    on PostgreSQL, keep the rooms to this server: its lobby lists only its own rooms
                                 (by default every room server on one database lists every room)
          --manifest FILE        the game's network manifest (default content/network.json next to the server)
          --help                 show this text
        """;

    public IReadOnlyList<string> Urls { get; private set; } = [$"http://0.0.0.0:{DefaultHttpPort}"];

    public string DataFolder { get; private set; } = DefaultDataFolder();

    /// <summary>
    /// Null means that --database was not given, and the database file in the data folder is used.
    /// </summary>
    public string? Database { get; private set; }

    public string? PublicUrl { get; private set; }

    public SmtpSettings? Smtp { get; private set; }

    public bool ShowHelp { get; private set; }

    public string? TicketKeyFile { get; private set; }

    public int DatabasePoolSize { get; private set; } = Tidewrack.Backend.Storage.PostgresStore.DefaultPoolSize;

    /// <summary>
    /// A read-only view of the list that Parse adds to, one entry for each time the option is
    /// given. The metrics list works the same way.
    /// </summary>
    public IReadOnlyList<string> TrustedProxies => _trustedProxies;

    private readonly List<string> _trustedProxies = [];

    public IReadOnlyList<string> MetricsFrom => _metricsFrom;

    private readonly List<string> _metricsFrom = [];

    public int RoomPort { get; private set; } = DefaultRoomPort;

    /// <summary>
    /// Listens on all IPv4 interfaces unless --room-address narrows it.
    /// </summary>
    public System.Net.IPAddress RoomAddress { get; private set; } = System.Net.IPAddress.Any;

    /// <summary>Where players reach the room service (host, and port when it differs from the room port); none: a default.</summary>
    public (string Host, int? Port)? RoomPublicAddress { get; private set; }

    public bool RoomDirectory { get; private set; } = true;

    public string ManifestPath { get; private set; } = Path.Combine(AppContext.BaseDirectory, "content", "network.json");

    /// <summary>Reads the arguments; throws <see cref="ArgumentException"/> with a message for the operator.</summary>
    public static ServerOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new ServerOptions();
        // Kept apart from the options until the loop ends, since whether they form a valid set is
        // known only then.
        string? smtpHost = null, smtpUser = null, smtpFrom = null, smtpSecurity = null;
        var smtpPort = 587;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            // Moves the loop's index as it reads: for "--data x --help", index 0 is the name,
            // Value returns item 1, and the loop goes on at item 2. It must be called once for
            // each option that takes a value, or the value would be read as an option name.
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{name} needs a value.");
            switch (name)
            {
                case "--urls":
                    // Replaces the default instead of adding to it. Empty pieces are dropped, so a
                    // trailing ';' does no harm.
                    options.Urls = Value().Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    break;
                case "--data":
                    // Made absolute right away, so a relative path means the folder the server was
                    // started in. The key file and manifest are treated alike.
                    options.DataFolder = Path.GetFullPath(Value());
                    break;
                case "--database":
                    // Kept as typed, because it may be a "postgres:" connection string and not a
                    // path.
                    options.Database = Value();
                    break;
                case "--public-url":
                    options.PublicUrl = Value();
                    break;
                case "--smtp-host":
                    smtpHost = Value();
                    break;
                case "--smtp-port":
                    var text = Value();
                    // NumberStyles.None takes digits alone, so "+587", "-1" and " 587" are
                    // refused. The pool size and room port are parsed the same way.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out smtpPort) || smtpPort is < 1 or > 65535)
                        throw new ArgumentException($"--smtp-port must be a port number, not '{text}'.");
                    break;
                case "--smtp-security":
                    // Lowered first, so "StartTLS" is accepted and stored as "starttls".
                    smtpSecurity = Value().ToLowerInvariant();
                    if (smtpSecurity is not ("auto" or "starttls" or "ssl" or "none"))
                        throw new ArgumentException("--smtp-security must be auto, starttls, ssl or none.");
                    break;
                case "--smtp-user":
                    smtpUser = Value();
                    break;
                case "--smtp-from":
                    smtpFrom = Value();
                    break;
                case "--ticket-key":
                    options.TicketKeyFile = Path.GetFullPath(Value());
                    break;
                case "--database-pool":
                    var pool = Value();
                    if (!int.TryParse(pool, NumberStyles.None, CultureInfo.InvariantCulture, out var poolSize) || poolSize is < 1 or > 10_000)
                        throw new ArgumentException($"--database-pool must be a number of connections, not '{pool}'.");
                    options.DatabasePoolSize = poolSize;
                    break;
                case "--trusted-proxy":
                    options._trustedProxies.Add(Network(name, Value()));
                    break;
                case "--metrics-from":
                    options._metricsFrom.Add(Network(name, Value()));
                    break;
                case "--room-port":
                    var port = Value();
                    // Unlike the mail port, 0 is allowed here and asks the system for a free port.
                    if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out var roomPort) || roomPort is < 0 or > 65535)
                        throw new ArgumentException($"--room-port must be a port number (0 for any free one), not '{port}'.");
                    options.RoomPort = roomPort;
                    break;
                case "--room-address":
                    var address = Value();
                    // The UDP transport listens on IPv4 and throws for another family when it
                    // starts; testing here gives the operator a message that names the option.
                    if (!System.Net.IPAddress.TryParse(address, out var ip) || ip.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
                        throw new ArgumentException($"--room-address must be an IPv4 address, not '{address}'.");
                    options.RoomAddress = ip;
                    break;
                case "--room-public-address":
                    options.RoomPublicAddress = PublicAddress(Value());
                    break;
                case "--no-room-directory":
                    options.RoomDirectory = false;
                    break;
                case "--manifest":
                    options.ManifestPath = Path.GetFullPath(Value());
                    break;
                case "--help" or "-h":
                    // Only sets a flag. The remaining arguments are still checked, and printing
                    // the text is left to the caller.
                    options.ShowHelp = true;
                    break;
                default:
                    throw new ArgumentException($"Unknown option '{name}'. Try --help.");
            }
        }
        // The default list has one entry, so this catches a value such as ";" that leaves nothing
        // after splitting.
        if (options.Urls.Count == 0)
            throw new ArgumentException("--urls needs at least one address.");
        // The host decides whether mail goes through SMTP: without it the other mail options have
        // no effect and Smtp stays null. With it, a missing sender is an error, and the password
        // comes from the environment, not from an argument.
        if (smtpHost is not null)
        {
            options.Smtp = new SmtpSettings
            {
                Host = smtpHost,
                Port = smtpPort,
                Security = smtpSecurity ?? "auto",
                UserName = smtpUser,
                Password = environment(SmtpPasswordVariable),
                From = smtpFrom ?? throw new ArgumentException("--smtp-host needs --smtp-from as well."),
            };
        }
        return options;
    }

    /// <summary>
    /// Splits HOST or HOST:PORT. The port is null when none was given, which RoomAddressFor later
    /// fills with the bound port.
    /// </summary>
    private static (string Host, int? Port) PublicAddress(string value)
    {
        // The made-up scheme lets Uri do the splitting and host checks. Requiring the bare path
        // "/" and no user info refuses values such as "play/x" and "me@play", and the length limit
        // is the one the room protocol sets for host names.
        if (Uri.TryCreate("udp://" + value, UriKind.Absolute, out var uri) && uri.PathAndQuery == "/" && string.IsNullOrEmpty(uri.UserInfo)
            && uri.Host.Length > 0 && uri.Host.Length <= Tidewrack.Rooms.Protocol.Limits.HostLength)
        {
            // Uri keeps the brackets around an IPv6 host; they are needed only in text that also
            // holds a port, so the bare address is returned.
            var host = uri.HostNameType == UriHostNameType.IPv6 ? uri.Host.Trim('[', ']') : uri.Host;
            // "play:7400" gives ("play", 7400). "play" alone and "play:0" both give a null port.
            return (host, uri.IsDefaultPort || uri.Port <= 0 ? null : uri.Port);
        }
        throw new ArgumentException($"--room-public-address must be HOST or HOST:PORT, not '{value}'.");
    }

    /// <summary>Where players reach the room service: as given, else the host of --public-url or this machine's name.</summary>
    public Tidewrack.Rooms.Client.RoomServerAddress RoomAddressFor(string id, int boundPort)
    {
        // The first source that yields a host wins. A public URL that is not absolute is passed
        // over, and the machine's name is used.
        var host = RoomPublicAddress?.Host
            ?? (PublicUrl is not null && Uri.TryCreate(PublicUrl, UriKind.Absolute, out var url) ? url.Host : System.Net.Dns.GetHostName());
        // The port falls back on its own: "play" given without a port, on a service bound to 7351,
        // becomes play with 7351. The port of --public-url is not used, as it belongs to the HTTP
        // service.
        return new Tidewrack.Rooms.Client.RoomServerAddress(id, host, RoomPublicAddress?.Port ?? boundPort);
    }

    /// <summary>
    /// Checks the form and returns the text unchanged. A slash selects the network form; anything
    /// else must be a single address. The option name is passed in because two options share this
    /// check.
    /// </summary>
    private static string Network(string option, string value) =>
        (value.Contains('/', StringComparison.Ordinal) ? System.Net.IPNetwork.TryParse(value, out _) : System.Net.IPAddress.TryParse(value, out _))
            ? value
            : throw new ArgumentException($"{option} must be an IP address or a network such as 10.0.0.0/8, not '{value}'.");

    private static string DefaultDataFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // An empty XDG_DATA_HOME counts as unset, which leads to .local/share under the user's
        // home. The server's own folder name is added in both cases.
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share") : xdg;
        return Path.Combine(root, "tidewrack-server");
    }
}
