/*
 * Fixes the order in which behaviours are created, enabled, started, updated, disabled and
 * destroyed, and how the world's clock and error log act around those calls. Most tests build
 * objects in World, advance frames with Step and compare the calls that a Probe or Journal
 * component noted. The private behaviours add special cases: throwing in a chosen call, spawning
 * or destroying from inside a call, and switching others during an update. Creation calls happen
 * at once, start waits for a frame, and removal waits for the end of one.
 */
using System.Numerics;
using Siegeline.Engine;

public class LifecycleTests : EngineTest
{
    private sealed class Thrower : Behaviour
    {
        /// <summary>
        /// Names the one call that throws; left null, no call does.
        /// </summary>
        public string In;
        protected override void Awake() { if (In == "awake") throw new InvalidOperationException("boom in awake"); }
        protected override void Start() { if (In == "start") throw new InvalidOperationException("boom in start"); }
        protected override void Update() { if (In == "update") throw new InvalidOperationException("boom in update"); }
    }

    /// <summary>Creates an object from a template in its own per-frame call.</summary>
    private sealed class Spawner : Behaviour
    {
        public Template Template;
        public SceneObject Made;
        protected override void Update()
        {
            // The null check keeps it to one instance however many frames run.
            if (Made == null) Made = World.Instantiate(Template, Vector3.Zero, Quaternion.Identity);
        }
    }

    private sealed class ReadsSibling : Behaviour
    {
        /// <summary>
        /// Starts at -1 so that a creation call that never ran differs from one that saw the
        /// default 0.
        /// </summary>
        public int SeenInAwake = -1;
        public int Value;
        protected override void Awake() => SeenInAwake = Value;
    }

    /// <summary>Notes its number when it updates, and runs the switches set for its next update.</summary>
    private sealed class Ticker : Behaviour
    {
        public int Number;
        public List<int> Log = null!;
        /// <summary>
        /// Runs once, at the end of this ticker's next update.
        /// </summary>
        public Action Then;
        protected override void Update()
        {
            Log.Add(Number);
            // The action is taken out before it runs, so it cannot fire again next frame, and one
            // that it sets itself for later is not wiped.
            var then = Then;
            Then = null;
            then?.Invoke();
        }
    }

    /// <summary>
    /// Behaviours update in the order they began to: one switched off leaves its place, one
    /// switched on again goes to the end, one destroyed is gone, and switches made by an update
    /// reach the others of the same frame (one switched off later in the list is skipped, one
    /// switched on waits for the next frame). Many rounds, so every removal comes after lists
    /// whose gaps have been closed, and each must take out the one it names and no other.
    /// </summary>
    [Fact]
    public void Updates_keep_the_order_behaviours_began_to_update_in_through_switches_and_removals()
    {
        var log = new List<int>();
        var tickers = new List<Ticker>();
        // The model the world is checked against: numbers of the tickers that should update, in
        // order. Each switch or removal made below is mirrored here.
        var order = new List<int>();
        for (var i = 0; i < 24; i++)
        {
            var o = World.CreateObject($"t{i}");
            // The lambda captures the loop variable itself, so it must run before i moves on;
            // AddComponent calls it at once, ahead of the creation call.
            tickers.Add(o.AddComponent<Ticker>(t => { t.Number = i; t.Log = log; }));
            order.Add(i);
        }
        Step();
        // A fixed seed repeats the same picks on each run of a given runtime, so a failing round
        // can be replayed.
        var rng = new Random(4);
        for (var round = 0; round < 40; round++)
        {
            // Between frames: one off, one on again, now and then one destroyed.
            var off = tickers[rng.Next(tickers.Count)];
            // A ticker destroyed earlier can be drawn too; removing a number that the model no
            // longer holds does nothing.
            if (off.Enabled) { off.Enabled = false; order.Remove(off.Number); }
            var on = tickers[rng.Next(tickers.Count)];
            // Both draws may hit the same ticker, which then goes off and on between two frames
            // and must move to the end of the order.
            if (!on.Enabled && !on.SceneObject.IsDestroyed) { on.Enabled = true; order.Add(on.Number); }
            // True in rounds 3, 10, 17, 24, 31 and 38, so at most six of the 24 tickers are
            // destroyed.
            if (round % 7 == 3)
            {
                var gone = tickers[rng.Next(tickers.Count)];
                if (!gone.SceneObject.IsDestroyed)
                {
                    World.Destroy(gone.SceneObject);
                    // The number leaves the model now, although the ticker is only removed at the
                    // end of the next frame.
                    order.Remove(gone.Number);
                }
            }
            // Carries out a pending destruction. The destroyed ticker may still update in this
            // frame, so the log is thrown away instead of compared.
            Step();
            log.Clear();

            // Within a frame: the first to update switches one later in the list off, and one
            // that is off on again.
            var expected = new List<int>(order);
            // With three or more entries, the first and the last are sure to be different tickers.
            if (order.Count > 2)
            {
                // Numbers in the model are also indexes into tickers, because both were filled in
                // the same loop.
                var first = tickers[order[0]];
                var later = tickers[order[^1]];
                // Picked before the frame, while the later ticker is still on, so the two cannot
                // be the same; null when no ticker is off.
                var sleeper = tickers.FirstOrDefault(t => !t.Enabled && !t.SceneObject.IsDestroyed);
                first.Then = () =>
                {
                    later.Enabled = false;
                    if (sleeper != null) sleeper.Enabled = true;
                };
                // The later ticker leaves both lists because the first updates before it and stops
                // it in the same frame. The sleeper joins only order, since it must not appear
                // until the following frame.
                expected.Remove(later.Number);
                order.Remove(later.Number);
                if (sleeper != null) order.Add(sleeper.Number);
            }
            Step();
            Assert.Equal(expected, log);
            log.Clear();
            // A second frame without switches shows the lasting order, with the sleeper now at its
            // end.
            Step();
            Assert.Equal(order, log);
        }
    }

