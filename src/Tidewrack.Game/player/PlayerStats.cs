using System.Collections;
using Tidewrack.Engine.Audio;
using Tidewrack.Engine.Drawing;
using Tidewrack.Engine.Objects;
using Tidewrack.Engine.Routines;
using Tidewrack.Engine.UI;
using Tidewrack.Game.Content.Sounds;
using Tidewrack.Game.Platform;
using Tidewrack.Game.Platform.Network;
using Tidewrack.Game.Scene;

namespace Tidewrack.Game.Player;

/// <summary>
/// The local player's four survival values (sleep, thirst, hunger, health), each 0 to 1, shown as HUD bars. A routine
/// lowers them every period, hurts the player (with a cough) while thirst or hunger is exhausted and heals a well-fed
/// one; the view widens when the player is exhausted, the screen goes red as health falls, and health at 0 is death,
/// which opens the death panel until a revival. On other peers' copies only the health setter runs, fed by the
/// character's stream, and it touches no screen.
/// </summary>
public sealed class PlayerStats : Component, IPlayerHealth
{
    public const string RoutineName = "UpdateStats";

    // Authored with the character.
    public Camera? mCamera;
    public float updateTime = 10f;
    public float thirstPower = 0.05f;
    public float hungryPower = 0.05f;
    public float healthPower = 0.05f;
    public float sleepPower = 0.05f;
    public ISurvivalBonuses? inventory;
    public UiImage? sleepLevel;
    public UiImage? thirstLevel;
    public UiImage? hungryLevel;
    public UiImage? healthLevel;
    public AudioSource? coughAudio;
    public AudioClip? coughClip;
    public UiImage? blood;
    public IPlayerScreen? playerUI;

    // Run-time state.
    public float sleepValue = 1f;
    public float thirstValue = 1f;
    public float hungryValue = 1f;
    public float healthValue = 1f;
    public bool isDeath;

    private IRewardGate? _rewards;

    public float Sleep
    {
        get => sleepValue;
        set => sleepValue = float.IsFinite(value) ? Show(sleepLevel, value) : sleepValue;
    }

    public float Thirst
    {
        get => thirstValue;
        set => thirstValue = float.IsFinite(value) ? Show(thirstLevel, value) : thirstValue;
    }

    public float Hungry
    {
        get => hungryValue;
        set => hungryValue = float.IsFinite(value) ? Show(hungryLevel, value) : hungryValue;
    }

