using System.Numerics;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The player's store of items: one <see cref="Item"/> per stack in the slots of the inventory panel, the level and
/// experience, the equipment bonuses with their texts, and the inventory record saved per account. It lives on the
/// local player's HUD and starts working once the local character has been attached (the record is restored then);
/// it saves every 55 seconds, when the program is paused or quits, and when the game scene ends.
/// </summary>
public sealed partial class Inventory : Component
{
    public const string HpKey = "HP";

    /// <summary>A saved place this far below the sea is a player who fell through the world.</summary>
    public const float LowestSavedHeight = -5f;

    // Authored with the HUD.
    public ItemCatalogue catalogue = ItemCatalogue.Shipped;
    public List<Slot> slots = [];
    public Transform? slotsParent;
    public Func<Transform, Item> itemPrefab = ItemElement.Create;
    public float autoSaveTimer = 60f;
    public UiImage? experienceLevel;
    public UiText? currentLevel;
    public UiText? defenceText;
    public UiText? thirstRegenerationText;
    public UiText? hungryRegenerationText;
    public UiText? healthRegenerationText;
    public Transform? dropPoint;
    public IItemSpawner? abserb;

    /// <summary>How long the restore waits for the record read ahead in the lobby before it gives up on it.</summary>
    public float readPatience = 30f;

    // The local character, attached when it wakes.
    public PlayerStats? playerStats;
    public PlayerController? playerController;
    public CharacterClothes? characterClothes;
    public IInventoryScreen? playerUI;

    // Run-time state.
    public List<Item> items = [];
    public InventoryData data = new();
    public string userId = "";
    public float autosave;
    public int level = 1;
    public float exp;
    public int characterTypeId;
    public bool imSleep;
    public Item? tooltipItem;
    public float _defenceValue;
    public float _thirstRegenerationValue;
    public float _hungryRegenerationValue;
    public float _healthRegenerationValue;

    private IInventoryStore _store = null!;
    private LocalizationTable _texts = null!;
    private string? _bonusesIn;
    private Vector3 _lastPosition;

    /// <summary>The level changed: the crafting list marks what the player may make.</summary>
    public event Action<int>? OnLevelChanged;

    /// <summary>The item catalogue (every record, by position).</summary>
    public IReadOnlyList<ItemPreview> itemsObject => catalogue.Items;

    public IReadOnlyList<ItemPreview> GetListObjects => catalogue.Items;

    /// <summary>The restore has run (from the record, or as a fresh start): from now on the record may be saved.</summary>
    public bool IsRestored { get; private set; }

    protected override void Wake()
    {
        _store = InventoryStore.Of(Runtime);
        _texts = LocalizationTable.Of(Runtime);
        _characterProperties = CharacterProperties.Of(Runtime);
        FillPictures();
        buildBtn?.Clicked.Set(() => Build(b => b.BuildingClick()));
        rotateBtn?.Clicked.Set(() => Build(b => b.RotateClick()));
        if (slots.Count == 0 && slotsParent is not null)
        {
            slots = [.. slotsParent.Object.GetAllInChildren<Slot>(includeInactive: true)];
        }

        for (var i = 0; i < slots.Count; i++)
        {
            slots[i].index = i;
        }

        Level = level;
        Exp = exp;
        DefenceValue = _defenceValue;
        ThirstRegenerationValue = _thirstRegenerationValue;
        HungryRegenerationValue = _hungryRegenerationValue;
        HealthRegenerationValue = _healthRegenerationValue;
    }

    /// <summary>The local character has woken: the inventory takes its parts and restores the player's record.</summary>
    public void AttachCharacter(PlayerStats stats, PlayerController? controller, CharacterClothes? clothes)
    {
        ArgumentNullException.ThrowIfNull(stats);
        if (playerStats is not null)
        {
            return;
        }

        playerStats = stats;
        playerController = controller;
        characterClothes = clothes;
        dropPoint ??= stats.Get<Abserb>()?.dropPoint ?? controller?.worldTarget;
        AttachHook(stats.Get<Sea.Hook>());
        if (stats.Get<Abserb>() is { } pickup)
        {
            pickup.inventory = this;
            abserb ??= pickup;
        }
        AttachRods(stats.Object);
        _lastPosition = stats.Transform.Position;
        StartRoutine(Restore(), "Restore");
    }

    protected override void Tick()
    {
        if (playerController is { IsDestroyed: false } controller)
        {
            _lastPosition = controller.Transform.Position;
        }

        if (!IsRestored)
        {
            return;
        }

        if (!string.Equals(_bonusesIn, _texts.Language, StringComparison.Ordinal))
        {
            ShowBonuses();
        }

        WatchSaves();
        if (autosave < autoSaveTimer)
        {
            autosave += Runtime.Clock.FrameTime;
            if (autosave >= autoSaveTimer - 5f)
            {
                autosave = 0f;
                SaveInventory();
                Runtime.Log.Info("Auto-save!");
            }
        }
    }

    protected override void AppPause(bool paused)
    {
        if (paused)
        {
            SaveInventory();
        }
    }

    protected override void AppQuit() => SaveInventory();

    /// <summary>The game scene ends: the last save, then a fresh read so that the next game scene finds it.</summary>
    protected override void OnDestroyed()
    {
        if (!IsRestored)
        {
            return;
        }

        SaveInventory();
        if (userId.Length > 0)
        {
            _store.ReadAhead(userId);
        }
    }

    /// <summary>Writes the current values into the record and stores it whole.</summary>
    public void SaveInventory()
    {
        if (!IsRestored || SavingHeldBack || userId.Length == 0)
        {
            return;
        }

        if (playerStats is { } stats)
        {
            data.thirst = stats.thirstValue;
            data.hungry = stats.hungryValue;
            data.health = stats.healthValue;
            data.sleep = stats.sleepValue;
        }

        data.sleeping = imSleep;
        data.level = level;
        data.experience = exp;
        var position = playerController is { IsDestroyed: false } controller ? controller.Transform.Position : _lastPosition;
        data.positionX = position.X;
        data.positionY = position.Y;
        data.positionZ = position.Z;
        _store.Save(userId, data);
    }

    private string Text(string key) => _texts.GetText(key);

    /// <summary>A line for the player on the HUD's message feed.</summary>
    private void Tell(string key) => MessageFeedState.Of(Runtime).Add(Text(key));

    /// <summary>A put press with none of its input held: which item it wants, in the player's language.</summary>
    private void TellNone(string item) => MessageFeedState.Of(Runtime).Add(string.Format(System.Globalization.CultureInfo.InvariantCulture, Text("NOINPUT"), Text(item)));
}
