using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Lobby;
using Tidewrack.Tests.Support;

namespace Tidewrack.Tests.Window;

public sealed class LobbyWindowTests
{
    /// <summary>The lobby over its sea and clouds, with a signed-in player's name.</summary>
    internal static void Lobby(GameRuntime rt, string[] args)
    {
        var lobby = LobbyScene.Build(rt);
        rt.CreateObject("name").Add(new Nickname(lobby));
    }

    [DisplayFact]
    public async Task The_players_name_in_the_lobby_has_a_dark_shade_under_it_so_it_reads_over_the_clouds()
    {
        var png = await WindowPicture.TakeAsync<LobbyWindowTests>(nameof(Lobby), 1280, 720, frames: 30);

        // The name's box, top left: light letters and, a little down and right of them, their dark shade.
        static bool Light((byte R, byte G, byte B) p) => p.R > 225 && p.G > 225 && p.B > 225;
        static bool Dark((byte R, byte G, byte B) p) => p.R < 70 && p.G < 80 && p.B < 95;
        Assert.True(png.Count(42, 88, 420, 34, Light) > 80, "no name drawn");
        Assert.True(png.Count(42, 88, 420, 34, Dark) > 80, "the name has no shade");
    }

    /// <summary>The signed-in player's name, as the lobby shows it once it has started.</summary>
    private sealed class Nickname(LobbyManager lobby) : Component
    {
        protected override void LateTick() => lobby.nicknameText!.Text = "Mira Seafarer";
    }
}
