namespace Tidewrack.Game.Player;

/// <summary>
/// The four camera modes as flags of the shared character settings: 0 behind the body, 1 aiming over the
/// shoulder, 2 first person (all three locked behind the body), 3 free to orbit the character.
/// </summary>
public static class CameraMode
{
    public const int Count = 4;

    public static void Apply(CharacterProperties c, int mode)
    {
        ArgumentNullException.ThrowIfNull(c);
        c.freezView = mode != 3;
        c.isAiming = mode == 1;
        c.firstPersonView = mode == 2;
    }

    /// <summary>The mode the flags describe.</summary>
    public static int Of(CharacterProperties c)
    {
        ArgumentNullException.ThrowIfNull(c);
        return !c.freezView && !c.firstPersonView ? 3 : c.firstPersonView ? 2 : c.isAiming ? 1 : 0;
    }
}
