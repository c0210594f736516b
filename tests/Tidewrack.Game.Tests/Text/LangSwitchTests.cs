/*
 * Tests the sign-in screen's language button: which language it starts in, and what a press
 * changes. Build makes a small canvas with the texts, toggle and flag image the button updates,
 * then adds the button to it. The tests then compare the button's index, the current Localization
 * language, the texts and the flag, which have to agree.
 */
using System.Globalization;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Tests.Text;

public sealed class LangSwitchTests
{
    /// <summary>
    /// Without a stored choice the device language decides, and Ukrainian, which has no table,
    /// falls back to index 0, English. In the last row the stored 1 wins over a Portuguese device.
    /// </summary>
    [Theory]
    [InlineData(null, "uk-UA", 0, "EN", "Sign in")]
    [InlineData(null, "pt-BR", 3, "PT", "Entrar")]
    [InlineData(null, "ru-RU", 4, "RU", "Вход")]
    [InlineData(1, "pt-BR", 1, "DE", "Anmelden")]
    public void The_start_language_is_the_stored_choice_or_else_the_device_language(int? stored, string device, int index, string code, string login)
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        if (stored is { } s)
        {
            // Must be stored before Build: no frame runs between Build and the asserts, so the
            // button picks its start language while it is being added.
            runtime.Settings.SetInt("Language", s);
        }

        var (button, text, _) = Build(runtime, device);

        Assert.Equal(index, button.languageIndex);
        using var scope = runtime.Enter();
        Assert.Equal(code, Localization.Language);
        Assert.Equal(login, text.Text);
        Assert.Equal(code, button.langImage!.Sprite!.Name);
    }

    [Fact]
    public void Each_press_steps_to_the_next_language_and_after_Spanish_comes_English()
    {
        using var runtime = new GameRuntime(new RuntimeOptions { LogToStandardError = false });
        // Index 4 is Russian, so the first press reaches 5, Spanish, the last one, and the second
        // wraps round to 0.
        runtime.Settings.SetInt("Language", 4);
        var (button, text, label) = Build(runtime, "en-US");
        using var scope = runtime.Enter();

        button.ChangeLanguage();
        Assert.Equal("SP", Localization.Language);
        Assert.Equal("Iniciar sesión", text.Text);
        Assert.Equal("Iniciar sesión", label.Text);

        // With the parent of the remember text hidden, the label takes the sign-up text: the next
        // press gives "Sign up", where "Sign in" would otherwise follow "Iniciar sesión".
        button.rememberTextForm!.Object.Transform.Parent!.Object.SetActive(false);
        button.ChangeLanguage();

        Assert.Equal(0, button.languageIndex);
        Assert.Equal("EN", Localization.Language);
        Assert.Equal("Sign up", label.Text);
        Assert.Equal("EN", button.langImage!.Sprite!.Name);
    }

    /// <summary>
    /// The runtime is entered just for the building, so a caller must enter it again before it
    /// reads Localization.
    /// </summary>
    private static (LangSwitch Button, UiText Login, UiText Label) Build(GameRuntime runtime, string device)
    {
        using var scope = runtime.Enter();
        var canvas = Engine.UI.Ui.Canvas(runtime, "SignIn");
        var login = Engine.UI.Ui.Text(canvas, "Login", "?", UiPlace.Centre(100, 40));
        var label = Engine.UI.Ui.Text(canvas, "Label", "?", UiPlace.Centre(100, 40));
        var remember = Engine.UI.Ui.Toggle(canvas, "Remember", "?", UiPlace.Centre(100, 40));
        var flag = Engine.UI.Ui.Image(canvas, "Flag", UiPlace.Centre(60, 40), Colour.White);
        var button = canvas.Object.Add(new LangSwitch
        {
            deviceLanguage = CultureInfo.GetCultureInfo(device),
            langImage = flag,
            flags = LangSwitch.ShippedFlags(),
            loginBtnText = login,
            labelText = label,
            rememberTextForm = remember.Label,
        });
        return (button, login, label);
    }
}
