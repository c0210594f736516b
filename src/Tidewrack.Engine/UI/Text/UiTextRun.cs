using Tidewrack.Engine.Drawing;

namespace Tidewrack.Engine.UI;

/// <summary>A stretch of text in one style; a null colour means the text element's own colour.</summary>
public readonly record struct UiTextRun(string Text, bool Bold, Colour? Colour);
