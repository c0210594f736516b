using System.Text.RegularExpressions;
using Tidewrack.Engine.Input;
using Tidewrack.Engine.Objects;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Text;

namespace Tidewrack.Game.Account;

/// <summary>
/// The sign-in screen: one form that switches between signing in and registering, the reset view,
/// the consent panel and the loading panel. It checks the entries, keeps the typed values and hands
/// sign-in, registration and reset to the account service.
/// </summary>
public sealed partial class AccountAuthorization : Component
{
    public const string RegRequestKey = "RegRequest";
    public const string NicknameMessage = "NICKNAME MUST HAVE 4 OR MORE CHARS!";
    public const string PasswordMessage = "PASSWORD MUST HAVE 6 OR MORE CHARS!";
    public const string EmailMessage = "PLEASE ENTER YOUR EMAIL!";
    public const string ResetSentMessage = "Password reset email sent successfully.";
    public const string ShowState = "login_show";
    public const string HideState = "login_hide";

    // Authored with the scene.
    public IPanelAnimator animatorView = null!;
    public IPanelAnimator animatorReset = null!;
    public ITextLabel informer = null!;
    public ITextLabel panelLabel = null!;
    public ITextInput resetEmailField = null!;
    public SceneObject emailObject = null!;
    public SceneObject passwordObject = null!;
    public SceneObject nicknameObject = null!;
    public SceneObject rememberObject = null!;
    public SceneObject viewPanelObject = null!;
    public SceneObject overPanels = null!;
    public SceneObject gdprPanel = null!;
    public SceneObject resetBtn = null!;
    public SceneObject buttonsCnt = null!;
    public SceneObject gameServiceObject = null!;
    public SceneObject? otherSignInObject;
    public SceneObject? anotherSignInObject;
    public SceneObject loadingPanel = null!;

    /// <summary>
    /// The maker's community page, photo page, the game's store page, the terms of use and the privacy policy
    /// (settings of the build, content/links.json); a button whose address is empty is hidden.
    /// </summary>
    public string communityAddress = "";
    public string photosAddress = "";
    public string storeAddress = "";
    public string termsAddress = "";
    public string privacyAddress = "";

    /// <summary>The link buttons, in the order they stand in their row, with the address each opens.</summary>
    public List<(SceneObject Button, Func<string> Address)> linkButtons = [];

    /// <summary>The consent panel's links to the terms and the privacy policy.</summary>
    public SceneObject? termsButton;
    public SceneObject? privacyButton;

    // Run-time state.
    public bool isRegistration;
    public string userEmail = "";
    public string userPassword = "";
    public string userNickname = "";
    public ITextInput emailField = null!;
    public ITextInput passwordField = null!;
    public ITextInput nicknameField = null!;
    public IToggleSwitch rememberToggle = null!;

    private AccountManager? _service;
    private LocalizationTable _texts = null!;

    // A registration or a sign-in from the form is on its way: the form waits for its answer.
    private bool _registering;
    private bool _signingIn;

    /// <summary>True once the screen has filled its form at start.</summary>
    public bool IsStarted { get; private set; }

    public static bool IsValidEmail(string email)
    {
        try
        {
            return !string.IsNullOrEmpty(email) && EmailPattern().IsMatch(email);
        }
        catch (RegexMatchTimeoutException)
        {
            return false;
        }
    }

    protected override void Wake()
    {
        emailField = emailObject.Get<ITextInput>() ?? throw new InvalidOperationException("The e-mail object has no text input.");
        passwordField = passwordObject.Get<ITextInput>() ?? throw new InvalidOperationException("The password object has no text input.");
        nicknameField = nicknameObject.Get<ITextInput>() ?? throw new InvalidOperationException("The nickname object has no text input.");
        rememberToggle = rememberObject.Get<IToggleSwitch>() ?? throw new InvalidOperationException("The remember object has no toggle.");
        _texts = LocalizationTable.Of(Runtime);
        _service = AccountManager.Of(Runtime);
        if (_service is not null)
            _service.OnAvaliableData += ConnectWindow;
    }

    protected override void OnDestroyed()
    {
        if (_service is not null)
            _service.OnAvaliableData -= ConnectWindow;
    }

    protected override void Begin()
    {
        var service = Service;
        if (service.HasRememberedPassword)
        {
            userEmail = Runtime.Settings.GetString(AccountManager.EmailKey);
            userPassword = service.RememberedPassword;
        }
        else
        {
            userEmail = "";
            userPassword = "";
        }
        rememberToggle.IsOn = userPassword.Length > 0;
        SwitchToRegistration(false);
        ShowServiceRefusal();
        ShowLinks();
        IsStarted = true;
    }

