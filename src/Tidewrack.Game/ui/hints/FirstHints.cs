using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Sea;
using Tidewrack.Game.Text;
using Tidewrack.Game.TouchControls;

namespace Tidewrack.Game.Hud.Hints;

/// <summary>
/// The short line a new player reads above the quick bar the first time a control matters (walk, look, the hook, the
/// inventory, crafting, building), in their language; each goes for good once its control is used, remembered for
/// the player (see <see cref="HintGuide"/> and <see cref="HintMemory"/>).
/// </summary>
public sealed class FirstHints : Component
{
    /// <summary>Seconds a hint takes to fade in.</summary>
    public const float FadeIn = 0.25f;

    /// <summary>Seconds between two looks at whether something can be crafted.</summary>
    public const float CraftCheckEvery = 0.5f;

    public PlayerUI? playerUI;
    public Inventory.Inventory? inventory;
    public SceneObject? panel;
    public UiText? text;

    private LocalizationTable? _texts;
    private MobileInputState? _controls;
    private HintGuide? _guide;
    private FirstHint? _shown;
    private string? _language;
    private float _shownFor;
    private bool _wasCrafting;
    private int _crafts;
    private bool _canCraft;
    private float _craftCheck;
    private GameMenu? _menu;

    /// <summary>The hint on screen, or none.</summary>
    public FirstHint? Shown => _shown;

    /// <summary>The decisions behind the hints, once the player's account is known.</summary>
    public HintGuide? Guide => _guide;

    /// <summary>The text keys of the hints, one a hint.</summary>
    public static string TextKey(FirstHint hint) => "HINT" + hint.ToString().ToUpperInvariant();

    public static FirstHints Create(GameRuntime runtime, PlayerUI ui, Inventory.Inventory inventory, int sortOrder)
    {
        var canvas = Ui.Canvas(runtime, "FirstHints", sortOrder);
        canvas.ScaleMode = UiScaleMode.FitInside;
        var area = Ui.Panel(canvas, "Hint", UiPlace.At(UiAnchor.Bottom, 0, -172, 640, 64), Colour.FromBytes(8, 22, 32, 200), Content.Sprites.HudSprites.Slot());
        area.CatchesInput = false;
        var line = Ui.Text(area, "Text", "", UiPlace.Fill(16, 6, 16, 6), 20, UiTextAlign.Centre, Colour.FromBytes(255, 244, 214));
        line.CatchesInput = false;
        area.Object.Add(new UiGroup());
        area.Object.SetActive(false);
        return canvas.Object.Add(new FirstHints { playerUI = ui, inventory = inventory, panel = area.Object, text = line });
    }

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        _controls = MobileInputState.Of(Runtime);
    }

    protected override void LateTick()
    {
        var dt = Runtime.Clock.FrameTime;
        var facts = Facts(dt);
        if (_guide is null && facts.Playing && inventory is { } inv)
        {
            _guide = new HintGuide(new HintMemory(Runtime.Settings, inv.userId));
        }

        var done = _guide?.Memory.Done.Count ?? 0;
        Show(_guide?.Update(facts, dt), dt);
        if (_guide is { } guide && guide.Memory.Done.Count != done)
        {
            Runtime.Log.Info("First-time hints done: " + string.Join(", ", guide.Memory.Done.Order()) + ".");
        }
    }

    private void Show(FirstHint? hint, float dt)
    {
        if (panel is null || text is null)
        {
            return;
        }

        if (hint != _shown)
        {
            _shown = hint;
            _shownFor = 0f;
            _language = null;
            panel.SetActive(hint is not null);
        }

        if (hint is not { } h)
        {
            return;
        }

        // The player's language now, and again whenever they change it.
        if (_texts is { } texts && texts.Language != _language)
        {
            _language = texts.Language;
            text.Text = texts.GetText(TextKey(h));
        }

        _shownFor += dt;
        if (panel.Get<UiGroup>() is { } group)
        {
            group.Alpha = Math.Clamp(_shownFor / FadeIn, 0f, 1f);
        }
    }

    private HintFacts Facts(float dt)
    {
        if (playerUI is not { } ui || inventory is not { IsRestored: true } inv || ui.playerStats is not { IsDeath: false } stats || inv.imSleep || ui.IsDeathShown)
        {
            return default;
        }

        var crafting = ui.crafting;
        var making = crafting is { imWaiting: true };
        if (making && !_wasCrafting)
        {
            _crafts++;
        }

        _wasCrafting = making;
        var held = 0;
        var holdsBlock = false;
        foreach (var item in inv.items)
        {
            held += item.ItemCount;
            holdsBlock |= item.IsBuildiable;
        }

        return new HintFacts
        {
            Playing = true,
            PanelOpen = ui.IsAnyPanelOpen || GameMenuOpen(),
            InventoryOpen = ui.IsInventoryOpen,
            CraftingOpen = ui.IsCraftingOpen,
            Move = _controls?.GetAxis("Joystick") ?? default,
            Look = _controls?.GetAxis("Touchpad") ?? default,
            Throws = stats.Get<Hook>() is { LastThrowPower: > 0f } ? 1 : 0,
            Held = held,
            CanCraft = CanCraft(crafting, inv, dt),
            Crafts = _crafts,
            HoldsBlock = holdsBlock,
            Building = inv.building is { IsBuilding: true } || inv.building is { IsRemoving: true },
            Placed = inv.building?.BlocksPlaced ?? 0,
        };
    }

    private bool GameMenuOpen()
    {
        if (_menu is null or { IsDestroyed: true })
        {
            _menu = Runtime.Objects.FindComponent<GameMenu>();
        }

        return _menu is { IsOpen: true };
    }

    /// <summary>Something listed, not above the player's level, whose whole recipe the player holds (looked at twice a second).</summary>
    private bool CanCraft(Crafting? crafting, Inventory.Inventory inv, float dt)
    {
        if (crafting is null || _guide is null || _guide.Memory.IsDone(FirstHint.Craft))
        {
            return false;
        }

        _craftCheck -= dt;
        if (_craftCheck > 0f)
        {
            return _canCraft;
        }

        _craftCheck = CraftCheckEvery;
        _canCraft = crafting.crafts.Any(r => r.isCraft && crafting.Listed(r) && !crafting.BadgeShown(r, inv.Level)
            && Recipe.Amounts(r, crafting.itemValue).All(a => a.Amount == 0 || inv.GetItemCount(a.Name) >= a.Amount)
            && Recipe.Amounts(r, crafting.itemValue).Any(a => a.Amount > 0));
        return _canCraft;
    }
}
