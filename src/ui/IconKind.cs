using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>The icons the game draws itself.</summary>
public enum IconKind
{
    Back, Forward, Gear, Star, Coin, Padlock, Play, Check, Close, Plus, Note, Speaker, Grid, Undo, Redo, Chart, Help, Clock,
}
