using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Text;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The local player's screen over the game scene, made by whoever builds that scene with one call. In draw order: the
/// HUD canvas (the red overlay of a hurt player, the survival bars, the level, the message feed), the controls canvas
/// (stick, touchpad, "Jump" and the desktop keys), then the inventory canvas over them (the quick bar, the inventory
/// and equipment panels and the death panel), so the slots take the pointer before the touchpad under them. Canvases
/// made later with the HUD's order draw over the controls but under the inventory.
/// </summary>
public static class PlayerHud
{
    public static readonly Colour BloodColour = new(0.72f, 0.02f, 0.03f, 0f);
    public static readonly Colour BlurColour = Colour.FromBytes(4, 12, 20, 90);

    public static PlayerHudParts Create(GameRuntime runtime, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var hud = Ui.Canvas(runtime, "PlayerHud", sortOrder);
        var blood = Ui.Image(hud, "Blood", UiPlace.Fill(), BloodColour);
        blood.CatchesInput = false;
        var bars = SurvivalBars.Create(hud);
        var feed = MessageFeed.Create(hud);
        var controls = ControlsCanvas.Create(runtime, sortOrder);

        var top = Ui.Canvas(runtime, "InventoryHud", sortOrder + 1);
        var blur = Ui.Image(top, "Blur", UiPlace.Fill(), BlurColour);
        blur.BlursBackground = true;
        blur.CatchesInput = false;
        blur.Object.SetActive(false);
        var panel = InventoryPanel.Create(top);
        var actions = ActionButtonPanel.Create(top);
        var action = ActionButton.Create(actions.Area);
        ActionButtonPanel.KeyLabel(action.Button, "E");
        var catchButton = CatchButton.Create(actions.Area);
        ActionButtonPanel.KeyLabel(catchButton, "E");
        var craftingParts = CraftingPanel.Create(top);
        var death = DeathPanel.Create(top);

        var inventory = top.Object.Add(new Inventory.Inventory
        {
            slots = panel.Slots,
            canvas = top.Transform,
            experienceLevel = bars.Experience,
            currentLevel = bars.Level,
            defenceText = panel.Defence,
            thirstRegenerationText = panel.Thirst,
            hungryRegenerationText = panel.Hungry,
            healthRegenerationText = panel.Regeneration,
            defaultBtn = action.Button,
            defaultPicture = action.Picture,
            hookHandler = action.HookHandler,
            defaultBg = action.DefaultBg.Object,
            redBg = action.RedBg.Object,
            greenBg = action.GreenBg.Object,
            powerImage = action.PowerFill,
            powerBar = action.PowerBar.Object,
            catchButton = catchButton.Object,
            hammerBtn = actions.Hammer.Transform,
            buildBtn = actions.Build,
            hammerIcon = actions.HammerIcon,
            rotateBtn = actions.Rotate,
            putCookBtn = actions.PutMenu.Transform,
            sleepEffect = actions.SleepEffect,
        });
        var tooltip = TooltipPanel.Create(top, top.Object, inventory);
        tooltip.equipmentPanel = panel.EquipmentTitle.Object;
        tooltip.equipmentView = panel.Equipment.Object;
        var crafting = top.Object.Add(new Crafting
        {
            tooltip = tooltip,
            inventory = inventory,
            craftPrefab = CraftingPanel.Entry,
            componentContainer = craftingParts.Containers[0],
            toolsContainer = craftingParts.Containers[1],
            buildContainer = craftingParts.Containers[2],
            equipmentContainer = craftingParts.Containers[3],
            closeButton = craftingParts.Close,
        });
        var craftingAnimation = craftingParts.Panel.Object.Add(new UiPanelAnimation { Motion = UiPanelMotion.Fade | UiPanelMotion.Scale, Duration = 0.2f });
        var ui = hud.Object.Add(new PlayerUI
        {
            inventory = inventory,
            inventoryPanel = panel.Backpack.Object,
            equipmentPanel = panel.Equipment.Object,
            craftingPanel = craftingParts.Panel.Object,
            craftingAnimator = craftingAnimation,
            usingPanel = actions.Area.Object,
            crafting = crafting,
            tooltip = tooltip,
            craftingTitle = craftingParts.Title,
            craftingCaptions = [.. craftingParts.Captions],
            sleepText = actions.SleepText,
            deathPanel = death.Root.Object,
            blurEffect = blur,
            hidedUi = [bars.Area.Object, panel.QuickBar.Object],
            deathHeaderText = death.Header,
            deathLabelText1 = death.Label1,
            deathLabelText2 = death.Label2,
            deathInfoText1 = death.Info1,
            deathInfoText2 = death.Info2,
            deathBtnText1 = death.ButtonText1,
            deathBtnText2 = death.ButtonText2,
            deathButton1 = death.Button1,
            deathButton2 = death.Button2,
            sleepLevel = bars.Sleep,
            thirstLevel = bars.Thirst,
            hungryLevel = bars.Hunger,
            healthLevel = bars.Health,
            blood = blood,
            inventoryText = panel.BackpackTitle,
            equipText = panel.EquipmentTitle,
        });
        craftingParts.Close.Clicked.Add(ui.ShowCrafting);
        RewardPacks.Create(panel.Backpack, inventory, LocalizationTable.Of(runtime));
        top.Object.Add(new InventoryKeys { playerUI = ui, inventory = inventory });
        top.Object.Add(new ActionButtonKeys { button = action.Button, hookHandler = action.HookHandler, inventory = inventory });
        top.Object.Add(new ActionButtonKeys { button = catchButton });
        return new PlayerHudParts(hud, feed, controls, ui, inventory);
    }
}

/// <summary>What <see cref="PlayerHud.Create"/> made: the HUD canvas, the feed on it, the controls' registry, the HUD's logic and the inventory.</summary>
public sealed record PlayerHudParts(UiCanvas Hud, MessageArray Feed, MobileInput Controls, PlayerUI PlayerUI, Inventory.Inventory Inventory);
