using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>One sound of the app, set in the scene.</summary>
public sealed class SoundInfo
{
    public string id = "";
    public AudioClip? audioClip;
    public SoundType type;
    public bool playAndLoopOnStart;
    public float clipVolume = 1f;
}
