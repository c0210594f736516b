namespace Tidewrack.Game.World;

/// <summary>One placed block of the world record.</summary>
public sealed class Info
{
    /// <summary>The block's name: its template under "Prefabs/" and the item it is built from.</summary>
    public string name = "";

    /// <summary>x, y, z, local to its parent in the raft holder.</summary>
    public float[] position = [0f, 0f, 0f];

    /// <summary>Euler angles x, y, z in degrees.</summary>
    public float[] rotation = [0f, 0f, 0f];

    public float someFloat;

    public bool someBool;

    public int someInt;

    public string someStr = "";

    /// <summary>
    /// An entry the reader could not make sense of, kept as it was stored so that saving the world does not lose it;
    /// no block is built from it.
    /// </summary>
    internal string? damagedJson;

    public bool IsDamaged => damagedJson is not null;
}
