using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Account;

/// <summary>
/// Lays out the sign-in screen in the window: the title over the sea, the sign-in choices, the form
/// (sign-in or registration), the consent panel, the reset view, the loading panel, the maker's links
/// and the message line, and binds each control to its handler on <see cref="AccountAuthorization"/>.
/// </summary>
public static class AuthorizationScreen
{
    // Authored look of the screen.
    private static readonly Colour Sea = Colour.FromBytes(12, 52, 76);
    private static readonly Colour Swell = Colour.FromBytes(18, 74, 104);
    private static readonly Colour Foam = Colour.FromBytes(40, 110, 140);
    private static readonly Colour Sand = Colour.FromBytes(240, 196, 110);
    private static readonly Colour Card = Colour.FromBytes(10, 30, 44, 235);
    private static readonly Colour Secondary = Colour.FromBytes(60, 88, 104);
    private static readonly Colour Link = Colour.FromBytes(20, 60, 84);
    private static readonly Colour Message = Colour.FromBytes(255, 214, 120);

    public static AccountAuthorization Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var canvas = Ui.Canvas(runtime, "SignInScreen");
        Ui.Image(canvas, "Sea", UiPlace.Fill(), Sea);
        Ui.Image(canvas, "Swell", UiPlace.Bottom(260), Swell);
        Ui.Image(canvas, "Foam", UiPlace.Bottom(90), Foam);

        var title = Ui.Text(canvas, "Title", "TIDEWRACK", UiPlace.At(UiAnchor.TopLeft, 90, 150, 560, 100), 84, UiTextAlign.Left, Sand);
        title.Bold = true;
        Ui.Text(canvas, "Tagline", "Raft together. Survive the sea.", UiPlace.At(UiAnchor.TopLeft, 94, 245, 560, 40), 26, UiTextAlign.Left, Colour.White);
        DrawRaft(canvas);

        var screen = new AccountAuthorization();

        // The sign-in choices: e-mail, this device, and two places held for other platforms.
        var choices = Ui.Box(canvas, "SignInButtons", UiPlace.At(UiAnchor.BottomRight, -150, -150, 480, 56));
        Ui.Text(choices, "Caption", "Sign in to play", UiPlace.At(UiAnchor.TopLeft, 0, -32, 480, 28), 22, UiTextAlign.Left, Colour.White);
        var byEmail = Ui.Button(choices, "EmailSignIn", Localization.GetText("MAIL"), UiPlace.At(UiAnchor.Left, 0, 0, 170, 56));
        var byDevice = Ui.Button(choices, "DeviceSignIn", Localization.GetText("GPS"), UiPlace.At(UiAnchor.Right, 0, 0, 296, 56), Secondary, 20);
        var other = Ui.Button(choices, "OtherSignIn", Localization.GetText("GC"), UiPlace.At(UiAnchor.Centre, 0, 0, 10, 10));
        var another = Ui.Button(choices, "AnotherSignIn", Localization.GetText("APPLE"), UiPlace.At(UiAnchor.Centre, 0, 0, 10, 10));
        other.Object.SetActive(false);
        another.Object.SetActive(false);

        // The login view with the form.
        var loginView = Ui.Box(canvas, "LoginView", UiPlace.At(UiAnchor.Right, -150, -100, 480, 440));
        var viewAnimation = loginView.Object.Add(new UiPanelAnimation { Motion = UiPanelMotion.Fade | UiPanelMotion.Slide, SlideOffset = new(60f, 0f) });
        var form = Ui.Panel(loginView, "Form", UiPlace.Fill(), Card);
        var label = Ui.Text(form, "Label", Localization.GetText("LOGIN"), UiPlace.Top(56, 18), 34);
        label.Bold = true;
        var email = Ui.Input(form, "Email", Localization.GetText("ENTERMAIL"), UiPlace.At(UiAnchor.Top, 0, 90, 400, 52), UiContentKind.Email, 254);
        var password = Ui.Input(form, "Password", Localization.GetText("ENTERPASS"), UiPlace.At(UiAnchor.Top, 0, 156, 400, 52), UiContentKind.Password, 256);
        var nickname = Ui.Input(form, "Nickname", Localization.GetText("ENTERNICK"), UiPlace.At(UiAnchor.Top, 0, 222, 400, 52), UiContentKind.Standard, 32);
        var remember = Ui.Toggle(form, "Remember", Localization.GetText("REMEMBER"), UiPlace.At(UiAnchor.Top, 0, 230, 400, 36));
        var reset = Ui.Button(form, "Reset", "Forgot your password?", UiPlace.At(UiAnchor.Top, 0, 286, 400, 34), Colour.Clear, 20);
        var signIn = Ui.Button(form, "SignIn", Localization.GetText("LOGIN"), UiPlace.At(UiAnchor.BottomLeft, 40, -28, 190, 58));
        var signUp = Ui.Button(form, "SignUp", Localization.GetText("REGISTRATION"), UiPlace.At(UiAnchor.BottomRight, -40, -28, 190, 58), Secondary);

