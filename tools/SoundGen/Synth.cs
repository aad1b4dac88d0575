namespace Quadrelle.Tools.SoundGen;

public enum Wave { Sine, Triangle }

/// <summary>A tiny additive synthesiser: notes mixed into a float buffer, then normalised.</summary>
public sealed class Synth
{
    public const int SampleRate = 22050;

    private readonly float[] buffer;

    public Synth(float seconds) => buffer = new float[(int)(seconds * SampleRate)];

    public float[] Samples => buffer;

    /// <summary>Adds one note: attack rises smoothly, then an exponential fall with the given half-life.</summary>
    public void Note(float start, float frequency, float length, float gain, Wave wave = Wave.Sine,
                     float attack = 0.005f, float halfLife = 0.08f)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        var fadeOut = Math.Min(count, (int)(0.01f * SampleRate));
        for (var i = 0; i < count && first + i < buffer.Length; i++)
        {
            var t = i / (float)SampleRate;
            var env = t < attack ? Smooth(t / attack) : MathF.Pow(0.5f, (t - attack) / halfLife);
            if (i > count - fadeOut) env *= (count - i) / (float)fadeOut;
            buffer[first + i] += gain * env * Oscillator(wave, frequency * t);
        }
    }

    /// <summary>A held pad tone that swells in and out over its whole length (music).</summary>
    public void Pad(float start, float frequency, float length, float gain)
    {
        var first = (int)(start * SampleRate);
        var count = (int)(length * SampleRate);
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)SampleRate;
            var env = MathF.Sin(MathF.PI * i / count);
            env *= env;
            // A slow, slight detune gives the pad a little life.
            var s = Oscillator(Wave.Sine, frequency * t) + 0.35f * Oscillator(Wave.Sine, frequency * 2.003f * t);
            // a pad past either end wraps round, so a looping piece has no seam
            var at = (first + i) % buffer.Length;
            buffer[at < 0 ? at + buffer.Length : at] += gain * env * s;
        }
    }

    /// <summary>Scales the mix so its loudest sample reaches <paramref name="peak"/>.</summary>
    public float[] Normalised(float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = Math.Max(max, Math.Abs(s));
        if (max > 0)
            for (var i = 0; i < buffer.Length; i++) buffer[i] *= peak / max;
        return buffer;
    }

    private static float Oscillator(Wave wave, float phase)
    {
        var p = phase - MathF.Floor(phase);
        return wave == Wave.Sine ? MathF.Sin(2 * MathF.PI * p) : 1f - 4f * Math.Abs(p - 0.5f);
    }

    private static float Smooth(float x) => x * x * (3 - 2 * x);

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    public static string FindRepositoryRoot()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Quadrelle.slnx"))) return dir.FullName;
        return Directory.GetCurrentDirectory();
    }
}

public static class Wav
{
    /// <summary>16-bit PCM mono.</summary>
    public static void Write(string path, float[] samples, int sampleRate)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        var dataBytes = samples.Length * 2;
        w.Write("RIFF"u8.ToArray());
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue));
    }
}
