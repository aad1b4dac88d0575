/*
 * Checks, on a headless stage, how an event hub validates, queues and delivers events by a table
 * of payload types. Tests send through TestHub and read the result from handler lists, counters
 * and the shared platform log. Before the hub's first frame an accepted event waits in a queue;
 * afterwards delivery happens inside SendEvent. LiveHub runs that frame for tests that need the
 * second phase, while the start-up tests build the hub themselves and call Frames later. The last
 * two tests put GameEventManager through the same checks with the game's own payloads.
 */
using ferrix;
using ferrix.Tangrove;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Framework;

public class EventHubTests
{
    public class Pack { }
    /// <summary>
    /// Assignable to Pack but not the same type: the hub is expected to compare exact types, so a
    /// payload of this class is refused for Opened.
    /// </summary>
    public sealed class SpecialPack : Pack { }

    public sealed class TestHub : EventManager<TestHub>
    {
        /// <summary>
        /// The array length is the item count an event needs and each position fixes a type: Pair
        /// accepts { 1, "a" } but not { "a", 1 }. An empty array means the event carries no data,
        /// which differs from an id that has no entry.
        /// </summary>
        private static readonly Dictionary<string, Type[]> table = new()
        {
            ["Opened"] = new[] { typeof(Pack) },
            ["Pair"] = new[] { typeof(int), typeof(string) },
            ["Ping"] = Array.Empty<Type>(),
        };
        protected override IReadOnlyDictionary<string, Type[]> GetEventDataTypes() => table;
    }

