/*
 * Turns the command-line arguments into one ProgramOptions object, or into an error text and no
 * object. Parse walks the arguments once, left to right, filling an object whose setters are
 * private, and stops at the first bad one. Rules that span several options, such as a picture
 * without a window, are checked only after the walk, when the order the options came in no longer
 * matters. TryParseServer and TryParseSize take a single value apart and report failure by
 * returning false, leaving the wording to Parse. Program.Main prints the error with Usage and
 * exits with code 2, or passes the object on.
 */
using System.Globalization;

namespace Tidewrack;

/// <summary>The game program's command line.</summary>
internal sealed class ProgramOptions
{
    /// <summary>
    /// Used when a --server text names no port; an http(s) address takes its scheme's port instead.
    /// Usage spells out both default ports as plain text, so a change here needs one there.
    /// </summary>
    public const int DefaultServerPort = 7350;
    public const int DefaultRoomPort = 7351;

    /// <summary>
    /// Set by --headless and also by --bot, since bots have no window.
    /// </summary>
    public bool Headless { get; private set; }

    /// <summary>
    /// Null when no picture is wanted. When set, AfterSeconds times the picture instead of quitting
    /// the game.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>Seconds of game time: when to take the screenshot, or when to quit.</summary>
    public double? AfterSeconds { get; private set; }

    /// <summary>
    /// Null leaves the choice to Program: the game scene when a screenshot is asked for, otherwise
    /// the authorization scene. The name is not checked here; Program compares it with the
    /// registered scenes once they exist.
    /// </summary>
    public string? Scene { get; private set; }

    /// <summary>A room another player opened, joined by name once the lobby lists it (goes with the game scene).</summary>
    public string? JoinRoom { get; private set; }

    /// <summary>A dedicated server to play on, as given (HOST, HOST:PORT or an http(s) address); null hosts the services here.</summary>
    public string? Server { get; private set; }

    /// <summary>The host part of <see cref="Server"/>.</summary>
    public string? ServerHost { get; private set; }

    /// <summary>
    /// Changes only together with Server and ServerHost, from one successful TryParseServer call.
    /// </summary>
    public int ServerPort { get; private set; } = DefaultServerPort;

    /// <summary>The UDP port of the room service on a dedicated server.</summary>
    public int RoomPort { get; private set; } = DefaultRoomPort;

    /// <summary>Host the embedded services on every network interface, for friends on the LAN.</summary>
    public bool Host { get; private set; }

    /// <summary>
    /// Null when not given; it is handed to UserFolders.Resolve either way.
    /// </summary>
    public string? DataFolder { get; private set; }

    public bool VSync { get; private set; } = true;

    /// <summary>Frames a second at most without vsync (off, or missing on the display); 0 for no cap.</summary>
    public int FrameCap { get; private set; } = Engine.Window.WindowOptions.DefaultFrameCap;

    /// <summary>Open no sound device: the game is silent.</summary>
    public bool NoSound { get; private set; }

    /// <summary>Print frame time figures when the program ends.</summary>
    public bool FrameReport { get; private set; }

    /// <summary>The keys for trying the character out (any tool, a free hammock, lying down, dancing, swinging).</summary>
    public bool Debug { get; private set; }

