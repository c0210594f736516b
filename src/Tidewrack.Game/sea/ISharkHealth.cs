namespace Tidewrack.Game.Sea;

/// <summary>What a spear or a shot does to the shark: lowers its health and counts the hit.</summary>
public interface ISharkHealth
{
    float Health { get; set; }

    int DmgCount { get; set; }
}
