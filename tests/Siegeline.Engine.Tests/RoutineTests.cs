/*
 * Pins down in which frame routines resume and delayed or repeated calls fire, by stepping a test
 * world and comparing frame numbers. Many tests start the Recording iterator on a component made
 * by NewHost; each resumption adds World.FrameCount to a StepLog, which is then compared with the
 * expected frames. A stepped frame lasts 1/64 s, so 0.25 s is 16 frames and 0.5 s is 32. TimeScale
 * governs only the frames stepped after it is set. The web request test gets its answer through
 * another thread, so it polls with StepUntil instead of counting frames.
 */
using System.Collections;
using Siegeline.Engine;

public class RoutineTests : EngineTest
{
    /// <summary>
    /// Adds nothing to Behaviour: the tests only need a component that owns routines and delayed
    /// calls, since both end with their owner's object.
    /// </summary>
    private sealed class Host : Behaviour;

    private Host NewHost(string name = "host") => World.CreateObject(name).AddComponent<Host>();

    private sealed class StepLog
    {
        public readonly List<int> Frames = new();
        /// <summary>
        /// Set only when the iterator runs past its last yield, in the same step that adds the last
        /// frame; a stopped routine leaves it false.
        /// </summary>
        public bool Ended;
    }

    /// <summary>Records the frame of each step: the start, then after each of the given yields.</summary>
    private IEnumerator Recording(StepLog log, params object[] yields)
    {
        // Read when the step runs, not when Recording is called, because an iterator's body does
        // not start before its first MoveNext.
        log.Frames.Add(World.FrameCount);
        foreach (var y in yields)
        {
            yield return y;
            log.Frames.Add(World.FrameCount);
        }
        log.Ended = true;
    }

    [Fact]
    public void The_first_step_runs_inside_the_call_that_starts_the_routine()
    {
        var log = new StepLog();
        NewHost().StartRoutine(Recording(log, null));
        // No frame has been stepped yet, so the 0 can only have been added within StartRoutine.
        Assert.Equal(new[] { 0 }, log.Frames);
    }

    [Fact]
    public void Yielding_nothing_waits_exactly_one_frame()
    {
        var host = NewHost();
        Step(3);
        var log = new StepLog();
        host.StartRoutine(Recording(log, null, null, null));
        Step(3);
        // Started in frame 3, the routine resumes from its three yields in 4, 5 and 6.
        Assert.Equal(new[] { 3, 4, 5, 6 }, log.Frames);
        Assert.True(log.Ended);
    }

