using Tidewrack.Engine.Core;

namespace Tidewrack.Game.World;

/// <summary>
/// The three scenes of the game as stand-ins: "authorization" and "lobby" show a panel over the slowly turning
/// sea view with a button to the next scene; "game" shows the sea, the sky and one raft block under a camera the
/// mouse can turn. Each has a line in every language of the game, to show the font carries them all.
/// </summary>
public static class PlaceholderScenes
{
    public const string Authorization = "authorization";
    public const string Lobby = "lobby";
    public const string Game = "game";

    public static void Register(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Scenes.Register(Authorization, BuildAuthorization);
        runtime.Scenes.Register(Lobby, BuildLobby);
        runtime.Scenes.Register(Game, BuildGame);
    }

    private static void BuildAuthorization(GameRuntime runtime)
    {
        var orbit = SeaView.Build(runtime);
        orbit.IdleSpin = 3f;
        orbit.Distance = 13f;
        orbit.Pitch = 12f;
        PlaceholderScreen.Centre(
            runtime,
            "Tidewrack",
            "Sign in to set sail",
            ["Anmelden · Se connecter · Entrar · Iniciar sesión · Войти", "Größe · Château · Coração · Mañana · Ёлка и щука"],
            "Continue",
            Lobby,
            "Enter or click to continue");
    }

    private static void BuildLobby(GameRuntime runtime)
    {
        var orbit = SeaView.Build(runtime);
        orbit.IdleSpin = -3f;
        orbit.Distance = 11f;
        orbit.Pitch = 16f;
        PlaceholderScreen.Centre(
            runtime,
            "Lobby",
            "Rooms open on this sea",
            ["Räume · Salons · Salas · Salas de juego · Комнаты", "Spieler · Joueurs · Jogadores · Jugadores · Игроки"],
            "Play",
            Game);
    }

    private static void BuildGame(GameRuntime runtime)
    {
        SeaView.Build(runtime);
        PlaceholderScreen.Corner(
            runtime,
            "Tidewrack",
            ["Willkommen an Bord! · Bienvenue à bord ! · Bem-vindo a bordo!", "¡Bienvenido a bordo! · Добро пожаловать на борт!"],
            "Drag to look around · wheel to zoom · F3 frame times",
            "Lobby",
            Lobby);
    }
}
