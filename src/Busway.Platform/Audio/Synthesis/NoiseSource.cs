namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// Seeded white noise (xorshift). Each clip seeds its own, so the sounds never depend on the
/// game's random service and come out the same on every run.
/// </summary>
public struct NoiseSource
{
    private uint _state;

    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextUnit()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state >> 8) * (1f / 16777216f);
    }

    /// <summary>Uniform in [-1, 1).</summary>
    public float Next() => (NextUnit() * 2f) - 1f;
}
