using System.Collections;
using System.Globalization;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The crafting panel's logic: every craftable record in the tab of its class, the craft view of the one tapped, and
/// one craft at a time, which spends the recipe, grants experience and after the record's crafting time gives the
/// item. A reward button gives it without resources once a rewarded video has been watched. While a craft runs the
/// panel cannot be closed and nothing else can be made or opened.
/// </summary>
public sealed class Crafting : Component
{
    public const string WaitRoutine = "Wait";

    // Authored with the panel.
    public Tooltip? tooltip;
    public Inventory? inventory;

    /// <summary>One list entry under a tab: child 0 the icon (tappable), child 1 the name, child 2 the level badge with its text as child 0.</summary>
    public Func<Transform, SceneObject>? craftPrefab;
    public Transform? componentContainer;
    public Transform? toolsContainer;
    public Transform? buildContainer;
    public Transform? equipmentContainer;
    public UiButton? closeButton;
    public int itemValue = 2;

    /// <summary>The level from which a record is marked with its level while the player is below it.</summary>
    public int badgeFromLevel = 11;

    // Run-time state.
    public List<ItemPreview> crafts = [];
    public int craftID;
    public int currentCraftID;
    public bool imWaiting;
    public int characterTypeID;

    private LocalizationTable _texts = null!;
    private ItemPreview? _rewardFor;
    private string? _listedIn;

    /// <summary>A craft ended (the item was given, or lost to a full inventory).</summary>
    public event Action<ItemPreview>? OnCrafted;

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        if (tooltip is not null)
        {
            tooltip.craftButton?.Clicked.Set(() => Craft(false));
            tooltip.rewardButton?.Clicked.Set(() => Craft(true));
            tooltip.rewardPaidButton?.Clicked.Set(() => Craft(true));
        }

