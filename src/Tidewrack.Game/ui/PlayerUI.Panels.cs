using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Hud;

/// <summary>
/// Opening and closing the panels. One of the large panels (inventory, crafting, reward, chat, admin) is open at a
/// time: opening another closes it. While one is open, or closing, the world is blurred behind it (the reward panel
/// leaves the world sharp) and the touch controls and the main buttons are hidden; the settings panel hides the touch
/// controls only, and closes when another panel opens. The death panel closes every other panel and keeps them shut until the revival.
/// </summary>
public sealed partial class PlayerUI
{
    private static readonly HudPanel[] Large = [HudPanel.Inventory, HudPanel.Crafting, HudPanel.Reward, HudPanel.Chat, HudPanel.Admin];

    /// <summary>Opens the inventory with the equipment view, or closes both (the inventory after its animation).</summary>
    public void ShowInventory()
    {
        if (!IsOpen(HudPanel.Inventory))
        {
            if (!BeginOpening(HudPanel.Inventory))
            {
                return;
            }

            StopRoutine("CloseInventory");
            _closing.Remove(HudPanel.Inventory);
            HideSettings();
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
            FitPortrait();
            ResetUseButton();
            Refresh();
            return;
        }

        _open.Remove(HudPanel.Inventory);
        _closing.Add(HudPanel.Inventory);
        inventoryShowAnimation?.Hide(deactivateAtEnd: false);
        equipmentCamera?.Enabled = false;
        equipmentPanel?.SetActive(false);
        inventory?.HideTooltip(null);
        StopRoutine("CloseInventory");
        RunLater("CloseInventory", CloseDelay, () =>
        {
            _closing.Remove(HudPanel.Inventory);
            inventoryPanel?.SetActive(false);
            Refresh();
        });
        Refresh();
    }

    /// <summary>Opens the crafting panel, or closes it after its animation; while a craft runs it stays open.</summary>
    public void ShowCrafting()
    {
        if (!IsOpen(HudPanel.Crafting))
        {
            if (craftingPanel is null || !BeginOpening(HudPanel.Crafting))
            {
                return;
            }

            StopRoutine("CloseCrafting");
            _closing.Remove(HudPanel.Crafting);
            HideSettings();
            if (craftingAnimator is not null)
            {
                craftingAnimator.Show();
            }
            else
            {
                craftingPanel?.SetActive(true);
            }

            ResetUseButton();
            Refresh();
            return;
        }

        if (CraftRunning())
        {
            return;
        }

        _open.Remove(HudPanel.Crafting);
        _closing.Add(HudPanel.Crafting);
        craftingAnimator?.Hide(deactivateAtEnd: false);
        inventory?.HideTooltip(null);
        StopRoutine("CloseCrafting");
        RunLater("CloseCrafting", CloseDelay, () =>
        {
            _closing.Remove(HudPanel.Crafting);
            craftingPanel?.SetActive(false);
            Refresh();
        });
        Refresh();
    }

    /// <summary>A craft is running: the crafting panel's close button is off, and so is every other way out.</summary>
    public bool IsCraftingHeld => IsOpen(HudPanel.Crafting) && (crafting is { imWaiting: true } || craftingCloseButton is { IsInteractable: false });

    /// <summary>A running craft keeps the crafting panel open, and the player is told so.</summary>
    private bool CraftRunning()
    {
        if (!IsCraftingHeld)
        {
            return false;
        }

        MessageFeedState.Of(Runtime).Add(_texts.GetText("CRAFTBUSY"));
        return true;
    }

    /// <summary>Opens or closes the panel of rewarded refills and resources.</summary>
    public void ShowRewarding()
    {
        if (!IsOpen(HudPanel.Reward))
        {
            if (!BeginOpening(HudPanel.Reward))
            {
                return;
            }

            HideSettings();
            rewardPanel?.SetActive(true);
            ResetUseButton();
        }
        else
        {
            _open.Remove(HudPanel.Reward);
            rewardPanel?.SetActive(false);
        }

        Refresh();
    }

