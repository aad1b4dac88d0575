using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quadrelle.Platform;

/// <summary>
/// Deep copies of a subtree. Components are made fresh (constructors and field initialisers run), then
/// every field not marked <see cref="NotCopiedAttribute"/> is copied. References to scene objects or
/// components inside the subtree are pointed at their copies; lists, dictionaries and arrays of them are copied
/// the same way, and so are records, structs and lambda closures that hold such references. Delegates are
/// rebound to the copies of their targets. Listeners that components added for themselves while being created,
/// enabled or started are left out: the copy's own components add theirs again, so a copy has exactly the
/// listeners a fresh object of the template would have. Other references keep their target.
/// </summary>
internal static class TemplateCopier
{
    private static readonly Dictionary<Type, FieldInfo[]> fieldCache = new();
    private static readonly Dictionary<Type, Kind> kindCache = new();

    private enum Kind { Keep, Record, Closure, Struct }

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
            else k = Kind.Keep;
            kindCache[t] = k;
            return k;
        }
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

/// <summary>
/// Remembers the listeners that components add while they are created, enabled, started, disabled or
/// destroyed, so that copying leaves them out. A moment may wire up its own object, the objects below it and
/// those above it; those are watched. Only fields of delegate type are read, and only of the components that
/// have any: each object counts such components on it and below it, so the walk down skips every branch
/// without one, and a moment costs about the object's depth and allocates nothing.
/// </summary>
internal static class ListenerLedger
{
    private static readonly Dictionary<Type, FieldInfo[]> delegateFields = new();
    private static readonly ConditionalWeakTable<Component, Dictionary<FieldInfo, List<Delegate>>> own = new();

    private struct Seen
    {
        public Component Owner;
        public FieldInfo Field;
        public Delegate? Value;
    }

    // one snapshot per moment under way; moments nest when one activates another object
    [ThreadStatic] private static List<List<Seen>>? stack;
    [ThreadStatic] private static int depth;

    internal static FieldInfo[] DelegateFields(Type t)
    {
        lock (delegateFields)
        {
            if (delegateFields.TryGetValue(t, out var f)) return f;
            f = TemplateCopier.Fields(t).Where(fi => typeof(Delegate).IsAssignableFrom(fi.FieldType)).ToArray();
            delegateFields[t] = f;
            return f;
        }
    }

    public static void Begin(Component c)
    {
        stack ??= new List<List<Seen>>();
        if (stack.Count <= depth) stack.Add(new List<Seen>());
        var seen = stack[depth++];
        seen.Clear();
        var obj = c.SceneObject;
        Collect(obj, seen, true);
        for (var p = obj.Parent; p != null; p = p.Parent) Collect(p, seen, false);
    }

    public static void End()
    {
        var seen = stack![--depth];
        for (var i = 0; i < seen.Count; i++)
        {
            var s = seen[i];
            var now = (Delegate?)s.Field.GetValue(s.Owner);
            if (!ReferenceEquals(now, s.Value)) Record(s.Owner, s.Field, s.Value, now);
        }
        seen.Clear();
    }

    private static void Collect(SceneObject obj, List<Seen> seen, bool withChildren)
    {
        if (obj.ledgerHolders == 0) return;
        var comps = obj.components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            var fields = c.ledgerFields;
            for (var f = 0; f < fields.Length; f++)
                seen.Add(new Seen { Owner = c, Field = fields[f], Value = (Delegate?)fields[f].GetValue(c) });
        }
        if (!withChildren) return;
        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++) Collect(children[i], seen, true);
    }

    // the ledger of a field holds no more of a listener than the field itself does
    private static void Record(Component owner, FieldInfo field, Delegate? before, Delegate? after)
    {
        var ledger = own.GetOrCreateValue(owner);
        if (!ledger.TryGetValue(field, out var mine)) ledger[field] = mine = new List<Delegate>();
        var was = before?.GetInvocationList() ?? Array.Empty<Delegate>();
        var isNow = after?.GetInvocationList() ?? Array.Empty<Delegate>();
        foreach (var d in isNow.Distinct())
        {
            var added = Count(isNow, d) - Count(was, d);
            for (var k = 0; k < added && Count(mine, d) < Count(isNow, d); k++) mine.Add(d);
        }
        for (var i = mine.Count - 1; i >= 0; i--)
            if (Count(mine, mine[i]) > Count(isNow, mine[i])) mine.RemoveAt(i);
    }

    private static int Count(IEnumerable<Delegate> list, Delegate d)
    {
        var n = 0;
        foreach (var x in list) if (x.Equals(d)) n++;
        return n;
    }

    /// <summary>The field's listeners less those its components' own moments added.</summary>
    public static Delegate? WithoutOwnListeners(Component owner, FieldInfo field, Delegate value)
    {
        if (!own.TryGetValue(owner, out var ledger) || !ledger.TryGetValue(field, out var mine) || mine.Count == 0) return value;
        var rest = value.GetInvocationList().ToList();
        foreach (var d in mine)
        {
            var at = rest.FindLastIndex(x => x.Equals(d));
            if (at >= 0) rest.RemoveAt(at);
        }
        return rest.Count == 0 ? null : Delegate.Combine(rest.ToArray());
    }
}