    [Fact]
    public void A_template_instance_goes_through_every_call_in_order()
    {
        var template = new Template("probe", root => root.AddComponent<Probe>());
        var obj = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var probe = obj.GetComponent<Probe>();
        // No frame has run yet: creation and enabling happen inside Instantiate, and start does
        // not.
        Assert.Equal(new[] { "awake", "enable" }, probe.Calls);

        Step(2);
        World.Destroy(obj);
        Assert.False(obj.IsDestroyed); // removal takes effect at the end of the frame
        Step();

        Assert.True(obj.IsDestroyed);
        // Of the three updates, the last belongs to the frame that removes the object, because
        // removal comes after that frame's updates.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "update", "disable", "destroy" }, probe.Calls);
    }

    [Fact]
    public void A_tree_is_created_whole_before_any_part_of_it_is_enabled_and_starts_before_its_first_frame()
    {
        var journal = new List<string>();
        var template = new Template("root", root =>
        {
            root.AddComponent<Journal>(j => j.Into = journal);
            root.AddChild("child").AddComponent<Journal>(j => j.Into = journal);
        });
        World.Instantiate(template);
        // The calls go phase by phase over the tree, parent before child. Finishing the root first
        // would put root:enable ahead of child:awake.
        Assert.Equal(new[] { "root:awake", "child:awake", "root:enable", "child:enable" }, journal);

        journal.Clear();
        Step();
        Assert.Equal(new[] { "root:start", "child:start", "root:update", "child:update" }, journal);
    }

    [Fact]
    public void An_object_created_during_a_frame_is_created_at_once_and_starts_in_the_next_frame()
    {
        var journal = new List<string>();
        var made = new Template("made", root => root.AddComponent<Journal>(j => j.Into = journal));
        // The template is handed over before the first update, which needs it to instantiate.
        var spawner = World.CreateObject("spawner").AddComponent<Spawner>(s => s.Template = made);

        Step();
        Assert.NotNull(spawner.Made);
        // The new object is woken and enabled inside the spawner's update, yet gets neither start
        // nor update in that frame.
        Assert.Equal(new[] { "made:awake", "made:enable" }, journal);

        journal.Clear();
        Step();
        Assert.Equal(new[] { "made:start", "made:update" }, journal);
    }

    [Fact]
    public void Values_given_when_a_component_is_added_are_in_place_before_its_creation_call()
    {
        var obj = World.CreateObject("o");
        // If the callback ran after the creation call, SeenInAwake would be 0 instead of 7.
        var c = obj.AddComponent<ReadsSibling>(r => r.Value = 7);
        Assert.Equal(7, c.SeenInAwake);
    }

