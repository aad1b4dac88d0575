using System.Collections;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// The element that carries one playing sound: a voice of its own, started at once or after a delay,
/// given back to the device when the element goes.
/// </summary>
public sealed class AudioSource : Component
{
    [NotCopied] private IAudioSource? source;
    [NotCopied] private bool pending;

    public IAudioSource? Voice => source;

    /// <summary>True while waiting out its delay or while the device plays it.</summary>
    public bool IsPlaying => pending || (source?.IsPlaying ?? false);

    public void Setup(IAudioSource voice, AudioClip? clip, bool loop, float volume)
    {
        source = voice;
        voice.Clip = clip;
        voice.Loop = loop;
        voice.Volume = volume;
    }

    public void PlayAfter(float delay)
    {
        if (source == null) return;
        if (delay <= 0)
        {
            source.Play();
            return;
        }
        pending = true;
        StartRoutine(Delayed(delay));
    }

    private IEnumerator Delayed(float delay)
    {
        yield return new WaitSeconds(delay);
        pending = false;
        source?.Play();
    }

    public void Stop()
    {
        pending = false;
        StopAllRoutines();
        source?.Stop();
    }

    public override void OnDestroyed()
    {
        pending = false;
        source?.Stop();
        source?.Dispose();
        source = null;
    }
}
