/*
 * Keeps the player's level, experience and four equipment bonuses within their ranges, and writes
 * each change to the HUD. Every property setter cleans its value, stores it and then refreshes its
 * own bar or text. SetStats feeds an item's bonuses through those setters, so clamping and display
 * follow from the assignment. A gain in experience can in turn set Level, which notifies
 * OnLevelChanged.
 */
using System.Globalization;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Player;

namespace Tidewrack.Game.Inventory;

/// <summary>The level and experience with their bar and text, and the equipment bonuses with theirs.</summary>
public sealed partial class Inventory : ISurvivalBonuses
{
    public const float MaxDefence = 100f;
    public const float MaxRegeneration = 90f;

    public int Level
    {
        get => level;
        set
        {
            // Zero or a negative value becomes 1. Handlers run after the text is updated and
            // receive the corrected level, even when it equals the old one.
            level = Math.Max(1, value);
            ShowLevel();
            OnLevelChanged?.Invoke(level);
        }
    }

    /// <summary>100 experience is a level: the rest is lost, and one gain raises at most one level.</summary>
    public float Exp
    {
        get => exp;
        set
        {
            // NaN or an infinity counts as 0, so it clears the experience without granting a
            // level.
            var v = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
            if (v / 100f >= 1f)
            {
                // Cleared before Level is set, because that setter redraws the bar and runs
                // handlers, which then see 0. From 90, a gain of 250 makes 340: one level up,
                // experience 0.
                exp = 0f;
                // At int.MaxValue the level stays put, since adding 1 would overflow to a negative
                // number.
                Level = level == int.MaxValue ? level : level + 1;
                GameSound.Play(Runtime, SoundNames.LevelUp);
            }
            else
            {
                exp = v;
            }

            ShowLevel();
        }
    }

    public float DefenceValue
    {
        get => _defenceValue;
        set
        {
            _defenceValue = Clamp(value, MaxDefence);
            Show(defenceText, "DEFENCE", _defenceValue);
        }
    }

    public float ThirstRegenerationValue
    {
        get => _thirstRegenerationValue;
        set
        {
            _thirstRegenerationValue = Clamp(value, MaxRegeneration);
            Show(thirstRegenerationText, "THIRST", _thirstRegenerationValue);
        }
    }

    public float HungryRegenerationValue
    {
        get => _hungryRegenerationValue;
        set
        {
            _hungryRegenerationValue = Clamp(value, MaxRegeneration);
            Show(hungryRegenerationText, "HUNGRY", _hungryRegenerationValue);
        }
    }

    public float HealthRegenerationValue
    {
        get => _healthRegenerationValue;
        set
        {
            _healthRegenerationValue = Clamp(value, MaxRegeneration);
            Show(healthRegenerationText, "REGENERATION", _healthRegenerationValue);
        }
    }

    /// <summary>Puts an equipment item's bonuses on (<paramref name="sum"/>) or takes them off, and shows it on the character or not.</summary>
    public void SetStats(Item item, bool sum)
    {
        // Throws before any total has changed.
        ArgumentNullException.ThrowIfNull(item);
        var sign = sum ? 1f : -1f;
        DefenceValue += sign * item.ItemDefenceBonus;
        ThirstRegenerationValue += sign * item.ItemThirstBonus;
        HungryRegenerationValue += sign * item.ItemHungryBonus;
        HealthRegenerationValue += sign * item.ItemRegenerationBonus;
        item.IsEquiped = sum;
        characterClothes?.Setup(item, sum);
    }

    /// <summary>
    /// Math.Clamp lets NaN through, and a stored NaN would spoil every later sum, so non-finite
    /// input becomes 0; infinity gives 0 too, not max.
    /// </summary>
    private static float Clamp(float value, float max) => float.IsFinite(value) ? Math.Clamp(value, 0f, max) : 0f;

    private void ShowLevel()
    {
        if (currentLevel is not null)
        {
            currentLevel.Text = level.ToString(CultureInfo.InvariantCulture) + " lvl";
        }

        if (experienceLevel is not null)
        {
            // The bar takes a fraction: 45 experience fills 0.45.
            experienceLevel.FillAmount = exp / 100f;
        }
    }

    /// <summary>The four bonus texts again, in the language chosen now.</summary>
    private void ShowBonuses()
    {
        // Read without a null check, so _texts must be set before this call, whereas Show skips
        // quietly without it.
        _bonusesIn = _texts.Language;
        Show(defenceText, "DEFENCE", _defenceValue);
        Show(thirstRegenerationText, "THIRST", _thirstRegenerationValue);
        Show(hungryRegenerationText, "HUNGRY", _hungryRegenerationValue);
        Show(healthRegenerationText, "REGENERATION", _healthRegenerationValue);
    }

    private void Show(Tidewrack.Engine.UI.UiText? text, string key, float value)
    {
        if (text is not null && _texts is not null)
        {
            // One decimal with a point in every locale: 12.5 ends as "12.5%".
            text.Text = Text(key) + value.ToString("f1", CultureInfo.InvariantCulture) + "%";
        }
    }
}
