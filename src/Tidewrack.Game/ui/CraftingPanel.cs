using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Inventory;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The crafting panel, where the inventory's backpack stands: a title with the close button, four tabs (components,
/// tools, blocks, clothes) over a scrolling grid of entries each, an entry being a picture to tap, the name under it
/// and the level badge over it. The craft view is the tooltip beside it.
/// </summary>
public static class CraftingPanel
{
    public const float EntryWidth = 104f;
    public const float EntryHeight = 126f;
    public const float Width = 596f;
    public const float Height = 526f;

    public static readonly Colour TabColour = Colour.FromBytes(24, 52, 70, 230);
    public static readonly Colour ChosenTabColour = Colour.FromBytes(46, 108, 140, 245);
    public static readonly Colour BadgeColour = Colour.FromBytes(8, 14, 20, 190);
    public static readonly Colour BadgeText = Colour.FromBytes(255, 206, 96);

    /// <summary>The tabs in their order, by the key of their caption and the class of record they list.</summary>
    public static readonly IReadOnlyList<(string Caption, ItemClass Class)> Tabs =
    [
        ("COMPONENTS", ItemClass.Components), ("TOOLS", ItemClass.Tools), ("UPGRADE", ItemClass.Build), ("EQUIP", ItemClass.Equipment),
    ];

    /// <summary>Everything made: the panel (hidden), its title, close button, tab captions and the four lists.</summary>
    public sealed record Parts(UiImage Panel, UiText Title, UiButton Close, CraftingTabs Tabs, IReadOnlyList<UiText> Captions, IReadOnlyList<Transform> Containers);

    public static Parts Create(UiParent canvas)
    {
        var slot = HudSprites.Slot();
        var panel = Ui.Panel(canvas, "CraftingPanel", UiPlace.At(UiAnchor.TopLeft, 268, 86, Width, Height), InventoryPanel.PanelColour, slot, blurBehind: true);
        var title = Ui.Text(panel, "Title", "", UiPlace.Top(40, 8), 26, UiTextAlign.Centre, InventoryPanel.TitleColour);
        title.Bold = true;
        title.Wrap = false;
        title.CatchesInput = false;
        var close = Ui.Button(panel, "Close", "×", UiPlace.At(UiAnchor.TopRight, -10, 8, 44, 40), Colour.FromBytes(120, 52, 40, 235), 26);

        var tabWidth = (Width - 32f - (3f * 6f)) / 4f;
        var views = new List<UiScrollView>();
        var buttons = new List<UiButton>();
        var captions = new List<UiText>();
        var containers = new List<Transform>();
        for (var i = 0; i < Tabs.Count; i++)
        {
            var tab = Ui.Button(panel, "Tab " + Tabs[i].Caption, "", UiPlace.At(UiAnchor.TopLeft, 16 + (i * (tabWidth + 6f)), 56, tabWidth, 40), TabColour, 17, slot);
            var caption = Ui.Text(tab, "Label", "", UiPlace.Fill(6, 2, 6, 2), 17);
            caption.Bold = true;
            caption.Wrap = false;
            caption.Overflow = UiTextOverflow.Ellipsis;
            caption.CatchesInput = false;
            tab.Label = caption;
            buttons.Add(tab);
            captions.Add(caption);

            var view = List(panel, "List " + Tabs[i].Caption, out var content);
            views.Add(view);
            containers.Add(content.Transform);
        }

        var tabs = panel.Object.Add(new CraftingTabs { tabs = buttons, views = views });
        panel.Object.SetActive(false);
        return new Parts(panel, title, close, tabs, captions, containers);
    }

    /// <summary>One list entry: the picture to tap (child 0), the name (child 1), and the level badge over the picture (child 2, its text child 0).</summary>
    public static SceneObject Entry(Transform container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var parent = container.Object.Get<UiRect>() ?? throw new InvalidOperationException("Entries go into a list element.");
        var slot = HudSprites.Slot();
        var entry = Ui.Image(parent, "Entry", UiPlace.At(UiAnchor.TopLeft, 0, 0, EntryWidth, EntryHeight), InventoryPanel.SlotColour, slot);
        entry.CatchesInput = false;
        var icon = Ui.Image(entry, "Icon", UiPlace.At(UiAnchor.Top, 0, 6, 80, 80), Colour.White);
        icon.PreserveAspect = true;
        icon.Object.Add(new UiButton { TargetGraphic = icon });
        var name = Ui.Text(entry, "Name", "", UiPlace.At(UiAnchor.Top, 0, 88, EntryWidth - 8f, 36), 13, UiTextAlign.Top, Colour.FromBytes(226, 236, 240));
        name.CatchesInput = false;
        name.Overflow = UiTextOverflow.Ellipsis;

        // A level the player has not reached covers the picture: the entry cannot be opened, and a tap says why.
        var badge = Ui.Image(entry, "Badge", UiPlace.At(UiAnchor.Top, 0, 4, 88, 84), BadgeColour, slot);
        badge.Object.Add(new UiButton { TargetGraphic = badge });
        var level = Ui.Text(badge, "Level", "", UiPlace.Fill(4), 22, UiTextAlign.Centre, BadgeText);
        level.Bold = true;
        level.Wrap = false;
        level.CatchesInput = false;
        badge.Object.SetActive(false);
        return entry.Object;
    }

    private static UiScrollView List(UiParent panel, string name, out UiRect content)
    {
        var back = Ui.Image(panel, name, UiPlace.Fill(16, 106, 16, 16), Colour.FromBytes(4, 14, 22, 120), HudSprites.Slot());
        var viewport = Ui.Box(back, "Viewport", UiPlace.Fill(6));
        viewport.Object.Add(new UiClip());
        content = Ui.Box(viewport, "Content", UiPlace.Top(0));
        content.Object.Add(new UiGrid { CellSize = new Vector2(EntryWidth, EntryHeight), Spacing = new Vector2(5f, 8f), Columns = 5, FitHeight = true, Padding = 2f });
        var view = back.Object.Add(new UiScrollView { Viewport = viewport, Content = content, Vertical = true, Horizontal = false, WheelStep = 60f });
        back.Object.SetActive(false);
        return view;
    }
}
