using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Text;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The local player's screen in the game: it opens and closes the inventory, crafting, reward, chat, settings and
/// admin panels and the death panel, blurs the world behind them and hides the touch controls and the main buttons
/// while one is open, cycles the camera mode, holds the look sensitivity, switches automatic hooking, and gives the
/// room's master the panel that grants or withdraws each other player's right to build and to remove blocks. It sits
/// on the HUD of the game scene; the local character attaches itself when it wakes.
/// </summary>
public sealed partial class PlayerUI : Component, IPlayerScreen, IInventoryScreen, INetworkCallbacks
{
    /// <summary>Seconds the closing inventory and crafting panels take before they go.</summary>
    public const float CloseDelay = 0.5f;

    // Authored with the HUD: the shared records, panels, animations and buttons.
    public CharacterProperties characterProperties = null!;
    public CameraProperties cameraProperties = null!;
    public Inventory.Inventory? inventory;
    public SceneObject? inventoryPanel;
    public SceneObject? equipmentPanel;
    public SceneObject? craftingPanel;
    public SceneObject? rewardPanel;
    public SceneObject? settingPanel;
    public SceneObject? chatPanel;
    public ChatView? chatView;
    public SceneObject? adminPanel;
    public SceneObject? deathPanel;
    public SceneObject? buttonPanel;
    public SceneObject? usingPanel;
    public SceneObject? adminPanelBtn;
    public SceneObject? craftingPanelBtn;
    public UiPanelAnimation? inventoryShowAnimation;
    public UiPanelAnimation? craftingAnimator;
    public Crafting? crafting;
    public Tooltip? tooltip;
    public WorldBlur? blurEffect;
    public List<SceneObject> hidedUi = [];

    /// <summary>The crafting panel's close button: while a craft runs it is not interactable, and the panel stays open.</summary>
    public UiButton? craftingCloseButton;

    // The admin panel's player list: one row per other player, made from the template under the container.
    public Func<UiParent, SceneObject>? playerRowPrefab;
    public UiRect? playerListContainer;
    public UiText? noPlayersText;
    public List<SceneObject> playersList = [];

    // Labels filled from the text table at wake (and again when the language changes).
    public UiText? componentsText;
    public UiText? toolsText;
    public UiText? buildsText;
    public UiText? equipText;
    public UiText? leavesText;
    public UiText? ropeText;
    public UiText? woodText;
    public UiText? logText;
    public UiText? scrapText;
    public UiText? seedText;
    public UiText? breadText;
    public UiText? waterText;
    public UiText? potatoText;
    public UiText? meatText;
    public UiText? applyBtnText;
    public UiText? inventoryText;
    public UiText? craftingTitle;
    public List<UiText> craftingCaptions = [];
    public UiText? sleepText;

    /// <summary>Panels of other parts over the HUD (an open chest), asked first by <see cref="CloseTopmost"/>: each closes itself and says so.</summary>
    public List<Func<bool>> closeFirst = [];
    public UiText? deathHeaderText;
    public UiText? deathLabelText1;
    public UiText? deathLabelText2;
    public UiText? deathInfoText1;
    public UiText? deathInfoText2;
    public UiText? deathBtnText1;
    public UiText? deathBtnText2;
    public UiButton? deathButton1;
    public UiButton? deathButton2;

    // The settings panel's look sensitivity and automatic hooking, and the camera button's mode.
    public UiText? sensetivity;
    public UiText? sensetivityValue;
    public UiSlider? sensSlider;
    public UiToggle? autoHookToggle;
    public UiText? cameraModeText;
    public SettingsPanel? settingsView;

    // The survival values' bars and overlay, taken by the character when it attaches.
    public UiImage? sleepLevel;
    public UiImage? thirstLevel;
    public UiImage? hungryLevel;
    public UiImage? healthLevel;
    public UiImage? blood;

    // Run-time state.
    public SceneObject? controllerView;
    public Camera? equipmentCamera;
    public PlayerStats? playerStats;
    public int cameraState;
    public float sensetivityLevel = 1f;

    private readonly List<HudPanel> _open = [];
    private readonly HashSet<HudPanel> _closing = [];
    private LocalizationTable _texts = null!;
    private NetworkSession _network = null!;
    private FloatShared _float = null!;
    private string? _labelledIn;
    private bool _sleeping;
    private bool _controllerHidden;

    /// <summary>The panels open now, the last opened last: Escape closes the last.</summary>
    public IReadOnlyList<HudPanel> OpenPanels => _open;

