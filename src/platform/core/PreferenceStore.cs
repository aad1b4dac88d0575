using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quadrelle.Platform;

/// <summary>
/// Integer preferences kept in a JSON file; written on every change. Without a file (no home folder)
/// they last for the run.
/// </summary>
public sealed class PreferenceStore
{
    private readonly string? path;
    private readonly Dictionary<string, int> values = new();
    // set when a bad file could not be moved aside: writing would destroy it
    private bool writeBlocked;

    public PreferenceStore(string? path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The file, or empty when the preferences are not kept on disk.</summary>
    public string FilePath => path ?? "";

    /// <summary>
    /// Keeps every member it can read. A file with anything it cannot read (not JSON, a member written
    /// twice, a value that is not a whole number, or a file the user may not read) is moved aside under
    /// its name with the UTC time, with one warning, and a fresh file is written on the next change.
    /// </summary>
    private void Load()
    {
        if (path == null || !File.Exists(path)) return;
        var problems = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) problems.Add("it is not a JSON object");
            else
            {
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    string name;
                    try { name = member.Name; }
                    catch (InvalidOperationException)
                    {
                        problems.Add("a name is not valid text");
                        continue;
                    }
                    // the first of a member written twice is kept: it is the one a reader meets first
                    if (values.ContainsKey(name)) problems.Add($"\"{name}\" is written twice");
                    else if (member.Value.ValueKind == JsonValueKind.Number && member.Value.TryGetInt32(out var i)) values[name] = i;
                    else problems.Add($"\"{name}\" is not a whole number");
                }
            }
        }
        catch (JsonException e)
        {
            problems.Add("it is not valid JSON: " + e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add("it cannot be read: " + e.Message);
        }
        if (problems.Count > 0) KeepAside(string.Join("; ", problems));
    }

    private void KeepAside(string reason)
    {
        var aside = DataFolder.AsidePath(path!, "unreadable", DateTime.UtcNow);
        var kept = values.Count == 0 ? "" : $" {values.Count} value{(values.Count == 1 ? " was" : "s were")} read from it.";
        try
        {
            File.Move(path!, aside);
            Log.Warning($"[PreferenceStore] {path} is damaged ({reason}); it was kept as {Path.GetFileName(aside)}.{kept}");
            // what could be read is written to a fresh file at once, so it is not lost with the next launch
            if (values.Count > 0) Save();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Warning($"[PreferenceStore] {path} is damaged ({reason}) and could not be moved aside ({e.Message}); preferences last for this run only.{kept}");
        }
    }

    public bool HasKey(string key) => values.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        values[key] = value;
        Save();
    }

    /// <summary>Sets several values with one write of the file, and none when each already has its value.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        var changed = false;
        foreach (var (key, value) in entries)
        {
            if (values.TryGetValue(key, out var old) && old == value) continue;
            values[key] = value;
            changed = true;
        }
        if (changed) Save();
    }

    /// <summary>Times the file was written in this run.</summary>
    public int Writes { get; private set; }

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void Save()
    {
        if (path == null || writeBlocked) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var obj = new JsonObject();
            foreach (var (k, v) in values) obj[k] = v;
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(tmp, path, overwrite: true);
            Writes++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[PreferenceStore] Cannot write {path}: {e.Message}");
        }
    }
}