    [Fact]
    public void A_detached_object_hears_nothing_until_it_is_added_to_the_world()
    {
        var obj = new SceneObject("loose");
        var probe = obj.AddComponent<Probe>();
        obj.AddChild("child").AddComponent<Probe>();
        Step();
        // The list is still null rather than empty, so not even the creation call has reached the
        // probe.
        Assert.Null(probe.Calls);

        World.Add(obj);
        Assert.Equal(new[] { "awake", "enable" }, probe.Calls);
        // Adding the parent also creates and enables the child that was attached while both were
        // loose.
        Assert.Equal(new[] { "awake", "enable" }, obj.Find("child").GetComponent<Probe>().Calls);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_enabled_started_or_stepped_until_it_is_enabled()
    {
        var obj = World.CreateObject("o");
        // Switched off in the callback, before creation, so the first enable is held back while
        // awake still runs.
        var probe = obj.AddComponent<Probe>(p => p.Enabled = false);
        Step(2);
        Assert.Equal(new[] { "awake" }, probe.Calls);
        Assert.False(probe.IsActiveAndEnabled);

        probe.Enabled = true;
        Step(2);
        probe.Enabled = false;
        Step();
        probe.Enabled = true;
        Step();
        // Start comes once, after the first enable; the second enable leads straight to an update.
        // The frame spent switched off leaves no entry.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "disable", "enable", "update" }, probe.Calls);
    }

    [Fact]
    public void Deactivating_an_object_disables_its_whole_subtree_and_reactivating_enables_it_without_a_second_creation()
    {
        var journal = new List<string>();
        var root = World.CreateObject("root");
        root.AddComponent<Journal>(j => j.Into = journal);
        var child = root.AddChild("child");
        child.AddComponent<Journal>(j => j.Into = journal);
        Step();
        journal.Clear();

        root.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the child's own switch, untouched by its parent, while ActiveInHierarchy
        // also needs its ancestors active. That is how the child comes back without being switched
        // on itself.
        Assert.True(child.ActiveSelf);
        Step();
        root.SetActive(true);
        Step();

        // The frame run while inactive adds no update, and neither awake nor start is repeated
        // after reactivation.
        Assert.Equal(new[] { "root:disable", "child:disable", "root:enable", "child:enable", "root:update", "child:update" }, journal);
    }

    [Fact]
    public void An_inactive_child_of_a_template_is_not_created_until_it_is_shown()
    {
        var template = new Template("root", root =>
        {
            var hidden = root.AddChild("hidden");
            hidden.AddComponent<Probe>();
            hidden.SetActive(false);
        });
        var obj = World.Instantiate(template);
        var probe = obj.Find("hidden").GetComponent<Probe>();
        Step();
        // An inactive object holds back even awake, unlike a disabled component on an active
        // object, which is created at once.
        Assert.Null(probe.Calls);

        obj.Find("hidden").SetActive(true);
        Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, probe.Calls);
    }

