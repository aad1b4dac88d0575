using System.Globalization;
using System.Text.Json;
using ferrix.Tangrove;
using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// How the player plays: for the board in play its time, moves, hints and undos, and for every
/// finished level and made puzzle a result kept in the save: the latest results, and per kind and size
/// (and grade, when a puzzle has one) the count, the best time and a histogram of times. The clock
/// runs on the stage's time while the board is shown, uncovered, and the window has focus; what a board has
/// counted is kept with the board (<see cref="LevelSaveData.play"/>), so an unfinished one goes on from
/// there when it is played again.
/// </summary>
public sealed class PlayRecord : SingletonComponent<PlayRecord>, ISaveable
{
    public const string SaveIdPlay = "play_record";
    public string SaveId => SaveIdPlay;

    public const string LevelKind = "level";
    /// <summary>Results kept, newest last.</summary>
    public const int KeptResults = 100;
    /// <summary>Kinds, sizes and grades kept; far more than the game has.</summary>
    public const int KeptGroups = 256;
    /// <summary>The histogram's bucket edges in seconds: under 30 s, under 1 min, … and 20 min or more.</summary>
    public static readonly int[] BucketEdges = { 30, 60, 120, 180, 300, 600, 1200 };
    public static int BucketCount => BucketEdges.Length + 1;

    /// <summary>A finished board: what it was (its kind, key, size, grade and pack) and how it went.</summary>
    public sealed record Result(string Kind, string Key, int Pieces, string? Grade, string? Pack, double Seconds, int Moves, int Hints, int Undos, DateOnly Day);

    /// <summary>The results of one kind, size and grade.</summary>
    public sealed class Group
    {
        public int Count;
        public double BestSeconds;
        public double TotalSeconds;
        public int[] Buckets = new int[BucketCount];
    }

    /// <summary>The result of the board just finished, with its group's best before it.</summary>
    public sealed record Finished(Result Result, double? PreviousBest)
    {
        public bool NewBest => PreviousBest is { } p && Result.Seconds < p;
    }

    [NotCopied] public readonly List<Result> recent = new();
    [NotCopied] public readonly SortedDictionary<string, Group> groups = new(StringComparer.Ordinal);

    /// <summary>The local date; tests set a clock of their own.</summary>
    [NotCopied] public Func<DateTime>? localNow;

    [NotCopied] private string? activeKind, activeKey, activeGrade, activePack;
    [NotCopied] private int activePieces;
    [NotCopied] private PlayTally? active;
    [NotCopied] private bool boardShown, away, covered;
    [NotCopied] private float runningSince = float.NaN;

    /// <summary>The board last finished, for its card; null until one is.</summary>
    public Finished? LastFinished { get; private set; }

    public static PlayRecord? Live => Exists() ? Instance : null;

    /// <summary>The preference that puts a running clock on the board; off unless the player turns it on.</summary>
    public const string ShowClockKey = "show_clock";

    public static bool ShowClock(Stage stage) => stage.Services.Preferences.GetInt(ShowClockKey) == 1;

    public static void SetShowClock(Stage stage, bool on) => stage.Services.Preferences.SetInt(ShowClockKey, on ? 1 : 0);

    public override void OnCreate()
    {
        base.OnCreate();
        SaveManager.Instance?.Register(this);
        // the running part of the clock goes into the board's count before the board is written
        if (SaveManager.Instance is { } save) save.Saving += BringUpToDate;
        var section = SaveManager.Instance?.LoadSave(this);
        if (section != null) LoadSection(section.Value);
    }

    // ---- the board in play ----

    /// <summary>A board starts: its counts go on from where <paramref name="board"/> left them.</summary>
    public void Begin(string kind, string key, int pieces, string? pack, LevelSaveData board, string? grade = null)
    {
        Bank();
        LastFinished = null;
        activeKind = kind;
        activeKey = key;
        activePieces = pieces;
        activePack = pack;
        activeGrade = grade;
        active = board.play;
        Run();
    }

    /// <summary>The board's screen came into view (true) or left it (false).</summary>
    public void SetBoardShown(bool shown)
    {
        Bank();
        boardShown = shown;
        Run();
    }

    /// <summary>A card came over the board (true), or the last one went (false).</summary>
    public void SetBoardCovered(bool on)
    {
        if (covered == on) return;
        Bank();
        covered = on;
        Run();
    }

    public override void OnAppPaused(bool paused)
    {
        Bank();
        away = paused;
        Run();
    }

