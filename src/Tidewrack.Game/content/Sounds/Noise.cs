namespace Tidewrack.Game.Content.Sounds;

/// <summary>White noise from a fixed seed, so a sound is the same on every run.</summary>
internal struct Noise(uint seed)
{
    private uint _state = seed == 0 ? 0x9E3779B9 : seed;

    /// <summary>-1 to 1.</summary>
    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>0 to 1.</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}
