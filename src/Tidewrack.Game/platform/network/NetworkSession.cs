using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;
using Tidewrack.Rooms.Protocol.Messages;

namespace Tidewrack.Game.Platform.Network;

/// <summary>
/// The networking service as the game sees it, one per runtime: connection, lobby, rooms, networked objects, remote
/// calls, state streams and the synchronised scene load, on top of the room client. It receives at the start of each
/// frame and sends at its end; every callback runs on the main loop.
/// </summary>
public sealed partial class NetworkSession : IRuntimeSystem, IDisposable
{
    private readonly GameRuntime _runtime;
    private RoomClient? _client;
    private IDisposable? _transport;

    /// <summary>Whether <see cref="_client"/> is connected to the lobby's room server (not one it was sent on to).</summary>
    private bool _clientIsHome;
    private bool _connecting;
    private bool _leaving;
    private string? _sceneToFollow;

    private NetworkSession(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Scenes.Loaded += SceneLoaded;
    }

    /// <summary>Receives before the components' frame.</summary>
    public int Order => -100;

    public string GameVersion { get; private set; } = "";

    /// <summary>Peers in a room load the scene its master loads.</summary>
    public bool AutomaticallySyncScene { get; set; }

    /// <summary>0 quiet, 1 errors, 2 and above informational lines too.</summary>
    public int LogLevel { get; set; } = 1;

    /// <summary>How often per second owners send state streams and positions.</summary>
    public int SendRate { get; set; } = 10;

    public bool IsConnected => _client?.IsConnected ?? false;

    /// <summary>From asking to connect until the connection is there or has failed.</summary>
    public bool IsConnecting => _connecting || _client?.State == ClientState.Connecting;

    /// <summary>Why this peer last left a room (null before it ever did).</summary>
    public LeaveReason? LastLeaveReason { get; private set; }

    /// <summary>Why the connection to the room service last ended.</summary>
    public CloseReason LastCloseReason => _client?.LastCloseReason ?? CloseReason.None;

    public bool InLobby => _client?.InLobby ?? false;

    public bool InRoom => _client?.Room is not null;

    public bool IsMasterClient => _client?.IsMaster ?? false;

    public int LocalActor => _client?.LocalActor ?? 0;

    /// <summary>The account the room service took from the ticket.</summary>
    public string AccountId => _client?.AccountId ?? "";

    /// <summary>The display name the room service took from the ticket.</summary>
    public string NickName => _client?.Nickname ?? "";

    public string CloudRegion => Platform?.Region ?? "";

    public CurrentRoom? CurrentRoom => _client?.Room;

    public RoomPlayer? LocalPlayer => _client?.LocalPlayer;

    public IReadOnlyDictionary<string, NetValue> LocalProperties => _client?.LocalProperties ?? new Dictionary<string, NetValue>();

    public RoomClient? Client => _client;

    private NetworkPlatform? Platform => _runtime.Statics.TryGet<NetworkPlatform>(out var p) ? p : null;

    public static NetworkSession Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        // Looked up first, and the making apart: a closure made at every call would be an allocation per question.
        return runtime.GetSystem<NetworkSession>() ?? Add(runtime);