    /// <summary>The hour (0 to 24) a room this game creates starts its day at; null for the morning.</summary>
    public float? TimeOfDay { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>
    /// Program.Main tests this before making folders or starting anything, so asking for help has
    /// no side effects there.
    /// </summary>
    public bool Help { get; private set; }

    /// <summary>Play as a bot of this name (headless), or several of them with <see cref="BotCount"/>.</summary>
    public string? BotName { get; private set; }

    /// <summary>How many bots this process runs (in rooms of five), each a game of its own.</summary>
    public int BotCount { get; private set; } = 1;

    /// <summary>The room a bot creates (or, with several, the first of them).</summary>
    public string? BotRoom { get; private set; }

    /// <summary>What the bots do, in order (null: everything a player does in the first minutes).</summary>
    public IReadOnlyList<Game.Bots.BotActivity>? BotPlan { get; private set; }

    /// <summary>
    /// Goes to standard output for --help and to standard error after a bad command line. Defaults,
    /// ranges and activity names are written out by hand, so keep them in step with the property
    /// initializers and the checks in Parse.
    /// </summary>
    public static string Usage =>
        """
        Usage: Tidewrack [options]

          --server HOST[:PORT]     play on a dedicated server (default port 7350) instead of hosting the services here
          --room-port PORT         the dedicated server's room service port (UDP, default 7351)
          --host                   host the services on every network interface so friends on the LAN can join
          --data DIR               keep the game's data (database, keys, logs) in DIR
          --scene NAME             start in a scene: authorization, lobby or game
          --join ROOM              sign in with this device and join the room of that name once it is listed (starts in "game")
          --headless               run without a window (bots, scripted checks)
          --screenshot FILE        draw, save a PNG picture to FILE and exit (starts in "game" unless --scene is given)
          --after SECONDS          game time before the screenshot is taken (default 2), or before quitting; in "game" counted from its world being built
          --size WIDTHxHEIGHT      window size (default 1280x720)
          --no-vsync               do not wait for the display between frames
          --fps-cap N              frames a second at most when vsync is off or missing (default 60, 0 for no cap)
          --no-sound               play no sound
          --frame-report           print frame times when the program ends
          --debug                  keys for trying the character out: T any tool, H a free hammock, B lie down, G dance, F swing
          --time-of-day HOUR       the hour (0 to 24) a room this game creates starts its day at (default 9)
          --bot NAME               play as a bot named NAME without a window: sign in (or sign up), go into a room and play
          --bots N                 run N bots in this process (NAME1 ... NAMEN), five to a room
          --room ROOM              the room the bot creates (with --bots: ROOM 1, ROOM 2, ...); --join joins one instead
          --plan A,B,...           what the bots do, in order, over and over: walk, swim, hook, craft, build, chat, cook, sleep, fightshark, leaveandreturn
          --help                   show this text
        """;

    /// <summary>Reads the command line; a bad one gives an error text and no options.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Starts from the property defaults, so an option that is not given keeps its initial
        // value. One given twice keeps its last value.
        var o = new ProgramOptions();
        error = null;
        // The index also moves inside Value, which steps over an option's value. A word that no
        // option claims is therefore read as an option itself and ends in the default case as
        // unknown.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Takes the next argument as the current option's value and advances the shared index
            // past it. Call it once per option, because a second call would take another argument.
            string? Value()
            {
                // A following "--" marks the next option, so "--screenshot --debug" reports a
                // missing file name instead of saving to a file called "--debug". A single dash
                // passes: "--after -5" yields "-5", which the range check then refuses.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    return null;
                }

                i++;
                return args[i];
            }

            switch (arg)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--host":
                    o.Host = true;
                    break;
                case "--no-vsync":
                    o.VSync = false;
                    break;
                case "--no-sound":
                    o.NoSound = true;
                    break;
                case "--frame-report":
                    o.FrameReport = true;
                    break;
                case "--debug":
                    o.Debug = true;
                    break;
                case "--time-of-day":
                    var hourText = Value();
                    // The range is written as a negated "inside" test so that NaN fails too, as
                    // both comparisons are false for it. A missing value is null, which does not
                    // parse. The invariant culture reads "18.5" the same on every machine.
                    if (!float.TryParse(hourText, NumberStyles.Float, CultureInfo.InvariantCulture, out var hour) || !(hour >= 0f && hour <= 24f))
                    {
                        error = $"--time-of-day needs an hour from 0 to 24 (18.5 is half past six in the evening), not '{hourText}'.";
                    }
                    else
                    {
                        o.TimeOfDay = hour;
                    }

                    break;
                case "--help" or "-h":
                    // Parsing goes on after this, so a bad option elsewhere on the line still
                    // gives its error rather than the help.
                    o.Help = true;
                    break;
                case "--screenshot":
                    o.ScreenshotPath = Value();
                    if (string.IsNullOrWhiteSpace(o.ScreenshotPath))
                    {
                        error = "--screenshot needs a file name.";
                    }

