/*
 * Pins down when a GameRuntime calls its components and how long its objects live. Recorder adds a
 * labelled line for each callback, so a test can compare the whole history in order; the other
 * helper types each provoke one special case. Each test makes its own runtime and moves time by
 * hand with RunFrame, since some changes take effect at once and others only in a frame. The
 * results are read from the recorded events, the object list, the scenes or the log.
 */
using Tidewrack.Engine.Core;
using Tidewrack.Engine.Objects;

namespace Tidewrack.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public List<string> Events { get; } = [];

        public string Label { get; init; } = "r";

        protected override void Wake() => Events.Add($"{Label}.wake");

        protected override void OnEnabled() => Events.Add($"{Label}.enabled");

        /// <summary>
        /// Carries the frame number, because tests check in which frame the component began as well
        /// as the order.
        /// </summary>
        protected override void Begin() => Events.Add($"{Label}.begin@{Runtime.Clock.FrameCount}");

        protected override void PhysicsTick() => Events.Add($"{Label}.physics");

        protected override void Tick() => Events.Add($"{Label}.tick");

        protected override void LateTick() => Events.Add($"{Label}.late");

        protected override void OnDisabled() => Events.Add($"{Label}.disabled");

        protected override void OnDestroyed() => Events.Add($"{Label}.destroyed");
    }

    private sealed class SiblingFinder : Component
    {
        public Recorder? FoundAtWake { get; private set; }

        /// <summary>
        /// The lookup happens during Wake itself, so the result stays null if the child is not
        /// there by then.
        /// </summary>
        protected override void Wake() => FoundAtWake = Object.FindChild("child")?.Get<Recorder>();
    }

    private static GameRuntime NewRuntime() => new(new RuntimeOptions { LogToStandardError = false });

    [Fact]
    public void Wake_comes_before_begin_and_begin_before_the_first_tick_and_late_after_every_tick()
    {
        using var rt = NewRuntime();
        var r = rt.CreateObject("o").Add(new Recorder());
        // Wake and enable run inside Add, before any frame.
        Assert.Equal(["r.wake", "r.enabled"], r.Events);

        // Each frame of 0.02 s holds exactly one physics step, which comes before the tick. Begin
        // appears only in the first frame.
        rt.RunFrame(0.02);
        rt.RunFrame(0.02);

        Assert.Equal(
            ["r.wake", "r.enabled", "r.begin@1", "r.physics", "r.tick", "r.late", "r.physics", "r.tick", "r.late"],
            r.Events);
    }

    /// <summary>
    /// The steps are 0.02 s long: ten frames of 0.01 s make 0.1 s and so 5 steps. Frames of 0.05 s
    /// hold 2.5 steps each, so the remainder must carry over for four of them to reach 10. The last
    /// case needs 25 steps in a single frame, so a lower cap on steps per frame would break it.
    /// </summary>
    [Theory]
    [InlineData(0.01, 10, 5)]
    [InlineData(0.02, 10, 10)]
    [InlineData(0.05, 4, 10)]
    [InlineData(0.5, 2, 50)]
    public void Physics_steps_follow_the_frame_times(double frame, int frames, int expectedSteps)
    {
        using var rt = NewRuntime();
        var r = rt.CreateObject("o").Add(new Recorder());
        for (var i = 0; i < frames; i++)
        {
            rt.RunFrame(frame);
        }

        Assert.Equal(expectedSteps, r.Events.Count(e => e == "r.physics"));
        Assert.Equal(expectedSteps, rt.Clock.PhysicsStepCount);
        // Ticks follow the number of frames, however many physics steps each one held.
        Assert.Equal(frames, r.Events.Count(e => e == "r.tick"));
    }

    [Fact]
    public void A_template_wakes_after_it_is_whole_so_wake_sees_its_children()
    {
        using var rt = NewRuntime();
        rt.Templates.Register("Thing", root =>
        {
            // Added before the child exists, on purpose: if components woke as they were added,
            // this one would find nothing. Spawn therefore has to hold back every Wake until the
            // callback has built the whole template.
            root.Add(new SiblingFinder());
            var child = rt.CreateObject("child", root.Transform);
            child.Add(new Recorder());
        });

        var made = rt.Spawn("Thing");

        Assert.NotNull(made);
        Assert.NotNull(made.Get<SiblingFinder>()!.FoundAtWake);
        Assert.Equal("Thing(copy)", made.Name);
    }

    [Fact]
    public void An_unknown_template_or_scene_is_a_logged_error_and_creates_nothing()
    {
        using var rt = NewRuntime();
        var before = rt.Objects.Count;

        Assert.Null(rt.Spawn("Prefabs/Nothing"));
        Assert.False(rt.Scenes.Load("nowhere"));

        Assert.Equal(before, rt.Objects.Count);
        Assert.True(rt.Log.Contains("Prefabs/Nothing", Logging.LogLevel.Error));
        Assert.True(rt.Log.Contains("nowhere", Logging.LogLevel.Error));
        // A frame is where a requested load takes effect, so running one shows that the failed
        // request left nothing pending.
        rt.RunFrame(0.02);
        Assert.Null(rt.Scenes.Current);
    }

    [Fact]
    public void An_inactive_object_does_not_wake_until_it_is_activated()
    {
        using var rt = NewRuntime();
        var o = rt.CreateObject("o");
        // Comes before Add, which would otherwise wake the component at once.
        o.SetActive(false);
        var r = o.Add(new Recorder());
        rt.RunFrame(0.02);
        Assert.Empty(r.Events);

        o.SetActive(true);
        rt.RunFrame(0.02);
        // Begin carries frame 2 because frame 1 passed while the object was inactive.
        Assert.Equal(["r.wake", "r.enabled", "r.begin@2", "r.physics", "r.tick", "r.late"], r.Events);

        o.SetActive(false);
        // Disabling needs no frame: the event is there as soon as SetActive returns.
        Assert.Equal("r.disabled", r.Events[^1]);
    }

    [Fact]
    public void Destruction_takes_effect_at_the_end_of_the_frame_and_children_go_with_the_parent()
    {
        using var rt = NewRuntime();
        var parent = rt.CreateObject("parent");
        var child = rt.CreateObject("child", parent.Transform);
        var r = child.Add(new Recorder());
        rt.RunFrame(0.02);

        parent.Destroy();
        // The mark reaches the child at once, while the parent stays in the list until the frame
        // has run.
        Assert.True(child.IsDestroyed);
        Assert.Contains(parent, rt.Objects.All);
        rt.RunFrame(0.02);

        Assert.DoesNotContain(parent, rt.Objects.All);
        Assert.DoesNotContain(child, rt.Objects.All);
        Assert.Equal(["r.disabled", "r.destroyed"], r.Events[^2..]);
        // The one tick comes from the frame before Destroy; a destroyed object must not tick in
        // the frame that removes it.
        Assert.Single(r.Events, "r.tick");
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        using var rt = NewRuntime();
        rt.CreateObject("bad").Add(new Thrower());
        var good = rt.CreateObject("good").Add(new Recorder());

        // An exception that escaped the component would surface here and fail the test.
        rt.RunFrame(0.02);

        Assert.Contains("r.tick", good.Events);
        Assert.True(rt.Log.Contains("Thrower.Tick on 'bad' failed", Logging.LogLevel.Error));
    }

    [Fact]
    public void Loading_a_scene_destroys_its_objects_but_keeps_those_marked_to_live_across_loads()
    {
        using var rt = NewRuntime();
        rt.Scenes.Register("a", r => r.CreateObject("from a"));
        rt.Scenes.Register("b", r => r.CreateObject("from b"));
        // LoadNow switches immediately, whereas Load below only asks for the change and the next
        // frame carries it out.
        rt.Scenes.LoadNow("a");
        var kept = rt.CreateObject("service");
        kept.KeepAcrossLoads();

        rt.Scenes.Load("b");
        Assert.Equal("a", rt.Scenes.Current);
        rt.RunFrame(0.02);

        Assert.Equal("b", rt.Scenes.Current);
        // The object "from a" is gone. The kept object comes first because it is older than the
        // one made by the new scene.
        Assert.Equal(["service", "from b"], rt.Objects.All.Select(o => o.Name));
    }

    [Fact]
    public void Objects_are_found_by_tag_only_while_active()
    {
        using var rt = NewRuntime();
        var raft = rt.CreateObject("raft");
        raft.Tag = "Raft";
        Assert.Same(raft, rt.Objects.FindWithTag("Raft"));
        raft.SetActive(false);
        Assert.Null(rt.Objects.FindWithTag("Raft"));
    }

    [Fact]
    public void Two_runtimes_in_one_process_share_no_state()
    {
        using var a = NewRuntime();
        using var b = NewRuntime();
        // Statics hands out one Counter per runtime, so the 5 stored here must not show in b,
        // whose own counter starts at 0.
        a.Statics.Get<Counter>().Value = 5;
        a.CreateObject("only in a");

        a.RunFrame(0.1);

        Assert.Equal(0, b.Statics.Get<Counter>().Value);
        Assert.Empty(b.Objects.All);
        Assert.Equal(0, b.Clock.FrameCount);
        Assert.Equal(1, a.Clock.FrameCount);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_next_frame_in_that_runtime()
    {
        using var rt = NewRuntime();
        GameRuntime? ranIn = null;
        var t = new Thread(() => rt.Post(() => ranIn = GameRuntime.Current));
        t.Start();
        // Waits until the post has certainly been made, so the null check below proves that the
        // work was queued and not run on the posting thread.
        t.Join();
        Assert.Null(ranIn);

        rt.RunFrame(0.02);

        // GameRuntime.Current must name this runtime while posted work runs.
        Assert.Same(rt, ranIn);
    }

    private sealed class Counter
    {
        public int Value { get; set; }
    }

    /// <summary>
    /// Fails in every Tick, to show that one component's exception does not stop the others.
    /// </summary>
    private sealed class Thrower : Component
    {
        protected override void Tick() => throw new InvalidOperationException("boom");
    }
}
