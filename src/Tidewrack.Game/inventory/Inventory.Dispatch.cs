using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The action button's dispatcher: every change of what the player's button does goes through
/// <see cref="ActivateButton"/>. It withdraws whatever was offered (the tool in hand, the float, building and removing,
/// the hook's handler, the button shown last), then sets up the action of one name: the button's picture and plate,
/// its single press, and the tool in the character's hand.
/// </summary>
public sealed partial class Inventory
{
    // Authored with the item-use area (the action button and its plates are the hook's side's, in Inventory.ActionButton).
    public Transform? hammerBtn;
    public UiButton? buildBtn;
    public UiImage? hammerIcon;
    public UiButton? rotateBtn;
    public Transform? putCookBtn;
    public SceneObject? sleepEffect;
    public SceneObject? sleepCamera;

    /// <summary>What the water ray can hit: the raft and islands stop it before the sea.</summary>
    public LayerMask hitMask = LayerMask.Of(GameLayers.Default, GameLayers.Water);

    /// <summary>How far the bottle and the rod reach for water.</summary>
    public float waterReach = 30f;

    // Found when the character attaches, or later, once they are in the scene.
    public Engine.Drawing.Camera? playerCamera;
    public IToolEffects? tools;

    // The pictures, one per press (authored content: item icons where an item shows it, else drawn in code).
    public Sprite? eating_sprite, hammock_sprite, sawEnable, sawDisable, seedSprite, flourSprite, breadSprite, potatoSprite;
    public Sprite? filterEnable, filterDisable, waterEnable, fishSprite, cookingFish, cookingShark, cookingMeat, cookingPotato;
    public Sprite? crowbar, axe1, axe2, axe3, torch1, torch2, torch3, hammer1, hammer2, hammer3;
    public Sprite? hook1, hook2, hook3, hook4, hook5, hook6, spear1, spear2, spear3, spear4, fireGun, fishingRog, chestOpen, chestClose;

    private CharacterProperties _characterProperties = null!;
    private bool _offersHook;

    /// <summary>The player's action changed (the button shown or withdrawn): the keys press what is shown.</summary>
    public event Action? OnActionChanged;

    /// <summary>Build mode, in the record every part of the game shares.</summary>
    public bool IsBuilding
    {
        get => _characterProperties.isBuilding;
        set => _characterProperties.isBuilding = value;
    }

    /// <summary>Remove mode (the crowbar), in the shared record.</summary>
    public bool IsRemoving
    {
        get => _characterProperties.isRemoving;
        set => _characterProperties.isRemoving = value;
    }

    /// <summary>
    /// Offers (<paramref name="state"/> true) or withdraws the action of <paramref name="nameBtn"/>: an item name, an
    /// interaction volume's tag (with its transform as <paramref name="tObject"/>), "Build", "Food", or "" for none. The
    /// row's set-up runs either way; only what is shown at the end depends on <paramref name="state"/>.
    /// </summary>
    public void ActivateButton(string nameBtn, Transform? tObject, bool state, Item? item)
    {
        Withdraw();
        selectedItem = state ? item : null;
        _offersHook = false;
        var chosen = SetUp(nameBtn ?? "", tObject, item);
        if (chosen is not null)
        {
            chosen.SetActive(state);
            previewButton = chosen;
        }

        // A hook's button comes with the bar of its charge.
        powerBar?.SetActive(state && _offersHook && chosen is not null);

        OnActionChanged?.Invoke();
    }

    /// <summary>Leaves building mode and takes the hammer button away (the block item ran out).</summary>
    public void HideHammer() => ActivateButton("Build", hammerBtn, false, null);

    /// <summary>The hammer of a player level: stone up to 3, iron from 4, steel from 10.</summary>
    public static string HammerFor(int playerLevel) => playerLevel <= 3 ? "Hammer1" : playerLevel < 10 ? "Hammer2" : "Hammer3";

    /// <summary>The button offered now (the action button, the hammer, the grill's menu or a block's own), or null.</summary>
    public SceneObject? OfferedButton => previewButton is { IsDestroyed: false, ActiveInHierarchy: true } shown ? shown : null;