    /// <summary>Whether the clock is running now.</summary>
    public bool IsRunning => !float.IsNaN(runningSince);

    /// <summary>Seconds on the board in play, the running part included; once it is finished, its time.</summary>
    public double Elapsed => active == null ? LastFinished?.Result.Seconds ?? 0 : active.Seconds + (IsRunning ? Math.Max(0f, Stage.Time.UnscaledNow - runningSince) : 0);

    /// <summary>The board in play's counts; null with none.</summary>
    public PlayTally? Active => active;

    public void Moved() { if (active != null) active.Moves++; }
    public void Undone() { if (active != null) active.Undos++; }
    public void Hinted() { if (active != null) active.Hints++; }

    /// <summary>
    /// The board in play is finished: its result is recorded, and its counts go. Null when no board is
    /// in play (it was finished already).
    /// </summary>
    public Finished? Finish()
    {
        if (active == null || activeKey == null || activeKind == null) return null;
        Bank();
        var result = new Result(activeKind, activeKey, activePieces, activeGrade, activePack, Math.Round(active.Seconds, 3),
            active.Moves, active.Hints, active.Undos, Today);
        // the board may be played again from empty: it starts counting afresh
        active.Seconds = 0;
        active.Moves = active.Hints = active.Undos = 0;
        active = null;
        activeKey = null;
        LastFinished = Add(result);
        return LastFinished;
    }

    /// <summary>
    /// Gives a card opened on its own for a look a board to speak of, 1:42 against a best of 1:15;
    /// nothing is recorded.
    /// </summary>
    public void ShowExample(string kind, int pieces) =>
        LastFinished = new Finished(new Result(kind, "example", pieces, null, null, 102, pieces + 3, 0, 1, Today), 75);

    /// <summary>Records a finished board's result: the latest results, its group's count, best and histogram.</summary>
    public Finished Add(Result result)
    {
        recent.Add(result);
        if (recent.Count > KeptResults) recent.RemoveRange(0, recent.Count - KeptResults);
        var key = GroupKey(result.Kind, result.Pieces, result.Grade);
        double? previous = null;
        if (groups.TryGetValue(key, out var group)) previous = group.BestSeconds;
        else if (groups.Count < KeptGroups) groups[key] = group = new Group { BestSeconds = result.Seconds };
        if (group != null)
        {
            group.Count++;
            group.TotalSeconds += result.Seconds;
            group.BestSeconds = Math.Min(group.BestSeconds, result.Seconds);
            group.Buckets[Bucket(result.Seconds)]++;
        }
        return new Finished(result, previous);
    }

    private void BringUpToDate()
    {
        Bank();
        Run();
    }

    public override void OnDestroyed()
    {
        if (SaveManager.Exists()) SaveManager.Instance!.Saving -= BringUpToDate;
    }

    // the running part is added to the board's seconds, and the clock starts again if it may
    private void Bank()
    {
        if (!IsRunning) return;
        if (active != null) active.Seconds += Math.Max(0f, Stage.Time.UnscaledNow - runningSince);
        runningSince = float.NaN;
    }

    private void Run()
    {
        if (active != null && boardShown && !away && !covered && !IsRunning) runningSince = Stage.Time.UnscaledNow;
    }

    private DateOnly Today => DateOnly.FromDateTime(localNow?.Invoke() ?? Stage.Services.Clock.UtcNow.ToLocalTime());

    // ---- reading the record ----

    /// <summary>The group of a kind, a size and a grade: "endless.8", "daily.7.hard".</summary>
    public static string GroupKey(string kind, int pieces, string? grade) =>
        string.IsNullOrEmpty(grade)
            ? string.Format(CultureInfo.InvariantCulture, "{0}.{1}", kind, pieces)
            : string.Format(CultureInfo.InvariantCulture, "{0}.{1}.{2}", kind, pieces, grade.ToLowerInvariant());

    public Group? GroupOf(string kind, int pieces, string? grade = null) => groups.GetValueOrDefault(GroupKey(kind, pieces, grade));

    public static int Bucket(double seconds)
    {
        var i = 0;
        while (i < BucketEdges.Length && seconds >= BucketEdges[i]) i++;
        return i;
    }

    /// <summary>"0:07", "1:42", "1:02:03": whole seconds, cut, so a time never reads longer than it was.</summary>
    public static string FormatTime(double seconds)
    {
        var s = (long)Math.Max(0, Math.Floor(seconds));
        return s >= 3600
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", s / 60, s % 60);
    }