        if (inventory is not null)
        {
            inventory.OnLevelChanged += LevelChanged;
        }
    }

    protected override void OnDestroyed()
    {
        if (inventory is not null)
        {
            inventory.OnLevelChanged -= LevelChanged;
        }
    }

    protected override void LateTick()
    {
        // The entries' names follow a language chosen in the settings.
        if (_listedIn is not null && !string.Equals(_listedIn, _texts.Language, StringComparison.Ordinal))
        {
            UpdateInfo();
        }
    }

    /// <summary>Rebuilds the four tabs from the catalogue, for the player's hero and level.</summary>
    public void UpdateInfo()
    {
        if (inventory is null)
        {
            return;
        }

        characterTypeID = inventory.characterTypeId;
        _listedIn = _texts.Language;
        crafts = [.. inventory.GetListObjects];
        foreach (var tab in new[] { componentContainer, toolsContainer, buildContainer, equipmentContainer })
        {
            foreach (var entry in tab?.Children.ToList() ?? [])
            {
                entry.SetParent(null, keepWorldPose: false);
                entry.Object.Destroy();
            }
        }

        if (craftPrefab is null)
        {
            return;
        }

        for (var id = 0; id < crafts.Count; id++)
        {
            var r = crafts[id];
            if (!Listed(r) || TabOf(r.itemClass) is not { } tab)
            {
                continue;
            }

            var entry = craftPrefab(tab);
            entry.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            var woman = characterTypeID == (int)CharacterType.Woman && r.needWomanTexture;
            if (entry.Transform.GetChild(0).Object.Get<UiImage>() is { } icon)
            {
                icon.Sprite = woman ? r.itemIconWoman : r.itemIcon;
            }

            if (entry.Transform.GetChild(1).Object.Get<UiText>() is { } name)
            {
                name.Text = _texts.GetText(r.itemName);
            }

            var badge = entry.Transform.GetChild(2).Object;
            var locked = BadgeShown(r, inventory.Level);
            badge.SetActive(locked);
            if (locked && badge.Transform.GetChild(0).Object.Get<UiText>() is { } level)
            {
                level.Text = LevelBadge(r.itemLevel);
            }

            var index = id;
            entry.Transform.GetChild(0).Object.Get<UiButton>()?.Clicked.Set(() => CraftClicked(index));
            badge.Get<UiButton>()?.Clicked.Set(() => Tell(string.Format(CultureInfo.InvariantCulture, _texts.GetText("NEEDLEVEL"), r.itemLevel)));
        }
    }

    /// <summary>An entry was tapped: its craft view, unless a craft is running.</summary>
    public void CraftClicked(int id)
    {
        if (imWaiting || id < 0 || id >= crafts.Count)
        {
            return;
        }

        tooltip?.ShowCraft(crafts[id], false);
        craftID = id;
        currentCraftID = id;
    }

    /// <summary>
    /// The craft button (false) or a reward button (true). A craft needs every resource of the recipe and room for the
    /// item; it spends them, grants experience and gives the item after the crafting time. A reward asks for a video.
    /// </summary>
    public void Craft(bool isRewarded)
    {
        if (imWaiting)
        {
            Refuse("CRAFTBUSY");
            return;
        }

        if (inventory is null || currentCraftID < 0 || currentCraftID >= crafts.Count)
        {
            return;
        }

        var r = crafts[currentCraftID];
        if (isRewarded)
        {
            if (!r.isRewarded)
            {
                return;
            }

            // The video earns the record asked for, whatever is shown when it ends.
            _rewardFor = r;
            RewardGate.Of(Runtime).ShowMediationAd(RewardedBonus);
            return;
        }

        // A record that only a video gives has no recipe to pay.
        if (!r.isCraft)
        {
            return;
        }

        var amounts = Recipe.Amounts(r, itemValue);
        if (amounts.Any(a => inventory.GetItemCount(a.Name) < a.Amount))
        {
            Refuse("NOTENOUGH");
            return;
        }

        if (!HasRoomAfter(r, amounts))
        {
            Refuse("INVENTORYFULL");
            return;
        }

        foreach (var (name, amount) in amounts)
        {
            if (amount > 0)
            {
                inventory.SetItemCount(name, -amount);
            }
        }

        inventory.Exp = inventory.Exp + (itemValue * Runtime.Random.Range(3, 6));
        Wait(r.craftingTime, () => Give(r));
        tooltip?.ShowCraft(r, true);
    }

    /// <summary>The reward of a watched video: the record asked for, and a little experience.</summary>
    public void RewardedBonus()
    {
        var r = _rewardFor ?? (craftID >= 0 && craftID < crafts.Count ? crafts[craftID] : null);
        _rewardFor = null;
        if (inventory is null || r is null)
        {
            return;
        }

        Give(r);
        inventory.Exp = inventory.Exp + (itemValue * Runtime.Random.Range(1, 3));
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/>; meanwhile a craft is running and the panel stays open.</summary>
    public void Wait(float seconds, Action action) => StartRoutine(Waiting(seconds, action), WaitRoutine);

    /// <summary>Whether a record is listed: crafted or given by a video, and equipment only when made for the player's hero.</summary>
    public bool Listed(ItemPreview r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var forHero = r.itemClass != ItemClass.Equipment || (int)r.characterType == characterTypeID || r.characterType == CharacterType.Unisex;
        return forHero && (r.isCraft || r.isPaid);
    }

    /// <summary>The badge shows a high level the player has not reached; levels up to 10 are never marked.</summary>
    public bool BadgeShown(ItemPreview r, int playerLevel)
    {
        ArgumentNullException.ThrowIfNull(r);
        return playerLevel < r.itemLevel && r.itemLevel >= badgeFromLevel;
    }

    public static string LevelBadge(int itemLevel) => itemLevel.ToString(CultureInfo.InvariantCulture) + "lvl";

    private IEnumerator Waiting(float seconds, Action action)
    {
        imWaiting = true;
        if (closeButton is not null)
        {
            closeButton.Interactable = false;
        }

        yield return Engine.Routines.Wait.Seconds(seconds);
        try
        {
            action();
        }
        finally
        {
            imWaiting = false;
            if (closeButton is not null)
            {
                closeButton.Interactable = true;
            }
        }
    }

    private void Give(ItemPreview r)
    {
        if (inventory is null)
        {
            return;
        }

        var before = Held(r);
        inventory.AddItem(r, 0f);
        if (Held(r) > before)
        {
            Tell(_texts.GetText(r.itemName) + " +1");
            GameSound.Play(Runtime, SoundNames.CraftDone);
        }

        OnCrafted?.Invoke(r);
    }

    /// <summary>How many of the record the player holds (stacks of an item that wears each count one).</summary>
    private int Held(ItemPreview r) =>
        inventory is null ? 0 : r.isDeterioration ? inventory.items.Count(i => i.ItemID == r.itemId) : inventory.items.Where(i => i.ItemID == r.itemId).Sum(i => i.ItemCount);

    /// <summary>
    /// Whether the item will find room once the recipe is paid: a stack of it to join, a free slot, or a slot a spent
    /// resource leaves empty.
    /// </summary>
    private bool HasRoomAfter(ItemPreview r, IReadOnlyList<(string Name, int Amount)> amounts)
    {
        if (inventory is null)
        {
            return false;
        }

        if (!r.isDeterioration && inventory.items.Any(i => i.ItemID == r.itemId))
        {
            return true;
        }

        if (inventory.slots.Any(s => s.IsEmpty))
        {
            return true;
        }

        return amounts.Any(a => a.Amount > 0 && inventory.items.Where(i => i.ItemName == a.Name).All(i => i.ItemCount <= a.Amount));
    }

    private Transform? TabOf(ItemClass itemClass) => itemClass switch
    {
        ItemClass.Build => buildContainer,
        ItemClass.Tools => toolsContainer,
        ItemClass.Components => componentContainer,
        ItemClass.Equipment => equipmentContainer,
        _ => null,
    };

    private void LevelChanged(int level) => UpdateInfo();

    private void Tell(string text) => MessageFeedState.Of(Runtime).Add(text);

    /// <summary>A craft that cannot be made: the player is told why, and hears it.</summary>
    private void Refuse(string key)
    {
        Tell(_texts.GetText(key));
        GameSound.Play(Runtime, SoundNames.Refuse);
    }
}
