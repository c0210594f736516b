namespace Tidewrack.Game.Sea;

/// <summary>A character as the tools see it on every peer: the tool it holds, and its health a blow lowers.</summary>
public interface IToolUser
{
    float Health { get; set; }

    /// <summary>The item name of the tool this peer shows in the character's hand; "" for none.</summary>
    string HeldTool { get; }
}
