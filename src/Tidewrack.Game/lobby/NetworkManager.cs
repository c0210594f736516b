using System.Globalization;
using Tidewrack.Engine.Core;
using Tidewrack.Game.Account;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Lobby;

/// <summary>
/// The network controller: connection, lobby, room creation, the player's network properties and the game scene's
/// load. It lives across scene loads so the game scene can read the chosen hero; each lobby load runs its waking steps
/// again on the one instance, and the lobby's fresh copy goes.
/// </summary>
public sealed partial class NetworkManager : NetworkBehaviour, INetworkCallbacks, IHeroChoice
{
    public const string GAME_VERSION = "39.0";
    public const string GameScene = "game";

    public bool isConnecting;
    public int skinTypeIndex = 1;
    public int logger = 1;

    /// <summary>The network controller of a given runtime.</summary>
    public static NetworkManager? instanceOf(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Statics.Get<Slot>().Value;
    }

    /// <summary>The chosen hero: 0 the woman, 1 the man.</summary>
    public int HeroSkin
    {
        get => skinTypeIndex;
        set
        {
            if (skinTypeIndex == value)
            {
                return;
            }
            skinTypeIndex = value;

            // A hero chosen after the lobby was joined is still the one the player brings into a room.
            if (isConnecting)
            {
                Network.SetLocalPlayerProperties(new Dictionary<string, NetValue>(StringComparer.Ordinal) { ["Skin"] = NetValue.From(value) });
            }
        }
    }

    public string GetVersion => GAME_VERSION;

    // The account service, taken at each lobby load (none without a sign-in).
    private AccountManager? _account;

    protected override void Wake()
    {
        var slot = Runtime.Statics.Get<Slot>();
        if (slot.Value is { IsDestroyed: false } existing && existing != this)
        {
            existing.LobbyLoaded();
            Object.Destroy();
            return;
        }
        slot.Value = this;
        Object.KeepAcrossLoads();
        LobbyLoaded();
    }

    protected override void OnDestroyed()
    {
        var slot = Runtime.Statics.Get<Slot>();
        if (slot.Value == this)
        {
            slot.Value = null;
        }
    }

    /// <summary>true connects (when not connected), false disconnects (when connected).</summary>
    public void Connect(bool connectionState)
    {
        if (connectionState)
        {
            if (!Network.IsConnected && !Network.ConnectUsingSettings(GAME_VERSION))
            {
                Runtime.Log.Warning("Could not start connecting to the room service.");
            }
        }
        else if (Network.IsConnected)
        {
            Network.Disconnect();
        }
    }

    /// <summary>Creates a room while in the lobby: the creator's account id names the world it plays.</summary>
    public void CreateRoom(string name, string password, byte maxPlayers, string mapInfo)
    {
        if (!isConnecting)
        {
            return;
        }
        var id = OwnAccountId;
        var properties = new Dictionary<string, NetValue>(StringComparer.Ordinal)
        {
            ["name"] = NetValue.From(name),
            ["map"] = NetValue.From(mapInfo),
            ["id"] = NetValue.From(id),
        };
        // The password goes to the server alone, which checks it on join and lists only that there is one.
        Network.CreateRoom(new RoomOptions(name, maxPlayers, properties, ["name", "map", "password", "id"], password));
    }

    private string OwnAccountId => _account?.AuthId is { Length: > 0 } id ? id : Network.AccountId;

    /// <summary>The synchronised load of the game scene.</summary>
    public void LoadMap() => Network.LoadLevel(GameScene);

    void INetworkCallbacks.OnConnectedToMaster() => Network.JoinLobby();

    void INetworkCallbacks.OnJoinedLobby()
    {
        isConnecting = true;
        Runtime.Log.Info("Region: " + Network.CloudRegion);
        Network.SetLocalPlayerProperties(new Dictionary<string, NetValue>(StringComparer.Ordinal)
        {
            ["Skin"] = NetValue.From(skinTypeIndex),
            ["CanBuild"] = NetValue.From(true),
            ["CanDestroy"] = NetValue.From(false),
        });
    }

    void INetworkCallbacks.OnDisconnected(CloseReason cause) => isConnecting = false;

    void INetworkCallbacks.OnCreatedRoom()
    {
        var room = Network.CurrentRoom!;
        var map = room.Properties.TryGetValue("map", out var value) && value.Type == NetValueType.String ? value.AsString() : "";
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Created room: {room.Name} Max Players: {room.MaxPlayers} Map: {map}"));
    }

    void INetworkCallbacks.OnJoinedRoom()
    {
        if (Network.IsMasterClient)
        {
            LoadMap();
        }
    }

    private void LobbyLoaded()
    {
        _account = AccountManager.Of(Runtime);
        Network.LogLevel = logger;
        Network.AutomaticallySyncScene = true;
        Connect(false);
    }

    internal sealed class Slot
    {
        public NetworkManager? Value { get; set; }
    }
}
