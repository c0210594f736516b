using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Hud;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Stations;

/// <summary>
/// What an open chest holds, beside the player's backpack: a click on a stack in the chest takes it out, a click on
/// one of the player's stacks puts it in (worn equipment stays on). It closes when the lid closes, when the player
/// walks away from the chest, with its button and with Escape.
/// </summary>
public sealed class ChestPanel : Component
{
    public const float SlotSize = 60f;
    public const float Spacing = 6f;
    public const int ChestColumns = 4;
    public const int PackColumns = 10;
    public const int PackRows = 6;

    /// <summary>Farther than this from the chest, the player has walked away from it.</summary>
    public const float Reach = 4f;

    public Inventory.Inventory? inventory;
    public PlayerUI? hud;
    public SceneObject? panel;
    public UiText? title;
    public UiText? packTitle;
    public UiText? hint;
    public SlotView[] chestSlots = [];
    public SlotView[] packSlots = [];

    private readonly List<Item> _shownPack = [];
    private LocalizationTable? _texts;
    private MessageFeedState? _feed;
    private Chest? _chest;
    private float _refresh;

    /// <summary>The chest shown now, or null.</summary>
    public Chest? Showing => _chest is { IsDestroyed: false } chest && IsOpen ? chest : null;

    public bool IsOpen => panel is { ActiveSelf: true };

    /// <summary>The panel of the game scene's HUD, hidden; Escape closes it before anything else of the HUD.</summary>
    public static ChestPanel Create(GameRuntime runtime, Inventory.Inventory inventory, PlayerUI hud)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(hud);
        var canvas = Ui.Canvas(runtime, "ChestHud", CanvasOrder);
        var plate = HudSprites.Slot();
        var chestWidth = (ChestColumns * (SlotSize + Spacing)) - Spacing;
        var packWidth = (PackColumns * (SlotSize + Spacing)) - Spacing;
        var height = (PackRows * (SlotSize + Spacing)) - Spacing;
        var shade = Ui.Panel(canvas, "Chest", UiPlace.Centre(chestWidth + packWidth + 100f, height + 130f, 0, 20), InventoryPanel.PanelColour, plate, blurBehind: true);
        var parts = canvas.Object.Add(new ChestPanel { inventory = inventory, hud = hud, panel = shade.Object });
        parts.title = Title(shade, UiPlace.At(UiAnchor.TopLeft, 30, 12, chestWidth, 40));
        parts.packTitle = Title(shade, UiPlace.At(UiAnchor.TopLeft, chestWidth + 70, 12, packWidth, 40));
        parts.hint = Ui.Text(shade, "Hint", "", UiPlace.Bottom(34, 14), 17, UiTextAlign.Centre, Colour.FromBytes(220, 232, 238, 200));
        parts.hint.CatchesInput = false;
        parts.chestSlots = Grid(shade, "Chest slot", new Vector2(30, 60), ChestColumns, (ChestContents.Capacity + ChestColumns - 1) / ChestColumns, plate);
        parts.packSlots = Grid(shade, "Pack slot", new Vector2(chestWidth + 70, 60), PackColumns, PackRows, plate);
        for (var i = 0; i < parts.chestSlots.Length; i++)
        {
            var index = i;
            parts.chestSlots[i].Button.Clicked.Add(() => parts.TakeAt(index));
        }

        for (var i = 0; i < parts.packSlots.Length; i++)
        {
            var index = i;
            parts.packSlots[i].Button.Clicked.Add(() => parts.PutAt(index));
        }

