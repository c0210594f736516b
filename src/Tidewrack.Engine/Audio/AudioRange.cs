using System.Numerics;

namespace Tidewrack.Engine.Audio;

/// <summary>
/// How a sound placed in the world fades: at full strength up to <see cref="Near"/>, then as one over the distance,
/// fading out altogether by <see cref="Far"/>.
/// </summary>
public readonly record struct AudioRange(float Near, float Far)
{
    /// <summary>Things around the player: a bite, a splash, a station's bell.</summary>
    public static readonly AudioRange Default = new(2f, 45f);

    /// <summary>Small sounds of another player (steps, a pickup) heard only close by.</summary>
    public static readonly AudioRange Close = new(1.5f, 18f);

    /// <summary>How loud a sound is at <paramref name="distance"/>, 0 to 1.</summary>
    public float Gain(float distance)
    {
        var near = MathF.Max(0.01f, Near);
        var far = MathF.Max(near * 1.01f, Far);
        if (!float.IsFinite(distance) || distance >= far)
        {
            return 0f;
        }

        if (distance <= near)
        {
            return 1f;
        }

        // One over the distance, and over the last fifth of the range down to nothing, so it never cuts off.
        var gain = near / distance;
        var fadeFrom = far - ((far - near) * 0.2f);
        return distance <= fadeFrom ? gain : gain * (far - distance) / (far - fadeFrom);
    }

    /// <summary>-1 left to 1 right: the side of the listener the sound comes from, never wholly in one ear.</summary>
    public static float Pan(Vector3 listener, Vector3 listenerRight, Vector3 source)
    {
        var to = source - listener;
        to.Y = 0f;
        var length = to.Length();
        if (length < 0.05f)
        {
            return 0f;
        }

        var right = listenerRight with { Y = 0f };
        if (right.LengthSquared() < 1e-6f)
        {
            return 0f;
        }

        return Math.Clamp(Vector3.Dot(to / length, Vector3.Normalize(right)), -1f, 1f) * 0.8f;
    }
}
