namespace Tidewrack.Game.Content;

/// <summary>A catalogue record known by a name that is unique within its catalogue.</summary>
public interface INamedRecord
{
    string Name { get; }
}
