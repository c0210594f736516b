using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Physics;
using Tidewrack.Engine.Routines;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// What a press of the action button does: wear and swing a tool, light a torch, cast the rod, shoot, fill a bottle
/// at the sea, lie down in a hammock, open a chest, and put into or take out of a station, a planter or a palm. A
/// press that cannot act (nothing to put in, the tool worn out, no bullets, no water in reach) changes nothing; the
/// player is told why when it is something they can mend (look at the sea, find bullets or what to put in).
/// </summary>
public sealed partial class Inventory
{
    /// <summary>The grill's foods by kind 1 to 4, and what each becomes.</summary>
    public static readonly IReadOnlyList<(string Raw, string Cooked)> GrillFoods =
        [("Fish", "FishCooked"), ("Meat", "MeatCooked"), ("Potato", "PotatoCooked"), ("SharkMeat", "SharkCooked")];

    /// <summary>Whether the press's item is still held and not worn out.</summary>
    private bool Usable(Item? item) => item is { IsDestroyed: false, ItemDeterioration: > 0f } && items.Contains(item);

    /// <summary>Hooks, axes and spears: one press wears the tool; an axe or a spear also strikes.</summary>
    private void ToolPress(ToolTier tier, Item? item)
    {
        if (!Usable(item))
        {
            return;
        }

        var wear = item!.ItemDeterioration;
        var controller = Controller;
        if (wear <= tier.Wear)
        {
            controller?.ChangeTool("", false);
            HideActionButton();
        }

        if (tier.Kind != ToolKind.Hook)
        {
            controller?.AnimatorPlay(tier.Animation);
            GameSound.Play(Runtime, SoundNames.Swing);
        }

        item.ItemDeterioration = wear - tier.Wear;
        if (tier.Kind == ToolKind.Axe)
        {
            Tools?.UseAxe(tier.Damage);
        }
        else if (tier.Kind == ToolKind.Spear)
        {
            Tools?.UseSpear(tier.Damage, tier.Radius);
        }
    }

    /// <summary>The crowbar takes away the block the player looks at.</summary>
    private void CrowbarPress(ToolTier tier, Item? item)
    {
        if (!Usable(item))
        {
            return;
        }

        var wear = item!.ItemDeterioration;
        Building?.RemoveClick();
        if (wear <= tier.Wear)
        {
            Controller?.ChangeTool("", false);
            HideActionButton();
        }

        Controller?.AnimatorPlay(tier.Animation);
        item.ItemDeterioration = wear - tier.Wear;
    }

    /// <summary>Lights the torch in hand; the button then puts the lit torch away, even when this lighting used it up.</summary>
    private void LightTorch(ToolTier tier, Item? item)
    {
        if (!Usable(item))
        {
            return;
        }

        var controller = Controller;
        controller?.ChangeTool(tier.Name, true);
        defaultBtn?.Clicked.Set(() =>
        {
            HideActionButton();
            Controller?.ChangeTool("", false);
            Controller?.AnimatorPlay(tier.Animation, false);
        });
        controller?.AnimatorPlay(tier.Animation, true);
        item!.ItemDeterioration -= tier.Wear;
    }

    /// <summary>Casts the rod when the player looks at water in reach; the fishing itself belongs to the rod.</summary>
    private void Cast(ToolTier tier, Item? item)
    {
        if (!Usable(item))
        {
            return;
        }

        if (!LooksAtWater())
        {
            Tell("NOWATER");
            return;
        }

        item!.ItemDeterioration -= tier.Wear;
        Controller?.AnimatorPlay(tier.Animation, true);
        HideActionButton();
    }

    /// <summary>One shot: a bullet spent, the recoil, and a blow to whatever is near.</summary>
    private void Shoot(ToolTier tier, Item? item)
    {
        if (!Usable(item))
        {
            return;
        }

        if (Bullets <= 0)
        {
            Tell("NOBULLETS");
            return;
        }

        Controller?.AnimatorPlay(tier.Animation, true);
        GameSound.Play(Runtime, SoundNames.Shot);
        StartRoutine(Fire(1f), "Fire");
        Tools?.UseSpear(tier.Damage, tier.Radius);
        item!.ItemDeterioration -= tier.Wear;
        Bullets -= 1;
    }