    /// <summary>
    /// A loss is softened by the defence bonus (a flat amount per hit, which can turn a small loss into a gain); the
    /// red overlay follows health and health at 0 is death.
    /// </summary>
    public float Health
    {
        get => healthValue;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            if (value < healthValue)
            {
                value += (inventory?.DefenceValue ?? 0f) / 1000f;
            }

            healthValue = Show(healthLevel, value);
            if (blood is not null)
            {
                var colour = blood.Colour;
                blood.Colour = colour with { A = Math.Clamp(0.7f - healthValue, 0f, 1f) };
            }

            if (healthValue <= 0f)
            {
                IsDeath = true;
            }
        }
    }

    /// <summary>Showing or hiding the death panel never stops the flag from changing.</summary>
    public bool IsDeath
    {
        get => isDeath;
        set
        {
            if (value && !isDeath)
            {
                GameSound.PlayAt(Runtime, SoundNames.Death, Transform.Position);
            }

            isDeath = value;
            try
            {
                playerUI?.DeathDialog(value);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Runtime.Log.Warning("The death panel could not be shown: " + ex.Message);
            }
        }
    }

    /// <summary>A HUD button's refill (0 thirst, 1 hunger, 2 health, 3 sleep), granted once the rewarded video was watched.</summary>
    public void RewardRegenerate(int id)
    {
        var gate = _rewards ??= RewardGate.Of(Runtime);
        gate.ShowMediationAd(() => Regeneration(id));
    }

    /// <summary>The death panel's buttons: 0 revives at once, 1 after a rewarded video with more left.</summary>
    public void Resurrection(int mod)
    {
        if (mod == 0)
        {
            IsDeath = false;
            Sleep = Thirst = Hungry = 0.5f;
            Health = 0.5f;
            inventory?.ResurrectionItemsUpdate(0f);
        }
        else if (mod == 1)
        {
            RewardRegenerate(4);
        }
    }

    /// <summary>Takes the HUD the survival values show on: its bars, the red overlay and the death panel.</summary>
    public void AttachHud(IPlayerScreen screen, SurvivalView view)
    {
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(view);
        playerUI = screen;
        inventory ??= view.Bonuses;
        sleepLevel ??= view.Sleep;
        thirstLevel ??= view.Thirst;
        hungryLevel ??= view.Hungry;
        healthLevel ??= view.Health;
        blood ??= view.Blood;
        Sleep = sleepValue;
        Thirst = thirstValue;
        Hungry = hungryValue;
        healthValue = Show(healthLevel, healthValue);
        if (blood is not null)
        {
            blood.Colour = blood.Colour with { A = Math.Clamp(0.7f - healthValue, 0f, 1f) };
        }
    }

    protected override void Wake()
    {
        _rewards = RewardGate.Of(Runtime);
        coughClip ??= SoundLibrary.Clip(SoundNames.Cough);
        coughAudio ??= Get<AudioSource>();
        mCamera ??= Object.GetAllInChildren<Camera>(includeInactive: true).Find(c => c.Object.CompareTag(MainCamera.Tag));

        // Only the owner's copy has the HUD: another player's death must never open this player's panel.
        if (Get<NetworkIdentity>() is { IsMine: true } && Runtime.Objects.FindComponent<IPlayerScreen>() is Component { IsDestroyed: false } and IPlayerScreen hud)
        {
            hud.AttachPlayer(this);
        }
    }

    protected override void Begin()
    {
        thirstPower *= 0.5f;
        hungryPower *= 0.5f;
        healthPower *= 0.5f;
        sleepPower *= 0.5f;
        StartRoutine(UpdateStats(), RoutineName);
    }

    protected override void LateTick()
    {
        if (mCamera is null)
        {
            return;
        }

        var t = Math.Clamp(Runtime.Clock.FrameTime, 0f, 1f);
        var fov = mCamera.FieldOfView;
        if (sleepValue <= 0.1f && fov < 100f)
        {
            mCamera.FieldOfView = fov + ((100f - fov) * t);
        }
        else if (sleepValue > 0.1f && fov > 60f)
        {
            mCamera.FieldOfView = fov + ((60f - fov) * t);
        }
    }

    /// <summary>The seconds until the next change: a quarter period while weak but not thirsty, so healing comes sooner.</summary>
    public float Period => healthValue < 0.4f && thirstValue > 0.7f ? updateTime * 0.25f : updateTime;

    /// <summary>One period's change of the four values.</summary>
    public void Step()
    {
        Thirst = thirstValue - (thirstPower * (1f - (0.25f * (inventory?.ThirstRegenerationValue ?? 0f))));
        Hungry = hungryValue - (hungryPower * (1f - (inventory?.HungryRegenerationValue ?? 0f)));
        Sleep = sleepValue - sleepPower;
        if (thirstValue <= 0f || hungryValue <= 0f)
        {
            Health = healthValue - healthPower;
            Cough();
        }
        else if (thirstValue > 0.7f && hungryValue > 0.7f && sleepValue > 0.1f)
        {
            Health = healthValue + (((inventory?.HealthRegenerationValue ?? 0f) / 10f) + 0.05f);
        }
    }

    private IEnumerator UpdateStats()
    {
        while (true)
        {
            yield return Wait.Seconds(Period);
            Step();
        }
    }

    private void Cough()
    {
        if (coughAudio is not null && coughClip is not null)
        {
            coughAudio.PlayOneShot(coughClip);
        }
    }

    private void Regeneration(int parameterId)
    {
        switch (parameterId)
        {
            case 0:
                Thirst = thirstValue + 0.8f;
                break;
            case 1:
                Hungry = hungryValue + 0.7f;
                break;
            case 2:
                Health = healthValue + 0.4f;
                break;
            case 3:
                Sleep = sleepValue + 0.8f;
                break;
            case 4:
                IsDeath = false;
                Sleep = Thirst = Hungry = 0.75f;
                Health = 0.75f;
                inventory?.ResurrectionItemsUpdate(0.5f);
                break;
        }
    }

    private static float Show(UiImage? bar, float value)
    {
        var clamped = Math.Clamp(value, 0f, 1f);
        if (bar is not null)
        {
            bar.FillAmount = clamped;
        }

        return clamped;
    }
}