    /// <summary>The hammer's buttons act through building; without it in the scene they say why nothing happens.</summary>
    private void Build(Action<IBuildMode> act)
    {
        if (Building is { } b)
        {
            act(b);
        }
        else
        {
            Runtime.Log.Warning("No building controller is in the scene; the hammer does nothing.");
        }
    }

    /// <summary>The withdrawal every dispatch starts with.</summary>
    private void Withdraw()
    {
        // The plate off, the hook's handler and power bar off, the button shown last hidden.
        WithdrawButton();
        var controller = Controller;
        controller?.DectiveFloat();
        IsBuilding = false;
        IsRemoving = false;
        controller?.ChangeTool("", false);
        controller?.AnimatorPlay(0f, false);
    }

    /// <summary>Sets up the row of a name and gives the object it offers; null when the row offers nothing (or there is no row).</summary>
    private SceneObject? SetUp(string name, Transform? target, Item? item)
    {
        if (ToolTier.Find(name) is { } tier)
        {
            return SetUpTool(tier, item);
        }

        switch (name)
        {
            case "Bob":
                return Offer(waterEnable, 2, FillBottle);
            case "Food":
                if (target is null)
                {
                    return null;
                }

                SwitchBackgroundBtn(1);
                return target.Object;
            case "Build":
                return hammerBtn?.Object;
            case "Hammock":
                return playerStats is { sleepValue: <= 0.9f } && Controller is not { inBed: true }
                    ? Offer(hammock_sprite, 1, () => GoToBed(target))
                    : null;
            case "Chest":
                return target?.Object.GetInParents<IChest>() is { } chest ? Offer(chestOpen, 0, () => OpenChest(chest)) : null;
            case "Sawmill":
                return Station(target, sawEnable, "Log", sawDisable, "Wood", 4);
            case "Mill":
                return Station(target, seedSprite, "Seed", flourSprite, "Flour", 1);
            case "Stove":
                return Station(target, flourSprite, "Flour", breadSprite, "Bread", 1);
            case "Filter":
                return Station(target, filterEnable, "BobSea", filterDisable, "BobNormal", 1);
            case "Cooking":
                return Grill(target);
            case "FishTrap":
                return FishTrap(target);
            case "PotatoTree":
                return Planter(target);
            case "PalmTree":
                return Palm(target);
            case "WaterWhell" or "Torch" or "Catapult":
                return target is { ChildCount: > 1 } ? target.GetChild(1).Object : null;
            default:
                return null;
        }
    }

    /// <summary>A tool row: its picture on a plain plate, the tool in hand, and its press.</summary>
    private SceneObject? SetUpTool(ToolTier tier, Item? item)
    {
        var controller = Controller;
        switch (tier.Kind)
        {
            case ToolKind.Hook:
                controller?.ChangeTool(tier.Name, true);
                hookHandler?.Enabled = true;
                _offersHook = true;
                return Offer(ToolPicture(tier.Name), 1, () =>
                {
                    if (Usable(item))
                    {
                        HookPress(tier.Name, item!);
                    }
                });
            case ToolKind.Axe or ToolKind.Spear:
                controller?.ChangeTool(tier.Name, true);
                return Offer(ToolPicture(tier.Name), 1, () => ToolPress(tier, item));
            case ToolKind.Crowbar:
                controller?.ChangeTool(tier.Name, true);
                IsRemoving = true;
                return Offer(crowbar, 1, () => CrowbarPress(tier, item));
            case ToolKind.Torch:
                // The torch is lit by the press, not on choosing it.
                controller?.ChangeTool("", false);
                return Offer(ToolPicture(tier.Name), 1, () => LightTorch(tier, item));
            case ToolKind.Rod:
                controller?.AnimatorPlay(6f, false);
                controller?.ChangeTool(tier.Name, true);
                return Offer(fishingRog, 1, () => Cast(tier, item));
            default:
                controller?.ChangeTool(tier.Name, true);
                controller?.AnimatorPlay(8f, true);
                return Offer(fireGun, 1, () => Shoot(tier, item));
        }
    }

