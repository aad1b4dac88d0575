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
    // the root's members by name, read once: a name that is not valid text is dropped there
    private Dictionary<string, JsonElement>? sections;
    // The file as it was read, until a copy is kept aside: a drop found later (a level's board checked
    // when it is opened) may come after the file on disk has been saved over.
    private byte[]? readBytes;
    private bool keptAsRead;
    // Set when a file we could not fully use could not be kept aside: writing would destroy it.
    private bool writeBlocked;
    // a failing save is told to the player once, until a save works again
    private bool saveFailing;
    private bool toldNotSaving;

    public int user_id { get; private set; }

    public string SaveFilePath => Path.Combine(Stage.Services.Data.Root, SaveFileName);

    public void Register(ISaveable saveable) => (saveables ??= new List<ISaveable>()).Add(saveable);

    /// <summary>Raised before the sections are gathered, for state that moves on its own (a running clock) to be brought up to date.</summary>
    public event Action? Saving;

    public JsonElement? LoadSave(ISaveable saveable) => LoadSave(saveable.SaveId);

    /// <summary>The section of the save file under <paramref name="saveId"/>, or nothing.</summary>
    public JsonElement? LoadSave(string saveId)
    {
        if (loadedSave == null)
        {
            var root = ReadSaveFile();
            if (root == null) return null;
            loadedSave = root;
            sections = ReadSections(root.RootElement);
        }
        return sections!.TryGetValue(saveId, out var section) ? section : null;
    }

    private Dictionary<string, JsonElement> ReadSections(JsonElement root)
    {
        var map = new Dictionary<string, JsonElement>();
        foreach (var member in root.EnumerateObject())
        {
            // an unpaired surrogate escape parses, but does not make a name
            try { map[member.Name] = member.Value; }
            catch (InvalidOperationException)
            {
                Log.Warning("[SaveManager] A section of the save file has a name that is not valid text; it is dropped.");
                KeepFileAsRead();
            }
        }
        return map;
    }

    /// <summary>
    /// A saved section to read member by member; whatever part of it cannot be read has the save
    /// manager keep the file as it was.
    /// </summary>
    public static SavedSection Section(string owner, string where, JsonElement element, string? whereArgument = null) =>
        new(owner, where, element, whereArgument, () => Instance?.KeepFileAsRead());

    /// <summary>
    /// Part of the file could not be read and will be missing from the next save: the file as it was is
    /// kept beside it (once), under its name with the UTC time.
    /// </summary>
    public void KeepFileAsRead()
    {
        if (keptAsRead || readBytes == null) return;
        keptAsRead = true;
        var aside = DataFolder.AsidePath(SaveFilePath, "partly-read", Stage.Services.Clock.UtcNow);
        try
        {
            using (var stream = new FileStream(aside, FileMode.CreateNew, FileAccess.Write)) stream.Write(readBytes);
            Log.Warning($"[SaveManager] Part of the save file could not be read; the file as it was is kept as {Path.GetFileName(aside)}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writeBlocked = true;
            Log.Error($"[SaveManager] Part of the save file could not be read, and the file could not be kept aside ({e.Message}). It will not be saved over.");
        }
        readBytes = null;
    }

    public override void OnStart()
    {
        if (!Stage.Services.Data.IsAvailable) TellNotSaved("no home folder was found");
        var prefs = Stage.Services.Preferences;
        if (prefs.HasKey(UserIdKey)) user_id = prefs.GetInt(UserIdKey);
        else
        {
            var seconds = (Stage.Services.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;
            user_id = unchecked((int)(long)Math.Round(seconds, MidpointRounding.ToEven));
            prefs.SetInt(UserIdKey, user_id);
        }
        Log.Info("Save file path: " + (Stage.Services.Data.IsAvailable ? SaveFilePath : "none, progress is not saved"));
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

    /// <summary>
    /// Writes every registered section to the file, replacing it only once the new text is safely on
    /// disk. False when nothing was written; the player hears of it once per failing streak.
    /// </summary>
    internal bool Save()
    {
        if (!Stage.Services.Data.IsAvailable) return false;
        if (writeBlocked)
        {
            Log.Error($"[SaveManager] Not saving: the save file at {SaveFilePath} could not be kept aside and would be lost.");
            TellFailure("the old save file could not be kept aside");
            return false;
        }
        var problem = WriteAtomically(SaveFilePath, BuildSaveText());
        if (problem == null)
        {
            saveFailing = false;
            return true;
        }
        TellFailure(problem);
        return false;
    }

    private void TellFailure(string reason)
    {
        if (saveFailing) return;
        saveFailing = true;
        Stage.Services.Toasts.Show("Progress could not be saved: " + reason);
    }

    private void TellNotSaved(string reason)
    {
        if (toldNotSaving) return;
        toldNotSaving = true;
        Log.Warning($"[SaveManager] Progress will not be saved: {reason}.");
        Stage.Services.Toasts.Show($"Progress will not be saved: {reason}");
    }

    /// <summary>The scrambled text of the whole save.</summary>
    internal string BuildSaveText()
    {
        Saving?.Invoke();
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
        if (!Stage.Services.Data.IsAvailable) return null;
        var path = SaveFilePath;
        if (!File.Exists(path)) return null;
        string text;
        try
        {
            var bytes = File.ReadAllBytes(path);
            using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = reader.ReadToEnd();
            readBytes = bytes;
        }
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
        var aside = DataFolder.AsidePath(path, "unreadable", Stage.Services.Clock.UtcNow);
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

    /// <summary>Null when the file was written, else what stopped it, in words for the player.</summary>
    private static string? WriteAtomically(string path, string text)
    {
        // A leftover temporary file is simply written over; something else in its place (a folder) is
        // stepped around.
        var tmp = path + ".tmp";
        for (var n = 2; Directory.Exists(tmp); n++) tmp = path + ".tmp" + n;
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
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[SaveManager] Cannot write the save file {path}: {e.Message}");
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return Reason(e, Path.GetDirectoryName(path)!);
        }
    }

    private const int NoSpaceLeft = 28, ReadOnlyFileSystem = 30;

    private static string Reason(Exception e, string folder) => e switch
    {
        UnauthorizedAccessException => "no permission to write in " + folder,
        IOException { HResult: NoSpaceLeft } => "the disk is full",
        IOException { HResult: ReadOnlyFileSystem } => "the disk is read-only",
        _ => e.Message,
    };
}
