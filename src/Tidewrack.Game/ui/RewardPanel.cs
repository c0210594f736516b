using System.Globalization;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The rewards: for a short video, a refill of one survival value (water for thirst, bread for hunger, meat for
/// health, a rest for sleep) or a pack of one resource. Each card shows its sign, what it is and what it gives.
/// </summary>
public static class RewardPanel
{
    public const float Width = 780f;
    public const float Height = 470f;

    /// <summary>The refills in the order of their ids (0 thirst, 1 hunger, 2 health, 3 sleep).</summary>
    public static readonly IReadOnlyList<(string Name, string Effect, Colour Colour)> Refills =
    [
        ("Thirst", "REFILLTHIRST", SurvivalBars.ThirstColour),
        ("Hunger", "REFILLHUNGER", SurvivalBars.HungerColour),
        ("Health", "REFILLHEALTH", SurvivalBars.HealthColour),
        ("Sleep", "REFILLSLEEP", SurvivalBars.SleepColour),
    ];

    /// <summary>The resource packs in the order of their ids (1 to 6): the item and how many come.</summary>
    public static IReadOnlyList<(string Item, int Count)> Packs => Abserb.RewardPacks;

    /// <summary>What was made: the panel (hidden), its close button, the refill buttons and the pack buttons in id order, with their captions.</summary>
    public sealed record Parts(UiImage Root, UiButton Close, IReadOnlyList<UiButton> RefillButtons, IReadOnlyList<UiText> RefillCaptions, IReadOnlyList<UiButton> PackButtons, IReadOnlyList<UiText> PackCaptions);

    public static Parts Create(UiParent canvas, LanguageLabels labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        var root = HudLook.Panel(canvas, "RewardPanel", UiPlace.Centre(Width, Height, 0, 20));
        labels.Add(HudLook.Title(root), "REWARDS");
        var close = HudLook.Close(root);
        var hint = HudLook.Label(root, "Hint", UiPlace.Top(26, 52, 30), 17, HudLook.MutedColour, UiTextAlign.Centre);
        labels.Add(hint, "REWARDHINT");

        var refills = HudLook.Section(root, "Refills", UiPlace.At(UiAnchor.Top, 0, 88, Width - 32f, 160));
        var signs = new[] { HudSprites.Drop(), HudSprites.Bowl(), HudSprites.Heart(), HudSprites.Moon() };
        var refillButtons = new List<UiButton>();
        var refillCaptions = new List<UiText>();
        var refillWidth = (Width - 32f - 24f - (3 * 12f)) / 4f;
        for (var i = 0; i < Refills.Count; i++)
        {
            var (name, effect, colour) = Refills[i];
            var card = Card(refills, "Refill " + name, 12 + (i * (refillWidth + 12f)), 12, refillWidth, 136);
            var sign = Ui.Image(card.Object.Get<UiImage>()!, "Sign", UiPlace.At(UiAnchor.Top, 0, 10, 48, 48), colour, signs[i]);
            sign.CatchesInput = false;
            var caption = HudLook.Label(card.Object.Get<UiImage>()!, "Caption", UiPlace.Top(26, 64, 6), 18, Colour.White, UiTextAlign.Centre);
            caption.Bold = true;
            labels.Add(HudLook.Label(card.Object.Get<UiImage>()!, "Effect", UiPlace.Top(24, 94, 6), 16, colour, UiTextAlign.Centre), effect);
            refillButtons.Add(card);
            refillCaptions.Add(caption);
        }

        var packs = HudLook.Section(root, "Packs", UiPlace.At(UiAnchor.Top, 0, 262, Width - 32f, 190));
        var packButtons = new List<UiButton>();
        var packCaptions = new List<UiText>();
        var packWidth = (Width - 32f - 24f - (5 * 10f)) / 6f;
        for (var i = 0; i < Packs.Count; i++)
        {
            var (item, count) = Packs[i];
            var card = Card(packs, "Pack " + item, 12 + (i * (packWidth + 10f)), 12, packWidth, 166);
            var face = card.Object.Get<UiImage>()!;
            var icon = Ui.Image(face, "Icon", UiPlace.At(UiAnchor.Top, 0, 8, 76, 76), Colour.White, ItemIcons.Icon(item, woman: false));
            icon.PreserveAspect = true;
            icon.CatchesInput = false;
            var caption = HudLook.Label(face, "Caption", UiPlace.Top(24, 92, 4), 16, Colour.White, UiTextAlign.Centre);
            caption.Bold = true;
            var amount = HudLook.Label(face, "Amount", UiPlace.Top(26, 120, 4), 20, SurvivalBars.ExperienceColour, UiTextAlign.Centre);
            amount.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
            amount.Bold = true;
            packButtons.Add(card);
            packCaptions.Add(caption);
        }

        return new Parts(root, close, refillButtons, refillCaptions, packButtons, packCaptions);
    }

    private static UiButton Card(UiParent parent, string name, float x, float y, float width, float height)
    {
        var button = Ui.Button(parent, name, "", UiPlace.At(UiAnchor.TopLeft, x, y, width, height), Colour.FromBytes(22, 56, 76, 235), sprite: HudSprites.Slot());
        var play = Ui.Image(button.Object.Get<UiImage>()!, "Video", UiPlace.At(UiAnchor.TopRight, -6, 6, 24, 24), Colour.FromBytes(255, 255, 255, 150), ButtonSprites.Video());
        play.CatchesInput = false;
        return button;
    }
}
