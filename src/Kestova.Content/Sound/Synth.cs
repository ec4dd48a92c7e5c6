namespace Kestova.Content.Sound;

/// <summary>A tiny additive synthesiser: tones with envelopes mixed into a float buffer.</summary>
internal sealed class Synth
{
    public const int SampleRate = 44100;

    private readonly float[] _buffer;
    private uint _noise = 0x9E3779B9;

    public Synth(double seconds) => _buffer = new float[(int)(seconds * SampleRate)];

    public float[] Buffer => _buffer;

    /// <summary>
    /// A loop: what sounds past the end goes on from the start, so the buffer played over and
    /// over has no seam (a note's tail at the end rings on into the next round).
    /// </summary>
    public bool Loop { get; init; }

    public enum Wave
    {
        Sine,
        Triangle,
        Square,
        Saw,
        Noise,
    }

    /// <summary>Frequency of a note counted in semitones from A4 (440 Hz).</summary>
    public static double Note(int semitonesFromA4) => 440.0 * Math.Pow(2.0, semitonesFromA4 / 12.0);

    /// <summary>
    /// Adds a tone from start for length seconds, its pitch gliding from f0 to f1,
    /// shaped by attack and release times (linear), at the gain.
    /// </summary>
    public Synth Tone(double start, double length, double f0, double f1, float gain, Wave wave = Wave.Sine, double attack = 0.005, double release = 0.05, double vibrato = 0)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var phase = 0.0;
        for (var i = 0; i < count && (Loop ? i < _buffer.Length : first + i < _buffer.Length); i++)
        {
            var t = i / (double)SampleRate;
            var k = count <= 1 ? 0 : i / (double)(count - 1);
            var f = f0 + (f1 - f0) * k;
            if (vibrato > 0)
            {
                f *= 1 + 0.006 * Math.Sin(2 * Math.PI * vibrato * t);
            }

            phase += f / SampleRate;
            phase -= Math.Floor(phase);
            var env = Math.Min(1.0, t / Math.Max(attack, 1e-4)) * Math.Min(1.0, (length - t) / Math.Max(release, 1e-4));
            var v = wave switch
            {
                Wave.Sine => Math.Sin(2 * Math.PI * phase),
                Wave.Triangle => 1 - 4 * Math.Abs(phase - 0.5),
                Wave.Square => phase < 0.5 ? 0.6 : -0.6,
                Wave.Saw => (2 * phase - 1) * 0.6,
                _ => NextNoise(),
            };
            _buffer[(first + i) % _buffer.Length] += (float)(v * env * gain);
        }

        return this;
    }

    /// <summary>A note with a soft bell-like decay (sine plus a quieter octave).</summary>
    public Synth Bell(double start, double length, double f, float gain)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count && (Loop ? i < _buffer.Length : first + i < _buffer.Length); i++)
        {
            var t = i / (double)SampleRate;
            var env = Math.Exp(-t * 5.0 / length) * Math.Min(1.0, t / 0.004);
            var v = Math.Sin(2 * Math.PI * f * t) + 0.35 * Math.Sin(2 * Math.PI * 2 * f * t) + 0.12 * Math.Sin(2 * Math.PI * 3.01 * f * t);
            _buffer[(first + i) % _buffer.Length] += (float)(v * env * gain);
        }

        return this;
    }

    /// <summary>Scales the whole buffer so its loudest sample sits at the peak.</summary>
    public float[] Normalised(float peak = 0.8f)
    {
        var max = 0f;
        foreach (var s in _buffer)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] *= k;
            }
        }

        return _buffer;
    }

    private double NextNoise()
    {
        // xorshift: the same sounds every run.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (double)uint.MaxValue * 2 - 1;
    }
}
