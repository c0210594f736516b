using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Input;

namespace Tidewrack.Game.Scene;

/// <summary>
/// What a desktop player sets for the whole program, on every screen: the window or full screen (F11 switches) and
/// the master volume, remembered in the settings store as "Fullscreen" (1 full screen) and "Volume" (0 to 1) and taken
/// up as the program starts.
/// </summary>
public sealed class DisplaySettings : IRuntimeSystem
{
    public const string FullscreenKey = "Fullscreen";
    public const string VolumeKey = "Volume";

    private readonly GameRuntime _runtime;
    private float _storedVolume;

    private DisplaySettings(GameRuntime runtime)
    {
        _runtime = runtime;
        runtime.Screen.Fullscreen = runtime.Settings.GetInt(FullscreenKey) == 1;
        var volume = runtime.Settings.GetFloat(VolumeKey, 1f);
        _storedVolume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 1f;
        AudioOutput.Of(runtime).MasterVolume = _storedVolume;
    }

    public Key fullscreenKey = Key.F11;

    public static DisplaySettings Of(GameRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetOrAddSystem(() => new DisplaySettings(runtime));
    }

    /// <summary>Full screen when true, a window when false; stored at once.</summary>
    public bool Fullscreen
    {
        get => _runtime.Screen.Fullscreen;
        set
        {
            if (value == _runtime.Screen.Fullscreen)
            {
                return;
            }

            _runtime.Screen.Fullscreen = value;
            _runtime.Settings.SetInt(FullscreenKey, value ? 1 : 0);
            Changed?.Invoke();
        }
    }

    /// <summary>0 to 1, heard at once; stored by <see cref="Store"/> (a slider being dragged changes it every frame).</summary>
    public float MasterVolume
    {
        get => AudioOutput.Of(_runtime).MasterVolume;
        set
        {
            if (float.IsFinite(value))
            {
                AudioOutput.Of(_runtime).MasterVolume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Either setting changed by a key rather than by the settings panel.</summary>
    public event Action? Changed;

    /// <summary>Stores the volume when it changed since it was last stored.</summary>
    public void Store()
    {
        var volume = MasterVolume;
        if (volume != _storedVolume)
        {
            _storedVolume = volume;
            _runtime.Settings.SetFloat(VolumeKey, volume);
        }
    }

    void IRuntimeSystem.EarlyFrame()
    {
        if (_runtime.Input.WasKeyPressed(fullscreenKey))
        {
            Fullscreen = !Fullscreen;
        }
    }
}
