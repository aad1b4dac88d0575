using System.Globalization;
using System.Text;
using System.Text.Json;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// Owns "save.txt": gathers every saveable's section into one scrambled JSON object when the game is
/// saved, and hands each saveable its section of the file read at start-up.
/// </summary>
public sealed class SaveManager : SingletonComponent<SaveManager>
{
    public const string SaveFileName = "save.txt";
    public const string UserIdKey = "puzzle_user_id";

    /// <summary>
    /// Below 0x400, so a UTF-16 code stays on its side of the surrogate range (and a high surrogate
    /// stays high): scrambled text is always valid text and survives the UTF-8 round trip.
    /// </summary>
    public const int key = 0x5A;

    private List<ISaveable>? saveables;
    private JsonDocument? loadedSave;
    // Set when an unreadable file could not be moved out of the way: writing would destroy it.
    private bool writeBlocked;

    public int user_id { get; private set; }

    public string SaveFilePath => Path.Combine(Stage.Services.Data.Root, SaveFileName);

    public void Register(ISaveable saveable) => (saveables ??= new List<ISaveable>()).Add(saveable);

    public JsonElement? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    /// <summary>The section of the save file under <paramref name="saveId"/>, or nothing.</summary>
    public JsonElement? LoadSave(string saveId)
    {
        if (loadedSave == null)
        {
            var root = ReadSaveFile();
            if (root == null) return null;
            loadedSave = root;
        }
        return loadedSave.RootElement.TryGetProperty(saveId, out var section) ? section : null;
    }

    public override void OnStart()
    {
        var prefs = Stage.Services.Preferences;
        if (prefs.HasKey(UserIdKey)) user_id = prefs.GetInt(UserIdKey);
        else
        {
            var seconds = (Stage.Services.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
            user_id = unchecked((int)(long)Math.Round(seconds, MidpointRounding.ToEven));
            prefs.SetInt(UserIdKey, user_id);
        }
        Log.Info("Save file path: " + SaveFilePath);
    }

    public override void OnAppPaused(bool paused)
    {
        if (paused) Save();
    }

    public override void OnDestroyed()
    {
        Save();
        loadedSave?.Dispose();
        loadedSave = null;
    }

    /// <summary>Writes every registered section to the file, replacing it only once the new text is safely on disk.</summary>
    internal void Save()
    {
        if (writeBlocked)
        {
            Log.Error($"[SaveManager] Not saving: the unreadable save file at {SaveFilePath} could not be moved aside and would be lost.");
            return;
        }
        WriteAtomically(SaveFilePath, BuildSaveText());
    }

    /// <summary>The scrambled text of the whole save.</summary>
    internal string BuildSaveText()
    {
        var map = new Dictionary<string, object>();
        if (saveables != null)
            foreach (var s in saveables) map[s.SaveId] = s.Save();
        return Utilities.EncryptDecrypt(Utilities.ConvertToJsonString(map, false), key);
    }

    /// <summary>
    /// Unscrambles and parses a save text; nothing for a text that holds only null. Throws
    /// <see cref="JsonException"/> when it is not JSON.
    /// </summary>
    internal static JsonDocument? ParseSaveText(string scrambled)
    {
        var document = JsonDocument.Parse(Utilities.EncryptDecrypt(scrambled, key));
        if (document.RootElement.ValueKind != JsonValueKind.Null) return document;
        document.Dispose();
        return null;
    }

    private JsonDocument? ReadSaveFile()
    {
        var path = SaveFilePath;
        if (!File.Exists(path)) return null;
        string text;
        try { text = File.ReadAllText(path, Encoding.UTF8); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepAside(path, e.Message);
            return null;
        }
        JsonDocument? root;
        try { root = ParseSaveText(text); }
        catch (JsonException e)
        {
            KeepAside(path, e.Message);
            return null;
        }
        if (root == null) return null;
        if (root.RootElement.ValueKind != JsonValueKind.Object)
        {
            var kind = root.RootElement.ValueKind.ToString().ToLowerInvariant();
            root.Dispose();
            KeepAside(path, $"the file holds a JSON {kind}, not an object");
            return null;
        }
        return root;
    }

    /// <summary>Moves a save file we cannot use out of the way, so the fresh game's first save does not overwrite it.</summary>
    private void KeepAside(string path, string reason)
    {
        var stamp = Stage.Services.Clock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var aside = path + ".unreadable-" + stamp;
        for (var n = 2; File.Exists(aside); n++) aside = path + ".unreadable-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside);
            Log.Error($"[SaveManager] The save file could not be read ({reason}). It was kept as {Path.GetFileName(aside)} and a fresh game starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Error($"[SaveManager] The save file could not be read ({reason}) nor moved aside ({e.Message}). A fresh game starts and will not be saved over it.");
        }
    }

    private static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveManager] Cannot write the save file {path}: {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
