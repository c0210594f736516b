using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Player;

/// <summary>Where the survival values show on the HUD: the four bars, the red overlay, and the equipment's bonuses.</summary>
public sealed record SurvivalView(UiImage? Sleep, UiImage? Thirst, UiImage? Hungry, UiImage? Health, UiImage? Blood, ISurvivalBonuses? Bonuses);