        // Panels over the form: the consent panel and the reset view.
        var over = Ui.Box(canvas, "OverPanels", UiPlace.Fill());
        var consent = Ui.Panel(over, "Consent", UiPlace.Centre(600, 300), Card, blurBehind: true);
        var licence = Ui.Text(consent, "Licence", Localization.GetText("LICENSE"), UiPlace.Fill(40, 40, 40, 110), 26);
        var accept = Ui.Button(consent, "Accept", Localization.GetText("APPLY"), UiPlace.At(UiAnchor.Bottom, 0, -30, 220, 58));

        var resetView = Ui.Panel(over, "ResetView", UiPlace.Centre(540, 300), Card, blurBehind: true);
        var resetAnimation = resetView.Object.Add(new UiPanelAnimation());
        Ui.Text(resetView, "ResetTitle", "Reset your password", UiPlace.Top(50, 24), 30);
        Ui.Text(resetView, "ResetHint", "We send a link to set a new one.", UiPlace.Top(30, 74), 20);
        var resetEmail = Ui.Input(resetView, "ResetEmail", Localization.GetText("ENTERMAIL"), UiPlace.At(UiAnchor.Top, 0, 124, 440, 52), UiContentKind.Email, 254);
        var send = Ui.Button(resetView, "Send", Localization.GetText("SENDBTN"), UiPlace.At(UiAnchor.BottomRight, -50, -28, 200, 56));
        var back = Ui.Button(resetView, "Back", Localization.GetText("BACKBTN"), UiPlace.At(UiAnchor.BottomLeft, 50, -28, 200, 56), Secondary);

        // The maker's pages.
        var links = Ui.Box(canvas, "Links", UiPlace.At(UiAnchor.BottomLeft, 90, -24, 500, 44));
        var community = Ui.Button(links, "Community", "Community", UiPlace.At(UiAnchor.Left, 0, 0, 150, 44), Link, 20);
        var photos = Ui.Button(links, "Photos", "Photos", UiPlace.At(UiAnchor.Left, 165, 0, 150, 44), Link, 20);
        var store = Ui.Button(links, "Store", "Store page", UiPlace.At(UiAnchor.Left, 330, 0, 150, 44), Link, 20);

        // The language button: its flag shows the language, each press re-labels the form.
        var language = Ui.Button(canvas, "LanguageButton", string.Empty, UiPlace.At(UiAnchor.TopRight, -40, 36, 96, 64), Colour.White);
        var languageSwitch = new LangSwitch
        {
            langImage = language.Object.Get<UiImage>(),
            flags = LangSwitch.ShippedFlags(),
            licenseForm = licence,
            applyBtnText = accept.Label,
            mailPlaceForm = email.Placeholder,
            passwordPlaceForm = password.Placeholder,
            nicknamePlaceForm = nickname.Placeholder,
            rememberTextForm = remember.Label,
            loginBtnText = signIn.Label,
            registerBtnText = signUp.Label,
            gpsBtnText = byDevice.Label,
            gcBtnText = other.Label,
            appleBtnText = another.Label,
            mailResetForm = resetEmail.Placeholder,
            backBtnText = back.Label,
            sendBtnText = send.Label,
            emailBtnText = byEmail.Label,
            labelText = label,
        };
        language.Clicked.Add(languageSwitch.ChangeLanguage);
        canvas.Object.Add(languageSwitch);

        // Keeps the language choice: saved when the screen goes and when the program is paused.
        canvas.Object.Add(new Localization());