    private Sprite? ToolPicture(string name) => name switch
    {
        "Hook1" => hook1,
        "Hook2" => hook2,
        "Hook3" => hook3,
        "Hook4" => hook4,
        "Hook5" => hook5,
        "Hook6" => hook6,
        "Axe1" => axe1,
        "Axe2" => axe2,
        "Axe3" => axe3,
        "Spear1" => spear1,
        "Spear2" => spear2,
        "Spear3" => spear3,
        "Spear4" => spear4,
        "Torch1" => torch1,
        "Torch2" => torch2,
        "Torch3" => torch3,
        "Crowbar" => crowbar,
        "Rog" => fishingRog,
        "Gun" => fireGun,
        _ => null,
    };

    /// <summary>The action button with a picture, a plate and its one press.</summary>
    private SceneObject? Offer(Sprite? picture, int background, Action press)
    {
        if (defaultBtn is null)
        {
            return null;
        }

        SetPicture(picture);
        SwitchBackgroundBtn(background);
        defaultBtn.Clicked.Set(press);
        return defaultBtn.Object;
    }

    private void SetPicture(Sprite? picture)
    {
        if (defaultPicture is not null)
        {
            defaultPicture.Sprite = picture;
        }
    }

    private void HideActionButton()
    {
        defaultBtn?.Object.SetActive(false);
        OnActionChanged?.Invoke();
    }

    /// <summary>The local character, while it lives.</summary>
    private PlayerController? Controller => playerController is { IsDestroyed: false } c ? c : null;

    /// <summary>Fills the pictures not authored otherwise: the item icons, the hammers and the signs drawn in code.</summary>
    private void FillPictures()
    {
        eating_sprite ??= ActionSprites.Eating();
        hammock_sprite ??= ActionSprites.Hammock();
        chestOpen ??= ActionSprites.ChestOpen();
        chestClose ??= ActionSprites.ChestClose();
        sawEnable ??= ActionSprites.Item("Log");
        sawDisable ??= ActionSprites.Item("Wood");
        seedSprite ??= ActionSprites.Item("Seed");
        flourSprite ??= ActionSprites.Item("Flour");
        breadSprite ??= ActionSprites.Item("Bread");
        potatoSprite ??= ActionSprites.Item("Potato");
        filterEnable ??= ActionSprites.Item("BobSea");
        filterDisable ??= ActionSprites.Item("BobNormal");
        waterEnable ??= ActionSprites.Item("Bob");
        fishSprite ??= ActionSprites.Item("Fish");
        cookingFish ??= ActionSprites.Item("FishCooked");
        cookingMeat ??= ActionSprites.Item("MeatCooked");
        cookingPotato ??= ActionSprites.Item("PotatoCooked");
        cookingShark ??= ActionSprites.Item("SharkCooked");
        crowbar ??= ActionSprites.Item("Crowbar");
        (axe1, axe2, axe3) = (axe1 ?? ActionSprites.Item("Axe1"), axe2 ?? ActionSprites.Item("Axe2"), axe3 ?? ActionSprites.Item("Axe3"));
        (torch1, torch2, torch3) = (torch1 ?? ActionSprites.Item("Torch1"), torch2 ?? ActionSprites.Item("Torch2"), torch3 ?? ActionSprites.Item("Torch3"));
        (hammer1, hammer2, hammer3) = (hammer1 ?? ActionSprites.Hammer("Hammer1"), hammer2 ?? ActionSprites.Hammer("Hammer2"), hammer3 ?? ActionSprites.Hammer("Hammer3"));
        (hook1, hook2, hook3) = (hook1 ?? ActionSprites.Item("Hook1"), hook2 ?? ActionSprites.Item("Hook2"), hook3 ?? ActionSprites.Item("Hook3"));
        (hook4, hook5, hook6) = (hook4 ?? ActionSprites.Item("Hook4"), hook5 ?? ActionSprites.Item("Hook5"), hook6 ?? ActionSprites.Item("Hook6"));
        (spear1, spear2) = (spear1 ?? ActionSprites.Item("Spear1"), spear2 ?? ActionSprites.Item("Spear2"));
        (spear3, spear4) = (spear3 ?? ActionSprites.Item("Spear3"), spear4 ?? ActionSprites.Item("Spear4"));
        fireGun ??= ActionSprites.Item("Gun");
        fishingRog ??= ActionSprites.Item("Rog");
    }
}
