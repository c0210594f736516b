using Tidewrack.Engine.Objects;

namespace Tidewrack.Game.Text;

/// <summary>
/// Every text the player reads, looked up by key in the current language (the static names are in this folder's
/// facades). The component itself only saves the language choice when it goes away and when the program is paused.
/// </summary>
public sealed partial class Localization : Component
{
    private LocalizationTable? _texts;

    protected override void Wake() => _texts = LocalizationTable.Of(Runtime);

    protected override void AppPause(bool paused)
    {
        if (paused)
        {
            Save();
        }
    }

    protected override void OnDestroyed() => Save();

    private void Save() => (_texts ?? LocalizationTable.Of(Runtime)).SaveLanguage();
}
