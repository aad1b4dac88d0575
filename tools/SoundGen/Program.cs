// Writes the game's sounds as 16-bit mono WAV files: soft sine and triangle tones with smooth
// envelopes, and a calm music loop whose ends meet in silence so it loops without a click.
// Usage: dotnet run --project tools/SoundGen [output folder]   (default: assets/sounds)
using Quadrelle.Tools.SoundGen;

var output = args.Length > 0 ? args[0] : Path.Combine(Synth.FindRepositoryRoot(), "assets", "sounds");
Directory.CreateDirectory(output);
foreach (var (name, samples) in Sounds.All())
{
    var path = Path.Combine(output, name + ".wav");
    Wav.Write(path, samples, Synth.SampleRate);
    Console.WriteLine($"{path}  {samples.Length / (float)Synth.SampleRate:0.00} s");
}
