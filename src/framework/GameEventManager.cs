namespace ferrix;

/// <summary>The game's event hub and the four events it carries.</summary>
public sealed class GameEventManager : EventManager<GameEventManager>
{
    /// <summary>The bundle list shows another bundle; payload: the <c>BundleInfo</c>.</summary>
    public const string BundleSelectedEventId = "BundleSelected";
    /// <summary>A pack was opened from the bundle list; payload: the <c>PackInfo</c>.</summary>
    public const string PackSelectedEventId = "PackSelected";
    /// <summary>The active level was completed; no payload.</summary>
    public const string ActiveLevelCompletedEventId = "ActiveLevelCompleted";
    /// <summary>A level was started; no payload.</summary>
    public const string LevelStartedEventId = "LevelStarted";

    // built once per run and shared with every hub instance
    private static readonly IReadOnlyDictionary<string, Type[]> eventDataTypes = new Dictionary<string, Type[]>
    {
        [BundleSelectedEventId] = new[] { GameType("ferrix.Tangrove.BundleInfo") },
        [PackSelectedEventId] = new[] { GameType("ferrix.Tangrove.PackInfo") },
        [ActiveLevelCompletedEventId] = Array.Empty<Type>(),
        [LevelStartedEventId] = Array.Empty<Type>(),
    };

    protected override IReadOnlyDictionary<string, Type[]> GetEventDataTypes() => eventDataTypes;

    // the level records live beside the hub in the game assembly; until they exist nothing can match them
    private static Type GameType(string name) => typeof(GameEventManager).Assembly.GetType(name) ?? typeof(NotYetDefined);

    private sealed class NotYetDefined { }
}
