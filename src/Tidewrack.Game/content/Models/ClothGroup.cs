using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Content.Models;

/// <summary>
/// One piece of clothing that covers several moving parts of a body (trousers over hips, thighs and shins):
/// the group object stands for the whole piece, and showing or hiding it shows or hides every part, each of
/// which rides on its own bone.
/// </summary>
public sealed class ClothGroup : Component
{
    public List<SceneObject> parts = [];

    protected override void OnEnabled() => Show(true);

    protected override void OnDisabled() => Show(false);

    private void Show(bool visible)
    {
        foreach (var part in parts)
        {
            if (!part.IsDestroyed)
            {
                part.SetActive(visible);
            }
        }
    }
}
