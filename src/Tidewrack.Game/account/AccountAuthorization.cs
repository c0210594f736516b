using System.Text.RegularExpressions;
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

    /// <summary>The maker's community page, photo page and the game's store page (settings of the build).</summary>
    public string communityAddress = "https://tidewrack.example.org/community";
    public string photosAddress = "https://tidewrack.example.org/photos";
    public string storeAddress = "https://tidewrack.example.org/store";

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
        _service = Runtime.Statics.Get<AccountManager.Slot>().Value;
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
        IsStarted = true;
    }

    public void SwitchToRegistration(bool state)
    {
        nicknameObject.SetActive(state);
        rememberObject.SetActive(!state);
        panelLabel.Text = Localization.GetText(state ? "REGISTRATION" : "LOGIN");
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

        viewPanelObject.SetActive(true);
        AuthEmailSelected(false);
        gdprPanel.SetActive(false);
        if (emailField.Text.Length < 5 || passwordField.Text.Length < 6 || nicknameField.Text.Length < 4)
            return;
        var registration = Service.RegistrationAccount(userEmail, userPassword, userNickname);
        ShowRefusalOf(registration);
        SwitchToRegistration(false);
        buttonsCnt.SetActive(true);
        isRegistration = false;
    }

    public void LoginButtonPressed()
    {
        if (isRegistration)
        {
            SwitchToRegistration(false);
            isRegistration = false;
            return;
        }
        if (emailField.Text.Length < 5 || passwordField.Text.Length < 6 || userPassword.Length < 6 || userEmail.Length < 5)
            return;

        var service = Service;
        var remember = rememberToggle.IsOn;
        _ = service.LoginAccount(userEmail, userPassword, remember);
        viewPanelObject.SetActive(false);
        overPanels.SetActive(false);
        loadingPanel.SetActive(true);
        informer.Text = Localization.GetText("CONNECT");
        if (remember)
            service.RememberCredentials(userEmail, userPassword);
        else
            service.ForgetCredentials();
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
        informer.Text = Localization.GetText("CONNECT");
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
        ShowRefusalOf(request);
        informer.Text = ResetSentMessage;
        ResetButtonPressed(false);
    }

    public void CommunityButtonPressed() => WebPages.Open(communityAddress, Runtime.Log);

    public void PhotosButtonPressed() => WebPages.Open(photosAddress, Runtime.Log);

    public void StoreButtonPressed() => WebPages.Open(storeAddress, Runtime.Log);

    private AccountManager Service => _service ?? Runtime.Statics.Get<AccountManager.Slot>().Value
        ?? throw new InvalidOperationException("The account service is not running.");

    /// <summary>A sign-in that failed reloaded this scene: tell the player why, once.</summary>
    private void ShowServiceRefusal()
    {
        if (Service.lastFailure is { } reason)
        {
            informer.Text = reason;
            Service.lastFailure = null;
        }
    }

    /// <summary>A registration or reset answers after the form has moved on: its refusal replaces the message then.</summary>
    private void ShowRefusalOf(Task call)
    {
        var runtime = Runtime;
        call.ContinueWith(t =>
        {
            if (t.IsFaulted || t.IsCanceled)
                runtime.Post(() =>
                {
                    if (!IsDestroyed)
                        ShowServiceRefusal();
                });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    [GeneratedRegex(@"^([\w\.\-]+)@([\w\-]+)((\.(\w){2,3})+)$", RegexOptions.None, matchTimeoutMilliseconds: 200)]
    private static partial Regex EmailPattern();
}
