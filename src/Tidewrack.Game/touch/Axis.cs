namespace Tidewrack.Game.TouchControls;

/// <summary>One axis of a joystick or touchpad. Its value is written only through <see cref="SetValue"/>.</summary>
public sealed class Axis
{
    /// <summary>Decimal places the smoothing compares when it decides an axis has reached its target.</summary>
    public const int DIGITS = 2;

    public bool enabled = true;

    public bool inverse;

    public float value { get; private set; }

    /// <summary>Stores the value to three decimals (a tie goes to the even digit), or 0 while the axis is off.</summary>
    public void SetValue(float v) => value = enabled ? (float)Math.Round(v, 3, MidpointRounding.ToEven) : 0f;
}
