using Tidewrack.Game.Platform.Network;

namespace Tidewrack.Game.World;

/// <summary>
/// The component on every placed raft block: its health and four generic values in which stations, planters, the
/// chest and the shark's bites keep the block's state.
/// </summary>
public sealed class CraftedItem : NetworkBehaviour
{
    /// <summary>Damage the block takes before it breaks; a template may set another.</summary>
    public int blockHealth = 100;

    private bool _someBoolValue;
    private float _someFloatValue;
    private int _someIntValue;
    private string? _someStringValue;

    /// <summary>The world manager; set only on the master, only for blocks that are not static, after their values are restored.</summary>
    public GameManager? gameManager;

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
}
