// Writes the game's sounds: the effects as 16-bit mono WAV files (soft sine and triangle tones with
// smooth envelopes), and the music, several minutes long, as Ogg Vorbis through Debian's oggenc
// (vorbis-tools), since as WAV it would be ten times the size.
// Usage: dotnet run --project tools/SoundGen [output folder]   (default: assets/sounds)
using System.Diagnostics;
using Quadrelle.Tools.SoundGen;

var output = args.Length > 0 ? args[0] : Path.Combine(Synth.FindRepositoryRoot(), "assets", "sounds");
Directory.CreateDirectory(output);
foreach (var (name, samples) in Sounds.All())
{
    var path = Path.Combine(output, name + ".wav");
    Wav.Write(path, samples, Synth.SampleRate);
    Console.WriteLine($"{path}  {samples.Length / (float)Synth.SampleRate:0.00} s");
}

var music = Music.Render();
var wav = Path.Combine(Path.GetTempPath(), $"quadrelle-music-{Environment.ProcessId}.wav");
var ogg = Path.Combine(output, "music.ogg");
try
{
    Wav.Write(wav, music, Synth.SampleRate);
    // a fixed stream serial keeps the file the same from run to run
    var start = new ProcessStartInfo("oggenc") { ArgumentList = { "--quiet", "--quality", "3", "--serial", "1", "--output", ogg, wav } };
    using var encoder = Process.Start(start)!;
    encoder.WaitForExit();
    if (encoder.ExitCode != 0)
    {
        Console.Error.WriteLine($"oggenc failed with code {encoder.ExitCode}");
        return 1;
    }
}
catch (System.ComponentModel.Win32Exception)
{
    Console.Error.WriteLine("oggenc was not found: install vorbis-tools (apt-get install vorbis-tools) to encode the music");
    return 1;
}
finally
{
    File.Delete(wav);
}
Console.WriteLine($"{ogg}  {music.Length / (float)Synth.SampleRate:0.00} s");
return 0;
