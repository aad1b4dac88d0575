/*
 * Pins down how a type's single instance is recorded, searched for, refused and given up, both for
 * components placed in a scene and for ones made on first read. The nested types isolate the
 * paths: one records itself on creation, one can only be found by search, one is never placed, and
 * one counts its initialisations. The recorded instance and the log are static and outlast a test,
 * so the tests open their own HeadlessRunner and clear the log before counting messages.
 */
using ferrix;
using Quadrelle.Platform;
using Quadrelle.Platform.Headless;
using Xunit;

namespace Quadrelle.Tests.Framework;

public class SingletonTests
{
    public sealed class AudioDesk : SingletonComponent<AudioDesk>
    {
        /// <summary>
        /// True when an instance is recorded by the time base.OnCreate returns. It tells something
        /// only for the first desk, since a second one would see the first already recorded.
        /// </summary>
        public bool startedAfterBase;
        public override void OnCreate()
        {
            base.OnCreate();
            startedAfterBase = Exists();
        }
    }

    // skips the base hook, so only a search can find it
    public sealed class Unrecorded : SingletonComponent<Unrecorded>
    {
        public override void OnCreate() { }
    }

    public sealed class NeverPlaced : SingletonComponent<NeverPlaced> { }

    public sealed class Requests : AutoSingleton<Requests>
    {
        public int inits;
        protected override void Init() => inits++;
    }

    private const string MissingWarning = "[SingletonComponent] Returning null instance for component of type Quadrelle.Tests.Framework.SingletonTests+NeverPlaced.";
    private const string TwiceWarning = "[SingletonComponent] Instance already set for type Quadrelle.Tests.Framework.SingletonTests+AudioDesk";

    public SingletonTests() => Log.EchoToConsole = false;

    [Fact]
    public void First_created_component_is_the_instance_and_a_second_one_is_refused_with_a_warning()
    {
        using var run = new HeadlessRunner();
        Log.ClearRecent();
        var first = new SceneObject("desk").AddComponent<AudioDesk>();
        Assert.True(first.startedAfterBase);
        var second = new SceneObject("desk2").AddComponent<AudioDesk>();

        Assert.Same(first, AudioDesk.Instance);
        // Read before SetInstance is called by hand, so the warning must come from the second
        // desk's own creation.
        Assert.True(Log.Contains(LogLevel.Warning, TwiceWarning));
        Assert.False(second.SetInstance());
        Assert.True(second.IsAlive); // the newcomer keeps working, it is just not recorded
        Assert.True(first.SetInstance()); // asking again for the recorded one is fine
    }

    [Fact]
    public void Missing_instance_warns_on_every_read_and_returns_null()
    {
        using var run = new HeadlessRunner();
        Log.ClearRecent();
        Assert.Null(NeverPlaced.Instance);
        Assert.Null(NeverPlaced.Instance);
        // Two reads must give two warnings, so a failed lookup may not be reported just once.
        Assert.Equal(2, Log.Recent.Count(r => r.Level == LogLevel.Warning && r.Message == MissingWarning));
    }

    [Fact]
    public void Destroyed_instance_counts_as_empty_and_the_next_read_finds_another()
    {
        using var run = new HeadlessRunner();
        var first = new SceneObject("desk").AddComponent<AudioDesk>();
        var holder = new SceneObject("spare");
        holder.SetActive(false);
        var spare = holder.AddComponent<AudioDesk>(); // not created while inactive, so not recorded
        Assert.True(AudioDesk.Exists());

        first.SceneObject.Destroy();
        run.Frames();
        Assert.False(AudioDesk.Exists());

        holder.SetActive(true); // created now: the slot is empty, so it records itself
        Assert.True(AudioDesk.Exists());
        // Exists does not search, so its true answer above shows that the spare was recorded on
        // activation, before this read.
        Assert.Same(spare, AudioDesk.Instance);
    }

    [Fact]
    public void Exists_never_searches_but_Instance_records_what_it_finds()
    {
        using var run = new HeadlessRunner();
        var quiet = new SceneObject("quiet").AddComponent<Unrecorded>();
        Assert.False(Unrecorded.Exists());
        Assert.Same(quiet, Unrecorded.Instance);
        Assert.True(Unrecorded.Exists());
    }

    [Fact]
    public void Instance_left_over_from_a_previous_stage_is_not_handed_out()
    {
        AudioDesk old;
        // Disposing the first runner ends its stage while old still refers to the desk, so the
        // second stage starts with a leftover instance around.
        using (var first = new HeadlessRunner())
            old = new SceneObject("desk").AddComponent<AudioDesk>();
        using var second = new HeadlessRunner();
        Assert.False(AudioDesk.Exists());
        var fresh = new SceneObject("desk").AddComponent<AudioDesk>();
        Assert.NotSame(old, AudioDesk.Instance);
        Assert.Same(fresh, AudioDesk.Instance);
    }

    [Fact]
    public void AutoSingleton_creates_one_object_under_LGo_that_survives_scene_changes()
    {
        using var run = new HeadlessRunner();
        Log.ClearRecent();
        Assert.Null(SceneObject.Find("LGo"));

        var a = Requests.Instance;
        // The second read must not build anything: the single child, the one init and the one Info
        // message below all depend on it.
        var b = Requests.Instance;

        Assert.Same(a, b);
        var lgo = SceneObject.Find("LGo");
        Assert.NotNull(lgo);
        Assert.Same(lgo, a.SceneObject.Parent);
        Assert.Equal("Requests", a.SceneObject.Name);
        Assert.Single(lgo!.Children);
        Assert.True(lgo.SurvivesSceneChanges);
        Assert.True(a.SceneObject.SurvivesSceneChanges);
        Assert.Equal(1, a.inits);
        Assert.Single(SceneObject.FindAll<Requests>());
        Assert.Equal(1, Log.Recent.Count(r => r.Level == LogLevel.Info && r.Message == "Requests"));
    }

    [Fact]
    public void AutoSingleton_reuses_an_existing_LGo_and_finds_a_placed_instance()
    {
        using var run = new HeadlessRunner();
        var lgo = new SceneObject("LGo");
        var placed = new SceneObject("placed").AddComponent<Requests>();
        Assert.Same(placed, Requests.Instance);
        // The placed component lies outside LGo, so an empty LGo shows that the read found it
        // instead of making another.
        Assert.Empty(lgo.Children);

        placed.DestroySelf();
        run.Frames();
        // With the placed one gone the search comes up empty, and a new object is made under the
        // LGo already there.
        var made = Requests.Instance;
        Assert.NotSame(placed, made);
        Assert.Same(lgo, made.SceneObject.Parent);
        Assert.Single(lgo.Children);
    }

    // asks for the desk while the scene is torn down, as a manager saving on shutdown would
    public sealed class ShutdownSaver : Component
    {
        /// <summary>
        /// Static so that the test can read it after the saver is gone.
        /// </summary>
        public static AudioDesk? Seen { get; set; }
        public override void OnDestroyed() => Seen = AudioDesk.Instance;
    }

    [Fact]
    public void Instance_still_serves_while_its_destruction_is_only_queued()
    {
        var run = new HeadlessRunner();
        // Order matters: the saver must be created before the desk so that its OnDestroyed runs
        // while the desk is still waiting to be destroyed.
        var saver = new SceneObject("saver").AddComponent<ShutdownSaver>();
        var desk = new SceneObject("desk").AddComponent<AudioDesk>();
        ShutdownSaver.Seen = null;
        run.Dispose(); // destroys every root, the saver first
        Assert.Same(desk, ShutdownSaver.Seen);
        Assert.False(AudioDesk.Exists());
    }
}
