using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// One slot of the inventory panel. It holds at most one item, whose element is its only item child; an equipment
/// slot carries the equipment type it takes, and a sign: faint, the kind it takes, while empty; the piece worn there
/// once it is (the worn item's own picture is put away while its bonuses are on).
/// </summary>
public sealed class Slot : Component, IDropHandler, IPointerClickHandler
{
    public static readonly Colour EmptySignColour = Colour.White.WithAlpha(0.22f);

    public SlotType type;

    /// <summary>The equipment slot's sign and the picture it shows while nothing is worn there.</summary>
    public UiImage? sign;
    public Sprite? emptySign;

    /// <summary>The slot's position in the inventory's slot list (what an item's <see cref="Item.ItemSlot"/> holds).</summary>
    public int index;

    /// <summary>A dragged item was released over the slot.</summary>
    public event Action<Slot>? OnDropEvent;

    /// <summary>The slot was tapped while empty.</summary>
    public event Action<Slot>? OnHideTooltipEvent;

    public SlotType slotType => type;

    /// <summary>The item in the slot, or null.</summary>
    public Item? Held
    {
        get
        {
            foreach (var child in Transform.Children)
            {
                if (!child.Object.IsDestroyed && child.Object.Get<Item>() is { IsDestroyed: false } item)
                {
                    return item;
                }
            }

            return null;
        }
    }

    public bool IsEmpty => Held is null;

    protected override void LateTick()
    {
        if (sign is null)
        {
            return;
        }

        var worn = Held is { IsEquiped: true } item ? item : null;
        sign.Sprite = worn?.ItemIcon ?? emptySign;
        sign.Colour = worn is null ? EmptySignColour : Colour.White;
    }

    void IDropHandler.OnDrop(UiPointerEvent e) => OnDropEvent?.Invoke(this);

    void IPointerClickHandler.OnPointerClick(UiPointerEvent e)
    {
        if (IsEmpty)
        {
            OnHideTooltipEvent?.Invoke(this);
        }
    }
}