    public bool IsInventoryOpen => IsOpen(HudPanel.Inventory);

    public bool IsCraftingOpen => IsOpen(HudPanel.Crafting);

    /// <summary>A panel covers the game, or the death panel does.</summary>
    public bool IsAnyPanelOpen => _open.Count > 0 || IsDeathShown;

    public bool IsOpen(HudPanel panel) => _open.Contains(panel);

    /// <summary>The death panel is up: nothing else opens until the player is revived.</summary>
    public bool IsDeathShown => deathPanel is { ActiveSelf: true };

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        _network = NetworkSession.Of(Runtime);
        _float = FloatShared.Of(Runtime);
        characterProperties ??= CharacterProperties.Of(Runtime);
        cameraProperties ??= CameraProperties.Of(Runtime);
        WakeSettings();
        FillLabels();
        deathButton1?.Clicked.Add(() => playerStats?.Resurrection(0));
        deathButton2?.Clicked.Add(() => playerStats?.Resurrection(1));
    }

    protected override void Begin()
    {
        controllerView ??= Runtime.Objects.FindWithTag(ControlsCanvas.Tag);
        BeginSettings();

        // Decided once: a player who became the master later would not have the right set up for them anyway.
        _startedAsMaster = _network.IsMasterClient;
        adminPanelBtn?.SetActive(_startedAsMaster);
        craftingPanelBtn?.SetActive(craftingPanel is not null);
        Refresh();
    }

    protected override void LateTick()
    {
        if (_texts.Language != _labelledIn)
        {
            FillLabels();
        }

        FitPortrait();
    }

    protected override void AppQuit() => StoreSettings();

    protected override void OnDestroyed()
    {
        NameTagSystem.Of(Runtime).Hidden = false;
        StoreSettings();
    }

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

    /// <summary>Lying down hides the HUD's parts listed for it and the touch controls; waking shows them again.</summary>
    public void HideUI(bool b)
    {
        _sleeping = b;
        foreach (var part in hidedUi)
        {
            part.SetActive(!b);
        }

        Refresh();
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public void Wait(float seconds, Action action) => RunLater("Wait", seconds, action);

    private void FillLabels()
    {
        _labelledIn = _texts.Language;
        Fill(componentsText, "COMPONENTS");
        Fill(toolsText, "TOOLS");
        Fill(buildsText, "UPGRADE");
        Fill(equipText, "EQUIP");
        Fill(leavesText, "Leaves");
        Fill(ropeText, "Rope");
        Fill(woodText, "Wood");
        Fill(logText, "Log");
        Fill(scrapText, "Scrap");
        Fill(seedText, "Seed");
        Fill(breadText, "Bread");
        Fill(waterText, "BobNormal");
        Fill(potatoText, "Potato");
        Fill(meatText, "Meat");
        Fill(applyBtnText, "APPLY");
        Fill(inventoryText, "INVENTORY");
        Fill(craftingTitle, "CRAFTING");
        Fill(sleepText, "SLEEPING");
        for (var i = 0; i < craftingCaptions.Count && i < CraftingPanel.Tabs.Count; i++)
        {
            Fill(craftingCaptions[i], CraftingPanel.Tabs[i].Caption);
        }

        Fill(sensetivity, "SENS");
        if (IsDeathShown)
        {
            FillDeathLabels();
        }

        ShowCameraMode();
    }

    private void FillDeathLabels()
    {
        Fill(deathHeaderText, "DEATHDIALOG");
        Fill(deathBtnText1, "RESUMO");
        Fill(deathBtnText2, "RESUMO");
        Fill(deathLabelText1, "DL1");
        Fill(deathLabelText2, "DL2");
        Fill(deathInfoText1, "DI1");
        Fill(deathInfoText2, "DI2");
    }

    private void Fill(UiText? text, string key)
    {
        if (text is not null)
        {
            text.Text = _texts.GetText(key);
        }
    }

    /// <summary>The portrait camera draws where the equipment panel leaves room for it, whatever the window's shape.</summary>
    private void FitPortrait()
    {
        if (equipmentCamera is not { Enabled: true } camera || equipmentPanel?.Get<UiRect>() is not { } panel)
        {
            return;
        }

        var screen = Runtime.Screen;
        var area = InventoryPanel.PortraitArea(panel);
        camera.Viewport = new Engine.Geometry.RectF(area.X / screen.Width, area.Y / screen.Height, area.Width / screen.Width, area.Height / screen.Height);
    }
}
