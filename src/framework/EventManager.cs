using Quadrelle.Platform;

namespace ferrix;

/// <summary>
/// A string-keyed event hub. Every event id declares the exact types of its payload; events sent before
/// the hub's first frame are held back and delivered on that frame, so start-up order does not matter.
/// </summary>
public abstract class EventManager<T> : SingletonComponent<T> where T : Component
{
    /// <summary>An event held back until the hub's first frame.</summary>
    protected sealed record EarlyEvent(string eventId, object[] data);

    private IReadOnlyDictionary<string, Type[]> eventDataTypes = new Dictionary<string, Type[]>();
    [NotCopied] private Dictionary<string, List<EventHandler>> eventHandlers = new();
    [NotCopied] private List<EarlyEvent> earlyEvents = new();
    [NotCopied] private bool updateLoopStarted;

    /// <summary>Event id to the payload types it carries, in order.</summary>
    protected abstract IReadOnlyDictionary<string, Type[]> GetEventDataTypes();

    /// <summary>True once the hub ran its first frame; from then on events are delivered at once.</summary>
    public bool UpdateLoopStarted => updateLoopStarted;

    public override void OnCreate()
    {
        base.OnCreate();
        eventHandlers = new Dictionary<string, List<EventHandler>>();
        earlyEvents = new List<EarlyEvent>();
        updateLoopStarted = false;
        eventDataTypes = GetEventDataTypes();
    }

    /// <summary>Adds a handler for the id; the same handler may be added twice and then runs twice.</summary>
    public void RegisterEventHandler(string eventId, EventHandler handler)
    {
        if (!eventHandlers.TryGetValue(eventId, out var list))
        {
            list = new List<EventHandler>();
            eventHandlers.Add(eventId, list);
        }
        list.Add(handler);
    }

    /// <summary>Removes the first registration of the handler for the id, if any.</summary>
    public void UnRegisterEventHandler(string eventId, EventHandler handler)
    {
        if (eventHandlers.TryGetValue(eventId, out var list)) list.Remove(handler);
    }

    /// <summary>
    /// Sends an event. Ids nobody ever registered for are dropped silently; a payload that does not match
    /// the declared types is logged and dropped. Before the hub's first frame accepted events are queued.
    /// </summary>
    public void SendEvent(string eventId, object[]? data)
    {
        if (!eventHandlers.TryGetValue(eventId, out var list)) return;
        data ??= Array.Empty<object>();
        if (!Check(eventId, data)) return;
        if (!updateLoopStarted)
        {
            earlyEvents.Add(new EarlyEvent(eventId, data));
            return;
        }
        // re-read the count each time: handlers added during the dispatch run in it too
        for (var i = 0; i < list.Count; i++) Deliver(list[i], eventId, data);
    }

    // a faulty handler is logged under its own class and does not keep the others from their event
    private static void Deliver(EventHandler handler, string eventId, object[] data)
    {
        try { handler(eventId, data); }
        catch (Exception e) { Log.Exception(handler.Target?.GetType().Name ?? handler.Method.DeclaringType?.Name ?? "EventManager", e); }
    }

    internal bool Check(string eventId, object?[] data)
    {
        if (!eventDataTypes.TryGetValue(eventId, out var types))
        {
            Log.Error("[EventManager] Event Id does not exists in the data types dictionary, eventId: " + eventId);
            return false;
        }
        if (data.Length != types.Length)
        {
            Log.Error("[EventManager] Number of data items does not match number of types the event is expecting, eventId: " + eventId);
            return false;
        }
        for (var i = 0; i < types.Length; i++)
        {
            if (data[i] == null || data[i]!.GetType() != types[i])
            {
                Log.Error("[EventManager] Mismatched data type for event, eventId: " + eventId);
                return false;
            }
        }
        return true;
    }

    public override void OnFrame()
    {
        if (updateLoopStarted) return;
        updateLoopStarted = true;
        for (var i = 0; i < earlyEvents.Count; i++) SendEvent(earlyEvents[i].eventId, earlyEvents[i].data);
        earlyEvents.Clear();
    }
}
