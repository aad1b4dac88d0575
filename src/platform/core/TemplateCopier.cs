using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quadrelle.Platform;

/// <summary>
/// Deep copies of a subtree. Components are made fresh (constructors and field initialisers run), then
/// every field not marked <see cref="NotCopiedAttribute"/> is copied. References to scene objects or
/// components inside the subtree are pointed at their copies; lists and arrays of them are copied the same
/// way; delegates bound to a component of the subtree are bound to its copy. Other references keep their target.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();

    public static SceneObject Copy(SceneObject template, SceneObject? parent, bool worldPositionStays)
    {
        var stage = template.Stage;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();

        var root = CloneTree(template, null, stage, map, pairs);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        foreach (var (_, dst) in pairs) Stage.Call(dst, Stage.Moment.Copied);

        if (parent != null)
        {
            // attach quietly: nothing in the copy has been created yet
            stage.RemoveRoot(root);
            root.SetParentSilently(parent);
            parent.ChildList.Add(root);
            parent.Rect.MarkLayoutDirty();
            root.Rect.MarkDirty();
            if (worldPositionStays) root.Rect.SetWorldMatrix(template.Rect.LocalToWorldMatrix);
        }
        stage.MarkDrawOrderChanged();
        stage.AwakenTree(root);
        return root;
    }

    private static SceneObject CloneTree(SceneObject src, SceneObject? parent, Stage stage,
        Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new SceneObject(src.Name, parent, stage);
        dst.SetActiveSilently(src.ActiveSelf);
        dst.SurvivesSceneChanges = src.SurvivesSceneChanges;
        map[src] = dst;
        map[src.Rect] = dst.Rect;
        dst.Rect.CopyFrom(src.Rect);

        foreach (var c in src.components)
        {
            if (c is RectElement || c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.AttachCopiedComponent(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.ChildList)
        {
            if (child.IsDestroying || child.IsDestroyed) continue;
            CloneTree(child, dst, stage, map, pairs);
        }
        return dst;
    }

    private static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(object); type = type.BaseType)
            {
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NotCopiedAttribute))) continue;
                    if (fi.IsDefined(typeof(NotCopiedAttribute))) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var fi in Fields(src.GetType()))
        {
            var value = fi.GetValue(src);
            fi.SetValue(dst, Remap(value, fi.FieldType, map));
        }
    }

    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case SceneObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr when ElementNeedsCopy(arr.GetType().GetElementType()!):
            {
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), copy.GetType().GetElementType()!, map), i);
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elem = value.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(Remap(item, elem, map));
                return copy;
            }
            default:
                return value;
        }
    }

    private static bool ElementNeedsCopy(Type t) => !t.IsValueType;

    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            if (p.Target != null && map.TryGetValue(p.Target, out var newTarget) && !p.Method.IsDefined(typeof(CompilerGeneratedAttribute)))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result)! : d;
    }
}