        var close = Ui.Button(shade, "Close", "×", UiPlace.At(UiAnchor.TopRight, -12, 12, 44, 44), Colour.FromBytes(52, 84, 104), 30);
        close.Clicked.Add(parts.Close);
        hud.closeFirst.Add(parts.CloseIfOpen);
        shade.Object.SetActive(false);
        return parts;
    }

    /// <summary>Over the HUD's panels, under the menu.</summary>
    public const int CanvasOrder = 20;

    /// <summary>The HUD's panels that can stand open at once, each closed in turn before the chest opens.</summary>
    private const int MaxPanels = 8;

    public void Open(Chest chest)
    {
        ArgumentNullException.ThrowIfNull(chest);
        if (_chest is { } previous && previous != chest)
        {
            Unhook(previous);
        }

        // One large panel at a time: the HUD's give way (a running craft keeps its panel, and the chest stays shut).
        if (hud is { } screen)
        {
            for (var i = 0; i < MaxPanels && screen.IsAnyPanelOpen; i++)
            {
                screen.CloseTopmost();
            }

            if (screen.IsAnyPanelOpen)
            {
                return;
            }
        }

        _chest = chest;
        chest.LidChanged += OnLid;
        chest.Changed += OnChanged;
        panel?.SetActive(true);
        hud?.ShowController(false);
        Runtime.Input.CursorCaptured = false;
        Relabel();
        Refresh();
    }

    public void Close()
    {
        if (_chest is { } chest)
        {
            Unhook(chest);
        }

        _chest = null;
        if (IsOpen)
        {
            panel?.SetActive(false);
            hud?.ShowController(true);
        }
    }

    /// <summary>The master gave this player a stack out of a chest (or back after a refused put): it goes into the backpack.</summary>
    public void Receive(Chest chest, string name, int count, float wear)
    {
        if (inventory is not { } bag)
        {
            Runtime.Log.Warning($"{chest.Object.Name}: {count} {name} were given here, but there is no backpack to take them.");
            return;
        }

        bag.TakeItem(name, count, wear);
        _feed?.Add((_texts?.GetText(name) ?? name) + " +" + count.ToString(CultureInfo.InvariantCulture));
        Refresh();
    }

    /// <summary>The player's stack shown at <paramref name="index"/> goes into the chest.</summary>
    public void PutAt(int index)
    {
        if (index >= 0 && index < _shownPack.Count)
        {
            Put(_shownPack[index]);
        }
    }

    /// <summary>The player's stack goes into the open chest: out of the backpack now, into the chest by the master.</summary>
    public void Put(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (Showing is not { chestState: true } chest || inventory is not { } bag)
        {
            return;
        }

        // Only what the player still holds, and not what is worn.
        if (item.IsDestroyed || !bag.items.Contains(item) || item.IsEquiped || item.ItemCount < 1)
        {
            Refresh();
            return;
        }

        if (chest.Contents is not { } held)
        {
            Tell("CHESTUNREAD");
            return;
        }

        var wears = item.IsDeterioration;
        if (!held.TryPut(new ChestSlot(item.ItemName, item.ItemCount, wears ? item.ItemDeterioration : 0f), wears, out _))
        {
            Tell("CHESTFULL");
            return;
        }

        var (name, count, wear) = (item.ItemName, item.ItemCount, wears ? item.ItemDeterioration : 0f);
        bag.RemoveItem(item);
        chest.Put(name, count, wear);
        Refresh();
    }

    /// <summary>The chest's stack at <paramref name="index"/> is asked for.</summary>
    public void TakeAt(int index)
    {
        if (Showing is not { chestState: true } chest || inventory is not { } bag || chest.Contents is not { } held || index < 0 || index >= held.Slots.Count)
        {
            return;
        }

        var slot = held.Slots[index];
        var record = bag.catalogue.Find(slot.Name);
        var stacks = record is { isDeterioration: false } && bag.GetItemCount(slot.Name) > 0;
        if (!stacks && !bag.slots.Exists(s => s.IsEmpty))
        {
            Tell("INVENTORYFULL");
            return;
        }

        chest.Take(index, slot.Name);
    }

    /// <summary>Escape: closes the panel if it is open.</summary>
    public bool CloseIfOpen()
    {
        if (!IsOpen)
        {
            return false;
        }

        Close();
        return true;
    }

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        _feed = MessageFeedState.Of(Runtime);
    }

    protected override void Tick()
    {
        if (!IsOpen)
        {
            return;
        }

        // A panel of the HUD opened over the chest (the inventory's key, the chat) closes it.
        if (Showing is not { } chest || !chest.chestState || TooFar(chest) || hud is { IsAnyPanelOpen: true })
        {
            Close();
            return;
        }

        _refresh -= Runtime.Clock.FrameTime;
        if (_refresh <= 0f)
        {
            Refresh();
        }
    }

    private bool TooFar(Chest chest) =>
        inventory?.playerController is { IsDestroyed: false } player && Vector3.Distance(player.Transform.Position, chest.Transform.Position) > Reach;

    private void OnLid(Chest chest)
    {
        if (!chest.chestState && chest == _chest)
        {
            Close();
        }
    }

    private void OnChanged(Chest chest) => Refresh();

    private void Unhook(Chest chest)
    {
        chest.LidChanged -= OnLid;
        chest.Changed -= OnChanged;
    }

    private void Relabel()
    {
        if (_texts is not { } texts)
        {
            return;
        }

        title?.Text = texts.GetText("Chest");
        packTitle?.Text = texts.GetText("INVENTORY");
        hint?.Text = texts.GetText("CHESTHINT");
    }

    /// <summary>Shows what the chest and the backpack hold now.</summary>
    private void Refresh()
    {
        _refresh = 0.25f;
        var held = Showing?.Contents;
        for (var i = 0; i < chestSlots.Length; i++)
        {
            var slot = held is not null && i < held.Slots.Count ? held.Slots[i] : null;
            chestSlots[i].Show(slot is null ? null : inventory?.catalogue.Find(slot.Name)?.itemIcon, slot?.Count ?? 0, slot is { Wear: > 0f } ? slot.Wear : null);
        }

        _shownPack.Clear();
        if (inventory is { } bag)
        {
            _shownPack.AddRange(bag.items.Where(i => !i.IsDestroyed && !i.IsEquiped && i.ItemCount > 0).OrderBy(i => i.ItemSlot).Take(packSlots.Length));
        }

        for (var i = 0; i < packSlots.Length; i++)
        {
            var item = i < _shownPack.Count ? _shownPack[i] : null;
            packSlots[i].Show(item?.ItemIcon, item?.ItemCount ?? 0, item is { IsDeterioration: true } ? item.ItemDeterioration : null);
        }
    }

    private void Tell(string key) => _feed?.Add(_texts?.GetText(key) ?? key);

    private static UiText Title(UiParent parent, UiPlace place)
    {
        var text = Ui.Text(parent, "Title", "", place, 26, UiTextAlign.Left, InventoryPanel.TitleColour);
        text.Bold = true;
        text.CatchesInput = false;
        return text;
    }

    private static SlotView[] Grid(UiParent parent, string name, Vector2 at, int columns, int rows, Sprite plate)
    {
        var views = new SlotView[columns * rows];
        for (var i = 0; i < views.Length; i++)
        {
            var place = UiPlace.At(UiAnchor.TopLeft, at.X + (i % columns * (SlotSize + Spacing)), at.Y + (i / columns * (SlotSize + Spacing)), SlotSize, SlotSize);
            var button = Ui.Button(parent, name + " " + i.ToString(CultureInfo.InvariantCulture), "", place, InventoryPanel.SlotColour, 16, plate);
            var icon = Ui.Image(button.Object.Get<UiImage>()!, "Icon", UiPlace.Fill(6), Colour.White);
            icon.CatchesInput = false;
            icon.PreserveAspect = true;
            var count = Ui.Text(button.Object.Get<UiImage>()!, "Count", "", UiPlace.At(UiAnchor.BottomRight, -4, -2, 50, 20), 15, UiTextAlign.Right);
            count.CatchesInput = false;
            var wear = Ui.Image(button.Object.Get<UiImage>()!, "Wear", UiPlace.At(UiAnchor.BottomLeft, 5, -4, 50, 4), Item.WearGood);
            wear.CatchesInput = false;
            views[i] = new SlotView(button, icon, count, wear);
        }

        return views;
    }

    /// <summary>One slot of the panel: its button, the item's picture, its count and, for an item that wears, its wear.</summary>
    public sealed record SlotView(UiButton Button, UiImage Icon, UiText Count, UiImage Wear)
    {
        public bool IsEmpty => !Icon.Object.ActiveSelf;

        public void Show(Sprite? picture, int count, float? wear)
        {
            var shown = count > 0;
            Icon.Object.SetActive(shown);
            Icon.Sprite = picture;
            Count.Text = shown && wear is null ? count.ToString(CultureInfo.InvariantCulture) : "";
            Wear.Object.SetActive(wear is not null);
            if (wear is { } w)
            {
                Wear.Colour = w > 50f ? Item.WearGood : w > 25f ? Item.WearMiddle : Item.WearLow;
                Wear.Object.Get<UiRect>()!.SizeDelta = new Vector2(50f * Math.Clamp(w / 100f, 0f, 1f), 4f);
            }
        }
    }
}
