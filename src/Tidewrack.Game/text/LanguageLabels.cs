using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Text;

/// <summary>
/// Texts of a screen beyond those its own code fills (the sign-in screen's tagline and links, the HUD's panels): each shows
/// its key's text and is filled again whenever the language changes.
/// </summary>
public sealed class LanguageLabels : Component
{
    private readonly List<(UiText Text, string Key)> _labels = [];
    private string? _language;

    // Labels are added while the screen is built, before this wakes: the table is taken at the first.
    private LocalizationTable? _texts;

    private LocalizationTable Texts => _texts ??= LocalizationTable.Of(Runtime);

    public IReadOnlyList<(UiText Text, string Key)> Labels => _labels;

    /// <summary>Shows the key's text in <paramref name="text"/> now and after every change of language.</summary>
    public UiText Add(UiText text, string key)
    {
        ArgumentNullException.ThrowIfNull(text);
        _labels.Add((text, key));
        text.Text = Texts.GetText(key);
        return text;
    }

    protected override void Begin() => Fill();

    protected override void LateTick()
    {
        if (Texts.Language != _language)
            Fill();
    }

    private void Fill()
    {
        _language = Texts.Language;
        foreach (var (text, key) in _labels)
            text.Text = Texts.GetText(key);
    }
}