        var loading = Ui.Panel(canvas, "Loading", UiPlace.Fill(), Colour.FromBytes(6, 20, 30, 210), blurBehind: true);
        Ui.Text(loading, "Wheel", "~ ~ ~", UiPlace.Centre(400, 80, 0, -30), 48, UiTextAlign.Centre, Sand);

        var informer = Ui.Text(canvas, "Informer", "", UiPlace.At(UiAnchor.Bottom, 0, -96, 1000, 40), 24, UiTextAlign.Centre, Message);

        Adapt(email.Object);
        Adapt(password.Object);
        Adapt(nickname.Object);
        Adapt(resetEmail.Object);
        remember.Object.Add(new UiToggleAdapter());

        screen.animatorView = new UiPanelAnimatorAdapter(viewAnimation);
        screen.animatorReset = new UiPanelAnimatorAdapter(resetAnimation);
        screen.informer = informer.Object.Add(new UiTextLabelAdapter());
        screen.panelLabel = label.Object.Add(new UiTextLabelAdapter());
        screen.resetEmailField = resetEmail.Object.Get<UiTextInputAdapter>()!;
        screen.emailObject = email.Object;
        screen.passwordObject = password.Object;
        screen.nicknameObject = nickname.Object;
        screen.rememberObject = remember.Object;
        screen.viewPanelObject = form.Object;
        screen.overPanels = over.Object;
        screen.gdprPanel = consent.Object;
        screen.resetBtn = reset.Object;
        screen.buttonsCnt = choices.Object;
        screen.gameServiceObject = byDevice.Object;
        screen.otherSignInObject = other.Object;
        screen.anotherSignInObject = another.Object;
        screen.loadingPanel = loading.Object;

        loginView.Object.SetActive(false);
        consent.Object.SetActive(false);
        resetView.Object.SetActive(false);
        loading.Object.SetActive(false);
        canvas.Object.Add(screen);

        email.EditEnded.Add(screen.Email);
        password.EditEnded.Add(screen.Password);
        nickname.EditEnded.Add(screen.NickName);
        resetEmail.EditEnded.Add(screen.Email);
        byEmail.Clicked.Add(() => screen.AuthEmailSelected(true));
        byDevice.Clicked.Add(screen.LoginGameService);
        signIn.Clicked.Add(screen.LoginButtonPressed);
        signUp.Clicked.Add(screen.RegisterButtonPressed);
        accept.Clicked.Add(screen.RegisterButtonPressed);
        reset.Clicked.Add(() => screen.ResetButtonPressed(true));
        send.Clicked.Add(screen.SentButtonPressed);
        back.Clicked.Add(() => screen.ResetButtonPressed(false));
        community.Clicked.Add(screen.CommunityButtonPressed);
        photos.Clicked.Add(screen.PhotosButtonPressed);
        store.Clicked.Add(screen.StoreButtonPressed);
        return screen;
    }

    private static void Adapt(SceneObject field) => field.Add(new UiTextInputAdapter());

    /// <summary>A small raft with a sail, riding the swell under the title.</summary>
    private static void DrawRaft(UiCanvas canvas)
    {
        var wood = Colour.FromBytes(150, 98, 52);
        var dark = Colour.FromBytes(110, 70, 36);
        var raft = Ui.Box(canvas, "Raft", UiPlace.At(UiAnchor.BottomLeft, 150, -230, 420, 230));
        Ui.Image(raft, "Mast", UiPlace.At(UiAnchor.BottomLeft, 196, -58, 12, 122), dark);
        Ui.Image(raft, "Sail", UiPlace.At(UiAnchor.BottomLeft, 210, -84, 96, 90), Colour.FromBytes(236, 228, 206));
        Ui.Image(raft, "Flag", UiPlace.At(UiAnchor.BottomLeft, 208, -162, 30, 16), Colour.FromBytes(214, 84, 60));
        for (var i = 0; i < 7; i++)
            Ui.Image(raft, "Plank" + i, UiPlace.At(UiAnchor.BottomLeft, 40 + (i * 50), -34, 44, 26), i % 2 == 0 ? wood : dark);
        Ui.Image(raft, "Beam", UiPlace.At(UiAnchor.BottomLeft, 30, -26, 370, 8), dark);
        Ui.Image(raft, "Barrel", UiPlace.At(UiAnchor.BottomLeft, 70, -60, 34, 40), Colour.FromBytes(120, 80, 40));
    }
}
