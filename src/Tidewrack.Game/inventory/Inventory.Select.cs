namespace Tidewrack.Game.Inventory;

/// <summary>Choosing an item for use: a block enters build mode with the hammer of the player's level, food is eaten, anything else is offered by name.</summary>
public sealed partial class Inventory
{
    /// <summary>Selecting an item for use (a tap in a quick slot, a number key, the wheel, or the tooltip's Use button).</summary>
    public void Select(Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.IsDestroyed || !items.Contains(item))
        {
            return;
        }

        if (item.IsBuildiable)
        {
            var hammer = HammerFor(level);
            if ((hammerIcon ?? buildBtn?.Object.Get<Engine.UI.UiImage>()) is { } picture)
            {
                picture.Sprite = hammer switch
                {
                    "Hammer1" => hammer1,
                    "Hammer2" => hammer2,
                    _ => hammer3,
                };
            }

            ActivateButton("Build", hammerBtn, true, item);
            // The hammer stays in hand while building.
            Controller?.ChangeTool(hammer, true);
            Building?.SelectBuild(item.ItemName);
            return;
        }

        if (IsBuilding)
        {
            ActivateButton("Build", hammerBtn, false, item);
            return;
        }

        if (!item.IsUseable)
        {
            return;
        }

        if (!item.IsFood)
        {
            ActivateButton(item.ItemName, null, true, item);
            return;
        }

        ActivateButton("Food", defaultBtn?.Transform, true, null);
        selectedItem = item;
        SetPicture(eating_sprite);
        defaultBtn?.Clicked.Set(() =>
        {
            EatFood(item);
            HideActionButton();
        });
    }
}
