using Tidewrack.Engine.Objects;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.Player;

/// <summary>
/// Shows on every peer the clothes a player wears: an equipped item shows the clothing object of the same name
/// and hides the default piece it replaces (the man's trousers; the woman's top, shorts or hair).
/// </summary>
public sealed class CharacterClothes : NetworkBehaviour
{
    public SceneObject? manDefault;
    public List<SceneObject> manClothes = [];
    public SceneObject? womanDefaultLif;
    public SceneObject? womanDefaultShort;
    public SceneObject? womanDefaultHair;
    public List<SceneObject> womanClothes = [];

    /// <summary>The inventory puts an equipment item on or takes it off: its name, slot and hero go to every peer.</summary>
    public void Setup(Item item, bool enable)
    {
        ArgumentNullException.ThrowIfNull(item);
        Setup(item.ItemName, item.ItemEquipmentType, item.CharType, enable);
    }

    /// <summary>
    /// The owner puts an item on or takes it off: every peer, and every later one, is told. The inventory's equipment
    /// slots call this with the item's name, slot and hero.
    /// </summary>
    public void Setup(string itemName, SlotType slot, CharacterType characterType, bool enable)
    {
        if (IsMine)
        {
            Identity?.Call("RpcClothActivation", RpcTarget.AllBuffered, itemName ?? "", slot, characterType, enable);
        }
    }

    public void RpcClothActivation(string name, SlotType equipType, CharacterType charType, bool enable)
    {
        List<SceneObject> list;
        if (charType == CharacterType.Man)
        {
            list = manClothes;
            if (equipType == SlotType.Legs)
            {
                manDefault?.SetActive(!enable);
            }
        }
        else
        {
            list = womanClothes;
            var replaced = equipType switch
            {
                SlotType.Head => womanDefaultHair,
                SlotType.Legs => womanDefaultShort,
                SlotType.Body => womanDefaultLif,
                _ => null,
            };
            replaced?.SetActive(!enable);
        }

        foreach (var piece in list)
        {
            if (piece.Name == name)
            {
                piece.SetActive(enable);
            }
        }
    }

    protected override void RegisterRemoteCalls(RemoteCallTable calls)
    {
        ArgumentNullException.ThrowIfNull(calls);
        calls.Add<string, SlotType, CharacterType, bool>("RpcClothActivation", (name, slot, type, enable, _) => RpcClothActivation(name, slot, type, enable));
    }
}
