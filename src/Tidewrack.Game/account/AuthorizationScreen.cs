/*
 * Builds the controls of the sign-in scene in one pass and hands them to the component that reacts
 * to them. Build creates the controls back to front, since later siblings cover earlier ones, and
 * registers their labels for translation. It then adds the input adapters, fills the fields of
 * AccountAuthorization, hides the panels that start closed, attaches that component and binds the
 * handlers. The class holds just fixed colours and sizes, so nothing is kept between calls; the
 * running state lives in components on the canvas. The private helpers give repeated controls one
 * shape and style.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sprites;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Account;

/// <summary>
/// Lays out the sign-in screen over the live sea: the title and the sign-in choices on the left, one card on the
/// right (the form for signing in or registering, the consent panel or the reset view), the maker's links, the
/// language button, the loading panel and the message line, and binds each control to its handler on
/// <see cref="AccountAuthorization"/>.
/// </summary>
public static class AuthorizationScreen
{
    // Authored look of the screen, in canvas units of a 1280 by 720 screen.
    private static readonly Colour Sand = Colour.FromBytes(240, 196, 110);
    /// <summary>
    /// The fourth byte is the opacity: 110 of 255 covers about 43 percent, so the sea still shows
    /// through the text's shadow.
    /// </summary>
    private static readonly Colour Shadow = Colour.FromBytes(0, 10, 20, 110);
    private static readonly Colour Card = Colour.FromBytes(8, 26, 40, 215);
    private static readonly Colour Primary = Colour.FromBytes(244, 162, 72);
    private static readonly Colour PrimaryText = Colour.FromBytes(40, 20, 6);
    private static readonly Colour Secondary = Colour.FromBytes(52, 84, 104, 240);
    private static readonly Colour Soft = Colour.FromBytes(170, 214, 234);
    private static readonly Colour Link = Colour.FromBytes(8, 26, 40, 170);
    private static readonly Colour Message = Colour.FromBytes(255, 214, 120);
    private static readonly Colour MessageBacking = Colour.FromBytes(6, 20, 32, 200);
    private static readonly Colour Dim = Colour.FromBytes(4, 14, 22, 150);
    private const float Left = 80f;
    private const float CardWidth = 440f;
    private const float CardRight = -80f;
    private const float CardRaise = -14f;
    private const float FieldWidth = 380f;

    /// <summary>
    /// Needs a runtime with its localization table at hand, and throws on null. Each call creates a
    /// fresh canvas with its own controls. The returned component is already attached and bound, so
    /// a caller has nothing left to wire.
    /// </summary>
    public static AccountAuthorization Build(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var texts = LocalizationTable.Of(runtime);
        // Two corner shapes are made once and shared: the larger for cards and main buttons, the
        // smaller for input fields, links and the message bar.
        var rounded = RoundedPanel.Make(12);
        var small = RoundedPanel.Make(7);
        var canvas = Ui.Canvas(runtime, "SignInScreen");
        // Holds pairs of label and text key for wording that LangSwitch below has no field for. It
        // sits on the canvas, so it lives as long as the screen.
        var labels = canvas.Object.Add(new LanguageLabels());

        // A soft shade behind the title and the choices, so they read over the bright sky and sea.
        var shade = Ui.Image(canvas, "Shade", UiPlace.Left(680), Colour.White, SideShade());
        // The shade covers the left 680 units as pure decoration, so it must not take presses.
        shade.CatchesInput = false;

        // The shadow is a second copy of the title, 4 units right and down (84, 116 against 80,
        // 112). It is created first so that the title is drawn over it.
        Ui.Text(canvas, "TitleShadow", "TIDEWRACK", UiPlace.At(UiAnchor.TopLeft, Left + 4, 116, 620, 100), 84, UiTextAlign.Left, Shadow).Bold = true;
        var title = Ui.Text(canvas, "Title", "TIDEWRACK", UiPlace.At(UiAnchor.TopLeft, Left, 112, 620, 100), 84, UiTextAlign.Left, Sand);
        title.Bold = true;
        // Created with empty text because the wording comes through the key registered with
        // labels. The shadow and its tagline share one key, so the two stay the same in each
        // language.
        labels.Add(Ui.Text(canvas, "TaglineShadow", "", UiPlace.At(UiAnchor.TopLeft, Left + 6, 218, 620, 40), 26, UiTextAlign.Left, Shadow), "TAGLINE");
        labels.Add(Ui.Text(canvas, "Tagline", "", UiPlace.At(UiAnchor.TopLeft, Left + 4, 216, 620, 40), 26, UiTextAlign.Left, Colour.White), "TAGLINE");

        // Created here but attached to the canvas near the end, once its fields are filled.
        var screen = new AccountAuthorization();

        // The sign-in choices: e-mail, this device, and two places held for other platforms.
        var choices = Ui.Box(canvas, "SignInButtons", UiPlace.At(UiAnchor.TopLeft, Left, 318, FieldWidth, 170));
        labels.Add(Ui.Text(choices, "Caption", "", UiPlace.Top(30), 22, UiTextAlign.Left, Colour.White), "PLAYSIGNIN");
        // The two choices stack below the caption: this one spans 42 to 98, the next 110 to 166,
        // which leaves 12 units between them and fits the box's 170.
        var byEmail = Ui.Button(choices, "EmailSignIn", texts.GetText("MAIL"), UiPlace.Top(56, 42), Primary, 24, rounded);
        Emphasise(byEmail);
        var byDevice = Ui.Button(choices, "DeviceSignIn", texts.GetText("GPS"), UiPlace.Top(56, 110), Secondary, 22, rounded);
        // These two are tiny and switched off at once, yet they must exist: LangSwitch takes their
        // labels and the screen component takes their objects.
        var other = Ui.Button(choices, "OtherSignIn", texts.GetText("GC"), UiPlace.At(UiAnchor.Centre, 0, 0, 10, 10));
        var another = Ui.Button(choices, "AnotherSignIn", texts.GetText("APPLE"), UiPlace.At(UiAnchor.Centre, 0, 0, 10, 10));
        other.Object.SetActive(false);
        another.Object.SetActive(false);

        // The login view with the form, in the card on the right.
        var loginView = Ui.Box(canvas, "LoginView", CardPlace(440));
        // The login view fades and slides, with an offset of 60 units sideways. The animation sits
        // on the outer box, so the form inside moves as one piece.
        var viewAnimation = loginView.Object.Add(new UiPanelAnimation { Motion = UiPanelMotion.Fade | UiPanelMotion.Slide, SlideOffset = new(60f, 0f) });
        var form = Ui.Panel(loginView, "Form", UiPlace.Fill(), Card, rounded, blurBehind: true);
        var label = Ui.Text(form, "Label", texts.GetText("LOGIN"), UiPlace.Top(50, 24), 34);
        label.Bold = true;
        // Fields are 50 high and start 60 apart, at 92, 152 and 212, leaving gaps of 10. Their
        // width of 380 in a card of 440 leaves a margin of 30 on both sides.
        var email = Field(form, "Email", "ENTERMAIL", 92, UiContentKind.Email, 254, small);
        var password = Field(form, "Password", "ENTERPASS", 152, UiContentKind.Password, 256, small);
        var nickname = Field(form, "Nickname", "ENTERNICK", 212, UiContentKind.Standard, 32, small);
        // Shares its place with the nickname field: the toggle spans 218 to 252, the field 212 to
        // 262. With both visible they would overlap, so code that switches the form must show one
        // at a time.
        var remember = Ui.Toggle(form, "Remember", texts.GetText("REMEMBER"), UiPlace.At(UiAnchor.Top, 0, 218, FieldWidth, 34), fontSize: 21);
        remember.TargetGraphic!.Object.Get<UiImage>()!.Sprite = RoundedPanel.Make(5);
        var reset = Ui.Button(form, "Reset", texts.GetText("FORGOTPASS"), UiPlace.At(UiAnchor.Top, 0, 266, FieldWidth, 32), Colour.Clear, 20);
        // Adding a label returns that same text, so it can be coloured in the same statement. With
        // a clear button behind it, the soft colour is what marks the words as a link.
        labels.Add(reset.Label!, "FORGOTPASS").Colour = Soft;
        // The pair fills the card's width: 30 + 182 + 16 + 182 + 30 = 440. A wider button or
        // longer margin eats into the gap of 16.
        var signIn = Ui.Button(form, "SignIn", texts.GetText("LOGIN"), UiPlace.At(UiAnchor.BottomLeft, 30, -30, 182, 56), Primary, 23, rounded);
        var signUp = Ui.Button(form, "SignUp", texts.GetText("REGISTRATION"), UiPlace.At(UiAnchor.BottomRight, -30, -30, 182, 56), Secondary, 23, rounded);
        // Receives both the buttons and their colours, which is why signIn is not passed to
        // Emphasise like the other main buttons.
        form.Object.Add(new FormEmphasis { signIn = signIn, signUp = signUp, nickname = nickname.Object, primary = Primary, primaryText = PrimaryText, secondary = Secondary });

        // Panels over the form, in the same card: the consent panel and the reset view.
        var over = Ui.Box(canvas, "OverPanels", UiPlace.Fill());
        var consent = Ui.Panel(over, "Consent", CardPlace(340), Card, rounded, blurBehind: true);
        var consentTitle = labels.Add(Ui.Text(consent, "ConsentTitle", "", UiPlace.Top(44, 28, 30), 30), "CONSENTTITLE");
        consentTitle.Bold = true;
        // The text stops 150 above the card's bottom, clear of the two links below it, which reach
        // up to 102 + 36 = 138.
        var licence = Ui.Text(consent, "Licence", texts.GetText("LICENSE"), UiPlace.Fill(36, 92, 36, 150), 22);
        // Centred 96 left of the middle and 180 wide, it ends 6 units short of the middle; its
        // twin mirrors it, so 12 units part them.
        var terms = Ui.Button(consent, "Terms", texts.GetText("TERMS"), UiPlace.At(UiAnchor.Bottom, -96, -102, 180, 36), Colour.Clear, 19);
        labels.Add(terms.Label!, "TERMS").Colour = Soft;
        var privacy = Ui.Button(consent, "Privacy", texts.GetText("PRIVACY"), UiPlace.At(UiAnchor.Bottom, 96, -102, 180, 36), Colour.Clear, 19);
        labels.Add(privacy.Label!, "PRIVACY").Colour = Soft;
        var accept = Ui.Button(consent, "Accept", texts.GetText("APPLY"), UiPlace.At(UiAnchor.BottomRight, -30, -30, 182, 56), Primary, 24, rounded);
        Emphasise(accept);
        var consentBack = Ui.Button(consent, "ConsentBack", texts.GetText("BACKBTN"), UiPlace.At(UiAnchor.BottomLeft, 30, -30, 182, 56), Secondary, 22, rounded);
        // LangSwitch has a single field for a back button, taken by the reset view's Back, so this
        // second one is translated through labels.
        labels.Add(consentBack.Label!, "BACKBTN");

        var resetView = Ui.Panel(over, "ResetView", CardPlace(340), Card, rounded, blurBehind: true);
        var resetAnimation = resetView.Object.Add(new UiPanelAnimation());
        labels.Add(Ui.Text(resetView, "ResetTitle", "", UiPlace.Top(44, 26, 30), 30), "RESETTITLE").Bold = true;
        labels.Add(Ui.Text(resetView, "ResetHint", "", UiPlace.Top(52, 76, 30), 20, colour: Soft), "RESETHINT");
        var resetEmail = Field(resetView, "ResetEmail", "ENTERMAIL", 146, UiContentKind.Email, 254, small);
        var send = Ui.Button(resetView, "Send", texts.GetText("SENDBTN"), UiPlace.At(UiAnchor.BottomRight, -30, -30, 182, 56), Primary, 24, rounded);
        Emphasise(send);
        var back = Ui.Button(resetView, "Back", texts.GetText("BACKBTN"), UiPlace.At(UiAnchor.BottomLeft, 30, -30, 182, 56), Secondary, 22, rounded);

        // The maker's pages.
        var links = Ui.Box(canvas, "Links", UiPlace.At(UiAnchor.BottomLeft, Left, -28, 600, 40));
        // The number is the link's position in the row, counted from zero; two links with the same
        // number would lie on each other.
        var community = LinkButton(links, labels, "Community", "COMMUNITY", 0, small);
        var photos = LinkButton(links, labels, "Photos", "PHOTOS", 1, small);
        var store = LinkButton(links, labels, "Store", "STOREPAGE", 2, small);

        // The language button: its flag shows the language, each press re-labels the form.
        var language = Ui.Button(canvas, "LanguageButton", string.Empty, UiPlace.At(UiAnchor.TopRight, -40, 36, 96, 64), Colour.White);
        // Gets the form's texts by reference and must be given each label it should re-label. A
        // new control needs either a field here or an entry in labels, or it keeps the language it
        // was built with.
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

        // Created after the cards so that it dims them too, and before the message bar so that
        // messages stay readable while loading.
        var loading = Ui.Panel(canvas, "Loading", UiPlace.Fill(), Dim, blurBehind: true);
        // The ring turns about its own middle, so it sits centred in a box placed above the message line.
        var wheelBox = Ui.Box(loading, "WheelBox", UiPlace.At(UiAnchor.Bottom, 0, -152, 72, 72));
        var wheel = Ui.Image(wheelBox, "Wheel", UiPlace.Fill(), Sand, LoadingSpinner.Ring());
        wheel.CatchesInput = false;
        wheel.Object.Add(new LoadingSpinner());

        // Spans 92 to 136 above the bottom. The tallest card, 440 high and raised by 14, ends at
        // 360 - 220 + 14 = 154, so 18 units stay free; the wheel's box starts at 152.
        var messageBar = Ui.Image(canvas, "MessageBar", UiPlace.At(UiAnchor.Bottom, 0, -92, 600, 44), MessageBacking, small);
        messageBar.CatchesInput = false;
        var informer = Ui.Text(messageBar, "Informer", "", UiPlace.Fill(), 22, UiTextAlign.Centre, Message);
        informer.Wrap = false;
        messageBar.Object.Add(new MessageBar { message = informer });

        // The adapters must be added before the screen's fields are filled, because
        // resetEmailField is fetched from the field's object below and would be null otherwise.
        Adapt(email.Object);
        Adapt(password.Object);
        Adapt(nickname.Object);
        Adapt(resetEmail.Object);
        remember.Object.Add(new UiToggleAdapter());

        // The screen component reaches animations and labels through adapters, not through the UI
        // types themselves.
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
        screen.communityAddress = WebLinks.AddressOf(WebLinks.Community);
        screen.photosAddress = WebLinks.AddressOf(WebLinks.Photos);
        screen.storeAddress = WebLinks.AddressOf(WebLinks.Store);
        screen.termsAddress = WebLinks.AddressOf(WebLinks.Terms);
        screen.privacyAddress = WebLinks.AddressOf(WebLinks.Privacy);
        // Each entry holds a function, not the address, so an address changed on the screen
        // component after this point is still picked up.
        screen.linkButtons = [(community.Object, () => screen.communityAddress), (photos.Object, () => screen.photosAddress), (store.Object, () => screen.storeAddress)];
        screen.termsButton = terms.Object;
        screen.privacyButton = privacy.Object;

        // The views are hidden after their controls are built and referenced. The container for
        // the consent and reset panels stays active; it is the panels inside it that are switched
        // off.
        loginView.Object.SetActive(false);
        consent.Object.SetActive(false);
        resetView.Object.SetActive(false);
        loading.Object.SetActive(false);
        // Attached last, so the component finds its references set and the closed panels already
        // hidden when it starts to run.
        canvas.Object.Add(screen);

        // Typed values reach the screen component when an edit ends. The form's e-mail and the
        // reset view's e-mail go to the same handler, so that handler cannot tell which field was
        // left.
        email.EditEnded.Add(screen.Email);
        password.EditEnded.Add(screen.Password);
        nickname.EditEnded.Add(screen.NickName);
        resetEmail.EditEnded.Add(screen.Email);
        byEmail.Clicked.Add(() => screen.AuthEmailSelected(true));
        byDevice.Clicked.Add(screen.LoginGameService);
        signIn.Clicked.Add(screen.LoginButtonPressed);
        signUp.Clicked.Add(screen.RegisterButtonPressed);
        // Accepting the consent calls the same handler as the form's registration button, so that
        // handler has to cope with both moments.
        accept.Clicked.Add(screen.RegisterButtonPressed);
        // One handler opens and closes the reset view: true from the form's link, false from the
        // view's Back button.
        reset.Clicked.Add(() => screen.ResetButtonPressed(true));
        send.Clicked.Add(screen.SentButtonPressed);
        back.Clicked.Add(() => screen.ResetButtonPressed(false));
        community.Clicked.Add(screen.CommunityButtonPressed);
        photos.Clicked.Add(screen.PhotosButtonPressed);
        store.Clicked.Add(screen.StoreButtonPressed);
        terms.Clicked.Add(screen.TermsButtonPressed);
        privacy.Clicked.Add(screen.PrivacyButtonPressed);
        consentBack.Clicked.Add(screen.ConsentBack);
        return screen;
    }

    private static void Adapt(SceneObject field) => field.Add(new UiTextInputAdapter());

    /// <summary>The card's place on the right, as tall as given, raised a little above the middle.</summary>
    private static UiPlace CardPlace(float height) => UiPlace.At(UiAnchor.Right, CardRight, CardRaise, CardWidth, height);

    /// <summary>
    /// Makes an input field centred across its parent, with y measured from the parent's top. The
    /// placeholder is looked up once, here; later language changes must reach it through the
    /// returned field's Placeholder. The image is swapped afterwards to give the field the shared
    /// corner shape.
    /// </summary>
    private static UiInputField Field(UiParent parent, string name, string placeholderKey, float y, UiContentKind kind, int limit, Sprite sprite)
    {
        var texts = LocalizationTable.Of(parent.Object.Runtime);
        var field = Ui.Input(parent, name, texts.GetText(placeholderKey), UiPlace.At(UiAnchor.Top, 0, y, FieldWidth, 50), kind, limit, 22);
        field.Object.Get<UiImage>()!.Sprite = sprite;
        return field;
    }

    /// <summary>
    /// Places a link by its index: 0 starts at the row's left edge, and each further one moves
    /// right by LinkSpacing. That spacing must stay above the button's width of 170, or neighbours
    /// would overlap.
    /// </summary>
    private static UiButton LinkButton(UiRect links, LanguageLabels labels, string name, string key, int index, Sprite sprite)
    {
        var texts = LocalizationTable.Of(links.Runtime);
        var button = Ui.Button(links, name, texts.GetText(key), UiPlace.At(UiAnchor.Left, index * AccountAuthorization.LinkSpacing, 0, 170, 40), Link, 19, sprite);
        labels.Add(button.Label!, key);
        return button;
    }

    /// <summary>The main action of a view: dark bold text on the warm button.</summary>
    private static void Emphasise(UiButton button)
    {
        // A button without a label is left as it is.
        if (button.Label is { } text)
        {
            text.Colour = PrimaryText;
            text.Bold = true;
        }
    }

    /// <summary>A shade that is darkest at the left edge and gone at the right.</summary>
    private static Sprite SideShade()
    {
        // One row of pixels is enough, because the shade changes just from left to right and the
        // image is stretched over its area.
        const int width = 128;
        var image = new PixelImage(width, 1);
        for (var x = 0; x < width; x++)
        {
            // Runs from 1 at the first pixel to 0 at the last. Dividing by width - 1 makes both
            // ends exact, and the float literal prevents an integer division, which would give 0
            // for x up to 126.
            var t = 1f - (x / (width - 1f));
            // The curve t * t * (3 - 2t) is level at both ends, so the shade fades out without a
            // visible edge. Opacity is 0.42 at t = 1, 0.21 at t = 0.5 and 0 at t = 0.
            image.SetPixel(x, 0, new Colour(0.02f, 0.07f, 0.11f, 0.42f * t * t * (3f - (2f * t))));
        }
        return Sprite.FromPixels("Side shade", image);
    }
}
