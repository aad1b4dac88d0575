using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>
/// Something drawn: a color, a pointer-target flag and a mesh built on demand. Subclasses fill the mesh in
/// <see cref="OnPopulateMesh"/>; call <see cref="SetVerticesDirty"/> when what it shows changes.
/// The mesh is rebuilt before drawing (or a ray cast against it) only when marked or when the size changed.
/// </summary>
public abstract class Graphic : Component
{
    private Color color = Color.White;
    [NotCopied] private readonly MeshBuilder mesh = new();
    [NotCopied] private bool meshDirty = true;
    [NotCopied] private Vector2 builtSize = new(float.NaN, float.NaN);

    /// <summary>Counts mesh rebuilds of all graphics; benchmarks and tests check that steady frames rebuild nothing.</summary>
    public static long MeshRebuilds { get; private set; }

    /// <summary>This graphic's own mesh rebuilds: a test counts its scene's alone, whatever runs beside it.</summary>
    public long Rebuilds { get; private set; }

    public Color Color
    {
        get => color;
        set { if (color != value) { color = value; SetVerticesDirty(); } }
    }

    /// <summary>Takes part in pointer ray casts.</summary>
    public bool PointerTarget { get; set; } = true;

    /// <summary>
    /// A color multiplied in when drawing, on top of <see cref="Color"/> and the mesh's vertex colors.
    /// Buttons tint through it, so their hover and pressed looks never fight a tween of the color.
    /// </summary>
    public Color Tint { get; set; } = Color.White;

    /// <summary>The texture the mesh is drawn with (white when none).</summary>
    public virtual Texture? MainTexture => null;

    public bool MeshDirty => meshDirty;

    public void SetVerticesDirty() => meshDirty = true;

    /// <summary>The current mesh, rebuilt first if marked or if the element's size changed.</summary>
    public MeshBuilder GetMesh()
    {
        var size = Rect.Size;
        if (meshDirty || size != builtSize)
        {
            mesh.Clear();
            try { OnPopulateMesh(mesh); }
            catch (Exception e)
            {
                // drawn as nothing until something changes; logged once, not every frame
                mesh.Clear();
                Log.Exception(GetType().Name, e);
            }
            meshDirty = false;
            builtSize = size;
            MeshRebuilds++;
            Rebuilds++;
        }
        return mesh;
    }

    /// <summary>Default: one quad over the element's rectangle in the graphic's color.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder mb)
    {
        var r = Rect.LocalRect;
        mb.AddQuad(
            new UIVertex(new Vector2(r.XMin, r.YMin), color, new Vector2(0, 0)),
            new UIVertex(new Vector2(r.XMin, r.YMax), color, new Vector2(0, 1)),
            new UIVertex(new Vector2(r.XMax, r.YMax), color, new Vector2(1, 1)),
            new UIVertex(new Vector2(r.XMax, r.YMin), color, new Vector2(1, 0)));
    }

    /// <summary>Whether a screen point hits this graphic (rectangle test by default).</summary>
    public virtual bool HitTest(Vector2 screenPoint) => Rect.ContainsScreenPoint(screenPoint);

    public override void OnCopied()
    {
        meshDirty = true;
        builtSize = new Vector2(float.NaN, float.NaN);
    }
}
