using System.Globalization;
using System.Numerics;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// One stack of the player's inventory as it sits in its slot: its state (count, wear, equipped, bonuses), its
/// picture, count and wear bar, and the clicks and drags it reports to the inventory.
/// </summary>
public sealed class Item : Component, IPointerClickHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
{
    /// <summary>Slots 0 to 4 are the quick bar.</summary>
    public const int QuickSlots = 5;

    public static readonly Colour WearGood = new(0f, 1f, 0f, 0.2f);
    public static readonly Colour WearMiddle = new(1f, 0.63f, 0f, 0.2f);
    public static readonly Colour WearLow = new(1f, 0f, 0f, 0.2f);

    // Authored with the item's element.
    public UiImage? icon;
    public UiText? count;
    public UiImage? deterioration;

    // Run-time state.
    public int _itemId;
    public int _itemDB;
    public string _itemName = "";
    public int _slotId;
    public string _itemDescription = "";
    public SecureInt _itemCount;
    public bool _isUseable;
    public bool _isEquiped;
    public bool _isFood;
    public bool _isBuildiable;
    public bool _isDeterioration;
    public float _itemDeterioration;
    public SlotType _type;
    public CharacterType _characterType;
    public float _itemRegeneration;
    public float _itemThirst;
    public float _itemHungry;
    public float _itemDefence;

    public event Action<Item>? OnClickEvent;

    public event Action<Item>? OnSelectEvent;

    public event Action<Item>? OnShowTooltipEvent;

    public event Action<Item, Vector3>? OnDragEvent;

    public event Action<Item>? OnEndDragEvent;

    public event Action<Item>? OnBeginDragEvent;

    /// <summary>Slot, count or wear changed: the inventory writes the stack's record entry.</summary>
    public event Action<Item>? OnUpdateEvent;

    /// <summary>The count or the wear reached 0 or less: the inventory removes the stack.</summary>
    public event Action<Item>? OnDestroyEvent;

    public int ItemID
    {
        get => _itemId;
        set => _itemId = value;
    }

    public int ItemDB
    {
        get => _itemDB;
        set => _itemDB = value;
    }

    public string ItemName
    {
        get => _itemName;
        set => _itemName = value ?? "";
    }

    public int ItemSlot
    {
        get => _slotId;
        set
        {
            _slotId = value;
            OnUpdateEvent?.Invoke(this);
        }
    }

    public string ItemDescription
    {
        get => _itemDescription;
        set => _itemDescription = value ?? "";
    }

    public int ItemCount
    {
        get => _itemCount.Value;
        set
        {
            _itemCount = new SecureInt(value);
            OnUpdateEvent?.Invoke(this);
            var stored = _itemCount.Value;
            if (stored <= 0)
            {
                OnDestroyEvent?.Invoke(this);
            }

            if (count is not null)
            {
                if (stored > 0 && !_isDeterioration && !count.Enabled)
                {
                    count.Enabled = true;
                }

                count.Text = stored.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    public Sprite? ItemIcon
    {
        get => icon?.Sprite;
        set
        {
            if (icon is not null)
            {
                icon.Sprite = value;
            }
        }
    }

    public bool IsUseable
    {
        get => _isUseable;
        set => _isUseable = value;
    }

    /// <summary>True while the item's bonuses are applied; an equipped item shows on the character, not by its icon.</summary>
    public bool IsEquiped
    {
        get => _isEquiped;
        set
        {
            _isEquiped = value;
            if (value || icon is { Enabled: false })
            {
                ShowPicture(!value);
            }
        }
    }

    public bool IsFood
    {
        get => _isFood;
        set => _isFood = value;
    }

    public bool IsBuildiable
    {
        get => _isBuildiable;
        set => _isBuildiable = value;
    }

    public bool IsDeterioration
    {
        get => _isDeterioration;
        set => _isDeterioration = value;
    }

    /// <summary>Wear: 100 new, 0 worn out.</summary>
    public float ItemDeterioration
    {
        get => _itemDeterioration;
        set
        {
            _itemDeterioration = value;
            OnUpdateEvent?.Invoke(this);
            if (deterioration is not null)
            {
                deterioration.FillAmount = value / 100f;
                if (value > 0f)
                {
                    deterioration.Enabled = true;
                }

                deterioration.Colour = WearColour(value);
            }

            if (value <= 0f)
            {
                OnDestroyEvent?.Invoke(this);
            }
        }
    }

    public SlotType ItemEquipmentType
    {
        get => _type;
        set => _type = value;
    }

    public CharacterType CharType
    {
        get => _characterType;
        set => _characterType = value;
    }

    public float ItemRegenerationBonus
    {
        get => _itemRegeneration;
        set => _itemRegeneration = value;
    }

    public float ItemThirstBonus
    {
        get => _itemThirst;
        set => _itemThirst = value;
    }

    public float ItemHungryBonus
    {
        get => _itemHungry;
        set => _itemHungry = value;
    }

    public float ItemDefenceBonus
    {
        get => _itemDefence;
        set => _itemDefence = value;
    }

    /// <summary>The wear bar's colour: green from 50, orange from 20, red below.</summary>
    public static Colour WearColour(float wear) => wear >= 50f ? WearGood : wear >= 20f ? WearMiddle : WearLow;

    /// <summary>
    /// A tap in a quick slot equips equipment and selects anything else; elsewhere an equipped item takes no clicks,
    /// one click shows the tooltip and a double click equips.
    /// </summary>
    public void Click(int clickCount)
    {
        if (_slotId is >= 0 and < QuickSlots)
        {
            if (_type != SlotType.Normal)
            {
                OnClickEvent?.Invoke(this);
            }
            else
            {
                OnSelectEvent?.Invoke(this);
            }

            return;
        }

        if (_isEquiped)
        {
            return;
        }

        if (clickCount == 1)
        {
            OnShowTooltipEvent?.Invoke(this);
        }
        else if (clickCount >= 2)
        {
            OnClickEvent?.Invoke(this);
        }
    }

    /// <summary>Forgets every handler (the stack leaves the inventory).</summary>
    public void Unhook()
    {
        OnClickEvent = null;
        OnSelectEvent = null;
        OnShowTooltipEvent = null;
        OnDragEvent = null;
        OnEndDragEvent = null;
        OnBeginDragEvent = null;
        OnUpdateEvent = null;
        OnDestroyEvent = null;
    }

    void IPointerClickHandler.OnPointerClick(UiPointerEvent e) => Click(e.ClickCount);

    void IDragBeginHandler.OnDragBegin(UiPointerEvent e)
    {
        OnBeginDragEvent?.Invoke(this);
        if (icon is { Enabled: false })
        {
            ShowPicture(true);
        }
    }

    void IDragHandler.OnDrag(UiPointerEvent e) => OnDragEvent?.Invoke(this, new Vector3(e.Position, 0f));

    void IDragEndHandler.OnDragEnd(UiPointerEvent e)
    {
        OnEndDragEvent?.Invoke(this);
        if (_isEquiped && icon is { Enabled: true })
        {
            ShowPicture(false);
        }
    }

    private void ShowPicture(bool show)
    {
        if (icon is not null)
        {
            icon.Enabled = show;
        }

        if (deterioration is not null)
        {
            deterioration.Enabled = show;
        }
    }
}
