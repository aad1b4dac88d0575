using ferrix.Tangrove;

namespace ferrix;

/// <summary>The game's event hub and the four events it carries.</summary>
public sealed class GameEventManager : EventManager<GameEventManager>
{
    /// <summary>The bundle list shows another bundle; payload: the <see cref="BundleInfo"/>.</summary>
    public const string BundleSelectedEventId = "BundleSelected";
    /// <summary>A pack was opened from the bundle list; payload: the <see cref="PackInfo"/>.</summary>
    public const string PackSelectedEventId = "PackSelected";
    /// <summary>The active level was completed; no payload.</summary>
    public const string ActiveLevelCompletedEventId = "ActiveLevelCompleted";
    /// <summary>A level was started; no payload.</summary>
    public const string LevelStartedEventId = "LevelStarted";

    // built once per run and shared with every hub instance
    private static readonly IReadOnlyDictionary<string, Type[]> eventDataTypes = new Dictionary<string, Type[]>
    {
        [BundleSelectedEventId] = new[] { typeof(BundleInfo) },
        [PackSelectedEventId] = new[] { typeof(PackInfo) },
        [ActiveLevelCompletedEventId] = Array.Empty<Type>(),
        [LevelStartedEventId] = Array.Empty<Type>(),
    };

    protected override IReadOnlyDictionary<string, Type[]> GetEventDataTypes() => eventDataTypes;
}
