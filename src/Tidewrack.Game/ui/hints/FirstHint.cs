namespace Tidewrack.Game.Hud.Hints;

/// <summary>The controls a new player is shown once each, in the order they usually come to matter.</summary>
public enum FirstHint
{
    Move,
    Look,
    Hook,
    Inventory,
    Craft,
    Build,
}
