using System.Collections;
using System.Globalization;
using System.Text;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The item's detail view: its picture, name, description and bonuses over one of three lower halves: Use and Drop
/// for a held item, the recipe with its progress bar, craft and reward buttons for a craftable record, and the
/// reward button alone for a record that only a video gives. While it is open it stands where the character's
/// portrait is, so the portrait is put away.
/// </summary>
public sealed class Tooltip : Component
{
    public const string ProgressRoutine = "CraftProgress";

    public static readonly Colour EnoughColour = new(1f, 1f, 1f, 1f);
    public static readonly Colour ShortColour = new(1f, 0f, 0f, 1f);

    // Authored with the panel.
    public Inventory? inventory;
    public SceneObject? tooltipPanel;
    public UiImage? tooltipIcon;
    public UiImage? tooltipProgress;
    public UiText? tooltipName;
    public UiText? tooltipDescription;
    public SceneObject? useButton;
    public SceneObject? inventoryView;
    public SceneObject? craftingView;
    public SceneObject? paidView;
    public UiButton? craftButton;
    public UiButton? rewardButton;
    public UiButton? rewardPaidButton;
    public UiButton? useBtn;
    public UiButton? dropBtn;
    public Func<Transform, (UiImage Picture, UiText Count)>? resourcePrefab;
    public Transform? resourcesContainer;
    public Sprite? leavesSprite, ropesSprite, scrapSprite, woodSprite, logSprite, skinSprite;
    public UiText? rewardText, rewardPaidText, craftText, useText, dropText;
    public int itemValue = 2;

    /// <summary>The panel's height in the held item's view and in the craft view (0 leaves it as authored).</summary>
    public float heldHeight, craftHeight;

    /// <summary>The part of the equipment view the tooltip stands over (the portrait's title), and the view itself.</summary>
    public SceneObject? equipmentPanel;
    public SceneObject? equipmentView;

    // The character's portrait camera, handed over when the character attaches.
    public SceneObject? equipmentCameraObject;
    public Camera? equipmentCameraComponent;

    // Run-time state.
    public StringBuilder sb = new();

    /// <summary>The record the craft view shows, or null.</summary>
    public ItemPreview? ShownRecord { get; private set; }

    /// <summary>The held item the inventory view shows, or null.</summary>
    public Item? ShownItem { get; private set; }

    public bool IsShown => tooltipPanel is { ActiveSelf: true };