    // a scene component that registers when it is created, as the game's screens do
    public sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        public string id = "Ping";
        /// <summary>
        /// Reads id at creation, so another id must be set while the object is still inactive;
        /// otherwise the listener registers under "Ping". The hub must exist by then, since
        /// Instance is used without a null check.
        /// </summary>
        public override void OnCreate() => TestHub.Instance!.RegisterEventHandler(id, OnEvent);
        /// <summary>
        /// Joins the items with commas, so Pair with { 1, "a" } is kept as "Pair:1,a" and Ping
        /// without data as "Ping:".
        /// </summary>
        public void OnEvent(string eventId, object[] data) => heard.Add(eventId + ":" + string.Join(",", data));
    }

    // sends while the scene starts, before the hub has had a frame
    public sealed class EarlySender : Component
    {
        public override void OnStart()
        {
            // Ping is sent between two Pair events so that the test can tell one overall queue
            // from a queue per event id.
            TestHub.Instance!.SendEvent("Pair", new object[] { 1, "a" });
            TestHub.Instance!.SendEvent("Ping", Array.Empty<object>());
            TestHub.Instance!.SendEvent("Pair", new object[] { 2, "b" });
        }
    }

    /// <summary>
    /// These texts stop right before the event id. Tests append the id and mostly compare the whole
    /// message, so they must match the hub's wording letter for letter.
    /// </summary>
    private const string NotInTable = "[EventManager] Event Id does not exists in the data types dictionary, eventId: ";
    private const string CountMismatch = "[EventManager] Number of data items does not match number of types the event is expecting, eventId: ";
    private const string TypeMismatch = "[EventManager] Mismatched data type for event, eventId: ";

    /// <summary>
    /// xUnit builds a new instance for each test case, so the echo is off before every one;
    /// messages can still be read from Log.Recent.
    /// </summary>
    public EventHubTests() => Log.EchoToConsole = false;

    /// <summary>
    /// The caller owns the returned runner and must dispose it, as nothing here does. The log is
    /// cleared last, so a test counts only messages that come after start-up.
    /// </summary>
    private static (HeadlessRunner Run, TestHub Hub) LiveHub()
    {
        var run = new HeadlessRunner();
        var hub = new SceneObject("hub").AddComponent<TestHub>();
        run.Frames();
        Assert.True(hub.UpdateLoopStarted);
        Log.ClearRecent();
        return (run, hub);
    }

    [Fact]
    public void Events_sent_during_start_up_arrive_on_the_first_frame_in_send_order_to_every_early_handler()
    {
        using var run = new HeadlessRunner();
        var hub = new SceneObject("hub").AddComponent<TestHub>();
        var log = new List<string>();
        new SceneObject("sender").AddComponent<EarlySender>();
        hub.RegisterEventHandler("Pair", (id, d) => log.Add("first " + d[0]));
        hub.RegisterEventHandler("Ping", (id, d) => log.Add("ping"));
        // registered after the sends but before the hub's first frame: still gets the queued events
        var late = new SceneObject("late");
        // Adding the component to an inactive object delays OnCreate until SetActive(true), which
        // leaves time to replace the default id.
        late.SetActive(false);
        late.AddComponent<Listener>().id = "Pair";
        late.SetActive(true);

        Assert.Empty(log);
        run.Frames();

        // Grouping by id would give "first 1", "first 2", "ping"; the expected order shows the
        // queue being emptied strictly as sent.
        Assert.Equal(new[] { "first 1", "ping", "first 2" }, log);
        Assert.Equal(new[] { "Pair:1,a", "Pair:2,b" }, late.GetComponent<Listener>()!.heard);

        run.Frames();
        Assert.Equal(3, log.Count); // delivered once, not again on later frames
    }

    [Fact]
    public void Event_without_any_handler_is_lost_even_if_one_registers_before_the_first_frame()
    {
        using var run = new HeadlessRunner();
        var hub = new SceneObject("hub").AddComponent<TestHub>();
        // The hub is not live yet, but an event is queued only if its id has a handler at the time
        // of sending. This one is dropped at once, so the later registration and two frames bring
        // nothing.
        hub.SendEvent("Ping", Array.Empty<object>());
        var heard = 0;
        hub.RegisterEventHandler("Ping", (_, _) => heard++);
        run.Frames(2);
        Assert.Equal(0, heard);

        hub.SendEvent("Ping", Array.Empty<object>());
        Assert.Equal(1, heard); // live now: delivered inside the call
    }

    /// <summary>
    /// Each row holds an id, a payload and the exact error. A null array counts as zero items, so
    /// Opened reports a count mismatch, while a null item inside an array is a type mismatch. 1L is
    /// a long and is not converted to the int that Pair expects.
    /// </summary>
    public static TheoryData<string, object[]?, string> Rejected => new()
    {
        { "Opened", new object[] { new SpecialPack() }, TypeMismatch + "Opened" },
        { "Opened", new object[] { "not a pack" }, TypeMismatch + "Opened" },
        { "Opened", new object[] { null! }, TypeMismatch + "Opened" },
        { "Opened", Array.Empty<object>(), CountMismatch + "Opened" },
        { "Opened", null, CountMismatch + "Opened" },
        { "Ping", new object[] { 1 }, CountMismatch + "Ping" },
        { "Pair", new object[] { "a", 1 }, TypeMismatch + "Pair" },
        { "Pair", new object[] { 1L, "a" }, TypeMismatch + "Pair" },
        { "Unknown", Array.Empty<object>(), NotInTable + "Unknown" },
    };

    [Theory]
    [MemberData(nameof(Rejected))]
    public void Payload_that_does_not_match_the_table_is_logged_and_not_delivered(string id, object[]? data, string error)
    {
        var (run, hub) = LiveHub();
        using var _ = run;
        var heard = 0;
        // Registering does not consult the table, even for "Unknown": the error count below leaves
        // room only for the two sends.
        hub.RegisterEventHandler(id, (_, _) => heard++);

        // Sending twice shows that every rejected send is reported, not just the first one for an
        // id.
        hub.SendEvent(id, data);
        hub.SendEvent(id, data);

        Assert.Equal(0, heard);
        Assert.Equal(2, Log.Recent.Count(r => r.Level == LogLevel.Error && r.Message == error));
    }

    [Fact]
    public void Rejected_early_event_is_not_queued()
    {
        using var run = new HeadlessRunner();
        Log.ClearRecent();
        var hub = new SceneObject("hub").AddComponent<TestHub>();
        var heard = new List<object>();
        hub.RegisterEventHandler("Opened", (_, d) => heard.Add(d[0]));
        // A handler is present, so only the payload check can keep this event out of the queue.
        // The valid pack sent next proves that the queue itself works, and that checking happens
        // on sending rather than on delivery.
        hub.SendEvent("Opened", new object[] { new SpecialPack() });
        var pack = new Pack();
        hub.SendEvent("Opened", new object[] { pack });
        run.Frames();
        Assert.Equal(new object[] { pack }, heard);
        Assert.True(Log.Contains(LogLevel.Error, TypeMismatch + "Opened"));
    }

    [Fact]
    public void Handler_registered_twice_runs_twice_and_one_unregister_leaves_one()
    {
        var (run, hub) = LiveHub();
        using var _ = run;
        var listener = new SceneObject("l").AddComponent<Listener>(); // registers OnEvent once
        hub.RegisterEventHandler("Ping", listener.OnEvent);

        // The total runs 2, 3, 3: two registrations both fire, one is left after the first
        // removal, and none after the second.
        hub.SendEvent("Ping", Array.Empty<object>());
        Assert.Equal(2, listener.heard.Count);

        hub.UnRegisterEventHandler("Ping", listener.OnEvent); // a fresh delegate of the same method and object
        hub.SendEvent("Ping", Array.Empty<object>());
        Assert.Equal(3, listener.heard.Count);

        hub.UnRegisterEventHandler("Ping", listener.OnEvent);
        hub.UnRegisterEventHandler("Ping", listener.OnEvent); // nothing left: no effect
        hub.UnRegisterEventHandler("Never", listener.OnEvent);
        hub.SendEvent("Ping", Array.Empty<object>());
        Assert.Equal(3, listener.heard.Count);
        // Surplus removals and the removal for an id that was never registered must be silent as
        // well as harmless.
        Assert.DoesNotContain(Log.Recent, r => r.Level >= LogLevel.Warning);
    }

    [Fact]
    public void Handler_added_during_a_dispatch_runs_in_it_and_nested_sends_finish_before_the_next_handler()
    {
        var (run, hub) = LiveHub();
        using var _ = run;
        var order = new List<string>();
        // Traced: "a" runs first, appends a new Ping handler and sends Pair, whose handler
        // finishes inside that call. Dispatch then goes on to "b" and reaches the handler just
        // appended, so the hub must walk the live list and not a snapshot. A second Ping would
        // register yet another "added" handler, hence the single send.
        hub.RegisterEventHandler("Ping", (_, _) =>
        {
            order.Add("a");
            hub.RegisterEventHandler("Ping", (_, _) => order.Add("added"));
            hub.SendEvent("Pair", new object[] { 7, "x" });
        });
        hub.RegisterEventHandler("Ping", (_, _) => order.Add("b"));
        hub.RegisterEventHandler("Pair", (_, d) => order.Add("pair " + d[0]));

        hub.SendEvent("Ping", Array.Empty<object>());

        Assert.Equal(new[] { "a", "pair 7", "b", "added" }, order);
    }

    [Fact]
    public void Every_handler_gets_the_same_id_and_array()
    {
        var (run, hub) = LiveHub();
        using var _ = run;
        var seen = new List<(string, object[])>();
        hub.RegisterEventHandler("Pair", (id, d) => seen.Add((id, d)));
        hub.RegisterEventHandler("Pair", (id, d) => seen.Add((id, d)));
        var payload = new object[] { 3, "c" };
        hub.SendEvent("Pair", payload);
        // The array is passed on by reference, so a change made by one handler would be visible to
        // the next.
        Assert.All(seen, s => { Assert.Equal("Pair", s.Item1); Assert.Same(payload, s.Item2); });
    }

    [Fact]
    public void Faulty_handler_is_logged_with_its_class_and_the_others_still_hear_the_event()
    {
        var (run, hub) = LiveHub();
        using var _ = run;
        var listener = new SceneObject("l").AddComponent<Listener>();
        // Undoes the listener's own registration so that it can be added again behind the throwing
        // handler. If it stayed in front, it would hear the event before the fault and prove
        // nothing.
        hub.UnRegisterEventHandler("Ping", listener.OnEvent);
        hub.RegisterEventHandler("Ping", (_, _) => throw new InvalidOperationException("boom"));
        hub.RegisterEventHandler("Ping", listener.OnEvent);

        // The exception must not leave SendEvent, or the test would end here; it is caught per
        // handler and written at Exception level.
        hub.SendEvent("Ping", Array.Empty<object>());

        Assert.Single(listener.heard);
        Assert.Contains(Log.Recent, r => r.Level == LogLevel.Exception && r.Message.Contains("boom"));
    }

    [Fact]
    public void Game_hub_declares_its_four_events()
    {
        using var run = new HeadlessRunner();
        var hub = new SceneObject("events").AddComponent<GameEventManager>();
        run.Frames();
        Log.ClearRecent();
        var heard = new List<string>();
        // "Bogus" gets a handler too, so its absence from heard can only come from the table
        // check.
        foreach (var id in new[] { "LevelStarted", "ActiveLevelCompleted", "Bogus" })
            hub.RegisterEventHandler(id, (e, _) => heard.Add(e));

        // Handlers were registered with literal ids and these sends use the constants, so changing
        // a constant's value breaks the test.
        GameEventManager.Instance!.SendEvent(GameEventManager.LevelStartedEventId, Array.Empty<object>());
        GameEventManager.Instance!.SendEvent(GameEventManager.ActiveLevelCompletedEventId, Array.Empty<object>());
        hub.SendEvent("LevelStarted", new object[] { 1 });
        hub.SendEvent("Bogus", Array.Empty<object>());

        Assert.Equal(new[] { "LevelStarted", "ActiveLevelCompleted" }, heard);
        Assert.True(Log.Contains(LogLevel.Error, CountMismatch + "LevelStarted"));
        Assert.True(Log.Contains(LogLevel.Error, NotInTable + "Bogus"));
    }

    /// <summary>
    /// A null third column means the payload must be delivered. Two PackInfo items for
    /// BundleSelected are wrong in both count and type, and the expected count error shows that the
    /// count is checked first.
    /// </summary>
    public static TheoryData<string, object[], string?> GamePayloads => new()
    {
        { "PackSelected", new object[] { new PackInfo() }, null },
        { "BundleSelected", new object[] { new BundleInfo() }, null },
        { "PackSelected", new object[] { new BundleInfo() }, TypeMismatch + "PackSelected" },
        { "BundleSelected", new object[] { new PackInfo(), new PackInfo() }, CountMismatch + "BundleSelected" },
        { "ActiveLevelCompleted", new object[] { new PackInfo() }, CountMismatch + "ActiveLevelCompleted" },
    };

    [Theory]
    [MemberData(nameof(GamePayloads))]
    public void Game_hub_checks_pack_and_bundle_payloads(string id, object[] data, string? error)
    {
        using var run = new HeadlessRunner();
        var hub = new SceneObject("events").AddComponent<GameEventManager>();
        run.Frames();
        Log.ClearRecent();
        // Stays null unless the handler runs, so it tells a delivery from a rejection.
        object[]? got = null;
        hub.RegisterEventHandler(id, (_, d) => got = d);

        hub.SendEvent(id, data);

        if (error == null) Assert.Same(data, got);
        else
        {
            Assert.Null(got);
            Assert.True(Log.Contains(LogLevel.Error, error));
        }
    }
}