    [Fact]
    public void An_object_destroyed_while_inactive_hears_its_destruction_but_no_second_disabling()
    {
        var obj = World.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        Step();
        obj.SetActive(false);
        World.Destroy(obj);
        Step();
        // The one disable comes from SetActive; removal adds only destroy because the probe was
        // already disabled.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "disable", "destroy" }, probe.Calls);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children_at_the_end_of_the_frame()
    {
        var journal = new List<string>();
        var root = World.CreateObject("root");
        root.AddComponent<Journal>(j => j.Into = journal);
        var child = root.AddChild("child");
        child.AddComponent<Journal>(j => j.Into = journal);
        Step();
        journal.Clear();

        World.Destroy(root);
        Step();

        Assert.True(child.IsDestroyed);
        Assert.False(child.Exists());
        Assert.DoesNotContain(root, World.Roots);
        // Both objects still update in the frame that removes them, and the whole tree is disabled
        // before its first destroy call.
        Assert.Equal(new[] { "root:update", "child:update", "root:disable", "child:disable", "root:destroy", "child:destroy" }, journal);
    }

    [Fact]
    public void An_object_destroyed_twice_in_a_frame_or_again_once_gone_is_destroyed_once()
    {
        var obj = World.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        var child = obj.AddChild("child");
        var childProbe = child.AddComponent<Probe>();
        Step();

        World.Destroy(obj);
        World.Destroy(obj);
        World.Destroy(child); // already going with its parent
        Step();
        // From here the object is already gone, so both the plain and the delayed request must be
        // ignored without an error.
        World.Destroy(obj);
        World.Destroy(obj, 0.5f);
        // Sixty-four default frames cover a second of game time, enough for the half-second delay
        // to run out.
        Step(64);

        Assert.Equal(1, probe.Calls.Count(c => c == "destroy"));
        Assert.Equal(1, childProbe.Calls.Count(c => c == "destroy"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Destroying_a_child_takes_it_out_of_its_parent()
    {
        var root = World.CreateObject("root");
        var a = root.AddChild("a");
        root.AddChild("b");
        World.Destroy(a);
        Step();
        Assert.Equal(1, root.Transform.ChildCount);
        Assert.Equal("b", root.Transform.GetChild(0).SceneObject.Name);
    }

    private sealed class DestroysOtherOnDestroy : Behaviour
    {
        public SceneObject Other;
        /// <summary>
        /// Runs during the removal at the end of a frame, so the new request arrives while others
        /// are being carried out.
        /// </summary>
        protected override void OnDestroy() => Destroy(Other);
    }

    [Fact]
    public void A_destruction_requested_while_destroying_takes_effect_in_the_same_frame()
    {
        var other = World.CreateObject("other");
        var obj = World.CreateObject("o");
        obj.AddComponent<DestroysOtherOnDestroy>(d => d.Other = other);
        World.Destroy(obj);
        Step();
        // A removal pass that worked only on the requests present when it began would leave this
        // object alive until the next frame.
        Assert.True(other.IsDestroyed);
    }

    /// <summary>
    /// One second takes 64 default frames. At half speed each adds half as much game time, so the
    /// same delay takes 128, and at zero speed none adds anything.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 63, false)]   // one second at full speed: not yet after 63 frames
    [InlineData(1f, 1f, 64, true)]    // ... gone after 64
    [InlineData(1f, 0.5f, 127, false)] // half speed stretches the delay
    [InlineData(1f, 0.5f, 128, true)]
    [InlineData(1f, 0f, 1000, false)] // paused: the delay stands still
    public void A_delayed_destruction_counts_game_time(float delay, float timeScale, int frames, bool destroyed)
    {
        var obj = World.CreateObject("o");
        World.TimeScale = timeScale;
        World.Destroy(obj, delay);
        Step(frames);
        Assert.Equal(destroyed, obj.IsDestroyed);
    }

    [Fact]
    public void A_component_that_throws_is_logged_with_its_stack_and_the_frame_goes_on()
    {
        var a = World.CreateObject("a");
        a.AddComponent<Thrower>(t => t.In = "update");
        var b = World.CreateObject("b");
        var probe = b.AddComponent<Probe>();
        Step(2);

        // The probe's object was made after the thrower's, so its updates show that each frame
        // went on past the exception.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update" }, probe.Calls);
        var errors = Errors.ToList();
        // One error per frame: the thrower is not switched off after its first failure.
        Assert.Equal(2, errors.Count);
        Assert.Contains("Update of Thrower on 'a'", errors[0]);
        Assert.Contains("boom in update", errors[0]);
        Assert.Contains("Thrower.Update()", errors[0]); // the stack, not just the message
    }

    [Theory]
    [InlineData("awake")]
    [InlineData("start")]
    public void A_throw_in_one_components_creation_or_start_does_not_stop_its_neighbours(string where)
    {
        var template = new Template("t", root =>
        {
            // The thrower is added ahead of the probe, so the probe's calls come after the failure
            // in the same phase.
            root.AddComponent<Thrower>(t => t.In = where);
            root.AddComponent<Probe>();
        });
        var probe = World.Instantiate(template).GetComponent<Probe>();
        Step();
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, probe.Calls);
        Assert.Single(Errors);
    }

    [Fact]
    public void The_clock_gives_scaled_and_unscaled_frame_times()
    {
        World.TimeScale = 0.5f;
        // These times are sums of powers of two and exact as floats: four frames of 0.25 give 1 of
        // real time, and halved to 0.125 they give 0.5 of game time.
        Step(4, 0.25f);
        Assert.Equal(0.125f, World.DeltaTime);
        Assert.Equal(0.25f, World.UnscaledDeltaTime);
        Assert.Equal(0.5f, World.GameTime);
        Assert.Equal(1f, World.RealTime);
        Assert.Equal(4, World.FrameCount);
        // The static Time reads the same clock through the current world.
        Assert.Equal(0.125f, Time.DeltaTime);
        Assert.Equal(0.25f, Time.UnscaledDeltaTime);

        // At zero scale the frame still adds 0.25 to real time, taking it to 1.25, while game time
        // stays at 0.5.
        Time.TimeScale = 0f;
        Step(1, 0.25f);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0.5f, Time.GameTime);
        Assert.Equal(1.25f, Time.RealTime);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    public void A_nonsensical_frame_time_counts_as_an_empty_frame(float dt)
    {
        // The frame is counted but adds no time. Taken as given, -1 would run the clock backwards
        // and NaN would spoil each later sum.
        Step(1, dt);
        Assert.Equal(0f, World.GameTime);
        Assert.Equal(1, World.FrameCount);
    }

    [Fact]
    public void The_time_scale_survives_scene_loads()
    {
        var scenes = new SceneList();
        scenes.Add("a", _ => { });
        scenes.Add("b", _ => { });
        // Replaces the test's world with one that knows these scenes; they are numbered from 0 in
        // the order added, so "b" is 1.
        NewWorld(scenes);
        World.LoadSceneNow(0);
        // Set between the two loads, so a load that put the scale back to its default would be
        // caught.
        Time.TimeScale = 0f;
        SceneManager.LoadScene(1);
        Step();
        Assert.Equal(1, World.ActiveSceneIndex);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void The_target_frame_rate_is_a_setting_the_host_reads()
    {
        Assert.Equal(-1, Application.TargetFrameRate); // the host's default until a component sets it
        Application.TargetFrameRate = 60;
        // The static setter writes to the current world, where the host can read it.
        Assert.Equal(60, World.TargetFrameRate);
    }
}