    /// <summary>Opens the chat with its input ready for typing, or closes it.</summary>
    public void ShowChat()
    {
        var view = chatView;
        if (!IsOpen(HudPanel.Chat))
        {
            if (!BeginOpening(HudPanel.Chat))
            {
                return;
            }

            HideSettings();
            chatPanel?.SetActive(true);
            ResetUseButton();
            view?.Opened();
        }
        else
        {
            _open.Remove(HudPanel.Chat);
            chatPanel?.SetActive(false);
            view?.Closed();
        }

        Refresh();
    }

    /// <summary>Opens or closes the settings; on opening, the sensitivity's caption and value are shown afresh.</summary>
    public void ShowSettings()
    {
        if (!IsOpen(HudPanel.Settings))
        {
            if (IsDeathShown)
            {
                return;
            }

            _open.Add(HudPanel.Settings);
            settingPanel?.SetActive(true);
            Fill(sensetivity, "SENS");
            ShowSensitivity(cameraProperties.sensetivity);
            ShowSettingsState();
        }
        else
        {
            _open.Remove(HudPanel.Settings);
            settingPanel?.SetActive(false);
            StoreSettings();
        }

        Refresh();
    }

    /// <summary>The admin panel (only the master has its button): open with the player list filled, or closed.</summary>
    public void ShowAdminMenu(bool state)
    {
        if (state)
        {
            if (!IsOpen(HudPanel.Admin))
            {
                if (!BeginOpening(HudPanel.Admin))
                {
                    return;
                }

                HideSettings();
                adminPanel?.SetActive(true);
                ResetUseButton();
            }
        }
        else if (IsOpen(HudPanel.Admin))
        {
            _open.Remove(HudPanel.Admin);
            adminPanel?.SetActive(false);
        }

        Refresh();
    }

    /// <summary>The admin button and key: the panel with a fresh list, or closed again.</summary>
    public void ToggleAdmin()
    {
        if (IsOpen(HudPanel.Admin))
        {
            ShowAdminMenu(false);
            return;
        }

        if (!_startedAsMaster || !_network.IsMasterClient)
        {
            return;
        }

        ShowAdminMenu(true);
        ShowAdminPanel();
    }

    /// <summary>Touch controls and main buttons shown when <paramref name="show"/>; hidden, with the world blurred, when not.</summary>
    public void ShowController(bool show)
    {
        _controllerHidden = !show;
        Refresh();
    }

    /// <summary>Opens or closes one panel, as its button does.</summary>
    public void Toggle(HudPanel panel)
    {
        switch (panel)
        {
            case HudPanel.Inventory:
                ShowInventory();
                break;
            case HudPanel.Crafting:
                ShowCrafting();
                break;
            case HudPanel.Reward:
                ShowRewarding();
                break;
            case HudPanel.Chat:
                ShowChat();
                break;
            case HudPanel.Settings:
                ShowSettings();
                break;
            case HudPanel.Admin:
                ToggleAdmin();
                break;
        }
    }

    /// <summary>
    /// Closes what is on top: the item tooltip before its panel, then the panel opened last; false when nothing was
    /// open. A running craft keeps its panel and its view (and says so).
    /// </summary>
    public bool CloseTopmost()
    {
        foreach (var close in closeFirst)
        {
            if (close())
            {
                return true;
            }
        }

        if (tooltip is { IsShown: true } && !IsCraftingHeld && _open.LastOrDefault() is not HudPanel.Settings)
        {
            inventory?.HideTooltip(null);
            return true;
        }

        if (_open.Count == 0)
        {
            return false;
        }

        Toggle(_open[^1]);
        return true;
    }