    /// <summary>An empty bottle filled at the sea, when the player looks at water in reach.</summary>
    private void FillBottle()
    {
        if (Bob <= 0)
        {
            return;
        }

        if (!LooksAtWater())
        {
            Tell("NOWATER");
            return;
        }

        Bob -= 1;
        TakeItem("BobSea", 1);
        GameSound.Play(Runtime, SoundNames.BottleFill);
        HideActionButton();
    }

    /// <summary>The water ray: from the player's camera along its view, as far as <see cref="waterReach"/>, meeting the sea first.</summary>
    public bool LooksAtWater()
    {
        if (playerCamera is not { IsDestroyed: false })
        {
            playerCamera = MainCamera.Find(Runtime);
        }

        if (playerCamera is not { } camera)
        {
            return false;
        }

        var view = camera.Transform;
        var forward = view.Forward;
        if (forward.LengthSquared() < 1e-8f)
        {
            return false;
        }

        return Runtime.Physics.RayCast(view.Position, System.Numerics.Vector3.Normalize(forward), waterReach, hitMask, out RayHit hit)
            && hit.Object.CompareTag("Water");
    }

    /// <summary>Lies down in the hammock the player stands at, until rested.</summary>
    private void GoToBed(Transform? volume)
    {
        if (playerStats is not { } stats)
        {
            return;
        }

        // The bed the character lies in is the block of the volume the player stands in.
        if (Controller is { } controller && volume?.Object.GetInParents<NetworkIdentity>() is { } bed)
        {
            controller.tBed = bed.Object;
        }

        HideActionButton();
        StartRoutine(Sleep(20f - (10f * stats.sleepValue)), "Sleep");
    }

    private void OpenChest(IChest chest)
    {
        var open = chest.ChestSwitch();
        SetPicture(open ? chestClose : chestOpen);
    }

    /// <summary>A station's row: put in while it is empty, take out once it is ready, nothing while it works.</summary>
    private SceneObject? Station(Transform? target, Engine.Drawing.Sprite? putPicture, string input, Engine.Drawing.Sprite? takePicture, string product, int count)
    {
        if (target?.Object.GetInParents<IWorkStation>() is not { } station)
        {
            return null;
        }

        if (IsIdle(station))
        {
            return Offer(putPicture, 2, () =>
            {
                // Someone else may have filled it since the button came up: then nothing is spent.
                if (GetItemCount(input) <= 0)
                {
                    TellNone(input);
                }
                else if (IsIdle(station))
                {
                    station.SwitchState(true);
                    SetCount(input, GetItemCount(input) - 1);
                    HideActionButton();
                }
            });
        }

        return IsReady(station)
            ? Offer(takePicture, 3, () =>
            {
                // Someone else may have taken it since the button came up: then nothing is given.
                if (IsReady(station))
                {
                    station.SwitchState(false);
                    TakeItem(product, count);
                }

                HideActionButton();
            })
            : null;
    }

