/*
 * Builds the local player's whole HUD in one pass and keeps no state of its own. Create first
 * makes the canvases and lets each panel's factory build its elements, then hands those elements
 * to the logic components, and last connects buttons and keys. The order follows the dependencies:
 * the inventory exists before the tooltip, both before crafting, and all three before PlayerUI,
 * which opens and closes the panels. Views built earlier that need PlayerUI get their reference
 * afterwards, and Bind attaches the click handlers once it exists. The caller receives the main
 * pieces as one record.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Hud.Hints;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Text;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The local player's screen over the game scene, made by whoever builds that scene with one call. In draw order: the
/// HUD canvas (the red overlay of a hurt player, the shade behind panels, the survival bars, the level), the controls
/// canvas (stick, touchpad, "Jump" and the desktop keys), then the panels' canvas over them (the main buttons, the
/// action button, the quick bar, the inventory, equipment, crafting, reward, chat, settings, admin and death panels),
/// so buttons and slots take the pointer before the touchpad under them, and the message feed over all of them. Every canvas keeps the
/// whole 1280 × 720 layout inside the window, whatever its size or shape.
/// </summary>
public static class PlayerHud
{
    /// <summary>
    /// Alpha 0 keeps the overlay invisible from creation until something raises it.
    /// </summary>
    public static readonly Colour BloodColour = new(0.72f, 0.02f, 0.03f, 0f);
    /// <summary>
    /// Alpha 70 of 255 darkens the world by roughly 27 percent.
    /// </summary>
    public static readonly Colour ShadeColour = Colour.FromBytes(4, 12, 20, 70);

    /// <summary>
    /// Takes three consecutive sort orders from sortOrder up: the HUD and the controls use the
    /// first, the panels the next, the feed and the first hints the third. With 10 that is 10, 11
    /// and 12, so another canvas meant to lie above everything here needs at least 13.
    /// </summary>
    public static PlayerHudParts Create(GameRuntime runtime, int sortOrder = 0)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var hud = Canvas(runtime, "PlayerHud", sortOrder);
        var blood = Ui.Image(hud, "Blood", UiPlace.Fill(), BloodColour);
        // The image fills the screen, so it must let the pointer through to what lies beneath; the
        // shade below needs the same.
        blood.CatchesInput = false;
        var shade = Ui.Image(hud, "Shade", UiPlace.Fill(), ShadeColour);
        shade.CatchesInput = false;
        // Starts hidden; WorldBlur receives it further down, and PlayerUI's Refresh drives that as
        // panels open and close.
        shade.Object.SetActive(false);
        var bars = SurvivalBars.Create(hud);
        // The feed draws over the panels too: what a craft or a press tells the player is read while a panel is open.
        var feed = MessageFeed.Create(Canvas(runtime, "MessageFeed", sortOrder + 2));
        var controls = ControlsCanvas.Create(runtime, sortOrder);
        // This canvas is not made by the Canvas helper, so its scale mode is set here to match the
        // others. The controls' object must carry a UiCanvas, or building the HUD fails at this
        // point.
        controls.Object.Get<UiCanvas>()!.ScaleMode = UiScaleMode.FitInside;

        var top = Canvas(runtime, "InventoryHud", sortOrder + 1);
        var labels = top.Object.Add(new LanguageLabels());
        var buttons = HudButtons.Create(top);
        var panel = InventoryPanel.Create(top);
        var actions = ActionButtonPanel.Create(top);
        // Both action buttons are children of the actions area, which PlayerUI holds as
        // usingPanel, so switching that one object off hides them together.
        var action = ActionButton.Create(actions.Area);
        ActionButtonPanel.KeyLabel(action.Button, "E");
        var catchButton = CatchButton.Create(actions.Area);
        ActionButtonPanel.KeyLabel(catchButton, "E");
        var craftingParts = CraftingPanel.Create(top);
        var reward = RewardPanel.Create(top, labels);
        var chat = ChatPanel.Create(top, labels);
        var settings = SettingsPanel.Create(top, labels, LangSwitch.ShippedFlags());
        var admin = AdminPanel.Create(top, labels);
        var death = DeathPanel.Create(top);

        // Only the backpack is animated; PlayerUI switches the equipment view on and off at once.
        // Hide is called there with deactivateAtEnd false, and a delayed routine deactivates the
        // backpack instead.
        var inventoryAnimation = panel.Backpack.Object.Add(new UiPanelAnimation { Motion = UiPanelMotion.Fade | UiPanelMotion.Slide, SlideOffset = new(-60f, 0f) });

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
        // The field equipmentPanel takes the title's object, while the equipment panel itself goes
        // to equipmentView.
        tooltip.equipmentPanel = panel.EquipmentTitle.Object;
        tooltip.equipmentView = panel.Equipment.Object;
        // The container indexes rely on the order in which CraftingPanel lists them: components,
        // tools, buildings, equipment. The close button is shared with PlayerUI, which treats it
        // being non-interactable as a sign that a craft is running and refuses to close the panel.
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
        // PlayerUI deactivates the panel after its own CloseDelay, so a duration longer than that
        // delay would cut the closing animation short.
        var craftingAnimation = craftingParts.Panel.Object.Add(new UiPanelAnimation { Motion = UiPanelMotion.Fade | UiPanelMotion.Scale, Duration = 0.2f });
        var blur = hud.Object.Add(new WorldBlur { shade = shade });
        // The caption indexes must follow the order in which RewardPanel creates them.
        // AdminPanel.Row is passed as a function that PlayerUI calls once per listed player; each
        // row needs at least four children, with the name at index 1 and the two indicators at 2
        // and 3.
        var ui = hud.Object.Add(new PlayerUI
        {
            characterProperties = CharacterProperties.Of(runtime),
            cameraProperties = CameraProperties.Of(runtime),
            inventory = inventory,
            inventoryPanel = panel.Backpack.Object,
            equipmentPanel = panel.Equipment.Object,
            craftingPanel = craftingParts.Panel.Object,
            craftingAnimator = craftingAnimation,
            craftingCloseButton = craftingParts.Close,
            crafting = crafting,
            tooltip = tooltip,
            craftingTitle = craftingParts.Title,
            craftingCaptions = [.. craftingParts.Captions],
            sleepText = actions.SleepText,
            rewardPanel = reward.Root.Object,
            chatPanel = chat.Root.Object,
            chatView = chat.View,
            settingPanel = settings.Root.Object,
            adminPanel = admin.Root.Object,
            deathPanel = death.Root.Object,
            buttonPanel = buttons.Row.Object,
            usingPanel = actions.Area.Object,
            adminPanelBtn = buttons.Admin.Object,
            craftingPanelBtn = buttons.Crafting.Object,
            inventoryShowAnimation = inventoryAnimation,
            blurEffect = blur,
            hidedUi = [bars.Area.Object, panel.QuickBar.Object],
            playerRowPrefab = AdminPanel.Row,
            playerListContainer = admin.List,
            noPlayersText = admin.NoPlayers,
            waterText = reward.RefillCaptions[0],
            breadText = reward.RefillCaptions[1],
            meatText = reward.RefillCaptions[2],
            leavesText = reward.PackCaptions[0],
            scrapText = reward.PackCaptions[1],
            woodText = reward.PackCaptions[2],
            logText = reward.PackCaptions[3],
            ropeText = reward.PackCaptions[4],
            seedText = reward.PackCaptions[5],
            applyBtnText = settings.ApplyText,
            sensetivity = settings.SensCaption,
            sensetivityValue = settings.SensValue,
            sensSlider = settings.SensSlider,
            autoHookToggle = settings.AutoHook,
            settingsView = settings.Panel,
            cameraModeText = buttons.CameraMode,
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
        // PlayerUI takes only the first three refill captions, so the fourth gets its text through
        // the shared labels.
        labels.Add(reward.RefillCaptions[3], "REST");
        // Titles of closed panels can be listed too, because MessageFeedPlace skips inactive ones.
        // The last four panels are searched for a child named "Title"; if it is renamed, the entry
        // is dropped without an error and the feed no longer avoids that panel.
        feed.Object.Add(new MessageFeedPlace
        {
            titles =
            [
                panel.BackpackTitle.Rect, panel.EquipmentTitle.Rect, craftingParts.Title.Rect, death.Header.Rect,
                .. new[] { reward.Root, chat.Root, settings.Root, admin.Root }.Select(p => p.Object.FindChild("Title")?.Get<UiRect>()).OfType<UiRect>(),
            ],
        });
        settings.Panel.playerUI = ui;
        chat.View.playerUI = ui;
        chat.View.msgCountText = buttons.ChatCounter;
        Bind(ui, buttons, reward, chat, admin, settings);
        // Bind is not given the crafting parts, so their close button is connected here.
        // ShowCrafting toggles, and during a craft it only posts a message.
        craftingParts.Close.Clicked.Add(ui.ShowCrafting);
        RewardPacks.Create(panel.Backpack, inventory, labels);

        // A new player's hints draw with the feed, over the panels' canvas.
        FirstHints.Create(runtime, ui, inventory, sortOrder + 2);
        top.Object.Add(new InventoryKeys { playerUI = ui, inventory = inventory });
        // The keys call the same PlayerUI methods as the buttons, so both obey the same rules for
        // opening and closing.
        top.Object.Add(new PanelKeys { playerUI = ui });
        top.Object.Add(new ActionButtonKeys { button = action.Button, hookHandler = action.HookHandler, inventory = inventory });
        top.Object.Add(new ActionButtonKeys { button = catchButton });
        // The feed belongs to its own canvas, so hiding the returned HUD canvas does not hide it.
        return new PlayerHudParts(hud, feed, controls, ui, inventory, chat.View);
    }

    private static UiCanvas Canvas(GameRuntime runtime, string name, int sortOrder)
    {
        var canvas = Ui.Canvas(runtime, name, sortOrder);
        canvas.ScaleMode = UiScaleMode.FitInside;
        return canvas;
    }

    /// <summary>What each button does: the main buttons open their panels, each panel's close button closes it.</summary>
    private static void Bind(PlayerUI ui, HudButtons.Parts buttons, RewardPanel.Parts reward, ChatPanel.Parts chat, AdminPanel.Parts admin, SettingsPanel.Parts settings)
    {
        // Most of these methods toggle, which is why a main button and its panel's close button
        // can share one handler.
        buttons.Inventory.Clicked.Add(ui.ShowInventory);
        buttons.Crafting.Clicked.Add(ui.ShowCrafting);
        buttons.Reward.Clicked.Add(ui.ShowRewarding);
        buttons.Chat.Clicked.Add(ui.ShowChat);
        buttons.Settings.Clicked.Add(ui.ShowSettings);
        // ToggleAdmin also checks that this peer is the master and fills the player list, which
        // ShowAdminMenu alone does not.
        buttons.Admin.Clicked.Add(ui.ToggleAdmin);
        buttons.Camera.Clicked.Add(() =>
        {
            // The settings view is shown again only after the switch, so it runs with the new mode
            // in place. PanelKeys repeats this pair for its camera key; change both together.
            ui.CameraSwitch();
            ui.settingsView?.Show();
        });
        reward.Close.Clicked.Add(ui.ShowRewarding);
        chat.Close.Clicked.Add(ui.ShowChat);
        admin.Close.Clicked.Add(() => ui.ShowAdminMenu(false));
        settings.Close.Clicked.Add(ui.ShowSettings);
        for (var i = 0; i < reward.RefillButtons.Count; i++)
        {
            // Each handler needs its own copy: a for loop has one shared variable, so capturing i
            // would make every button pass the final count. Refill ids start at 0, and playerStats
            // is looked up at the click, which does nothing while it is null.
            var id = i;
            reward.RefillButtons[i].Clicked.Add(() => ui.playerStats?.RewardRegenerate(id));
        }

        for (var i = 0; i < reward.PackButtons.Count; i++)
        {
            // Pack ids start at 1, unlike the refills: the first button passes 1, the second 2.
            var id = i + 1;
            reward.PackButtons[i].Clicked.Add(() => ui.inventory?.RewardResources(id));
        }
    }
}

/// <summary>What <see cref="PlayerHud.Create"/> made: the HUD canvas, the feed on it, the controls' registry, the HUD's logic, the inventory and the chat window.</summary>
public sealed record PlayerHudParts(UiCanvas Hud, MessageArray Feed, MobileInput Controls, PlayerUI PlayerUI, Inventory.Inventory Inventory, ChatView Chat);