    /// <summary>Escape closes the topmost panel: the consent panel, the reset view, then the login view.</summary>
    protected override void Tick()
    {
        if (Runtime.Input.WasKeyPressed(Key.Escape) && !loadingPanel.ActiveSelf)
            CloseTopmost();
    }

    /// <summary>Closes the panel on top; false when only the sign-in choices are left.</summary>
    public bool CloseTopmost()
    {
        if (gdprPanel.ActiveSelf)
        {
            ConsentBack();
            return true;
        }
        if (animatorReset.IsShown)
        {
            ResetButtonPressed(false);
            return true;
        }
        if (!animatorView.IsShown)
            return false;
        LeaveRegistration();
        informer.Text = "";
        animatorView.Play(HideState);
        return true;
    }

    /// <summary>The consent panel's way back: no registration, back to where the player came from.</summary>
    public void ConsentBack()
    {
        gdprPanel.SetActive(false);
        viewPanelObject.SetActive(true);
        LeaveRegistration();
    }

    private void LeaveRegistration()
    {
        if (!isRegistration || _registering)
            return;
        SwitchToRegistration(false);
        buttonsCnt.SetActive(true);
        isRegistration = false;
    }

    public void SwitchToRegistration(bool state)
    {
        nicknameObject.SetActive(state);
        rememberObject.SetActive(!state);
        panelLabel.Text = _texts.GetText(state ? "REGISTRATION" : "LOGIN");
        resetBtn.SetActive(!state);
        gameServiceObject.SetActive(!state);
        if (state)
        {
            emailField.Text = "";
            passwordField.Text = "";
            nicknameField.Text = "";
        }
        else if (rememberToggle.IsOn)
        {
            emailField.Text = userEmail;
            passwordField.Text = userPassword;
        }
    }

    public void NickName(string name)
    {
        if (name.Length < 4)
        {
            informer.Text = NicknameMessage;
            return;
        }
        userNickname = name;
        informer.Text = "";
    }

    public void Password(string pass)
    {
        if (pass.Length < 6)
        {
            informer.Text = PasswordMessage;
            return;
        }
        userPassword = pass;
        informer.Text = "";
    }

    public void Email(string mail)
    {
        if (!IsValidEmail(mail))
        {
            informer.Text = EmailMessage;
            return;
        }
        userEmail = mail;
        informer.Text = "";
    }

    public void AuthEmailSelected(bool val)
    {
        if (Runtime.Settings.HasKey(RegRequestKey) || !val)
        {
            animatorView.Play(ShowState);
            return;
        }
        RegisterButtonPressed();
        gdprPanel.SetActive(true);
        Runtime.Settings.SetInt(RegRequestKey, 1);
    }

    public void RegisterButtonPressed()
    {
        if (_registering)
            return;
        informer.Text = "";
        if (!isRegistration)
        {
            gdprPanel.SetActive(true);
            viewPanelObject.SetActive(false);
            SwitchToRegistration(true);
            buttonsCnt.SetActive(false);
            isRegistration = true;
            return;
        }

        // Accepting the consent opens the (empty) form: its emptiness is no news then, only on a press of the form's own button.
        var accepted = gdprPanel.ActiveSelf;
        viewPanelObject.SetActive(true);
        AuthEmailSelected(false);
        gdprPanel.SetActive(false);
        if (FormProblem(registering: true) is { } problem)
        {
            informer.Text = accepted ? "" : problem;
            return;
        }
        _registering = true;
        informer.Text = _texts.GetText("REGISTERING");
        var registration = Service.RegistrationAccount(userEmail, userPassword, userNickname);
        WhenDone(registration, RegistrationDone);
    }

    /// <summary>Created: on to the signing-in form, filled. Refused: the form stays as typed, with the reason.</summary>
    private void RegistrationDone(bool created)
    {
        _registering = false;
        if (!created)
        {
            ShowServiceRefusal(_texts.GetText(SignInFailure.Unknown));
            return;
        }
        SwitchToRegistration(false);
        buttonsCnt.SetActive(true);
        isRegistration = false;
        emailField.Text = userEmail;
        passwordField.Text = userPassword;
        informer.Text = _texts.GetText("ACCOUNTCREATED");
    }

    public void LoginButtonPressed()
    {
        if (_signingIn)
            return;
        if (isRegistration)
        {
            if (_registering)
                return;
            SwitchToRegistration(false);
            isRegistration = false;
            return;
        }
        if (FormProblem(registering: false) is { } problem)
        {
            informer.Text = problem;
            return;
        }

        var service = Service;
        var remember = rememberToggle.IsOn;
        _signingIn = true;
        WhenDone(service.LoginFromForm(userEmail, userPassword, remember), SignInDone);
        viewPanelObject.SetActive(false);
        overPanels.SetActive(false);
        loadingPanel.SetActive(true);
        informer.Text = _texts.GetText("CONNECT");
        if (remember)
            service.RememberCredentials(userEmail, userPassword);
        else
            service.ForgetCredentials();
    }

