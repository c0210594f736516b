using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Models;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Inventory;

/// <summary>
/// The action button's side of the item actions that the hook needs: the button with its picture and backgrounds, its
/// hold-to-charge handler, the hook's press (it wears the hook by its tier) and handing the button and the power bar to
/// the local character's hook.
/// </summary>
public sealed partial class Inventory
{
    // Authored with the HUD.
    public UiButton? defaultBtn;
    public UiImage? defaultPicture;
    public HookHandler? hookHandler;
    public SceneObject? defaultBg;
    public SceneObject? redBg;
    public SceneObject? greenBg;
    public UiImage? powerImage;
    public SceneObject? powerBar;

    /// <summary>The object the dispatcher showed last; hidden at the next dispatch.</summary>
    public SceneObject? previewButton;

    /// <summary>Shows exactly one of the three backgrounds: 1 plain, 2 red (put in), 3 green (take out); 0 none.</summary>
    public void SwitchBackgroundBtn(int id)
    {
        defaultBg?.SetActive(id == 1);
        redBg?.SetActive(id == 2);
        greenBg?.SetActive(id == 3);
    }

    /// <summary>
    /// A hook's press: it wears the hook by its tier's wear; the press that uses it up puts it away and hides the
    /// button (and so brings a thrown hook back). Charging and throwing belong to the hook's own handler.
    /// </summary>
    public void HookPress(string name, Item item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (HookCatalogue.IndexOf(name) is not { } tier || item.IsDestroyed)
        {
            return;
        }

        var wear = item.ItemDeterioration;
        var perPress = HookCatalogue.Tier(tier).Wear;
        if (wear <= 0f)
        {
            return;
        }

        if (wear <= perPress)
        {
            playerController?.ChangeTool("", false);
            defaultBtn?.Object.SetActive(false);
        }

        item.ItemDeterioration = wear - perPress;
    }

    /// <summary>The withdrawal every dispatch starts with, as far as the action button goes.</summary>
    private void WithdrawButton()
    {
        SwitchBackgroundBtn(0);
        if (hookHandler is { Enabled: true } handler)
        {
            handler.Enabled = false;
        }

        previewButton?.SetActive(false);
        previewButton = null;
        powerBar?.SetActive(false);
    }

    /// <summary>A reward button: a resource pack (1 to 6) after a rewarded video, through the character's pickup.</summary>
    public void RewardResources(int id)
    {
        if (abserb is Abserb pickup)
        {
            pickup.RewardResources(id);
        }
        else
        {
            Runtime.Log.Warning("No character takes the resource pack yet.");
        }
    }

    /// <summary>The local character's hook takes the button and the power bar.</summary>
    private void AttachHook(Hook? hook)
    {
        if (hook is not null && defaultBtn is not null)
        {
            hook.AttachButton(defaultBtn.Object, powerImage);
        }
    }
}
