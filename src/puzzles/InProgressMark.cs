using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>
/// The small play mark in a cell's top right corner that says a board is begun there and waits to be
/// finished (a calendar day, an endless size); the cell shows or hides it.
/// </summary>
public static class InProgressMark
{
    public const string Name = "in_progress";

    public static void Add(SceneObject cell, float cellSize, Color color)
    {
        const float size = 30f;
        var inset = cellSize * 0.5f - 14f - size * 0.5f;
        var mark = Widgets.Icon(cell, Name, IconKind.Play, size, color).At(inset, inset, size, size);
        mark.SceneObject.SetActive(false);
    }
}
