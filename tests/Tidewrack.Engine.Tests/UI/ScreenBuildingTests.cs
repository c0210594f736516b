/*
 * Builds a whole sign-in form with the Ui builders and works it by mouse and keyboard, checking
 * that layout, focus, typing and clicks fit together.
 */
using System.Numerics;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.UI;

namespace Tidewrack.Engine.Tests.UI;

public sealed class ScreenBuildingTests
{
    [Fact]
    public void A_sign_in_form_built_with_the_builders_takes_typing_toggles_and_clicks()
    {
        using var ui = new UiHarness();
        string? signedIn = null;

        var form = Ui.Panel(ui.Canvas, "Form", UiPlace.Centre(520, 400), blurBehind: true);
        Ui.Text(form, "Title", "Sign in", UiPlace.Top(60, 10), 34);
        var email = Ui.Input(form, "Email", "E-mail", UiPlace.At(UiAnchor.Top, 0, 90, 440, 52), UiContentKind.Email);
        var password = Ui.Input(form, "Password", "Password", UiPlace.At(UiAnchor.Top, 0, 160, 440, 52), UiContentKind.Password);
        var remember = Ui.Toggle(form, "Remember", "Remember me", UiPlace.At(UiAnchor.Top, 0, 230, 440, 36));
        var signIn = Ui.Button(form, "SignIn", "Sign in", UiPlace.At(UiAnchor.Bottom, 0, -24, 240, 56));
        // Reads the fields when clicked, not when built, so the string shows what was typed and
        // toggled.
        signIn.Clicked.Add(() => signedIn = $"{email.Text}/{password.Text}/{remember.IsOn}");

        // The form is 520 by 400 in the middle of 1280 by 720: its top is at 160, its bottom at 560.
        ui.Click(new Vector2(640, 276));
        ui.Type("anna@example.com");
        // Tab has to move focus from the e-mail to the password field, or both texts would land in
        // the first.
        ui.Tap(Key.Tab);
        ui.Type("hunter22");
        // The toggle spans x 420 to 860 and y 390 to 426, so this hits its left end.
        ui.Click(new Vector2(440, 408));
        ui.Click(new Vector2(640, 508));

        Assert.Equal("anna@example.com/hunter22/True", signedIn);
        Assert.Null(ui.System.Events.Focused);
    }
}
