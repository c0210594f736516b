using Tidewrack.Game.Building;
using Tidewrack.Game.Inventory;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;
using Tidewrack.Rooms.Protocol;

namespace Tidewrack.Game.World;

/// <summary>
/// The component on every placed raft block: its health, the record of the item it is built from, and four generic
/// values in which stations, planters, the chest and the shark's bites keep the block's state.
/// </summary>
public sealed class CraftedItem : NetworkBehaviour, IPlacedBlock, IBlockValues
{
    /// <summary>Damage the block takes before it breaks; a template may set another.</summary>
    public int blockHealth = 100;

    /// <summary>The catalogue record of the block's item; its costs drive the refund on removal.</summary>
    public ItemPreview? itemPreview;

    private bool _someBoolValue;
    private float _someFloatValue;
    private int _someIntValue;
    private string? _someStringValue;

    /// <summary>
    /// The world manager; set only on the master, for blocks that are not static and for the foundations the shark
    /// bites (whose damage the master keeps), after their values are restored.
    /// </summary>
    public GameManager? gameManager;

    // The world manager of a peer that mirrors the master's raft, told when this block comes and goes.
    private GameManager? _mirror;

    public ItemPreview? ItemView => itemPreview;

    public bool SomeBoolValue
    {
        get => _someBoolValue;
        set => _someBoolValue = value;
    }

    public float SomeFloatValue
    {
        get => _someFloatValue;
        set => _someFloatValue = value;
    }

    /// <summary>Also the damage counter of foundation blocks: above <see cref="blockHealth"/> the block breaks.</summary>
    public int SomeIntValue
    {
        get => _someIntValue;
        set
        {
            _someIntValue = value;
            if (blockHealth < value && gameManager is not null)
            {
                gameManager.RemoveElement(Object.Name, Transform.LocalPosition, Identity?.ViewId ?? 0);
            }
        }
    }

    public string? SomeStringValue
    {
        get => _someStringValue;
        set => _someStringValue = value;
    }

    public GameManager GMScript
    {
        set => gameManager = value;
    }

    /// <summary>Called by the authority just before it destroys the block.</summary>
    public void RemoveCraft()
    {
    }

    /// <summary>
    /// On a peer other than the master, a block the master created joins this peer's raft: under the separate blocks
    /// when static (so they merge here too), under the raft holder otherwise. Another player's temporary copy stays
    /// apart, on its layer, until the master replaces it.
    /// </summary>
    protected override void Wake()
    {
        var identity = Identity;
        if (identity is null || identity.ViewId == 0 || Network.IsMasterClient || Network.CurrentRoom is not { } room)
        {
            return;
        }

        if (NetworkIds.ActorOf(identity.ViewId) != room.MasterActor)
        {
            Object.SetLayerRecursively(GameLayers.TemporaryCopy);
            return;
        }

        _mirror = WorldAuthority.Of(Runtime).Manager;
        _mirror?.MirrorArrived(Object);
    }

    protected override void OnDestroyed() => _mirror?.MirrorLeft(Object);
}
