using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Text;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The local player's screen in the game: it opens and closes the inventory with the equipment view, shows the
/// death panel, and hides the HUD while the player sleeps. It sits on the HUD of the game scene; the local character
/// attaches itself when it wakes, and from then on the survival bars, the inventory and the death panel are its.
/// </summary>
public sealed class PlayerUI : Component, IPlayerScreen, Inventory.IInventoryScreen
{
    /// <summary>Seconds the closing panels take before they go.</summary>
    public const float CloseDelay = 0.5f;

    // Authored with the HUD.
    public Inventory.Inventory? inventory;
    public SceneObject? inventoryPanel;
    public SceneObject? equipmentPanel;
    public SceneObject? deathPanel;
    public SceneObject? buttonPanel;
    public SceneObject? usingPanel;
    public SceneObject? settingPanel;
    public SceneObject? craftingPanel;
    public SceneObject? rewardPanel;
    public SceneObject? chatPanel;
    public UiImage? blurEffect;
    public UiPanelAnimation? inventoryShowAnimation;
    public UiPanelAnimation? craftingAnimator;
    public Crafting? crafting;
    public Tooltip? tooltip;
    public List<SceneObject> hidedUi = [];
    public UiText? deathHeaderText;
    public UiText? deathLabelText1;
    public UiText? deathLabelText2;
    public UiText? deathInfoText1;
    public UiText? deathInfoText2;
    public UiText? deathBtnText1;
    public UiText? deathBtnText2;
    public UiButton? deathButton1;
    public UiButton? deathButton2;
    public UiImage? sleepLevel;
    public UiImage? thirstLevel;
    public UiImage? hungryLevel;
    public UiImage? healthLevel;
    public UiImage? blood;
    public UiText? inventoryText;
    public UiText? equipText;
    public UiText? craftingTitle;
    public List<UiText> craftingCaptions = [];
    public UiText? sleepText;

    // Run-time state.
    public SceneObject? controllerView;
    public Camera? equipmentCamera;
    public PlayerStats? playerStats;

    private LocalizationTable _texts = null!;

    /// <summary>The inventory panel is open (or opening).</summary>
    public bool IsInventoryOpen { get; private set; }

    /// <summary>The crafting panel is open (or opening).</summary>
    public bool IsCraftingOpen { get; private set; }

