using Quadrelle.Platform;
using Raylib_cs;
using Xunit;

namespace Quadrelle.Tests.UI.Sound;

/// <summary>
/// The shipped music as the window's sound device reads it: an Ogg Vorbis file that decodes whole, runs
/// for minutes, and does not come round again within itself as a short loop would.
/// </summary>
[Collection(TestCollections.Geometry)]
public class MusicFileTests
{
    private static readonly string MusicFile = Path.Combine(AppContext.BaseDirectory, "assets", "sounds", "music.ogg");

    private static unsafe float[] Decode(out int rate)
    {
        var wave = Raylib.LoadWave(MusicFile);
        try
        {
            Assert.True(wave.SampleCount > 0, "the music does not decode");
            Assert.Equal(1u, wave.Channels);
            rate = (int)wave.SampleRate;
            var samples = Raylib.LoadWaveSamples(wave);
            try { return new ReadOnlySpan<float>(samples, (int)wave.SampleCount).ToArray(); }
            finally { Raylib.UnloadWaveSamples(samples); }
        }
        finally { Raylib.UnloadWave(wave); }
    }

    [Fact]
    public void The_music_decodes_whole_and_plays_for_at_least_three_minutes_at_the_length_its_pages_give()
    {
        var samples = Decode(out var rate);
        var seconds = samples.Length / (float)rate;
        Assert.InRange(seconds, 180f, 600f);
        // what the silent device and the sound manager take as its length, read without decoding
        Assert.Equal(seconds, OggLength.Of(MusicFile), 1);
        // never clipped, and quiet under the effects as the music of a calm game is
        var peak = samples.Max(MathF.Abs);
        Assert.InRange(peak, 0.2f, 0.5f);
        // no silent stretch: every ten seconds has something playing
        for (var start = 0; start + 10 * rate <= samples.Length; start += 10 * rate)
            Assert.True(Rms(samples, start, 10 * rate) > 0.01f, $"silence at {start / rate} s");
    }

    [Fact]
    public void No_half_minute_of_the_music_comes_back_later_in_it()
    {
        var samples = Decode(out var rate);
        // a tenth of the rate keeps the pad tones and is quick to compare
        var d = samples.Where((_, i) => i % 10 == 0).ToArray();
        var perSecond = rate / 10;
        var window = 30 * perSecond;
        foreach (var start in new[] { 0, 60 * perSecond, 120 * perSecond })
            for (var offset = 0; offset + window <= d.Length; offset += perSecond / 2)
            {
                if (Math.Abs(offset - start) < 5 * perSecond) continue;
                var c = Correlation(d.AsSpan(start, window), d.AsSpan(offset, window));
                // a short loop played over again would give 1 at its length
                Assert.True(c < 0.8, $"{start / perSecond} s comes back at {offset / (float)perSecond} s (correlation {c:0.00})");
            }
    }

    [Theory]
    [InlineData("not ogg at all")]
    [InlineData("OggS")]
    [InlineData("")]
    public void A_file_that_is_not_Ogg_Vorbis_has_no_length(string text)
    {
        var path = Path.Combine(Path.GetTempPath(), $"quadrelle-ogg-{Guid.NewGuid():N}.ogg");
        File.WriteAllText(path, text);
        try { Assert.Equal(0f, OggLength.Of(path)); }
        finally { File.Delete(path); }
        Assert.Equal(0f, OggLength.Of(path));
    }

    private static float Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (var i = start; i < start + count; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / count);
    }

    private static double Correlation(ReadOnlySpan<float> x, ReadOnlySpan<float> y)
    {
        double sx = 0, sy = 0, sxx = 0, syy = 0, sxy = 0;
        for (var i = 0; i < x.Length; i++)
        {
            sx += x[i]; sy += y[i]; sxx += x[i] * x[i]; syy += y[i] * y[i]; sxy += x[i] * y[i];
        }
        var n = x.Length;
        return (sxy - sx * sy / n) / Math.Sqrt((sxx - sx * sx / n) * (syy - sy * sy / n));
    }
}