                    break;
                case "--after":
                    var after = Value();
                    // NaN is not below zero and infinity is a valid double, so the finite test is
                    // what keeps both out of the timers.
                    if (!double.TryParse(after, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds < 0 || !double.IsFinite(seconds))
                    {
                        error = $"--after needs a number of seconds, not '{after}'.";
                    }
                    else
                    {
                        o.AfterSeconds = seconds;
                    }

                    break;
                case "--fps-cap":
                    var cap = Value();
                    // NumberStyles.None allows digits alone, with no sign or spaces, so a negative
                    // number fails to parse and only the upper limit needs a test. 0 is valid and
                    // means no cap.
                    if (!int.TryParse(cap, NumberStyles.None, CultureInfo.InvariantCulture, out var fps) || fps > 1000)
                    {
                        error = $"--fps-cap needs a number of frames a second from 0 (no cap) to 1000, not '{cap}'.";
                    }
                    else
                    {
                        o.FrameCap = fps;
                    }

                    break;
                case "--scene":
                    o.Scene = Value();
                    if (string.IsNullOrWhiteSpace(o.Scene))
                    {
                        error = "--scene needs a scene name.";
                    }

                    break;
                case "--join":
                    o.JoinRoom = Value();
                    if (string.IsNullOrWhiteSpace(o.JoinRoom))
                    {
                        error = "--join needs the name of a room.";
                    }

                    break;
                case "--server":
                    var server = Value();
                    if (!TryParseServer(server, out var host, out var port))
                    {
                        error = $"--server needs HOST or HOST:PORT, not '{server}'.";
                    }
                    else
                    {
                        // The text is kept as typed beside its parsed host and port. BotRun relies
                        // on ServerHost being set whenever Server is, so assign the three
                        // together.
                        o.Server = server;
                        o.ServerHost = host;
                        o.ServerPort = port;
                    }

                    break;
                case "--room-port":
                    var roomPort = Value();
                    if (!int.TryParse(roomPort, NumberStyles.None, CultureInfo.InvariantCulture, out var rp) || rp is < 1 or > 65535)
                    {
                        error = $"--room-port needs a port number, not '{roomPort}'.";
                    }
                    else
                    {
                        o.RoomPort = rp;
                    }

                    break;
                case "--bot":
                    o.BotName = Value();
                    // BotRun builds a folder name and an e-mail address from this name, so path
                    // separators, spaces and "@" must stay out. The null test comes first because
                    // the length is read next. With several bots a number is appended later, so a
                    // final name can be longer than 20.
                    if (string.IsNullOrWhiteSpace(o.BotName) || o.BotName.Length > 20 || !o.BotName.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                    {
                        error = "--bot needs a name of at most 20 letters, digits, '-' or '_'.";
                    }

                    break;
                case "--bots":
                    var count = Value();
                    if (!int.TryParse(count, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n is < 1 or > 500)
                    {
                        error = $"--bots needs a number from 1 to 500, not '{count}'.";
                    }
                    else
                    {
                        o.BotCount = n;
                    }

                    break;
                case "--room":
                    o.BotRoom = Value();
                    if (string.IsNullOrWhiteSpace(o.BotRoom))
                    {
                        error = "--room needs the name of a room.";
                    }

                    break;
                case "--plan":
                    var plan = Value();
                    var steps = new List<Game.Bots.BotActivity>();
                    // Empty entries are dropped and spaces trimmed, so "walk, ,swim" gives walk
                    // and swim. A missing value becomes an empty list and is reported below.
                    foreach (var step in (plan ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                    {
                        // Enum.TryParse also accepts numbers, even ones that match no member, so
                        // IsDefined is needed to refuse those.
                        if (!Enum.TryParse<Game.Bots.BotActivity>(step, ignoreCase: true, out var activity) || !Enum.IsDefined(activity))
                        {
                            error = $"--plan does not know '{step}'.";
                            // Leaves only the foreach; the error is returned after the switch.
                            break;
                        }

                        steps.Add(activity);
                    }

                    // Keeps the message about an unknown step from being replaced when that step
                    // was the first and the list is still empty.
                    if (error is null && steps.Count == 0)
                    {
                        error = "--plan needs activities, separated by commas.";
                    }

                    o.BotPlan = steps;
                    break;
                case "--data":
                    o.DataFolder = Value();
                    if (string.IsNullOrWhiteSpace(o.DataFolder))
                    {
                        error = "--data needs a folder.";
                    }

                    break;
                case "--size":
                    var size = Value();
                    if (!TryParseSize(size, out var w, out var h))
                    {
                        error = $"--size needs WIDTHxHEIGHT (at least 320x240), not '{size}'.";
                    }
                    else
                    {
                        o.Width = w;
                        o.Height = h;
                    }

                    break;
                default:
                    error = $"Unknown option '{arg}'.";
                    break;
            }

            // Checked after each option, so the first mistake is the one reported and each round
            // begins with no error.
            if (error is not null)
            {
                return null;
            }
        }

        // Only the window takes the picture, and Program sets no quit timer when a screenshot is
        // asked for, so a headless run would get neither.
        if (o.Headless && o.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot go with --headless.";
            return null;
        }

        if (o.BotName is not null)
        {
            if (o.ScreenshotPath is not null)
            {
                error = "--bot plays without a window; it cannot go with --screenshot.";
                return null;
            }

            // Returns before the --join rule below: a bot gets the room name through its own
            // settings and needs no scene chosen here.
            o.Headless = true;
            return o;
        }

        // Judged by values that differ from the defaults, so "--bots 1" counts as not given.
        if (o.BotCount != 1 || o.BotRoom is not null || o.BotPlan is not null)
        {
            error = "--bots, --room and --plan go with --bot.";
            return null;
        }

        // Program hands the room name to its quick play driver only on the way to the game scene,
        // so the scene is set here. A different --scene is refused rather than overridden.
        if (o.JoinRoom is not null)
        {
            if (o.Scene is not null && o.Scene != "game")
            {
                error = $"--join goes to the game scene; it cannot go with --scene {o.Scene}.";
                return null;
            }

            o.Scene = "game";
        }

        return o;
    }

    /// <summary>HOST, HOST:PORT, [IPv6]:PORT, or an http(s) address.</summary>
    public static bool TryParseServer(string? text, out string host, out int port)
    {
        // Both outputs need a value before the early returns. They mean something only when the
        // method returns true; a failed port parse, for one, leaves 0.
        host = string.Empty;
        port = DefaultServerPort;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        text = text.Trim();
        if (text.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || text.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
        {
            // Addresses with a user name or password in them are refused.
            if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Host.Length == 0 || !string.IsNullOrEmpty(uri.UserInfo))
            {
                return false;
            }

            host = uri.Host;
            // Without a port in the address this is the scheme's own: 80 for http, 443 for https,
            // not DefaultServerPort.
            port = uri.Port;
            return true;
        }

        string? portText = null;
        if (text.StartsWith('['))
        {
            var close = text.IndexOf(']', StringComparison.Ordinal);
            // Covers a missing bracket (-1) and empty brackets (1). For "[::1]:7000" the bracket
            // is at 4, giving host "::1" and port text "7000"; "[::1]" alone keeps the default
            // port.
            if (close < 2)
            {
                return false;
            }

            host = text[1..close];
            var rest = text[(close + 1)..];
            if (rest.Length > 0)
            {
                if (!rest.StartsWith(':'))
                {
                    return false;
                }

                portText = rest[1..];
            }
        }
        else
        {
            var colon = text.LastIndexOf(':');
            // Splits only when there is exactly one colon. "raft:7000" gives "raft" and "7000",
            // while "fe80::1" has two and is taken whole as the host.
            if (colon >= 0 && text.IndexOf(':', StringComparison.Ordinal) == colon)
            {
                host = text[..colon];
                portText = text[(colon + 1)..];
            }
            else
            {
                // No colon, or a bare IPv6 address.
                host = text;
            }
        }

        // Also catches ":7000", whose host part is empty, and "raft :7000", where trimming the
        // whole text left an inner space.
        if (host.Length == 0 || host.Any(char.IsWhiteSpace))
        {
            return false;
        }

        // With no port text the parse is skipped, which keeps the default set at the top. A
        // trailing colon, as in "raft:", leaves empty port text and is refused.
        if (portText is not null && (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535))
        {
            return false;
        }

        return true;
    }

    /// <summary>
    /// Reads "1280x720" or "1280X720" into two whole numbers, within 320 to 16384 wide and 240 to
    /// 16384 high, limits included.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        // The chain below may stop before either number is parsed, so both outputs are set first.
        // A null text becomes zero parts, and "1280x720x2" becomes three; both fail the count.
        width = height = 0;
        var parts = text?.Split('x', 'X') ?? [];
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 16384 && height is >= 240 and <= 16384;
    }
}
