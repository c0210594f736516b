using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Geometry;

namespace Tidewrack.Engine.UI;

/// <summary>What a graphic needs while the UI is drawn: the list, the text measurer, the opacity and clip in force.</summary>
internal sealed class UiPaintContext
{
    public UiPaintContext(GameRuntime runtime, UiDrawList list)
    {
        Runtime = runtime;
        List = list;
    }

    public GameRuntime Runtime { get; }

    public UiDrawList List { get; }

    public ITextMeasurer Measurer => Runtime.TextMeasurer;

    public float Alpha { get; set; } = 1f;

    public RectF Clip { get; set; }
}