    /// <summary>The result card's line: "1:42 · best 1:15", "1:15 · new best", or the first of its kind and size, "1:42 · the time to beat".</summary>
    public static string CardLine(Finished finished)
    {
        var time = FormatTime(finished.Result.Seconds);
        if (finished.PreviousBest is not { } best) return time + " · the time to beat";
        return finished.NewBest ? time + " · new best" : time + " · best " + FormatTime(best);
    }

    /// <summary>Whether anything is recorded yet.</summary>
    public bool IsEmpty => recent.Count == 0 && groups.Count == 0;

    // ---- the save ----

    public Dictionary<string, object> Save()
    {
        var results = new List<object>();
        foreach (var r in recent)
        {
            var entry = new Dictionary<string, object>
            {
                ["kind"] = r.Kind,
                ["key"] = r.Key,
                ["pieces"] = r.Pieces,
                ["ms"] = Millis(r.Seconds),
                ["moves"] = r.Moves,
                ["hints"] = r.Hints,
                ["undos"] = r.Undos,
                ["day"] = r.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            };
            if (r.Grade != null) entry["grade"] = r.Grade;
            if (r.Pack != null) entry["pack"] = r.Pack;
            results.Add(entry);
        }
        var byGroup = new Dictionary<string, object>();
        foreach (var (key, g) in groups)
            byGroup[key] = new Dictionary<string, object>
            {
                ["count"] = g.Count,
                ["best_ms"] = Millis(g.BestSeconds),
                ["total_s"] = (long)Math.Round(g.TotalSeconds),
                ["buckets"] = g.Buckets.Select(n => (object)n).ToList(),
            };
        return new Dictionary<string, object> { ["recent"] = results, ["groups"] = byGroup };
    }

    private static int Millis(double seconds) => (int)Math.Clamp(Math.Round(seconds * 1000), 0, int.MaxValue);

    /// <summary>Reads the section member by member: a result, group or board that cannot be read is dropped alone.</summary>
    internal bool LoadSection(JsonElement section)
    {
        var saved = SaveManager.Section(nameof(PlayRecord), SaveId, section);
        if (!saved.IsReadable()) return false;
        saved.Entries("recent", e =>
        {
            var kind = Word(e.Member("kind"));
            var key = JsonElementRead.Text(e.Member("key")) ?? throw new InvalidOperationException("the result has no key");
            var grade = e.TryGetProperty("grade", out var g) ? Word(g) : null;
            var pack = e.TryGetProperty("pack", out var p) ? JsonElementRead.Text(p) : null;
            var day = DateOnly.ParseExact(JsonElementRead.Text(e.Member("day")) ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture);
            recent.Add(new Result(kind, key, Count(e.Member("pieces")), grade, pack, Count(e.Member("ms")) / 1000.0,
                Count(e.Member("moves")), Count(e.Member("hints")), Count(e.Member("undos")), day));
        });
        if (recent.Count > KeptResults) recent.RemoveRange(0, recent.Count - KeptResults);
        if (section.TryGetProperty("groups", out _))
            saved.EachMember("groups", "nothing recorded", (key, e) =>
            {
                if (groups.Count >= KeptGroups) throw new ArgumentException($"more than {KeptGroups} groups");
                var group = new Group { Count = Count(e.Member("count")), BestSeconds = Count(e.Member("best_ms")) / 1000.0, TotalSeconds = Count(e.Member("total_s")) };
                var i = 0;
                foreach (var b in JsonElementRead.Array(e.Member("buckets")))
                {
                    if (i >= BucketCount) throw new ArgumentException($"more than {BucketCount} buckets");
                    group.Buckets[i++] = Count(b);
                }
                if (group.Count == 0) throw new ArgumentException("a group of no results");
                groups[key] = group;
            });
        return true;
    }

    private static int Count(JsonElement m)
    {
        var n = JsonElementRead.Int(m);
        return n >= 0 ? n : throw new ArgumentException($"{n} is not a count");
    }

    // kinds and grades are short plain words
    private static string Word(JsonElement m)
    {
        var text = JsonElementRead.Text(m) ?? throw new InvalidOperationException("the word is missing");
        return text.Length is > 0 and <= 32 && text.All(char.IsAsciiLetterOrDigit) ? text : throw new FormatException($"\"{text}\" is not a kind or grade");
    }
}
