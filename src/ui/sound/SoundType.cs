/*
 * Sorts sounds by the switch that governs them in SoundManager.
 */
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

public enum SoundType
{
    SoundEffect = 0,
    Music = 1,
}
