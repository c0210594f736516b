namespace Tidewrack.Game.Hud;

/// <summary>The HUD's panels that a button or a key opens and Escape closes.</summary>
public enum HudPanel
{
    Inventory,
    Crafting,
    Reward,
    Chat,
    Settings,
    Admin,
}