    /// <summary>Shows the death panel (closing every other panel at once) or hides it.</summary>
    public void DeathDialog(bool show)
    {
        if (show)
        {
            FillDeathLabels();
            StopRoutine("CloseInventory");
            StopRoutine("CloseCrafting");
            settingPanel?.SetActive(false);
            inventoryPanel?.SetActive(false);
            equipmentPanel?.SetActive(false);
            equipmentCamera?.Enabled = false;
            craftingPanel?.SetActive(false);
            rewardPanel?.SetActive(false);
            adminPanel?.SetActive(false);
            if (IsOpen(HudPanel.Chat))
            {
                chatView?.Closed();
            }

            chatPanel?.SetActive(false);
            inventory?.HideTooltip(null);
            _open.Clear();
            _closing.Clear();
            Runtime.Input.CursorCaptured = false;
        }

        deathPanel?.SetActive(show);
        Refresh();
    }

    /// <summary>A panel may open unless the death panel is up; the other large panel open goes first.</summary>
    private bool BeginOpening(HudPanel panel)
    {
        if (IsDeathShown)
        {
            return false;
        }

        foreach (var other in Large)
        {
            if (other != panel && IsOpen(other))
            {
                if (other == HudPanel.Crafting && CraftRunning())
                {
                    return false;
                }

                CloseNow(other);
            }
        }

        _open.Add(panel);

        // A panel needs the pointer: a captured cursor is let go.
        Runtime.Input.CursorCaptured = false;
        return true;
    }

    /// <summary>A panel makes way for another at once, without its closing animation.</summary>
    private void CloseNow(HudPanel panel)
    {
        switch (panel)
        {
            case HudPanel.Inventory:
                ShowInventory();
                StopRoutine("CloseInventory");
                _closing.Remove(HudPanel.Inventory);
                inventoryPanel?.SetActive(false);
                break;
            case HudPanel.Crafting:
                ShowCrafting();
                StopRoutine("CloseCrafting");
                _closing.Remove(HudPanel.Crafting);
                craftingPanel?.SetActive(false);
                break;
            default:
                Toggle(panel);
                break;
        }
    }

    private void HideSettings()
    {
        if (IsOpen(HudPanel.Settings))
        {
            ShowSettings();
        }

        settingPanel?.SetActive(false);
    }

    /// <summary>The item-use button forgets the item and the place it was offered for.</summary>
    private void ResetUseButton() => inventory?.ActivateButton("", null, false, null);

    private bool Shows(HudPanel panel) => _open.Contains(panel) || _closing.Contains(panel);

    /// <summary>What the open panels, the death panel and sleep make of the blur, the controls, the buttons and the item-use area.</summary>
    private void Refresh()
    {
        var dead = IsDeathShown;
        var blur = _controllerHidden || dead || Shows(HudPanel.Inventory) || Shows(HudPanel.Crafting) || Shows(HudPanel.Chat) || Shows(HudPanel.Admin);
        var covered = _controllerHidden || Shows(HudPanel.Inventory) || Shows(HudPanel.Crafting) || Shows(HudPanel.Reward) || Shows(HudPanel.Chat) || Shows(HudPanel.Admin);
        var useCovered = dead || Shows(HudPanel.Crafting) || Shows(HudPanel.Reward) || Shows(HudPanel.Chat) || Shows(HudPanel.Admin);
        if (blurEffect is not null)
        {
            blurEffect.ShadeShown = !Shows(HudPanel.Inventory);
            blurEffect.SetOn(blur);
        }

        // The settings leave the main buttons up (the gear closes them) but the stick and pad would sit under them.
        controllerView?.SetActive(!covered && !dead && !_sleeping && !Shows(HudPanel.Settings));

        // Names over the other players, drawn sharp, would float over the panels' words and the blurred world.
        NameTagSystem.Of(Runtime).Hidden = blur || covered || Shows(HudPanel.Settings);
        buttonPanel?.SetActive(!covered && !dead && !_sleeping);
        usingPanel?.SetActive(!useCovered);
    }
}
