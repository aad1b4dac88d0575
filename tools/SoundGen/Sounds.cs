namespace Quadrelle.Tools.SoundGen;

/// <summary>The game's sounds. All in C major, so effects over the music never clash.</summary>
public static class Sounds
{
    private const int C5 = 72, D5 = 74, E5 = 76, G5 = 79, A5 = 81, C6 = 84, E6 = 88, G6 = 91;

    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("shape-selected", ShapeSelected());
        yield return ("shape-placed", ShapePlaced());
        yield return ("hint-used", HintUsed());
        yield return ("level-completed", LevelCompleted());
        yield return ("coins_rewarded", CoinsRewarded());
        yield return ("coin", Coin());
        yield return ("button-click", ButtonClick());
    }

    // A light lift: a short soft sine with a faint fifth above.
    private static float[] ShapeSelected()
    {
        var s = new Synth(0.14f);
        s.Note(0, Synth.Midi(E5), 0.14f, 1f, halfLife: 0.035f);
        s.Note(0, Synth.Midi(E5 + 7), 0.14f, 0.25f, halfLife: 0.025f);
        return s.Normalised(0.45f);
    }

    // Setting down: a lower, rounder triangle tone that settles quickly.
    private static float[] ShapePlaced()
    {
        var s = new Synth(0.2f);
        s.Note(0, Synth.Midi(G5 - 12), 0.2f, 1f, Wave.Triangle, halfLife: 0.045f);
        s.Note(0, Synth.Midi(G5), 0.2f, 0.3f, halfLife: 0.03f);
        return s.Normalised(0.5f);
    }

    // A small rising question: three notes upward.
    private static float[] HintUsed()
    {
        var s = new Synth(0.55f);
        int[] notes = { C5, E5, A5 };
        for (var i = 0; i < notes.Length; i++) s.Note(i * 0.09f, Synth.Midi(notes[i]), 0.35f, 1f, halfLife: 0.08f);
        return s.Normalised(0.5f);
    }

    // A warm arpeggio up to the octave, ending on a held chord.
    private static float[] LevelCompleted()
    {
        var s = new Synth(1.6f);
        int[] notes = { C5, E5, G5, C6 };
        for (var i = 0; i < notes.Length; i++) s.Note(i * 0.12f, Synth.Midi(notes[i]), 0.9f, 0.8f, halfLife: 0.18f);
        foreach (var n in new[] { C5, E5, G5, C6 }) s.Note(0.48f, Synth.Midi(n), 1.1f, 0.45f, Wave.Triangle, attack: 0.02f, halfLife: 0.3f);
        return s.Normalised(0.6f);
    }

    // A shimmer of quick high notes.
    private static float[] CoinsRewarded()
    {
        var s = new Synth(0.8f);
        int[] notes = { G5, C6, E6, G6, E6, G6 };
        for (var i = 0; i < notes.Length; i++) s.Note(i * 0.07f, Synth.Midi(notes[i]), 0.4f, 0.8f, halfLife: 0.07f);
        return s.Normalised(0.45f);
    }

    // One bright ping: the note and its twelfth.
    private static float[] Coin()
    {
        var s = new Synth(0.25f);
        s.Note(0, Synth.Midi(E6), 0.25f, 1f, halfLife: 0.05f);
        s.Note(0, Synth.Midi(E6 + 19), 0.25f, 0.2f, halfLife: 0.03f);
        return s.Normalised(0.4f);
    }

    // A tiny soft tick.
    private static float[] ButtonClick()
    {
        var s = new Synth(0.06f);
        s.Note(0, Synth.Midi(D5 + 12), 0.06f, 1f, Wave.Triangle, attack: 0.002f, halfLife: 0.012f);
        return s.Normalised(0.35f);
    }
}
