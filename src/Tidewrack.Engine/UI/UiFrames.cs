using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.UI;

/// <summary>Works out an element's frame from the canvas down, on demand (nothing is cached, so nothing goes stale).</summary>
internal static class UiFrames
{
    public static UiFrame Of(SceneObject obj)
    {
        var canvas = obj.Get<UiCanvas>();
        if (canvas is not null)
        {
            return canvas.RootFrame;
        }

        var parent = ParentOf(obj);
        var rect = obj.Get<UiRect>();
        return rect is null ? parent : rect.Compute(parent);
    }

    public static UiFrame ParentOf(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is not null)
        {
            return Of(parent.Object);
        }

        var screen = obj.Runtime.Screen;
        return UiFrame.Screen(screen.Width, screen.Height);
    }
}
