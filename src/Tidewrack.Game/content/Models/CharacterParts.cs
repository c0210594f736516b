using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>What one built character model offers the components that drive it.</summary>
public sealed class CharacterParts(SceneObject root, IReadOnlyDictionary<string, SceneObject> bones)
{
    public SceneObject Root { get; } = root;

    public IReadOnlyDictionary<string, SceneObject> Bones { get; } = bones;

    public SceneObject Head => Bones[CharacterModel.Head];

    /// <summary>The man's trousers.</summary>
    public SceneObject? DefaultTrousers { get; set; }

    /// <summary>The woman's top, shorts and hair.</summary>
    public SceneObject? DefaultTop { get; set; }

    public SceneObject? DefaultShorts { get; set; }

    public SceneObject? DefaultHair { get; set; }

    /// <summary>Equipment clothes, each named by its item.</summary>
    public List<SceneObject> Clothes { get; } = [];

    public HandTools Tools { get; set; } = null!;
}
