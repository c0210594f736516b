using Tidewrack.Engine.Objects;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Player;

// The tools in the hand: 24 models per body, the man's with _M, the woman's with _W.
public sealed partial class PlayerController
{
    public SceneObject? hammer1_M, hammer2_M, hammer3_M, axe1_M, axe2_M, axe3_M, torch1_M, torch2_M, torch3_M;
    public SceneObject? spear1_M, spear2_M, spear3_M, spear4_M, rog_M, crowbar_M;
    public SceneObject? hook1_M, hook2_M, hook3_M, hook4_M, hook5_M, hook6_M, pistol_M, float_M, floatChild_M;
    public SceneObject? hammer1_W, hammer2_W, hammer3_W, axe1_W, axe2_W, axe3_W, torch1_W, torch2_W, torch3_W;
    public SceneObject? spear1_W, spear2_W, spear3_W, spear4_W, rog_W, crowbar_W;
    public SceneObject? hook1_W, hook2_W, hook3_W, hook4_W, hook5_W, hook6_W, pistol_W, float_W, floatChild_W;

    public void RpcFloatChange(bool val, int skin)
    {
        var (bobber, line) = skin == 1 ? (float_M, floatChild_M) : (float_W, floatChild_W);
        bobber?.SetActive(val);
        line?.SetActive(val);
    }

    /// <summary>Hides the tool in hand, then shows the one of <paramref name="name"/> when <paramref name="state"/> is set; an unknown name shows none.</summary>
    public void RpcChangeTool(string name, bool state, int skin)
    {
        previewTool?.SetActive(false);
        if (!state)
        {
            return;
        }

        var model = ToolModel(name, skin == 1);
        if (model is null)
        {
            return;
        }

        model.SetActive(true);
        previewTool = model;

        // A hook in the hand: the hook throws that tier's head from this body's hand.
        if (HookCatalogue.IndexOf(name) is { } tier)
        {
            Get<Hook>()?.SetTier(tier, skin == 1);
        }
    }

    /// <summary>The hand model of an item name, matched exactly; none for a name that is not a tool.</summary>
    public SceneObject? ToolModel(string name, bool man) => name switch
    {
        "Hammer1" => man ? hammer1_M : hammer1_W,
        "Hammer2" => man ? hammer2_M : hammer2_W,
        "Hammer3" => man ? hammer3_M : hammer3_W,
        "Axe1" => man ? axe1_M : axe1_W,
        "Axe2" => man ? axe2_M : axe2_W,
        "Axe3" => man ? axe3_M : axe3_W,
        "Torch1" => man ? torch1_M : torch1_W,
        "Torch2" => man ? torch2_M : torch2_W,
        "Torch3" => man ? torch3_M : torch3_W,
        "Spear1" => man ? spear1_M : spear1_W,
        "Spear2" => man ? spear2_M : spear2_W,
        "Spear3" => man ? spear3_M : spear3_W,
        "Spear4" => man ? spear4_M : spear4_W,
        "Rog" => man ? rog_M : rog_W,
        "Crowbar" => man ? crowbar_M : crowbar_W,
        "Gun" => man ? pistol_M : pistol_W,
        "Hook1" => man ? hook1_M : hook1_W,
        "Hook2" => man ? hook2_M : hook2_W,
        "Hook3" => man ? hook3_M : hook3_W,
        "Hook4" => man ? hook4_M : hook4_W,
        "Hook5" => man ? hook5_M : hook5_W,
        "Hook6" => man ? hook6_M : hook6_W,
        _ => null,
    };

    /// <summary>Fills the 24 fields of one body from its built tools.</summary>
    internal void TakeTools(Content.Models.HandTools t, bool man)
    {
        if (man)
        {
            (hammer1_M, hammer2_M, hammer3_M, axe1_M, axe2_M, axe3_M, torch1_M, torch2_M, torch3_M) = (t.hammer1, t.hammer2, t.hammer3, t.axe1, t.axe2, t.axe3, t.torch1, t.torch2, t.torch3);
            (spear1_M, spear2_M, spear3_M, spear4_M, rog_M, crowbar_M) = (t.spear1, t.spear2, t.spear3, t.spear4, t.rog, t.crowbar);
            (hook1_M, hook2_M, hook3_M, hook4_M, hook5_M, hook6_M, pistol_M, float_M, floatChild_M) = (t.hook1, t.hook2, t.hook3, t.hook4, t.hook5, t.hook6, t.pistol, t.@float, t.floatChild);
        }
        else
        {
            (hammer1_W, hammer2_W, hammer3_W, axe1_W, axe2_W, axe3_W, torch1_W, torch2_W, torch3_W) = (t.hammer1, t.hammer2, t.hammer3, t.axe1, t.axe2, t.axe3, t.torch1, t.torch2, t.torch3);
            (spear1_W, spear2_W, spear3_W, spear4_W, rog_W, crowbar_W) = (t.spear1, t.spear2, t.spear3, t.spear4, t.rog, t.crowbar);
            (hook1_W, hook2_W, hook3_W, hook4_W, hook5_W, hook6_W, pistol_W, float_W, floatChild_W) = (t.hook1, t.hook2, t.hook3, t.hook4, t.hook5, t.hook6, t.pistol, t.@float, t.floatChild);
        }
    }
}
