namespace Ringway.Engine.Audio;

/// <summary>A small seeded noise generator (xorshift), so every run makes the same sounds; a struct, so it allocates nothing.</summary>
internal struct WhiteNoise(uint seed)
{
    uint _state = seed * 2654435761u + 1;

    /// <summary>0 … 1.</summary>
    public float Unit()
    {
        _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
        return (_state & 0xFFFFFF) / (float)0x1000000;
    }

    /// <summary>−1 … 1.</summary>
    public float Next() => Unit() * 2 - 1;
}