        static NetworkSession Add(GameRuntime runtime) => runtime.GetOrAddSystem(() => new NetworkSession(runtime));
    }

    /// <summary>Starts connecting with a fresh ticket; false (and a logged line) when it cannot start.</summary>
    public bool ConnectUsingSettings(string gameVersion)
    {
        if (IsConnected || _connecting)
        {
            return false;
        }
        if (Platform is not { } platform)
        {
            Error("No network platform is set up; cannot connect.");
            return false;
        }
        GameVersion = gameVersion;
        _connecting = true;
        _ = ConnectAsync(platform, gameVersion);
        return true;
    }

    public void Disconnect()
    {
        _connecting = false;
        EndHop();
        _client?.Disconnect();
    }

    public void JoinLobby() => _client?.JoinLobby();

    public void CreateRoom(RoomOptions options)
    {
        _asked = (RoomOperation.Create, options?.Name ?? "", options, "");
        _client?.CreateRoom(options!);
    }

    public void JoinRoom(string name, string password = "")
    {
        _asked = (RoomOperation.Join, name, null, password);
        _client?.JoinRoom(name, password);
    }

    /// <summary>
    /// Asks to leave the room. Until the server confirms, this peer sends nothing more about the room's objects: the
    /// server has let it go already and would refuse each request.
    /// </summary>
    public void LeaveRoom()
    {
        if (_client?.Room is null)
        {
            return;
        }
        _leaving = true;
        _client.LeaveRoom();
    }

    /// <summary>True from asking to leave the room until it is left.</summary>
    public bool IsLeavingRoom => _leaving && InRoom;

    /// <summary>In a room and not on the way out of it: object requests, calls and streams may go.</summary>
    private bool Staying => _client?.Room is not null && !_leaving;

    public void SetLocalPlayerProperties(IReadOnlyDictionary<string, NetValue> properties) => _client?.SetLocalProperties(properties);

    public void SetPlayerProperties(int actor, IReadOnlyDictionary<string, NetValue> properties) => _client?.SetPlayerProperties(actor, properties);

    public RoomPlayer? Player(int actor) => _client?.Room?.Players.GetValueOrDefault(actor);

    /// <summary>The master loads a scene and the room follows; a peer that is not the master cannot.</summary>
    public void LoadLevel(string scene)
    {
        if (_client is { } client && client.IsMaster)
        {
            client.LoadScene(scene);
            client.HoldRoomMessages = true;
            _sceneToFollow = scene;
        }
        _runtime.Scenes.Load(scene);
    }

    void IRuntimeSystem.EarlyFrame()
    {
        _client?.Poll();
        _hop?.Client?.Poll();
    }

    void IRuntimeSystem.EndFrame()
    {
        SendStreams();
        _client?.Flush();
        _hop?.Client?.Flush();
    }

    public void Dispose()
    {
        _runtime.Scenes.Loaded -= SceneLoaded;
        EndHop();
        _client?.Disconnect();
        _transport?.Dispose();
    }

    private async Task ConnectAsync(NetworkPlatform platform, string gameVersion)
    {
        string ticket;
        try
        {
            ticket = await platform.Tickets.GetTicketAsync().ConfigureAwait(false);
        }
#pragma warning disable CA1031 // any failure to get a ticket is a failure to start connecting
        catch (Exception e)
#pragma warning restore CA1031
        {
            _runtime.Post(() =>
            {
                _connecting = false;
                Error("Could not start connecting: " + e.Message);
                Dispatch(c => c.OnDisconnected(CloseReason.Unreachable));
            });
            return;
        }
        _runtime.Post(() =>
        {
            if (!_connecting)
            {
                return;
            }
            _connecting = false;
            EnsureClient(platform).Connect(gameVersion, ticket);
        });
    }

    /// <summary>The client of the lobby's room server: the one there is, unless it is one of another server's.</summary>
    private RoomClient EnsureClient(NetworkPlatform platform)
    {
        if (_client is not null && _clientIsHome)
        {
            return _client;
        }
        if (_client is not null)
        {
            var previous = _client;
            var previousTransport = _transport;
            _client = null;
            previous.Disconnect();
            previousTransport?.Dispose();
        }
        var transport = platform.Transports();
        _transport = transport;
        _client = new RoomClient(transport, Error);
        _clientIsHome = true;
        Wire(_client);
        return _client;
    }

    /// <summary>The game hears a client's events while it is the session's client, and not once it was replaced.</summary>
    private void Wire(RoomClient client)
    {
        client.Connected += () =>
        {
            if (client == _client)
            {
                Dispatch(c => c.OnConnectedToMaster());
            }
        };
        client.Disconnected += reason =>
        {
            if (client == _client)
            {
                OnDisconnected(reason);
            }
        };
        client.LobbyJoined += () =>
        {
            if (client == _client)
            {
                Dispatch(c => c.OnJoinedLobby());
            }
        };
        client.LobbyLeft += () =>
        {
            if (client == _client)
            {
                Dispatch(c => c.OnLeftLobby());
            }
        };
        client.RoomListUpdated += list =>
        {
            if (client != _client)
            {
                return;
            }
            var rooms = list.Select(r => new RoomInfo(r)).ToList();
            Dispatch(c => c.OnRoomListUpdate(rooms));
        };
        client.RoomCreated += () =>
        {
            if (client == _client)
            {
                Dispatch(c => c.OnCreatedRoom());
            }
        };
        client.RoomJoined += () =>
        {
            if (client == _client)
            {
                Dispatch(c => c.OnJoinedRoom());
            }
        };
        client.RoomElsewhere += redirect =>
        {
            if (client == _client)
            {
                StartHop(redirect);
            }
        };
        client.RoomRefused += (operation, reason) =>
        {
            if (client != _client)
            {
                return;
            }
            Info($"The room service refused to {operation.ToString().ToLowerInvariant()} the room: {reason}");
            if (operation == RoomOperation.Create)
            {
                Dispatch(c => c.OnCreateRoomFailed(reason));
            }
            else
            {
                Dispatch(c => c.OnJoinRoomFailed(reason));
            }
        };
        client.RoomLeft += reason =>
        {
            if (client == _client)
            {
                OnRoomLeft(reason);
            }
        };
        client.PlayerJoined += p =>
        {
            if (client != _client)
            {
                return;
            }
            _runtime.Log.Info($"{p.Nickname} joined the room.");
            Dispatch(c => c.OnPlayerEnteredRoom(p));
        };
        client.PlayerLeft += p =>
        {
            if (client != _client)
            {
                return;
            }
            _runtime.Log.Info($"{p.Nickname} left the room.");
            Dispatch(c => c.OnPlayerLeftRoom(p));
        };
        client.PlayerPropertiesChanged += (p, changed) =>
        {
            if (client == _client)
            {
                Dispatch(c => c.OnPlayerPropertiesUpdate(p, changed));
            }
        };
        client.SceneLoadRequested += scene =>
        {
            if (client == _client)
            {
                FollowScene(scene);
            }
        };
        client.ObjectCreated += o =>
        {
            if (client == _client)
            {
                RemoteCreated(o);
            }
        };
        client.ObjectDestroyed += o =>
        {
            if (client == _client)
            {
                RemoteDestroyed(o);
            }
        };
        client.OwnershipChanged += (o, _) =>
        {
            if (client == _client && _views.TryGetValue(o.Id, out var identity))
            {
                identity.Owner = o.Owner;
            }
        };
        client.RemoteCallReceived += call =>
        {
            if (client == _client)
            {
                Deliver(call);
            }
        };
        client.StateReceived += (o, values) =>
        {
            if (client == _client)
            {
                ReceiveState(o, values);
            }
        };
        client.TransformReceived += (o, position, rotation) =>
        {
            if (client == _client && _views.TryGetValue(o.Id, out var identity) && identity.syncTransform)
            {
                identity.FollowTo(position, rotation);
            }
        };
    }

    private void OnDisconnected(CloseReason reason)
    {
        _sceneToFollow = null;
        _leaving = false;
        Info("Disconnected from the room service: " + reason);
        Dispatch(c => c.OnDisconnected(reason));
    }

    private void OnRoomLeft(LeaveReason reason)
    {
        _sceneToFollow = null;
        _leaving = false;
        LastLeaveReason = reason;
        _views.Clear();
        Dispatch(c => c.OnLeftRoom());
    }

    private void FollowScene(string scene)
    {
        if (!AutomaticallySyncScene)
        {
            _client!.HoldRoomMessages = false;
            return;
        }
        _sceneToFollow = scene;
        _runtime.Scenes.Load(scene);
    }

    private void SceneLoaded(string scene)
    {
        if (_client is not null && _sceneToFollow == scene)
        {
            _sceneToFollow = null;
            _client.HoldRoomMessages = false;
        }
    }

    /// <summary>Tells every running component that listens; one that throws does not stop the others.</summary>
    private void Dispatch(Action<INetworkCallbacks> callback)
    {
        var targets = new List<INetworkCallbacks>();
        foreach (var obj in _runtime.Objects.All)
        {
            foreach (var component in obj.Components)
            {
                if (component is INetworkCallbacks listener && component.IsRunning)
                {
                    targets.Add(listener);
                }
            }
        }
        foreach (var target in targets)
        {
            try
            {
                callback(target);
            }
#pragma warning disable CA1031 // one listener's fault must not keep the others from hearing
            catch (Exception e)
#pragma warning restore CA1031
            {
                _runtime.Log.Error($"{target.GetType().Name} failed on a network callback: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    private void Error(string line)
    {
        if (LogLevel >= 1)
        {
            _runtime.Log.Error(line);
        }
    }

    private void Info(string line)
    {
        if (LogLevel >= 2)
        {
            _runtime.Log.Info(line);
        }
    }
}