    /// <summary>A panel covers the game: the inventory, crafting or the death panel.</summary>
    public bool IsAnyPanelOpen => IsInventoryOpen || IsCraftingOpen || deathPanel is { ActiveSelf: true };

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        Fill(inventoryText, "INVENTORY");
        Fill(equipText, "EQUIP");
        Fill(craftingTitle, "CRAFTING");
        Fill(sleepText, "SLEEPING");
        for (var i = 0; i < craftingCaptions.Count && i < CraftingPanel.Tabs.Count; i++)
        {
            Fill(craftingCaptions[i], CraftingPanel.Tabs[i].Caption);
        }
        deathButton1?.Clicked.Add(() => playerStats?.Resurrection(0));
        deathButton2?.Clicked.Add(() => playerStats?.Resurrection(1));
    }

    protected override void Begin() => controllerView ??= Runtime.Objects.FindWithTag(ControlsCanvas.Tag);

    /// <summary>The local character has woken: its survival values show here and the inventory is its.</summary>
    public void AttachPlayer(PlayerStats stats)
    {
        ArgumentNullException.ThrowIfNull(stats);
        playerStats = stats;
        controllerView ??= Runtime.Objects.FindWithTag(ControlsCanvas.Tag);
        equipmentCamera = stats.Object.GetAllInChildren<Camera>(includeInactive: true).Find(c => c.Object.Get<EquipmentCamera>() is not null);
        stats.AttachHud(this, new SurvivalView(sleepLevel, thirstLevel, hungryLevel, healthLevel, blood, inventory));
        if (tooltip is not null && equipmentCamera is not null)
        {
            tooltip.equipmentCameraObject = equipmentCamera.Object;
            tooltip.equipmentCameraComponent = equipmentCamera;
        }

        if (inventory is not null)
        {
            inventory.playerUI = this;
            inventory.AttachCharacter(stats, stats.Get<PlayerController>(), stats.Get<CharacterClothes>());
        }
    }

    /// <summary>Opens the inventory with the equipment view, or closes both.</summary>
    public void ShowInventory()
    {
        if (!IsInventoryOpen)
        {
            // One panel at a time: crafting gives way, unless a craft holds it open.
            if (IsCraftingOpen && !CloseCraftingNow())
            {
                return;
            }

            // The panels blur what is behind them; a blur over the whole screen would blur the character's portrait too.
            IsInventoryOpen = true;
            settingPanel?.SetActive(false);
            if (inventoryShowAnimation is not null)
            {
                inventoryShowAnimation.Show();
            }
            else
            {
                inventoryPanel?.SetActive(true);
            }

            equipmentPanel?.SetActive(true);
            equipmentCamera?.Enabled = true;
            ShowControls(false);
            inventory?.ActivateButton("", null, false, null);
            Runtime.Input.CursorCaptured = false;
            return;
        }

        IsInventoryOpen = false;
        inventoryShowAnimation?.Hide(deactivateAtEnd: false);
        equipmentCamera?.Enabled = false;
        equipmentPanel?.SetActive(false);
        inventory?.HideTooltip(null);
        RunLater("CloseInventory", CloseDelay, () =>
        {
            if (IsInventoryOpen)
            {
                return;
            }

            inventoryPanel?.SetActive(false);
            ShowControls(true);
        });
    }

    /// <summary>
    /// Opens the crafting panel, or closes it; a running craft keeps it open (its close button is blocked too) and the
    /// player is told so.
    /// </summary>
    public void ShowCrafting()
    {
        if (!IsCraftingOpen)
        {
            if (IsInventoryOpen)
            {
                CloseInventoryNow();
            }

            IsCraftingOpen = true;
            settingPanel?.SetActive(false);
            if (craftingAnimator is not null)
            {
                craftingAnimator.Show();
            }
            else
            {
                craftingPanel?.SetActive(true);
            }

            ShowControls(false);
            usingPanel?.SetActive(false);
            inventory?.ActivateButton("", null, false, null);
            Runtime.Input.CursorCaptured = false;
            return;
        }

        if (CraftRunning())
        {
            return;
        }

        IsCraftingOpen = false;
        craftingAnimator?.Hide(deactivateAtEnd: false);
        inventory?.HideTooltip(null);
        RunLater("CloseCrafting", CloseDelay, () =>
        {
            if (IsCraftingOpen)
            {
                return;
            }

            craftingPanel?.SetActive(false);
            usingPanel?.SetActive(true);
            ShowControls(true);
        });
    }

    /// <summary>
    /// Escape: closes what is on top, the tooltip before its panel; false when nothing was open. A running craft keeps
    /// its panel (and its view) open.
    /// </summary>
    public bool CloseTopmost()
    {
        if (tooltip is { IsShown: true } && !(IsCraftingOpen && CraftRunning()))
        {
            inventory?.HideTooltip(null);
            return true;
        }

        if (IsCraftingOpen)
        {
            ShowCrafting();
            return true;
        }

        if (IsInventoryOpen)
        {
            ShowInventory();
            return true;
        }

        return false;
    }

    /// <summary>Shows the death panel (hiding every other panel) or hides it.</summary>
    public void DeathDialog(bool show)
    {
        if (show)
        {
            Fill(deathHeaderText, "DEATHDIALOG");
            Fill(deathBtnText1, "RESUMO");
            Fill(deathBtnText2, "RESUMO");
            Fill(deathLabelText1, "DL1");
            Fill(deathLabelText2, "DL2");
            Fill(deathInfoText1, "DI1");
            Fill(deathInfoText2, "DI2");
            settingPanel?.SetActive(false);
            inventoryPanel?.SetActive(false);
            equipmentPanel?.SetActive(false);
            equipmentCamera?.Enabled = false;
            craftingPanel?.SetActive(false);
            rewardPanel?.SetActive(false);
            chatPanel?.SetActive(false);
            IsInventoryOpen = false;
            IsCraftingOpen = false;
            inventory?.HideTooltip(null);
            Runtime.Input.CursorCaptured = false;
        }

        deathPanel?.SetActive(show);
        Blur(show);
        buttonPanel?.SetActive(!show);
        usingPanel?.SetActive(!show);
        if (!show)
        {
            ShowControls(true);
        }
    }

    /// <summary>Lying down hides the HUD's parts listed for it and the touch controls; waking shows them again.</summary>
    public void HideUI(bool b)
    {
        foreach (var part in hidedUi)
        {
            part.SetActive(!b);
        }

        controllerView?.SetActive(!b);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds, Action action) => RunLater("Wait", seconds, action);

    /// <summary>A craft is running: it keeps the crafting panel open, and says so.</summary>
    private bool CraftRunning()
    {
        if (crafting is not { imWaiting: true })
        {
            return false;
        }

        MessageFeedState.Of(Runtime).Add(_texts.GetText("CRAFTBUSY"));
        return true;
    }

    /// <summary>Crafting closes at once to make way for the inventory; false while a craft holds it open.</summary>
    private bool CloseCraftingNow()
    {
        if (CraftRunning())
        {
            return false;
        }

        IsCraftingOpen = false;
        inventory?.HideTooltip(null);
        craftingPanel?.SetActive(false);
        usingPanel?.SetActive(true);
        return true;
    }

    /// <summary>The inventory closes at once to make way for crafting.</summary>
    private void CloseInventoryNow()
    {
        IsInventoryOpen = false;
        equipmentCamera?.Enabled = false;
        equipmentPanel?.SetActive(false);
        inventory?.HideTooltip(null);
        inventoryPanel?.SetActive(false);
    }

    private void ShowControls(bool show)
    {
        controllerView?.SetActive(show);
        buttonPanel?.SetActive(show);
    }

    private void Blur(bool on) => blurEffect?.Object.SetActive(on);

    private void Fill(UiText? text, string key)
    {
        if (text is not null)
        {
            text.Text = _texts.GetText(key);
        }
    }
}
