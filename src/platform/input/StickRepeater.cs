using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// The left stick as arrow keys: past the dead zone it presses the arrow of its main direction, then
/// repeats while held, as a held key does.
/// </summary>
public sealed class StickRepeater
{
    public const float DeadZone = 0.5f;
    public const float FirstRepeatSeconds = 0.4f;
    public const float RepeatSeconds = 0.15f;

    private Key held = Key.None;
    private float untilRepeat;

    /// <summary>The arrow pressed this frame by a stick at <paramref name="stick"/> (y up), or <see cref="Key.None"/>.</summary>
    public Key Update(Vector2 stick, float deltaSeconds)
    {
        var key = Direction(stick);
        if (key != held)
        {
            held = key;
            untilRepeat = FirstRepeatSeconds;
            return key;
        }
        if (key == Key.None) return Key.None;
        untilRepeat -= deltaSeconds;
        if (untilRepeat > 0f) return Key.None;
        untilRepeat += RepeatSeconds;
        return key;
    }

    private static Key Direction(Vector2 stick)
    {
        if (stick.Length() < DeadZone) return Key.None;
        if (MathF.Abs(stick.X) >= MathF.Abs(stick.Y)) return stick.X > 0 ? Key.ArrowRight : Key.ArrowLeft;
        return stick.Y > 0 ? Key.ArrowUp : Key.ArrowDown;
    }
}
