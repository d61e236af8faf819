namespace Busway.Platform.Audio.Synthesis;

/// <summary>
/// A small room: four parallel damped comb filters into two all-passes (the classic
/// Schroeder layout). Just enough space that the jingle and the music do not sound dry.
/// </summary>
public sealed class Reverb
{
    private static readonly float[] CombSeconds = [0.0297f, 0.0371f, 0.0411f, 0.0437f];
    private static readonly float[] AllPassSeconds = [0.005f, 0.0017f];

    private readonly float[][] _combs;
    private readonly int[] _combPos;
    private readonly float[] _combLow;
    private readonly float[][] _allPasses;
    private readonly int[] _allPassPos;
    private readonly float _feedback;
    private readonly float _damping;

    public Reverb(int sampleRate, float decaySeconds, float damping = 0.3f)
    {
        _combs = CombSeconds.Select(s => new float[Math.Max(1, (int)(s * sampleRate))]).ToArray();
        _combPos = new int[_combs.Length];
        _combLow = new float[_combs.Length];
        _allPasses = AllPassSeconds.Select(s => new float[Math.Max(1, (int)(s * sampleRate))]).ToArray();
        _allPassPos = new int[_allPasses.Length];

        // Feedback for a 60 dB fall over the decay time on the mean comb length.
        var meanDelay = CombSeconds.Average();
        _feedback = MathF.Pow(10f, -3f * meanDelay / decaySeconds);
        _damping = damping;
    }

    /// <summary>Returns only the reverberated part; the caller mixes it with the dry signal.</summary>
    public float Process(float x)
    {
        var sum = 0f;
        for (var i = 0; i < _combs.Length; i++)
        {
            var buf = _combs[i];
            var pos = _combPos[i];
            var y = buf[pos];
            _combLow[i] = (y * (1f - _damping)) + (_combLow[i] * _damping);
            buf[pos] = x + (_combLow[i] * _feedback);
            _combPos[i] = (pos + 1) % buf.Length;
            sum += y;
        }

        var v = sum * 0.25f;
        for (var i = 0; i < _allPasses.Length; i++)
        {
            var buf = _allPasses[i];
            var pos = _allPassPos[i];
            var delayed = buf[pos];
            var input = v + (delayed * 0.5f);
            buf[pos] = input;
            _allPassPos[i] = (pos + 1) % buf.Length;
            v = delayed - (input * 0.5f);
        }

        return v;
    }
}
