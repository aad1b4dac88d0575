using System.Numerics;

namespace Quadrelle.Platform;

/// <summary>A texture: pixels kept in memory, uploaded to the GPU by the window backend when drawn.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Name = name; Width = width; Height = height; Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA, 4 bytes a pixel, top row first.</summary>
    public byte[] Pixels { get; private set; }
    /// <summary>Wrap around at the edges (patterns laid over a whole board).</summary>
    public bool Repeat { get; set; } = true;
    /// <summary>The backend's handle, set once uploaded.</summary>
    public object? BackendHandle { get; set; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    /// <summary>Takes a whole new image of the same size without copying it (moving pictures).</summary>
    public void ReplacePixels(byte[] rgba)
    {
        if (rgba.Length != Width * Height * 4) throw new ArgumentException("pixel buffer does not match the size");
        Pixels = rgba;
        Version++;
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<Texture> released = new();

    /// <summary>The texture is no longer drawn: the window frees its GPU copy before the next frame.</summary>
    public void Release() => released.Enqueue(this);

    /// <summary>The next texture given up through <see cref="Release"/>, for the backend to free.</summary>
    public static bool TryTakeReleased(out Texture texture) => released.TryDequeue(out texture!);

    public static readonly Texture White = new("white", 1, 1, new byte[] { 255, 255, 255, 255 });
}

/// <summary>One vertex of a UI mesh: local position, color and texture coordinate (origin bottom-left of the texture, v up).</summary>
public struct UIVertex
{
    public Vector2 position;
    public Color color;
    public Vector2 uv;

    public UIVertex(Vector2 position, Color color, Vector2 uv)
    {
        this.position = position; this.color = color; this.uv = uv;
    }
}

/// <summary>The buffer a graphic fills with its triangles when its mesh is rebuilt.</summary>
public sealed class MeshBuilder
{
    private readonly List<UIVertex> vertices = new();
    private readonly List<int> indices = new();

    public int VertexCount => vertices.Count;
    public int IndexCount => indices.Count;
    public IReadOnlyList<UIVertex> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    public void Clear()
    {
        vertices.Clear();
        indices.Clear();
    }

    public int AddVertex(Vector2 position, Color color, Vector2 uv)
    {
        vertices.Add(new UIVertex(position, color, uv));
        return vertices.Count - 1;
    }

    public int AddVertex(UIVertex v)
    {
        vertices.Add(v);
        return vertices.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a); indices.Add(b); indices.Add(c);
    }

    /// <summary>A quad from four corners in order (bottom-left, top-left, top-right, bottom-right).</summary>
    public void AddQuad(UIVertex bl, UIVertex tl, UIVertex tr, UIVertex br)
    {
        var i = vertices.Count;
        vertices.Add(bl); vertices.Add(tl); vertices.Add(tr); vertices.Add(br);
        AddTriangle(i, i + 1, i + 2);
        AddTriangle(i + 2, i + 3, i);
    }

    public UIVertex GetVertex(int i) => vertices[i];
    public void SetVertex(int i, UIVertex v) => vertices[i] = v;
}

/// <summary>
/// Group opacity: alpha multiplies down the tree; a group that is not interactable or does not block
/// the pointer hides its subtree from pointer ray casts.
/// </summary>
public sealed class OpacityGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;
    /// <summary>Do not take alpha and pointer settings from groups above.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The alpha this element is drawn with: the product of every group's alpha up the tree.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var alpha = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is OpacityGroup g && g.Enabled)
                {
                    alpha *= g.Alpha;
                    if (g.IgnoreParentGroups) return alpha;
                }
            }
        }
        return alpha;
    }

    /// <summary>True when every group up the tree is interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is OpacityGroup g && g.Enabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }

    /// <summary>True when every group up the tree blocks the pointer (so the object can be hit).</summary>
    public static bool BlocksPointerRays(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            var comps = o.components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is OpacityGroup g && g.Enabled)
                {
                    if (!g.BlocksPointer) return false;
                    if (g.IgnoreParentGroups) return true;
                }
            }
        }
        return true;
    }
}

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