    private LocalizationTable _texts = null!;
    private string? _labelledIn;

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        FillLabels();
        leavesSprite ??= Content.Sprites.ActionSprites.Item("Leaves");
        ropesSprite ??= Content.Sprites.ActionSprites.Item("Rope");
        scrapSprite ??= Content.Sprites.ActionSprites.Item("Scrap");
        woodSprite ??= Content.Sprites.ActionSprites.Item("Wood");
        logSprite ??= Content.Sprites.ActionSprites.Item("Log");
        skinSprite ??= Content.Sprites.ActionSprites.Item("Skin");
        if (inventory is not null)
        {
            useBtn?.Clicked.Set(inventory.Use);
            dropBtn?.Clicked.Set(inventory.DropItem);
            inventory.OnTooltipChanged += Follow;
        }
    }

    protected override void OnDestroyed()
    {
        if (inventory is not null)
        {
            inventory.OnTooltipChanged -= Follow;
        }
    }

    protected override void LateTick()
    {
        // A language chosen in the settings: the buttons and what is shown read in it from the next frame.
        if (string.Equals(_labelledIn, _texts.Language, StringComparison.Ordinal))
        {
            return;
        }

        FillLabels();
        if (ShownItem is { } item)
        {
            ShowTexts(item);
        }
        else if (ShownRecord is { } record)
        {
            ShowTexts(record);
        }
    }

    /// <summary>A held item's view: picture, name, description with its bonuses, and Use (when it can be used) and Drop.</summary>
    public void ShowTooltip(Item? item)
    {
        if (item is null)
        {
            return;
        }

        StopRoutine(ProgressRoutine);
        ShownItem = item;
        ShownRecord = null;
        Fit(heldHeight);
        inventoryView?.SetActive(true);
        craftingView?.SetActive(false);
        paidView?.SetActive(false);
        useButton?.SetActive(item.IsUseable);
        if (tooltipIcon is not null)
        {
            tooltipIcon.Sprite = item.ItemIcon;
        }

        ShowTexts(item);
        ShowEquipment(false);
        tooltipPanel?.SetActive(true);
    }

    /// <summary>The stat-line rule: nothing for 0; otherwise on a line of its own, the name and the value's shortest form with "% ".</summary>
    public void AddStat(string name, float value)
    {
        if (value == 0f)
        {
            return;
        }

        if (sb.Length > 0)
        {
            sb.Append('\n');
        }

        sb.Append(name).Append(value.ToString(CultureInfo.InvariantCulture)).Append("% ");
    }

    /// <summary>The character's portrait, while the equipment view is open: shown, or put away behind the tooltip.</summary>
    public void ShowEquipment(bool show)
    {
        if (equipmentCameraObject is not { ActiveInHierarchy: true } || equipmentView is { ActiveInHierarchy: false })
        {
            return;
        }

        equipmentPanel?.SetActive(show);
        if (equipmentCameraComponent is not null)
        {
            equipmentCameraComponent.Enabled = show;
        }
    }

    public void HideTooltip()
    {
        if (ShownRecord is not null && Runtime.Routines.IsRunning(this, ProgressRoutine))
        {
            // A craft's bar keeps going; the view comes back with the next look at it.
            StopRoutine(ProgressRoutine);
            if (tooltipProgress is not null)
            {
                tooltipProgress.FillAmount = 0f;
            }
        }

        tooltipPanel?.SetActive(false);
        ShowEquipment(true);
        inventoryView?.SetActive(false);
        craftingView?.SetActive(false);
        paidView?.SetActive(false);
        ShownItem = null;
        ShownRecord = null;
    }

    /// <summary>
    /// A catalogue record's craft view: the recipe (half of each count, rows only for what it costs, red where the
    /// player holds too little), craft and reward buttons usable only when they can act, and, with
    /// <paramref name="process"/>, the progress bar running for the record's crafting time.
    /// </summary>
    public void ShowCraft(ItemPreview? item, bool process)
    {
        if (item is null)
        {
            return;
        }

        StopRoutine(ProgressRoutine);
        ShownRecord = item;
        ShownItem = null;
        Fit(craftHeight);
        inventoryView?.SetActive(false);
        if (item.isPaid)
        {
            var woman = inventory is { characterTypeId: (int)CharacterType.Woman } && item.needWomanTexture;
            SetIcon(woman ? item.itemIconWoman : item.itemIcon);
            paidView?.SetActive(true);
            craftingView?.SetActive(false);
            if (rewardPaidButton is not null)
            {
                rewardPaidButton.Interactable = item.isRewarded;
            }
        }
        else
        {
            SetIcon(item.itemIcon);
            paidView?.SetActive(false);
            craftingView?.SetActive(true);
            if (rewardButton is not null)
            {
                rewardButton.Interactable = item.isRewarded;
            }

            ShowRecipe(item);
            if (process)
            {
                StartRoutine(CraftProgress(item.craftingTime), ProgressRoutine);
            }
            else if (tooltipProgress is not null)
            {
                tooltipProgress.FillAmount = 0f;
            }
        }

        ShowTexts(item);
        tooltipPanel?.SetActive(true);
    }

    /// <summary>A held item's name and its description with the bonus lines.</summary>
    private void ShowTexts(Item item)
    {
        SetText(tooltipName, _texts.GetText(item.ItemName));
        sb.Clear();
        // Food restores fractions of the survival values: shown as the percentages they are, as the equipment's are.
        var scale = item.IsFood ? 100f : 1f;
        AddStat(_texts.GetText("REGENERATION"), item.ItemRegenerationBonus);
        AddStat(_texts.GetText("THIRST"), MathF.Round(item.ItemThirstBonus * scale, 2));
        AddStat(_texts.GetText("HUNGRY"), MathF.Round(item.ItemHungryBonus * scale, 2));
        AddStat(_texts.GetText("DEFENCE"), item.ItemDefenceBonus);
        SetText(tooltipDescription, Described(item.ItemDescription));
    }

    /// <summary>A record's name and its description with the bonus lines.</summary>
    private void ShowTexts(ItemPreview item)
    {
        SetText(tooltipName, _texts.GetText(item.itemName));
        sb.Clear();
        AddStat(_texts.GetText("REGENERATION"), item.regenerationBonus);
        AddStat(_texts.GetText("THIRST"), item.thirstBonus);
        AddStat(_texts.GetText("HUNGRY"), item.hungryBonus);
        AddStat(_texts.GetText("DEFENCE"), item.defenceBonus);
        SetText(tooltipDescription, Described(item.itemDescription));
    }

    private void FillLabels()
    {
        _labelledIn = _texts.Language;
        Fill(rewardText, "REWARD");
        Fill(rewardPaidText, "REWARD");
        Fill(craftText, "CRAFT");
        Fill(useText, "USE");
        Fill(dropText, "DROP");
    }

    /// <summary>The amounts a craft of the record charges: each count halved (by <see cref="itemValue"/>), the rest dropped.</summary>
    public IReadOnlyList<(string Name, int Amount)> Amounts(ItemPreview item)
    {
        ArgumentNullException.ThrowIfNull(item);
        return Recipe.Amounts(item, itemValue);
    }

    /// <summary>The recipe rows and whether the craft button can be used, for the counts held now.</summary>
    private void ShowRecipe(ItemPreview item)
    {
        var amounts = Amounts(item);
        var affordable = amounts.All(a => Held(a.Name) >= a.Amount);
        if (craftButton is not null)
        {
            craftButton.Interactable = affordable;
        }

        if (resourcesContainer is null)
        {
            return;
        }

        foreach (var row in resourcesContainer.Children.ToList())
        {
            row.SetParent(null, keepWorldPose: false);
            row.Object.Destroy();
        }

        if (resourcePrefab is null)
        {
            return;
        }

        foreach (var (name, amount) in amounts)
        {
            if (amount <= 0)
            {
                continue;
            }

            var (picture, count) = resourcePrefab(resourcesContainer);
            picture.Sprite = PictureOf(name);
            var held = Held(name);
            count.Text = held.ToString(CultureInfo.InvariantCulture) + " / " + amount.ToString(CultureInfo.InvariantCulture);
            count.Colour = held >= amount ? EnoughColour : ShortColour;
        }
    }

    /// <summary>The bar fills once a second; the craft button waits until it has run past full.</summary>
    private IEnumerator CraftProgress(float craftTime)
    {
        var remembered = craftButton?.Interactable ?? false;
        if (craftButton is not null)
        {
            craftButton.Interactable = false;
        }

        var step = craftTime > 0f ? 1f / craftTime : 2f;
        var p = 0f;
        while (p <= 1f)
        {
            p += step;
            yield return Wait.Seconds(1f);
            if (tooltipProgress is not null)
            {
                tooltipProgress.FillAmount = p;
            }
        }

        if (craftButton is not null)
        {
            craftButton.Interactable = remembered;
        }

        if (tooltipProgress is not null)
        {
            tooltipProgress.FillAmount = 0f;
        }

        // What the craft spent and made changes what the recipe rows say.
        if (ShownRecord is { } shown && craftingView is { ActiveSelf: true })
        {
            ShowRecipe(shown);
        }
    }

    /// <summary>The inventory's tooltip request: a stack to show, or null to hide.</summary>
    private void Follow(Item? item)
    {
        if (item is null)
        {
            HideTooltip();
        }
        else
        {
            ShowTooltip(item);
        }
    }

    private int Held(string name) => inventory?.GetItemCount(name) ?? 0;

    private Sprite? PictureOf(string resource) => resource switch
    {
        "Leaves" => leavesSprite,
        "Rope" => ropesSprite,
        "Scrap" => scrapSprite,
        "Wood" => woodSprite,
        "Log" => logSprite,
        _ => skinSprite,
    };

    /// <summary>The description with the bonus lines under it, when there are any.</summary>
    private string Described(string key)
    {
        var description = _texts.GetText(key);
        return sb.Length > 0 ? description + "\n" + sb : description;
    }

    private void Fit(float height)
    {
        if (height > 0f && tooltipPanel?.Get<UiRect>() is { } rect)
        {
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
        }
    }

    private void SetIcon(Sprite? sprite)
    {
        if (tooltipIcon is not null)
        {
            tooltipIcon.Sprite = sprite;
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }

    private void Fill(UiText? text, string key) => SetText(text, _texts.GetText(key));
}
