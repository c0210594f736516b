/*
 * Keeps one language index and turns it into a flag picture, the text table's language and the
 * captions of the sign-in form. Waking picks the starting index and a press advances it; both then
 * run ShowFlag and UpdateLanguage. The table belongs to the runtime, so the change reaches
 * everything else that reads it. Nothing is stored here: the Localization component writes the
 * choice to the settings on pause or destruction.
 */
using System.Globalization;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;

namespace Tidewrack.Game.Text;

/// <summary>
/// The language button of the sign-in screen: starts from the stored choice or the device's language, steps
/// through the six languages on each press, shows the language's flag and re-labels the sign-in form.
/// </summary>
public sealed class LangSwitch : Component
{
    public UiImage? langImage;

    /// <summary>One flag per language index.</summary>
    public Sprite?[] flags = new Sprite?[LanguageCodes.All.Count];

    public int languageIndex;

    /// <summary>The device's language; the user's interface culture unless a test says otherwise.</summary>
    public CultureInfo deviceLanguage = CultureInfo.CurrentUICulture;

    public UiText? licenseForm;
    public UiText? applyBtnText;
    public UiText? mailPlaceForm;
    public UiText? passwordPlaceForm;
    public UiText? nicknamePlaceForm;
    public UiText? rememberTextForm;
    public UiText? loginBtnText;
    public UiText? registerBtnText;
    public UiText? registerBtnText2;
    public UiText? gpsBtnText;
    public UiText? gcBtnText;
    public UiText? appleBtnText;
    public UiText? mailResetForm;
    public UiText? backBtnText;
    public UiText? sendBtnText;
    public UiText? emailBtnText;
    public UiText? fblogin;
    public UiText? alreadyText;
    public UiText? labelText;

    private LocalizationTable? _texts;

    /// <summary>The shipped flag pictures, by language index.</summary>
    public static Sprite[] ShippedFlags() =>
        [.. LanguageCodes.All.Select(code => Sprite.FromFile(code, Path.Combine(AppContext.BaseDirectory, "content", "flags", code + ".png")))];

    /// <summary>Bound to the language button.</summary>
    public void ChangeLanguage()
    {
        // Wraps after the last language: 4 goes to 5, then 5 goes to 0. A stored index above 5
        // also returns to 0.
        languageIndex = languageIndex >= 5 ? 0 : languageIndex + 1;
        ShowFlag();
        UpdateLanguage();
    }

    protected override void Wake()
    {
        _texts = LocalizationTable.Of(Runtime);
        var settings = Runtime.Settings;
        // The stored number is taken as it is. With 9, for example, ShowFlag leaves the picture
        // unchanged and CodeOf gives English.
        languageIndex = settings.HasKey("Language")
            ? settings.GetInt("Language")
            : LanguageCodes.IndexOfDeviceLanguage(deviceLanguage);
        ShowFlag();
        UpdateLanguage();
    }

    private void ShowFlag()
    {
        if (langImage is not null && languageIndex >= 0 && languageIndex < flags.Length)
        {
            langImage.Sprite = flags[languageIndex];
        }
    }

    private void UpdateLanguage()
    {
        var texts = _texts ??= LocalizationTable.Of(Runtime);
        // Must come before the fills, because GetText answers in the table's current language.
        // Setting the code it already has does not read the document again.
        texts.Language = LanguageCodes.CodeOf(languageIndex);
        Fill(licenseForm, "LICENSE");
        Fill(applyBtnText, "APPLY");
        Fill(mailPlaceForm, "ENTERMAIL");
        Fill(passwordPlaceForm, "ENTERPASS");
        Fill(nicknamePlaceForm, "ENTERNICK");
        Fill(rememberTextForm, "REMEMBER");
        Fill(loginBtnText, "LOGIN");
        Fill(registerBtnText, "REGISTRATION");
        Fill(registerBtnText2, "REGISTRATION");
        Fill(gpsBtnText, "GPS");
        Fill(gcBtnText, "GC");
        Fill(appleBtnText, "APPLE");
        Fill(mailResetForm, "ENTERMAIL");
        Fill(backBtnText, "BACKBTN");
        Fill(sendBtnText, "SENDBTN");
        Fill(emailBtnText, "MAIL");
        Fill(fblogin, "FBLogin");
        Fill(alreadyText, "ALREADY");
        // The caption follows the form on show: while the parent of the "remember" text is active,
        // it is the sign-in form. If that text or its parent is missing, sign-in is assumed. The
        // choice is made only when this method runs.
        var signingIn = rememberTextForm?.Object.Transform.Parent?.Object.ActiveSelf ?? true;
        Fill(labelText, signingIn ? "LOGIN" : "REGISTRATION");
    }

    private void Fill(UiText? text, string key)
    {
        // Captions are optional, so a screen may leave any of these fields unset.
        if (text is not null && _texts is not null)
        {
            text.Text = _texts.GetText(key);
        }
    }
}
