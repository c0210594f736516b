using Tidewrack.Engine.Objects;
using Tidewrack.Game.Account;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Lobby;

namespace Tidewrack.Game.Bots;

/// <summary>
/// A player without a person: it takes the road a player takes (the sign-in, signing up first when the account is new,
/// the lobby, a room made or joined) and then plays its plan through the keys and buttons a player uses, in game time,
/// so a test steps it frame by frame and a program runs it in real time. It lives across scenes; back in the lobby
/// (the room closed, or it left) it goes into the room again and carries on with its plan.
/// </summary>
public sealed partial class BotPlayer : Component
{
    public const string PlayRoutine = "Bot play";

    /// <summary>Seconds of game time a step on the road (a sign-in, a join) may take before it is tried again.</summary>
    public const double RetryAfter = 20;

    /// <summary>The bot's own setting: its account was signed up from this device.</summary>
    public const string SignedUpKey = "BotSignedUp";

    public required BotSettings settings;

    private BotHands _hands = null!;
    private Task? _signIn;
    private Task? _signUp;
    private double _retry = RetryAfter / 2;
    private double _askedAt = double.NegativeInfinity;
    private bool _connectAsked;
    private bool _roomAsked;
    private bool _playing;

    /// <summary>What the bot did, for the one who runs it.</summary>
    public BotReport Report { get; } = new();

    /// <summary>The next activity of the plan.</summary>
    public int NextActivity { get; private set; }

    /// <summary>True once a plan run with <see cref="BotSettings.Once"/> has ended.</summary>
    public bool Done { get; private set; }

    /// <summary>Makes a bot on its own object, kept across scene loads.</summary>
    public static BotPlayer Create(Engine.Core.GameRuntime runtime, BotSettings settings)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var holder = runtime.CreateObject("Bot " + settings.Name);
        holder.KeepAcrossLoads();
        return holder.Add(new BotPlayer { settings = settings });
    }

    /// <summary>The runtime's bot, or null.</summary>
    public static BotPlayer? Of(Engine.Core.GameRuntime runtime) => runtime?.Objects.FindComponent<BotPlayer>();

    protected override void Wake() => _hands = new BotHands(Runtime.Input);

    protected override void Tick()
    {
        switch (Runtime.Scenes.Current)
        {
            case AccountManager.AuthorizationScene:
                Leave();
                SignIn();
                break;
            case AccountManager.LobbyScene:
                Leave();
                EnterRoom();
                break;
            case NetworkManager.GameScene:
                _connectAsked = _roomAsked = false;
                if (!_playing && !Runtime.Scenes.IsLoading && Hud() is { inventory.IsRestored: true, playerStats: not null })
                {
                    _playing = true;
                    Report.RoomsEntered++;
                    Runtime.Log.Info($"Bot {settings.Name}: playing in '{settings.Room}'.");
                    StartRoutine(Play(), PlayRoutine);
                }
                break;
            default:
                break;
        }
    }

    /// <summary>Out of the game scene, the plan waits for the next time in.</summary>
    private void Leave()
    {
        if (_playing)
        {
            _playing = false;
            StopRoutine(PlayRoutine);
            _hands.LetGo();
        }
    }

    private bool Due => Runtime.Clock.Time - _askedAt > RetryAfter;

    /// <summary>
    /// The device sign-in, or the e-mail form's: a bot that has not signed up on this device signs up first (so a new
    /// bot never spends a wrong sign-in, which the service counts against its address), then signs in. A refusal is
    /// tried again later, longer after each.
    /// </summary>
    private void SignIn()
    {
        if (AccountManager.Of(Runtime) is not { } account || !account.Started.IsCompleted
            || account.dependencyStatus != DependencyStatus.Available || _signIn is { IsCompleted: false })
        {
            return;
        }

        // A new account is signed up but not yet signed in (the sign-in goes to the lobby); any other player is on the way there.
        var signedUp = _signUp is { IsCompleted: true } && _signIn == _signUp;
        if (account.player is not null && !signedUp)
        {
            return;
        }

        if (settings.Email is null || settings.Password is null)
        {
            if (Due)
            {
                _askedAt = Runtime.Clock.Time;
                Runtime.Log.Info($"Bot {settings.Name}: signing in with this device.");
                account.GameServiceSignIn();
            }

            return;
        }

        if (signedUp)
        {
            // Signed up, or the address was taken (by this bot on an earlier run): sign in now.
            if (_signUp!.IsCompletedSuccessfully || account.lastFailureKey == SignInFailure.EmailTaken || Runtime.Settings.HasKey(SignedUpKey))
            {
                Runtime.Settings.SetInt(SignedUpKey, 1);
                _signIn = account.LoginFromForm(settings.Email, settings.Password, false);
                _askedAt = Runtime.Clock.Time;
                return;
            }

            Failed(account);
            _signIn = null;
            return;
        }

        if (!Due)
        {
            return;
        }

        _askedAt = Runtime.Clock.Time;
        if (_signIn is { IsFaulted: true })
        {
            Failed(account);
        }

        if (!Runtime.Settings.HasKey(SignedUpKey))
        {
            Runtime.Log.Info($"Bot {settings.Name}: signing up as {settings.Email}.");
            _signIn = _signUp = account.RegistrationAccount(settings.Email, settings.Password, settings.Name);
            return;
        }

        _signIn = account.LoginFromForm(settings.Email, settings.Password, false);
    }

    /// <summary>A refused sign-in or sign-up: counted, said, and the next try waits twice as long as the last (up to five minutes).</summary>
    private void Failed(AccountManager account)
    {
        Report.Failures++;
        _retry = Math.Min(_retry * 2, 300);
        _askedAt = Runtime.Clock.Time - RetryAfter + _retry;
        Runtime.Log.Warning($"Bot {settings.Name}: could not sign in ({account.lastFailure}); trying again in {_retry:0} s.");
    }

    private void EnterRoom()
    {
        if (Runtime.Objects.FindComponent<LobbyManager>() is not { IsDestroyed: false } lobby || NetworkManager.instanceOf(Runtime) is not { } network)
        {
            return;
        }

        if (!_connectAsked)
        {
            _connectAsked = true;
            _roomAsked = false;
            lobby.JoinMasterServer(true);
            return;
        }

        if (!network.isConnecting)
        {
            return;
        }

        if (_roomAsked)
        {
            // A refused join or create leaves the bot in the lobby: try again later.
            if (Due)
            {
                Report.Failures++;
                _roomAsked = false;
            }

            return;
        }

        if (settings.CreatesRoom)
        {
            if (lobby.cachedRoomList.ContainsKey(settings.Room))
            {
                // The last game's room is still closing.
                return;
            }

            Ask();
            lobby.SetRoomName(settings.Room);
            Runtime.Log.Info($"Bot {settings.Name}: creating the room '{settings.Room}'.");
            lobby.CreateRoom();
            return;
        }

        if (lobby.cachedRoomList.TryGetValue(settings.Room, out var room) && room.PlayerCount < room.MaxPlayers)
        {
            Ask();
            Runtime.Log.Info($"Bot {settings.Name}: joining the room '{settings.Room}'.");
            lobby.JoinRoom(room, "");
        }
    }

    private void Ask()
    {
        _roomAsked = true;
        _askedAt = Runtime.Clock.Time;
    }

    private PlayerUI? Hud() => Runtime.Objects.FindComponent<PlayerUI>() is { IsDestroyed: false } hud ? hud : null;
}
