using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;
using Tidewrack.Game.Sea;

namespace Tidewrack.Game.Hud;

/// <summary>
/// A small dot at the middle of the view while an axe, a spear or the gun is in the player's hand: a blow is cast
/// along the camera's view, so that is where it lands. Hidden while building (which has its own mark), behind a panel
/// and while the player lies dead.
/// </summary>
public sealed class ToolAim : Component
{
    public SceneObject? mark;
    public PlayerUI? hud;
    public Building.Building? building;

    public static ToolAim Create(UiParent parent, PlayerUI hud, Building.Building building)
    {
        // Light on a dark rim, so it shows on the sky and on the sea alike.
        var rim = Ui.Image(parent, "ToolAim", UiPlace.Centre(9, 9), Colour.FromBytes(10, 20, 28, 150));
        rim.CatchesInput = false;
        var dot = Ui.Image(rim, "Dot", UiPlace.Centre(5, 5), Colour.FromBytes(255, 255, 255, 230));
        dot.CatchesInput = false;
        rim.Object.SetActive(false);
        return parent.Object.Add(new ToolAim { mark = rim.Object, hud = hud, building = building });
    }

    protected override void LateTick()
    {
        var show = Aiming();
        if (mark is not null && mark.ActiveSelf != show)
        {
            mark.SetActive(show);
        }
    }

    private bool Aiming()
    {
        if (hud is { IsAnyPanelOpen: true } || building is { IsBuilding: true } || building is { IsRemoving: true })
        {
            return false;
        }

        var held = PlayerController.localPlayerIntance is { IsDestroyed: false } me ? me.Get<PlayerController>()?.HeldTool : null;
        return ToolTier.Find(held ?? "") is { Kind: ToolKind.Axe or ToolKind.Spear or ToolKind.Gun };
    }
}
