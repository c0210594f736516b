using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Client;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The master's rights panel: a row per other player with two indicators, green when the player may build
/// ("CanBuild") or remove blocks ("CanDestroy") and red when not; a tap turns the right over through the room's player
/// properties, which the room service lets only the master change, and every peer sees the change.
/// </summary>
public sealed partial class PlayerUI
{
    public const string CanBuild = "CanBuild";
    public const string CanDestroy = "CanDestroy";

    public static readonly Colour Granted = new(0f, 1f, 0f, 1f);
    public static readonly Colour Withdrawn = new(1f, 0f, 0f, 1f);

    /// <summary>Rights asked for and not yet confirmed by the room: a second tap before the answer turns them back.</summary>
    private readonly Dictionary<(int Actor, string Right), bool> _asked = [];

    /// <summary>The key answers as the button does: for the master of the room this HUD started in.</summary>
    private bool _startedAsMaster;

    /// <summary>Fills the player list with every other player of the room, in the room's order; only on the master.</summary>
    public void ShowAdminPanel()
    {
        if (!_network.IsMasterClient)
        {
            return;
        }

        foreach (var row in playersList)
        {
            row.Destroy();
        }

        playersList.Clear();
        if (_network.CurrentRoom is not { } room || playerRowPrefab is null || playerListContainer is null)
        {
            return;
        }

        foreach (var player in room.Players.Values.OrderBy(p => p.Actor))
        {
            if (player.Actor == room.LocalActor)
            {
                continue;
            }

            var row = playerRowPrefab(playerListContainer);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            var children = row.Transform.Children;
            if (children.Count < 4 || children[1].Object.Get<UiText>() is not { } name
                || children[2].Object.Get<UiImage>() is not { } build || children[3].Object.Get<UiImage>() is not { } remove)
            {
                Runtime.Log.Warning("The admin panel's row template lacks its name or its two indicators.");
                row.Destroy();
                continue;
            }

            name.Text = player.Nickname;
            Tap(build, () => SetPlayerProperty(player, CanBuild, build));
            Tap(remove, () => SetPlayerProperty(player, CanDestroy, remove));
            Paint(build, Holds(player, CanBuild));
            Paint(remove, Holds(player, CanDestroy));
            playersList.Add(row);
        }

        noPlayersText?.Object.SetActive(playersList.Count == 0);
    }

    /// <summary>Turns the player's right <paramref name="name"/> over for every peer and shows the new value.</summary>
    public void SetPlayerProperty(RoomPlayer player, string name, UiImage indicator)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(indicator);
        var value = !Holds(player, name);
        _asked[(player.Actor, name)] = value;
        _network.SetPlayerProperties(player.Actor, new Dictionary<string, NetValue>(StringComparer.Ordinal) { [name] = NetValue.From(value) });
        Paint(indicator, value);
    }

    public static void Paint(UiImage indicator, bool granted)
    {
        ArgumentNullException.ThrowIfNull(indicator);
        indicator.Colour = granted ? Granted : Withdrawn;
    }

    void INetworkCallbacks.OnPlayerPropertiesUpdate(RoomPlayer player, IReadOnlyDictionary<string, NetValue> changed)
    {
        foreach (var key in changed.Keys)
        {
            _asked.Remove((player.Actor, key));
        }

        if (IsOpen(HudPanel.Admin) && (changed.ContainsKey(CanBuild) || changed.ContainsKey(CanDestroy)))
        {
            ShowAdminPanel();
        }
    }

    void INetworkCallbacks.OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (IsOpen(HudPanel.Admin))
        {
            ShowAdminPanel();
        }
    }

    void INetworkCallbacks.OnPlayerLeftRoom(RoomPlayer player)
    {
        _asked.Remove((player.Actor, CanBuild));
        _asked.Remove((player.Actor, CanDestroy));
        if (IsOpen(HudPanel.Admin))
        {
            ShowAdminPanel();
        }
    }

    /// <summary>The player's right as the room has it, or as this master last asked while the room's answer is on its way.</summary>
    private bool Holds(RoomPlayer player, string right)
    {
        if (_asked.TryGetValue((player.Actor, right), out var asked))
        {
            return asked;
        }

        return player.TryGet(right, out var value) && value.Type == NetValueType.Bool && value.AsBool();
    }

    private static void Tap(UiImage indicator, Action action)
    {
        var button = indicator.Object.Get<UiButton>() ?? indicator.Object.Add(new UiButton { TargetGraphic = indicator });
        button.Clicked.Set(action);
    }
}
