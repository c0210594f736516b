using System.Globalization;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Player;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Hud;

/// <summary>
/// The camera mode, the look sensitivity and automatic hooking, with what the settings store remembers of them:
/// "Camera" (the mode, at every switch), "Sensetivity" (when the settings close and when the game quits) and
/// "AutoHook" (0 on, 1 off, at every switch).
/// </summary>
public sealed partial class PlayerUI
{
    public const string CameraKey = "Camera";
    public const string SensitivityKey = "Sensetivity";
    public const string AutoHookKey = "AutoHook";

    /// <summary>The sensitivity slider's range.</summary>
    public const float MinSensitivity = 0.1f;
    public const float MaxSensitivity = 3f;

    /// <summary>Line feeds before the hooking notices, which puts them low on the screen, clear of the pickups' lines.</summary>
    public const string HookNoticePrefix = "\n\n\n\n\n\n\n\n\n";

    /// <summary>Takes the stored camera mode and puts the view in it, and the stored sensitivity.</summary>
    private void WakeSettings()
    {
        var settings = Runtime.Settings;
        if (settings.HasKey(CameraKey))
        {
            // A number no mode has (a damaged file) would never cycle back: it counts as the first mode.
            var stored = settings.GetInt(CameraKey);
            cameraState = stored is >= 0 and < CameraMode.Count ? stored : 0;
        }

        // The mode is the one truth: the view starts in the mode the button shows, not behind the body until a press.
        CameraMode.Apply(characterProperties, cameraState);

        var sens = settings.GetFloat(SensitivityKey, 1f);
        sensetivityLevel = float.IsFinite(sens) ? Math.Clamp(sens, MinSensitivity, MaxSensitivity) : 1f;
        cameraProperties.sensetivity = sensetivityLevel;
        if (sensSlider is not null)
        {
            sensSlider.Min = MinSensitivity;
            sensSlider.Max = MaxSensitivity;
            sensSlider.SetValueWithoutNotify(sensetivityLevel);
            sensSlider.ValueChanged.Add(Sensetivity);
        }

        autoHookToggle?.ValueChanged.Add(on =>
        {
            if (on != _float.autoHook)
            {
                HookSwitch();
            }
        });
        ShowSensitivity(sensetivityLevel);
    }

    private void BeginSettings()
    {
        _float.autoHook = Runtime.Settings.GetInt(AutoHookKey) <= 0;
        ShowSettingsState();
    }

    /// <summary>The next camera mode: behind, over the shoulder, first person, free orbit, and round again.</summary>
    public void CameraSwitch()
    {
        cameraState++;
        if (cameraState >= CameraMode.Count)
        {
            cameraState = 0;
        }

        CameraMode.Apply(characterProperties, cameraState);
        Runtime.Settings.SetInt(CameraKey, cameraState);
        ShowCameraMode();
    }

    /// <summary>Switches automatic hooking off when it was on (as stored) and on otherwise, and says so in the feed.</summary>
    public void HookSwitch()
    {
        var feed = MessageFeedState.Of(Runtime);
        if (Runtime.Settings.GetInt(AutoHookKey) < 1)
        {
            Runtime.Settings.SetInt(AutoHookKey, 1);
            _float.autoHook = false;
            feed.Add(HookNoticePrefix + _texts.GetText("HOOKFALSE"));
        }
        else
        {
            Runtime.Settings.SetInt(AutoHookKey, 0);
            _float.autoHook = true;
            feed.Add(HookNoticePrefix + _texts.GetText("HOOKTRUE"));
        }

        ShowSettingsState();
    }

    /// <summary>The slider's value becomes the look sensitivity.</summary>
    public void Sensetivity(UiSlider slider)
    {
        ArgumentNullException.ThrowIfNull(slider);
        Sensetivity(slider.Value);
    }

    private void Sensetivity(float value)
    {
        if (!float.IsFinite(value))
        {
            return;
        }

        cameraProperties.sensetivity = value;
        ShowSensitivity(value);
    }

    /// <summary>The sensitivity with one decimal followed by "%", as the value text shows it.</summary>
    public static string SensitivityText(float value) => value.ToString("0.0", CultureInfo.InvariantCulture) + "%";

    private void ShowSensitivity(float value)
    {
        if (sensetivityValue is not null)
        {
            sensetivityValue.Text = SensitivityText(value);
        }
    }

    /// <summary>The settings' switches show what is set now.</summary>
    private void ShowSettingsState()
    {
        autoHookToggle?.SetIsOnWithoutNotify(_float.autoHook);
        sensSlider?.SetValueWithoutNotify(cameraProperties.sensetivity);
        settingsView?.Show();
    }

    private void ShowCameraMode()
    {
        if (cameraModeText is not null)
        {
            cameraModeText.Text = (cameraState + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void StoreSettings()
    {
        if (cameraProperties is { } camera && float.IsFinite(camera.sensetivity))
        {
            Runtime.Settings.SetFloat(SensitivityKey, camera.sensetivity);
        }

        DisplaySettings.Of(Runtime).Store();
    }
}
