using System.Globalization;
using System.Text.Json;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Reads a saved section member by member. A member that cannot be read is named in a warning and
/// keeps its start value, the rest of the section is still read, and the owner is told (the save
/// manager then keeps the file as it was, so what was dropped can still be recovered by hand).
/// </summary>
public sealed class SavedSection
{
    private readonly string owner;
    private readonly string where;
    private readonly string? whereArgument;
    private readonly Action? dropped;
    private bool warnedName;

    /// <param name="owner">The class named in warnings.</param>
    /// <param name="where">The section's path in the file, as warnings name it ("game"); with
    /// <paramref name="whereArgument"/> a format for it ("game.level_save_datas[{0}].data"), filled only
    /// when a warning needs it, since a long save reads thousands of records that never do.</param>
    /// <param name="dropped">Runs each time part of the section is not taken.</param>
    public SavedSection(string owner, string where, JsonElement element, string? whereArgument = null, Action? dropped = null)
    {
        this.dropped = dropped;
        this.owner = owner;
        this.where = where;
        this.whereArgument = whereArgument;
        Element = element;
    }

    public string Where => whereArgument == null ? where : string.Format(CultureInfo.InvariantCulture, where, whereArgument);
    public JsonElement Element { get; }

    /// <summary>False, with a warning, when the section is not an object and so holds nothing readable.</summary>
    public bool IsReadable()
    {
        if (Element.ValueKind == JsonValueKind.Object) return true;
        Drop($"The saved section \"{Where}\" is {Describe(Element)}, not an object; everything in it takes its start value.");
        return false;
    }

    /// <summary>
    /// Whether the section holds a member <paramref name="name"/>. A member whose name is not valid text
    /// is dropped, with a warning once: the lookup itself would throw on passing it.
    /// </summary>
    public bool Has(string name)
    {
        var found = false;
        foreach (var member in Element.EnumerateObject())
        {
            // an unpaired surrogate escape parses, but does not make a name
            try { found |= member.Name == name; }
            catch (InvalidOperationException)
            {
                if (warnedName) continue;
                warnedName = true;
                Drop($"A member of the saved \"{Where}\" has a name that is not valid text; it is dropped.");
            }
        }
        return found;
    }

    /// <summary>Reads one member; when it is missing or of the wrong kind it keeps <paramref name="startValue"/>.</summary>
    public void Member(string name, string startValue, Action<JsonElement> read)
    {
        try { read(Element.Member(name)); }
        catch (Exception e) when (IsUnreadable(e))
        {
            Drop($"The saved member \"{Where}.{name}\" is unreadable ({e.Message}); it takes its start value, {startValue}.");
        }
    }

    /// <summary>
    /// Reads each entry of an array member; an entry that cannot be read is dropped alone. A missing
    /// array is empty, as older files may lack one.
    /// </summary>
    public void Entries(string name, Action<JsonElement> read)
    {
        JsonElement.ArrayEnumerator items;
        try { items = JsonElementRead.Array(Element.Member(name)); }
        catch (Exception e) when (IsUnreadable(e))
        {
            Drop($"The saved member \"{Where}.{name}\" is unreadable ({e.Message}); it starts empty.");
            return;
        }
        var i = 0;
        foreach (var item in items)
        {
            try { read(item); }
            catch (Exception e) when (IsUnreadable(e))
            {
                Drop($"Entry {i} of the saved \"{Where}.{name}\" is unreadable ({e.Message}); it is dropped.");
            }
            i++;
        }
    }

    /// <summary>Reads each member of an object member by its name; one whose name or value cannot be read keeps its start value.</summary>
    public void EachMember(string name, string startValue, Action<string, JsonElement> read)
    {
        JsonElement.ObjectEnumerator members;
        try { members = JsonElementRead.Object(Element.Member(name)); }
        catch (Exception e) when (IsUnreadable(e))
        {
            Drop($"The saved member \"{Where}.{name}\" is unreadable ({e.Message}); every entry of it takes its start value, {startValue}.");
            return;
        }
        foreach (var member in members)
        {
            string key;
            // an unpaired surrogate escape parses, but does not make a name
            try { key = member.Name; }
            catch (InvalidOperationException)
            {
                Drop($"A member of the saved \"{Where}.{name}\" has a name that is not valid text; it is dropped.");
                continue;
            }
            try { read(key, member.Value); }
            catch (Exception e) when (IsUnreadable(e))
            {
                Drop($"The saved member \"{Where}.{name}.{key}\" is unreadable ({e.Message}); it takes its start value, {startValue}.");
            }
        }
    }

    /// <summary>Warns that part of the file is not taken, and tells the owner.</summary>
    public void Drop(string message)
    {
        Log.Warning($"[{owner}] {message}");
        dropped?.Invoke();
    }

    /// <summary>The failures a saved value of the wrong kind or form gives.</summary>
    public static bool IsUnreadable(Exception e) => e is InvalidOperationException or FormatException or JsonException or ArgumentException;

    private static string Describe(JsonElement element) =>
        element.ValueKind == JsonValueKind.Undefined ? "missing" : "a " + element.ValueKind.ToString().ToLower(CultureInfo.InvariantCulture);
}