    /// <summary>A refused sign-in brings the form back with the e-mail and the reason (the lobby loads on success).</summary>
    private void SignInDone(bool signedIn)
    {
        _signingIn = false;
        if (signedIn)
            return;
        loadingPanel.SetActive(false);
        viewPanelObject.SetActive(true);
        overPanels.SetActive(true);
        animatorView.Play(ShowState);
        emailField.Text = userEmail;
        if (Service.lastFailureKey == SignInFailure.WrongCredentials)
        {
            passwordField.Text = "";
            userPassword = "";
        }
        ShowServiceRefusal(_texts.GetText(SignInFailure.Unknown));
    }

    /// <summary>
    /// The form's own checks on what it holds now (each entry also reports itself, as when its field is left), and
    /// the reason of the first that fails, in the player's language; null when the form may be sent.
    /// </summary>
    private string? FormProblem(bool registering)
    {
        Email(emailField.Text);
        Password(passwordField.Text);
        if (registering)
            NickName(nicknameField.Text);
        if (emailField.Text.Length < 5 || !IsValidEmail(emailField.Text) || userEmail.Length < 5)
            return _texts.GetText(SignInFailure.BadEmail);
        if (passwordField.Text.Length < 6 || userPassword.Length < 6)
            return _texts.GetText("ERRPASSLENGTH");
        if (registering && nicknameField.Text.Length < 4)
            return _texts.GetText("ERRNICKLENGTH");
        return null;
    }

    public void LoginGameService()
    {
        Service.GameServiceSignIn();
        ConnectWindow();
    }

    public void ConnectWindow()
    {
        viewPanelObject.SetActive(false);
        overPanels.SetActive(false);
        loadingPanel.SetActive(true);
        informer.Text = _texts.GetText("CONNECT");
    }

    public void ResetButtonPressed(bool enable)
    {
        resetEmailField.Text = userEmail;
        animatorView.Play(enable ? HideState : ShowState);
        animatorReset.Play(enable ? ShowState : HideState);
    }

    public void SentButtonPressed()
    {
        var request = Service.PasswordRequest(userEmail);
        WhenDone(request, sent =>
        {
            if (!sent)
                ShowServiceRefusal();
        });
        informer.Text = ResetSentMessage;
        ResetButtonPressed(false);
    }

    public void CommunityButtonPressed() => OpenLink(communityAddress);

    public void PhotosButtonPressed() => OpenLink(photosAddress);

    public void StoreButtonPressed() => OpenLink(storeAddress);

    public void TermsButtonPressed() => OpenLink(termsAddress);

    public void PrivacyButtonPressed() => OpenLink(privacyAddress);

    /// <summary>Opens the page in the system browser and says so on the message line.</summary>
    private void OpenLink(string address)
    {
        if (address.Length == 0)
            return;
        informer.Text = WebPages.Notice(Runtime, WebPages.Open(Runtime, address), address);
    }

    /// <summary>A link without an address is not offered; the others close up in their row.</summary>
    public void ShowLinks()
    {
        var shown = 0;
        foreach (var (button, address) in linkButtons)
        {
            var has = address().Length > 0;
            button.SetActive(has);
            if (has && button.Get<Engine.UI.UiRect>() is { } rect)
                rect.AnchoredPosition = rect.AnchoredPosition with { X = shown++ * LinkSpacing };
        }
        termsButton?.SetActive(termsAddress.Length > 0);
        privacyButton?.SetActive(privacyAddress.Length > 0);
    }

    /// <summary>The distance from one link button in the row to the next.</summary>
    public const float LinkSpacing = 182f;

    private AccountManager Service => _service ?? AccountManager.Of(Runtime)
        ?? throw new InvalidOperationException("The account service is not running.");

    /// <summary>Why the service refused (a sign-in that failed reloaded this scene, or the form's call), once.</summary>
    private void ShowServiceRefusal(string? otherwise = null)
    {
        if (Service.lastFailure is { } reason)
        {
            informer.Text = reason;
            Service.lastFailure = null;
        }
        else if (otherwise is not null)
        {
            informer.Text = otherwise;
        }
    }

    /// <summary>Runs <paramref name="done"/> on the main loop once the call has answered (true: it succeeded), while this screen is up.</summary>
    private void WhenDone(Task call, Action<bool> done)
    {
        var runtime = Runtime;
        call.ContinueWith(t => runtime.Post(() =>
        {
            if (!IsDestroyed)
                done(t.IsCompletedSuccessfully);
        }), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    [GeneratedRegex(@"^([\w\.\-]+)@([\w\-]+)((\.(\w){2,3})+)$", RegexOptions.None, matchTimeoutMilliseconds: 200)]
    private static partial Regex EmailPattern();
}