    /// <summary>The grill: its put menu while it is empty, the cooked food once it is ready.</summary>
    private SceneObject? Grill(Transform? target)
    {
        if (target?.Object.GetInParents<ICookingStation>() is not { } grill)
        {
            return null;
        }

        if (IsIdle(grill))
        {
            if (putCookBtn is null)
            {
                return null;
            }

            for (var kind = 1; kind <= GrillFoods.Count && kind <= putCookBtn.ChildCount; kind++)
            {
                var (raw, _) = GrillFoods[kind - 1];
                var typeOb = kind;
                if (putCookBtn.GetChild(kind - 1).Object.Get<Engine.UI.UiButton>() is { } put)
                {
                    put.Clicked.Set(() =>
                    {
                        if (GetItemCount(raw) <= 0)
                        {
                            TellNone(raw);
                        }
                        else if (IsIdle(grill))
                        {
                            SetCount(raw, GetItemCount(raw) - 1);
                            grill.SwitchState(true, typeOb);
                            putCookBtn.Object.SetActive(false);
                            OnActionChanged?.Invoke();
                        }
                    });
                }
            }

            return putCookBtn.Object;
        }

        if (!IsReady(grill))
        {
            return null;
        }

        var picture = grill.CookType switch
        {
            1 => cookingFish,
            2 => cookingMeat,
            3 => cookingPotato,
            4 => cookingShark,
            _ => defaultPicture?.Sprite,
        };
        return Offer(picture, 3, () =>
        {
            if (IsReady(grill))
            {
                if (grill.CookType is >= 1 and <= 4 and var kind)
                {
                    TakeItem(GrillFoods[kind - 1].Cooked, 1);
                }

                grill.SwitchState(false, 0);
            }

            HideActionButton();
        });
    }

    /// <summary>The fish trap offers its catch once it has one.</summary>
    private SceneObject? FishTrap(Transform? target)
    {
        if (target?.Object.GetInParents<IWorkStation>() is not { } trap || !IsReady(trap))
        {
            return null;
        }

        return Offer(fishSprite, 3, () =>
        {
            // The trap has no volume to switch: another player's take leaves this button up, and it gives nothing.
            if (IsReady(trap))
            {
                trap.SwitchState(false);
                TakeItem("Fish", Runtime.Random.Range(1, 3));
            }

            HideActionButton();
        });
    }

    /// <summary>A potato planter: plant one while it is empty, harvest once grown.</summary>
    private SceneObject? Planter(Transform? target)
    {
        if (target?.Object.GetInParents<IWorkStation>() is not { } planter)
        {
            return null;
        }

        if (IsIdle(planter))
        {
            return Offer(potatoSprite, 2, () =>
            {
                if (Potatos <= 0)
                {
                    TellNone("Potato");
                }
                else if (IsIdle(planter))
                {
                    planter.SwitchState(true);
                    Potatos -= 1;
                    HideActionButton();
                }
            });
        }

        return IsReady(planter)
            ? Offer(potatoSprite, 3, () =>
            {
                if (IsReady(planter))
                {
                    planter.SwitchState(false);
                    TakeItem("Potato", Runtime.Random.Range(1, 5));
                }

                HideActionButton();
            })
            : null;
    }

    /// <summary>A palm's pot: a seed planted while nothing grows there.</summary>
    private SceneObject? Palm(Transform? target)
    {
        if (target?.Object.GetInParents<IWorkStation>() is not { } palm || !IsIdle(palm))
        {
            return null;
        }

        return Offer(seedSprite, 2, () =>
        {
            if (Seeds <= 0)
            {
                TellNone("Seed");
            }
            else if (IsIdle(palm))
            {
                palm.SwitchState(true);
                Seeds -= 1;
                HideActionButton();
            }
        });
    }

    /// <summary>Empty: nothing in it and no progress.</summary>
    private static bool IsIdle(IWorkStation station) => !station.ImWorking && station.WorkProgress == 0f;

    /// <summary>Ready: working and done.</summary>
    private static bool IsReady(IWorkStation station) => station.ImWorking && station.WorkProgress >= 1f;

    /// <summary>The tool effects of the character, once it has them.</summary>
    private IToolEffects? Tools => tools ??= playerStats?.Object.GetInChildren<IToolEffects>(includeInactive: true);

    /// <summary>Building, once the scene has it.</summary>
    private IBuildMode? Building => building ??= Runtime.Objects.FindComponent<IBuildMode>();

    /// <summary>The gun's recoil, and back to aiming.</summary>
    public System.Collections.IEnumerator Fire(float time)
    {
        yield return Wait.Seconds(time * 0.5f);
        Controller?.AnimatorPlay(9f, true);
        yield return Wait.Seconds(time);
        Controller?.AnimatorPlay(8f, true);
    }
}
