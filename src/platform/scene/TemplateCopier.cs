using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quadrelle.Platform;

/// <summary>
/// Deep copies of a subtree. Components are made fresh (constructors and field initialisers run), then
/// every field not marked <see cref="NotCopiedAttribute"/> is copied. References to scene objects or
/// components inside the subtree are pointed at their copies; lists, dictionaries and arrays of them are copied
/// the same way, and so are records, structs, lambda closures and plain data objects (instances of the game's own
/// classes that are neither components nor scene objects) that hold such references. Delegates are
/// rebound to the copies of their targets. Listeners that components added for themselves while being created,
/// enabled or started are left out: the copy's own components add theirs again, so a copy has exactly the
/// listeners a fresh object of the template would have. Other references keep their target.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly Dictionary<Type, Kind> kindCache = new();

    private enum Kind { Keep, Record, Closure, Struct, Plain }

    public static SceneObject Copy(SceneObject template, SceneObject? parent, bool worldPositionStays)
    {
        var stage = template.Stage;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component Src, Component Dst)>();

        var root = CloneTree(template, null, stage, map, pairs);
        var work = new CopyWork(map);
        foreach (var (src, dst) in pairs) CopyFields(src, dst, work);
        foreach (var (_, dst) in pairs) Stage.Call(dst, Stage.Moment.Copied);

        if (parent != null)
        {
            // attach quietly: nothing in the copy has been created yet
            stage.RemoveRoot(root);
            parent.AddChildSilently(root);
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

    internal static FieldInfo[] Fields(Type t)
    {
        lock (fieldCache)
        {
            if (fieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            for (var type = t; type != null && type != typeof(object) && type != typeof(ValueType); type = type.BaseType)
            {
                foreach (var fi in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NotCopiedAttribute))) continue;
                    list.Add(fi);
                }
            }
            f = list.ToArray();
            fieldCache[t] = f;
            return f;
        }
    }

    private sealed class CopyWork(Dictionary<object, object> map)
    {
        public readonly Dictionary<object, object> Map = map;
        // data objects being copied right now; a cycle back to one keeps the original
        public readonly HashSet<object> InProgress = new(ReferenceEqualityComparer.Instance);
    }

    private static void CopyFields(Component src, Component dst, CopyWork work)
    {
        foreach (var fi in Fields(src.GetType()))
        {
            var value = fi.GetValue(src);
            if (value is Delegate d) value = ListenerLedger.WithoutOwnListeners(src, fi, d);
            fi.SetValue(dst, Remap(value, work));
        }
    }

    private static Kind KindOf(Type t)
    {
        lock (kindCache)
        {
            if (kindCache.TryGetValue(t, out var k)) return k;
            if (t.IsPrimitive || t.IsEnum) k = Kind.Keep;
            else if (t.IsValueType) k = HoldsReferences(t, new HashSet<Type>()) ? Kind.Struct : Kind.Keep;
            else if (t.IsDefined(typeof(CompilerGeneratedAttribute), false)) k = Kind.Closure;
            else if (t.GetMethod("<Clone>$", BindingFlags.Instance | BindingFlags.Public) != null) k = Kind.Record;
            else if (IsPlainData(t)) k = Kind.Plain;
            else k = Kind.Keep;
            kindCache[t] = k;
            return k;
        }
    }

    // A class of code built on this platform that owns no resource. The platform's own classes (textures,
    // fonts, the stage, services, routines) and outside libraries' are shared by template and copies.
    private static bool IsPlainData(Type t)
    {
        if (t.IsValueType || t.IsArray || typeof(Delegate).IsAssignableFrom(t) || typeof(IDisposable).IsAssignableFrom(t)) return false;
        var platform = typeof(Component).Assembly;
        if (t.Assembly == platform || t.Assembly.IsDynamic) return false;
        var platformName = platform.GetName().Name;
        return t.Assembly.GetReferencedAssemblies().Any(a => a.Name == platformName);
    }

    // a struct only of numbers (vectors, colours) is copied as it is
    private static bool HoldsReferences(Type t, HashSet<Type> seen)
    {
        if (!seen.Add(t)) return false;
        foreach (var fi in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            var ft = fi.FieldType;
            if (ft.IsPrimitive || ft.IsEnum || ft.IsPointer) continue;
            if (!ft.IsValueType) return true;
            if (HoldsReferences(ft, seen)) return true;
        }
        return false;
    }

    private static object? Remap(object? value, CopyWork work)
    {
        switch (value)
        {
            case null:
            case string:
                return value;
            case SceneObject or Component:
                return work.Map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, work);
            case Array arr:
            {
                var elem = arr.GetType().GetElementType()!;
                if (arr.Rank != 1 || (elem.IsValueType && KindOf(elem) == Kind.Keep)) return arr.Clone();
                var copy = Array.CreateInstance(elem, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), work), i);
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var list = (IList)value;
                var copy = (IList)Activator.CreateInstance(type, list.Count)!;
                foreach (var item in list) copy.Add(Remap(item, work));
                return copy;
            }
            if (def == typeof(Dictionary<,>))
            {
                var dict = (IDictionary)value;
                var comparer = type.GetProperty("Comparer")!.GetValue(value);
                var copy = (IDictionary)Activator.CreateInstance(type, dict.Count, comparer)!;
                foreach (DictionaryEntry e in dict) copy[Remap(e.Key, work)!] = Remap(e.Value, work);
                return copy;
            }
        }
        return KindOf(type) switch
        {
            Kind.Struct => RemapStruct(value, work),
            Kind.Record or Kind.Closure => RemapDataObject(value, work),
            Kind.Plain => RemapPlainObject(value, work),
            _ => value,
        };
    }

    private static object RemapStruct(object boxed, CopyWork work)
    {
        var copy = RuntimeHelpers.GetObjectValue(boxed)!; // a second box
        foreach (var fi in Fields(boxed.GetType()))
            fi.SetValue(copy, Remap(fi.GetValue(boxed), work));
        return copy;
    }

    // Records and closures are copied only when something in them points into the copied subtree;
    // otherwise template and copy share them, as they share any other outside object.
    private static object RemapDataObject(object value, CopyWork work)
    {
        if (work.Map.TryGetValue(value, out var done)) return done;
        if (!work.InProgress.Add(value)) return value;
        try
        {
            var fields = Fields(value.GetType());
            var remapped = new object?[fields.Length];
            var changed = false;
            for (var i = 0; i < fields.Length; i++)
            {
                var old = fields[i].GetValue(value);
                remapped[i] = Remap(old, work);
                changed |= !(ReferenceEquals(old, remapped[i]) || (old is ValueType && Equals(old, remapped[i])));
            }
            if (!changed) return value;
            var copy = RuntimeHelpers.GetUninitializedObject(value.GetType());
            for (var i = 0; i < fields.Length; i++) fields[i].SetValue(copy, remapped[i]);
            work.Map[value] = copy;
            return copy;
        }
        finally { work.InProgress.Remove(value); }
    }

    // Like records, a plain object is copied only when it reaches into the copied subtree. It may be part
    // of a cycle, so the copy is registered before its fields are filled: the cycle closes on the copy.
    private static object RemapPlainObject(object value, CopyWork work)
    {
        if (work.Map.TryGetValue(value, out var done)) return done;
        if (!ReachesInto(value, work, new HashSet<object>(ReferenceEqualityComparer.Instance))) return value;
        var copy = RuntimeHelpers.GetUninitializedObject(value.GetType());
        work.Map[value] = copy;
        foreach (var fi in Fields(value.GetType())) fi.SetValue(copy, Remap(fi.GetValue(value), work));
        return copy;
    }

    /// <summary>Whether <paramref name="value"/> leads, through what a copy would copy, to something being copied.</summary>
    private static bool ReachesInto(object? value, CopyWork work, HashSet<object> seen)
    {
        switch (value)
        {
            case null or string:
                return false;
            case SceneObject or Component:
                return work.Map.ContainsKey(value);
        }
        if (!value.GetType().IsValueType && !seen.Add(value)) return false;
        switch (value)
        {
            case Delegate d:
                foreach (var p in d.GetInvocationList())
                    if (ReachesInto(p.Target, work, seen)) return true;
                return false;
            case Array arr:
                foreach (var item in arr)
                    if (ReachesInto(item, work, seen)) return true;
                return false;
        }
        var type = value.GetType();
        if (type.IsGenericType && (type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(Dictionary<,>)))
        {
            if (value is IDictionary dict)
            {
                foreach (DictionaryEntry e in dict)
                    if (ReachesInto(e.Key, work, seen) || ReachesInto(e.Value, work, seen)) return true;
                return false;
            }
            foreach (var item in (IList)value)
                if (ReachesInto(item, work, seen)) return true;
            return false;
        }
        if (KindOf(type) == Kind.Keep) return false;
        if (work.Map.ContainsKey(value)) return true;
        foreach (var fi in Fields(type))
            if (ReachesInto(fi.GetValue(value), work, seen)) return true;
        return false;
    }

    private static Delegate? RemapDelegate(Delegate d, CopyWork work)
    {
        var parts = d.GetInvocationList();
        var changed = false;
        var result = new Delegate[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var target = p.Target;
            var newTarget = target == null ? null : Remap(target, work);
            if (newTarget != null && !ReferenceEquals(newTarget, target))
            {
                result[i] = Delegate.CreateDelegate(p.GetType(), newTarget, p.Method);
                changed = true;
            }
            else result[i] = p;
        }
        return changed ? Delegate.Combine(result) : d;
    }
}