    [Theory]
    [InlineData(1f, 64)]      // 1 s of game time at 64 frames a second
    [InlineData(0.5f, 128)]   // half speed takes twice the frames
    [InlineData(0f, -1)]      // paused: never
    public void A_wait_of_game_seconds_follows_the_time_scale(float timeScale, int expectedFrame)
    {
        var log = new StepLog();
        World.TimeScale = timeScale;
        NewHost().StartRoutine(Recording(log, new WaitSeconds(1f)));
        Step(200);
        // A routine that never resumed has a single entry, which becomes -1 to match the paused
        // case. The 200 steps cover the slowest wait, 128 frames.
        Assert.Equal(expectedFrame, log.Frames.Count > 1 ? log.Frames[1] : -1);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_wait_of_real_seconds_ignores_the_time_scale(float timeScale)
    {
        var log = new StepLog();
        World.TimeScale = timeScale;
        NewHost().StartRoutine(Recording(log, new WaitRealSeconds(1f)));
        Step(200);
        // At scale 0 as at scale 1, 64 stepped frames make up the second, so real seconds here
        // follow the stepped frames and not the machine's clock.
        Assert.Equal(new[] { 0, 64 }, log.Frames);
    }

    [Fact]
    public void A_pause_during_a_game_time_wait_stretches_it_by_the_length_of_the_pause()
    {
        var log = new StepLog();
        NewHost().StartRoutine(Recording(log, new WaitSeconds(1f)));
        Step(32);
        World.TimeScale = 0f;
        Step(100);
        World.TimeScale = 1f;
        Step(40);
        // 32 frames before the pause, 100 during it and 32 after: the wait keeps the half second
        // it had already served.
        Assert.Equal(new[] { 0, 164 }, log.Frames);
    }

    [Fact]
    public void A_condition_is_checked_once_a_frame_and_the_routine_resumes_in_the_first_frame_it_holds()
    {
        var checks = 0;
        var open = false;
        var log = new StepLog();
        NewHost().StartRoutine(Recording(log, new WaitUntil(() => { checks++; return open; })));
        Step(5);
        // Five frames give five checks, so yielding the condition does not also test it in the
        // starting frame.
        Assert.Equal(5, checks);
        open = true;
        Step();
        Step(3);
        Assert.Equal(new[] { 0, 6 }, log.Frames);
        // The sixth check succeeds, and the three frames after it add none: a condition that has
        // been met is not asked again.
        Assert.Equal(6, checks);
    }

    [Fact]
    public void A_routine_can_wait_for_another_routine_and_run_a_nested_one_in_place()
    {
        var host = NewHost();
        var inner = new StepLog();
        var order = new List<string>();

        IEnumerator Nested()
        {
            order.Add("nested begins");
            yield return null;
            order.Add("nested ends");
        }

        IEnumerator Outer(Routine other)
        {
            order.Add("outer begins");
            yield return other;
            // Evaluated on resuming, so the text shows whether the awaited routine had already
            // ended by then.
            order.Add($"other finished: {inner.Ended}");
            // A bare iterator needs no StartRoutine; the outer routine goes on only once Nested
            // has run to its end.
            yield return Nested();
            order.Add("outer ends");
        }

        var other = host.StartRoutine(Recording(inner, new WaitSeconds(0.25f)));
        var outer = host.StartRoutine(Outer(other));
        // The quarter second takes 16 frames and Nested needs one more, so 40 leave room to spare.
        Step(40);

        Assert.Equal(new[] { "outer begins", "other finished: True", "nested begins", "nested ends", "outer ends" }, order);
        Assert.True(outer.IsFinished);
    }

    [Fact]
    public void A_stopped_routine_takes_no_further_step()
    {
        var host = NewHost();
        var a = new StepLog();
        var b = new StepLog();
        var ra = host.StartRoutine(Recording(a, null, null, null));
        host.StartRoutine(Recording(b, null, null, null));
        Step();
        host.StopRoutine(ra);
        Step(5);
        // The steps in frames 0 and 1 came before the stop. Routine b shares the host but is
        // untouched and ends in frame 3.
        Assert.Equal(new[] { 0, 1 }, a.Frames);
        Assert.True(b.Ended);

        var c = new StepLog();
        host.StartRoutine(Recording(c, null, null));
        host.StopAllRoutines();
        Step(3);
        // One step and then five bring the world to frame 6, where c takes its first step and is
        // stopped before a second.
        Assert.Equal(new[] { 6 }, c.Frames);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_routine_stops_when_its_object_is_deactivated_or_destroyed(string how)
    {
        var host = NewHost();
        var log = new StepLog();
        host.StartRoutine(Recording(log, null, null, null, null));
        Step();
        if (how == "deactivate") host.SceneObject.SetActive(false);
        else World.Destroy(host.SceneObject);
        Step(3);
        if (how == "deactivate") host.SceneObject.SetActive(true);
        Step(3);
        // Deactivating ends the routine at once, and activating again does not revive it.
        // Destruction takes effect at the end of the frame, so the routine still gets its step in
        // frame 2.
        Assert.Equal(how == "deactivate" ? new[] { 0, 1 } : new[] { 0, 1, 2 }, log.Frames);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_while_the_others_go_on()
    {
        var host = NewHost();
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine failure");
        }
        var log = new StepLog();
        var bad = host.StartRoutine(Throws());
        host.StartRoutine(Recording(log, null, null));
        Step(3);
        Assert.True(bad.IsFinished);
        Assert.True(log.Ended);
        Assert.Contains(Errors, e => e.Contains("routine failure"));
    }

    /// <summary>
    /// Fails as the wait is started, whereas the WaitUntil of the other case fails only when its
    /// condition is checked.
    /// </summary>
    private sealed class BeginThrows : IWait
    {
        public void Begin(World world) => throw new InvalidOperationException("wait start failure");
        public bool IsDone(World world) => true;
    }

    [Theory]
    [InlineData("condition")]
    [InlineData("start")]
    public void A_wait_that_throws_ends_its_routine_and_every_frame_runs_to_its_end(string where)
    {
        var dir = new TempDirectory();
        try
        {
            NewWorld(new SceneList(new[] { new SceneEntry("first", _ => { }), new SceneEntry("second", _ => { }) }), dir.Path);
            var host = NewHost();
            IEnumerator Waits()
            {
                yield return where == "condition" ? new WaitUntil(() => throw new InvalidOperationException("wait failure")) : new BeginThrows();
            }
            var bad = host.StartRoutine(Waits());
            var log = new StepLog();
            host.StartRoutine(Recording(log, null, null));

            // Lets the healthy routine finish in frame 2, before the scene load below removes its
            // host.
            Step(2);
            // What the end of a frame does still happens: the scene load and the preferences' write.
            World.Preferences.SetInt("probe", 7);
            World.LoadScene(1);
            Step(600);

            Assert.True(bad.IsFinished);
            Assert.True(log.Ended);
            Assert.Equal(602, World.FrameCount);
            Assert.Equal(1, World.ActiveSceneIndex);
            Assert.Contains("\"probe\": 7", File.ReadAllText(dir.File(PreferenceStore.FileName)));
            // Both messages, "wait failure" and "wait start failure", match. A single entry after
            // 602 frames shows that the broken wait is not tried again.
            Assert.Single(Errors, e => e.Contains("wait") && e.Contains("failure"));
        }
        finally
        {
            dir.Dispose();
        }
    }

    private sealed class FakeWeb : IWebTransport
    {
        /// <summary>
        /// With this option SetResult does not run continuations inline on the test's thread, so
        /// the reply may reach the routine some frames later.
        /// </summary>
        public readonly TaskCompletionSource<string> Reply = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public Task<string> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel) => Reply.Task;
    }

    [Fact]
    public void A_routine_waits_for_a_web_request_without_holding_up_the_frames()
    {
        var web = new FakeWeb();
        NewWorld(web: web);
        var host = NewHost();
        string body = null;
        IEnumerator Fetch()
        {
            var request = WebRequest.Get("https://example.org/config.json");
            yield return request;
            body = request.Text;
        }
        host.StartRoutine(Fetch());
        Step(10);
        Assert.Null(body);

        web.Reply.SetResult("{}");
        Assert.True(StepUntil(() => body != null));
        Assert.Equal("{}", body);
    }

    /// <summary>Steps frames until the condition holds, giving background work a moment between frames.</summary>
    private bool StepUntil(Func<bool> condition, int maxMilliseconds = 5000)
    {
        // The limit is wall time, because the awaited work runs outside the stepped frames.
        // Running out returns false, so a reply that never comes fails the assertion instead of
        // hanging the test.
        var until = Environment.TickCount64 + maxMilliseconds;
        while (Environment.TickCount64 < until)
        {
            Step();
            if (condition()) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    // ---- Delayed and repeated calls ----

    [Fact]
    public void A_delayed_call_runs_once_after_its_delay_of_game_time()
    {
        var host = NewHost();
        var frames = new List<int>();
        host.Invoke(() => frames.Add(World.FrameCount), 0.5f);
        Step(100);
        // 0.5 s is 32 frames; stepping on to 100 would expose further calls at 64 and 96.
        Assert.Equal(new[] { 32 }, frames);
    }

    [Fact]
    public void A_repeated_call_with_no_first_delay_runs_inside_the_call_then_every_period_of_game_time()
    {
        var host = NewHost();
        var frames = new List<int>();
        Step(2);
        host.InvokeRepeating(() => frames.Add(World.FrameCount), 0f, 0.5f);
        Assert.Equal(new[] { 2 }, frames);

        Step(64);
        Assert.Equal(new[] { 2, 34, 66 }, frames);

        World.TimeScale = 0f; // a pause holds it
        Step(100);
        Assert.Equal(3, frames.Count);

        World.TimeScale = 1f;
        Step(32);
        // The pause begins right after the call in frame 66, so a whole period is still due: 66 +
        // 100 paused + 32 = 198.
        Assert.Equal(new[] { 2, 34, 66, 198 }, frames);
    }

    [Fact]
    public void A_repeated_call_with_a_first_delay_waits_for_it_first()
    {
        var host = NewHost();
        var frames = new List<int>();
        host.InvokeRepeating(() => frames.Add(World.FrameCount), 0.25f, 1f);
        Step(160);
        // 16 frames of first delay, then 64 for each period; the next call would come in frame
        // 208, beyond the 160 stepped.
        Assert.Equal(new[] { 16, 80, 144 }, frames);
    }

    [Fact]
    public void Cancelling_stops_every_pending_call_of_the_component()
    {
        var host = NewHost();
        var calls = 0;
        host.InvokeRepeating(() => calls++, 0.25f, 0.25f);
        host.Invoke(() => calls += 100, 0.5f);
        Step(20);
        host.CancelInvoke();
        Step(100);
        // By frame 20 the repetition has fired once, in frame 16, and the single call is still due
        // in 32. Had that one survived, it would have added 100.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Cancelling_from_inside_the_first_immediate_call_stops_the_repetition()
    {
        var host = NewHost();
        var calls = 0;
        // The cancel arrives while InvokeRepeating is still inside its immediate call, so the
        // repetition must not go on once that call returns.
        host.InvokeRepeating(() => { calls++; host.CancelInvoke(); }, 0f, 0.25f);
        Step(100);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Repeated_calls_end_with_their_object()
    {
        var host = NewHost();
        var calls = 0;
        host.InvokeRepeating(() => calls++, 0f, 0.25f);
        World.Destroy(host.SceneObject);
        Step(100);
        // The 1 is the immediate call; the next was due in frame 16, after the object was gone.
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_repeated_call_that_throws_is_logged_and_keeps_its_schedule()
    {
        var host = NewHost();
        var calls = 0;
        host.InvokeRepeating(() => { calls++; throw new InvalidOperationException("tick failed"); }, 0.25f, 0.25f);
        Step(64);
        // Calls fall in frames 16, 32, 48 and 64; a throw in one does not cancel the next.
        Assert.Equal(4, calls);
        Assert.Equal(4, Errors.Count(e => e.Contains("tick failed")));
    }
}
