using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quadrelle.Platform;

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
