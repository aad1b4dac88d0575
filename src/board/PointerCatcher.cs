using Quadrelle.Platform;

namespace ferrix.Tangrove;

/// <summary>An invisible graphic that only catches the pointer over its rectangle.</summary>
public sealed class PointerCatcher : Graphic
{
    protected override void OnPopulateMesh(MeshBuilder mb) { }
}
