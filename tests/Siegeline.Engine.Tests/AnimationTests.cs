/*
 * Exercises the engine's Animator: how it moves through a controller's states, turns clip events
 * into method calls on the object's components, and writes curve values to objects found by path.
 * The tests build objects in the inherited World, advance it with Step, and read the animator, the
 * noted calls, the logged Errors or the animated values. A frame lasts 1/64 s, which floats hold
 * exactly, so 0.25 s falls exactly on frame 16; changing a clip's length means redoing the step
 * counts.
 */
using System.Numerics;
using Siegeline.Engine;

public class AnimationTests : EngineTest
{
    /// <summary>The operations a clip's events call by name.</summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();
        public void EnableDefendingUnit() => Calls.Add($"ready@{World.FrameCount}");
        public void PlaySound() => Calls.Add("sound");
        public void DestroyUnit() => Destroy(SceneObject);
        public void Explode() => throw new InvalidOperationException("event failure");
        public void WithArgument(int x) => Calls.Add($"arg {x}");
        private void Hidden() => Calls.Add("hidden");
    }

    /// <summary>
    /// Gives PlaySound a second home beside Receiver, and one that only bumps an integer: the
    /// allocation test needs a receiver that allocates nothing itself, which a growing list could
    /// not promise.
    /// </summary>
    public sealed class SecondReceiver : Behaviour
    {
        public int Sounds;
        public void PlaySound() => Sounds++;
    }

    /// <summary>
    /// Build runs 32 frames, sounds on frame 16, and on its last frame reports ready and hands over
    /// to Idle; Fire lasts 16 frames. A null source means any state, so Sell works everywhere while
    /// Shoot is taken only from Idle. Remove has no next state: the event at its end destroys the
    /// object.
    /// </summary>
    private static AnimatorController Unit() => new AnimatorController()
        .State("Build", new AnimationClip("build", 0.5f).Event(0.25f, "PlaySound").Event(0.5f, "EnableDefendingUnit"), next: "Idle")
        .State("Idle", new AnimationClip("idle", 1f, loop: true))
        .State("Fire", new AnimationClip("fire", 0.25f), next: "Idle")
        .State("Remove", new AnimationClip("remove", 0.25f).Event(0.25f, "DestroyUnit"))
        .Transition(null, "Sell", "Remove")
        .Transition("Idle", "Shoot", "Fire");

    private (SceneObject Obj, Animator Animator, Receiver Receiver) NewUnit(AnimatorController controller = null)
    {
        var obj = World.CreateObject("unit");
        var receiver = obj.AddComponent<Receiver>();
        var animator = obj.AddComponent<Animator>(a => a.Controller = controller ?? Unit());
        return (obj, animator, receiver);
    }

    [Fact]
    public void The_first_state_is_entered_when_the_animator_is_enabled_and_events_fire_on_their_frame()
    {
        var (_, animator, receiver) = NewUnit();
        Assert.Equal("Build", animator.CurrentState);
        Step(15);
        Assert.Empty(receiver.Calls);
        Step(1); // 16 frames of 1/64 s: a quarter second
        Assert.Equal(new[] { "sound" }, receiver.Calls);
        Step(15);
        Assert.Equal("Build", animator.CurrentState);
        // Frame 32 is both the event's time and the clip's end, so the event must not be lost to
        // the change of state.
        Step();
        Assert.Equal(new[] { "sound", "ready@32" }, receiver.Calls);
        Assert.Equal("Idle", animator.CurrentState); // at its end a non-looping clip hands over to its next state
    }

    [Fact]
    public void Playing_the_current_state_again_leaves_it_running()
    {
        var (_, animator, _) = NewUnit();
        Step(40);
        Assert.Equal("Idle", animator.CurrentState);
        var before = animator.StateTime;
        animator.Play("Idle");
        Step();
        Assert.Equal(before + Frame, animator.StateTime, 5);

        animator.Play("Fire");
        Step();
        Assert.Equal("Fire", animator.CurrentState);
        Assert.Equal(Frame, animator.StateTime, 5);
    }

    [Fact]
    public void Triggers_move_along_their_transitions_from_the_named_or_any_state()
    {
        var (obj, animator, _) = NewUnit();
        animator.SetTrigger("Shoot"); // only from Idle: it waits for the state to come
        Step();
        Assert.Equal("Build", animator.CurrentState);
        Assert.True(animator.IsTriggerSet("Shoot"));

        // 41 frames in all: Build ends on frame 32, the waiting Shoot is taken from Idle, and
        // about 9 of Fire's 16 frames have run. Taking the transition also clears the trigger.
        Step(40);
        Assert.Equal("Fire", animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Shoot"));
        Step(20);
        Assert.Equal("Idle", animator.CurrentState);

        animator.SetTrigger("Sell"); // from any state
        Step();
        Assert.Equal("Remove", animator.CurrentState);
        Step(20);
        Assert.True(obj.IsDestroyed); // the removal clip's event removed the object
    }

    [Fact]
    public void A_non_looping_clip_holds_its_end_and_reports_itself_finished()
    {
        var controller = new AnimatorController().State("Fade", new AnimationClip("fade", 0.25f));
        var (_, animator, _) = NewUnit(controller);
        // 8 frames are 0.125 s, half the clip; the next 20 bring the count to 28, or 0.4375 s.
        // With no next state the time is held at 0.25 rather than running on.
        Step(8);
        Assert.False(animator.StateFinished);
        Step(20);
        Assert.True(animator.StateFinished);
        Assert.Equal(0.25f, animator.StateTime);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_once_per_loop()
    {
        var controller = new AnimatorController().State("Idle", new AnimationClip("idle", 0.25f, loop: true).Event(0f, "PlaySound"));
        var (_, _, receiver) = NewUnit(controller);
        // 64 frames are four loops of 16. An event at time 0 lies on the seam between loops, so
        // firing it for both the end of one and the start of the next would give more than 4
        // calls.
        Step(64);
        Assert.Equal(4, receiver.Calls.Count);
        Assert.False(NewUnit(controller).Animator.StateFinished);
    }

    [Fact]
    public void An_event_calls_the_operation_on_every_component_of_the_animators_object()
    {
        var (obj, animator, receiver) = NewUnit(new AnimatorController().State("S", new AnimationClip("s", 0.1f).Event(0f, "PlaySound")));
        var second = obj.AddComponent<SecondReceiver>();
        // No step is taken, so the single calls come from Dispatch alone and not from the clip's
        // own event at time 0. SecondReceiver was added after the animator and is reached all the
        // same.
        animator.Dispatch("PlaySound");
        Assert.Equal(new[] { "sound" }, receiver.Calls);
        Assert.Equal(1, second.Sounds);
    }

    [Theory]
    [InlineData("NoSuchOperation")]
    [InlineData("WithArgument")]   // only parameterless operations are reachable
    [InlineData("Hidden")]         // ... and only public ones
    public void An_event_without_a_receiver_is_logged(string operation)
    {
        var (_, animator, receiver) = NewUnit();
        // Receiver declares WithArgument and Hidden under exactly these names, so those two cases
        // show that signature and access decide, not the name alone.
        animator.Dispatch(operation);
        Assert.Empty(receiver.Calls);
        Assert.Contains(Errors, e => e.Contains($"'{operation}'") && e.Contains("no receiver"));
    }

    [Fact]
    public void An_event_whose_operation_throws_is_logged_with_the_operations_own_exception_and_the_clip_goes_on()
    {
        var controller = new AnimatorController().State("S", new AnimationClip("s", 0.5f).Event(0.1f, "Explode").Event(0.2f, "PlaySound"));
        var (_, _, receiver) = NewUnit(controller);
        // 32 frames play the whole 0.5 s: Explode is due on frame 7 and PlaySound on frame 13, so
        // the recorded sound proves that the failure stopped neither the clip nor its later event.
        Step(32);
        Assert.Equal(new[] { "sound" }, receiver.Calls);
        var error = Assert.Single(Errors);
        Assert.Contains("InvalidOperationException: event failure", error);
        Assert.Contains("Receiver.Explode()", error);
        Assert.DoesNotContain("TargetInvocationException", error); // the operation's own failure, not the reflection wrapper
    }

    [Fact]
    public void Missing_event_receivers_and_transition_targets_are_found_before_anything_plays()
    {
        var obj = World.CreateObject("unit");
        obj.AddComponent<Receiver>();
        var controller = new AnimatorController()
            .State("Build", new AnimationClip("build", 1f).Event(0.5f, "EnableDefendingUnit").Event(0.9f, "PlayBuildSound"))
            .Transition(null, "Sell", "Remove");
        var animator = obj.AddComponent<Animator>(a => a.Controller = controller);
        var faults = animator.FindMissingEventReceivers().ToList();
        Assert.Equal(2, faults.Count);
        Assert.Contains("PlayBuildSound", faults[0]);
        Assert.Contains("Remove", faults[1]);
    }

    [Fact]
    public void Playing_an_unknown_state_is_logged_and_leaves_the_current_one()
    {
        var (_, animator, _) = NewUnit();
        animator.Play("Nope");
        Assert.Equal("Build", animator.CurrentState);
        Assert.Contains(Errors, e => e.Contains("no state 'Nope'"));
    }

    [Fact]
    public void Curves_drive_scale_position_rotation_colour_opacity_and_the_active_flag_of_the_object_and_its_descendants()
    {
        var obj = World.CreateObject("unit");
        var head = obj.AddChild("Head");
        var barrel = head.AddChild("Barrel");
        var mesh = barrel.AddComponent<MeshRenderer>(m => m.Color = new Color(1, 1, 1));
        var label = obj.AddComponent<Label>();
        var flash = obj.AddChild("Flash");

        var clip = new AnimationClip("all", 1f)
            .Scale("", (0f, Vector3.Zero), (1f, new Vector3(2, 2, 2)))
            .Position("Head", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)))
            .Rotation("Head/Barrel", (0f, Vector3.Zero), (1f, new Vector3(0, 90, 0)))
            .Tint("Head/Barrel", (0f, Color.Black), (1f, new Color(1, 0.5f, 0)))
            .Opacity("", (0f, 1f), (1f, 0f))
            .Active("Flash", (0f, false), (0.75f, true)); // a flag switches at its key, it does not blend
        obj.AddComponent<Animator>(a => a.Controller = new AnimatorController().State("All", clip));

        // 32 of 64 frames, so the blended curves are midway between their two keys: scale 0 to 2
        // gives 1, height 0 to 4 gives 2. Flash is still off because its key at 0.75 s has not
        // come.
        Step(32); // half way
        Assert.Equal(new Vector3(1, 1, 1), obj.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 2, 0), head.Transform.LocalPosition);
        Assert.Equal(45f, barrel.Transform.LocalRotation.ToEuler().Y, 2);
        // Alpha is 1 here although the root's Opacity curve is at 0.5: a curve with the empty path
        // reaches the label on the animator's own object, not the mesh two levels down.
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 1f), mesh.Color);
        Assert.Equal(0.5f, label.Color.A);
        Assert.False(flash.ActiveSelf);

        Step(40); // past the end: the last keys hold
        Assert.Equal(new Vector3(2, 2, 2), obj.Transform.LocalScale);
        Assert.Equal(0f, label.Color.A);
        Assert.True(flash.ActiveSelf);
    }

    /// <summary>A colour of a kind the engine does not know: nothing tells when it changes.</summary>
    public sealed class Glow : Behaviour, ITintable
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>Sets its light's colour when switched on, as an effect may.</summary>
    public sealed class LightUp : Behaviour
    {
        public PointLight Light = null!;
        protected override void OnEnable() => Light.Color = Color.White;
    }

    /// <summary>Changes made to what a finished flash last wrote, long after it ended.</summary>
    public static TheoryData<string> ChangesAfterTheEnd => new()
    {
        "light colour set", "light opacity set through the mesh", "switched on again", "light added",
        "unknown colour set", "keys changed", "replaced by another of its name", "unchanged",
    };

    /// <summary>
    /// A finished clip writes its last values every frame, so whatever else set them is undone
    /// by the next frame; a clip that would write the same values as before may skip the
    /// writing, and this fails wherever skipping would have left a value changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAfterTheEnd))]
    public void A_finished_clip_writes_its_last_values_over_any_change_made_after_it_ended(string change)
    {
        var obj = World.CreateObject("burst");
        var flash = obj.AddChild("Flash");
        var light = flash.AddComponent<PointLight>(l => l.Color = Color.Red);
        var mesh = flash.AddComponent<MeshRenderer>();
        var glow = flash.AddComponent<Glow>();
        // Opacity is added first and so is Curves[0], which the "keys changed" case edits; keep
        // that order.
        var clip = new AnimationClip("fade", 0.25f)
            .Opacity("Flash", (0f, 1f), (0.2f, 0f))
            .Active("Flash", (0f, true), (0.24f, false));
        obj.AddComponent<Animator>(a => a.Controller = new AnimatorController().State("Flash", clip));
        // 30 frames are about 0.47 s: the clip ended 14 frames ago and its last values, opacity 0
        // and switched off, are in place.
        Step(30);
        Assert.False(flash.ActiveSelf);
        Assert.Equal(0f, light.Color.A);

        var target = flash;
        PointLight added = null;
        // The labels must match the strings in ChangesAfterTheEnd. "unchanged" has no case and
        // touches nothing; a misspelt label would silently run the same way.
        switch (change)
        {
            case "light colour set": light.Color = Color.Blue; break;
            case "light opacity set through the mesh": mesh.Opacity = 0.7f; break;
            case "switched on again": flash.SetActive(true); break;
            case "light added": added = flash.AddComponent<PointLight>(); break;
            case "unknown colour set": glow.Color = Color.Green; break;
            // A key's opacity is the X of its vector, so the finished clip must now settle at 0.4.
            // No object is touched: the edited key is the only sign of a change.
            case "keys changed": clip.Curves[0].Keys[^1] = new Keyframe(0.2f, new Vector4(0.4f, 0, 0, 0)); break;
            // The path now leads to a new object, so the curves must find it, fade its light and
            // switch it off. The renamed flash is out of their reach.
            case "replaced by another of its name":
                flash.Name = "Old";
                target = obj.AddChild("Flash");
                added = target.AddComponent<PointLight>();
                break;
        }
        Step(3);

        var alpha = change == "keys changed" ? 0.4f : 0f;
        Assert.False(target.ActiveSelf);
        if (change != "replaced by another of its name")
        {
            Assert.Equal(alpha, light.Color.A);
            Assert.Equal(alpha, mesh.Color.A);
            Assert.Equal(alpha, glow.Color.A);
        }
        if (added != null) Assert.Equal(alpha, added.Color.A);
        // Opacity writes alpha alone, so the blue set after the end survives with alpha 0.
        if (change == "light colour set") Assert.Equal(Color.Blue.WithAlpha(0f), light.Color);
    }

    /// <summary>
    /// A clip that switches an object on at its end runs that object's own code, which may set
    /// a colour the clip writes: the next frame writes the clip's value over it, as every frame
    /// after the end does.
    /// </summary>
    [Fact]
    public void A_colour_set_by_code_a_finished_clip_switched_on_is_written_over_the_next_frame()
    {
        var obj = World.CreateObject("burst");
        var flash = obj.AddChild("Flash");
        // Switched off before LightUp is added, so its OnEnable waits until the clip switches the
        // flash on.
        flash.SetActive(false);
        var light = flash.AddComponent<PointLight>();
        flash.AddComponent<LightUp>(l => l.Light = light);
        var clip = new AnimationClip("show", 0.25f)
            .Opacity("Flash", (0f, 0.5f), (0.25f, 0.2f))
            .Active("Flash", (0f, false), (0.25f, true));
        obj.AddComponent<Animator>(a => a.Controller = new AnimatorController().State("Show", clip));
        Step(16); // the last frame of the clip: the flash comes on and lights up
        Assert.True(flash.ActiveSelf);
        // The clip's 0.2 for this frame has lost to the white that LightUp set on being switched
        // on.
        Assert.Equal(1f, light.Color.A);
        Step();
        Assert.Equal(0.2f, light.Color.A);
        light.Color = Color.White;
        Step(2);
        Assert.Equal(0.2f, light.Color.A);
    }

    /// <summary>Ways the objects under an animator change while its clip plays.</summary>
    public static TheoryData<string> ShapeChanges => new() { "renamed", "destroyed and built again", "parent renamed", "moved away and another moved in", "unchanged" };

    [Theory]
    [MemberData(nameof(ShapeChanges))]
    public void A_curve_animates_whatever_its_path_leads_to_now_after_the_objects_below_change(string change)
    {
        var obj = World.CreateObject("unit");
        var head = obj.AddChild("Head");
        var barrel = head.AddChild("Barrel");
        var elsewhere = World.CreateObject("elsewhere");
        var clip = new AnimationClip("rise", 1f, loop: true).Position("Head/Barrel", (0f, Vector3.Zero), (1f, new Vector3(0, 4, 0)));
        obj.AddComponent<Animator>(a => a.Controller = new AnimatorController().State("Rise", clip));
        // 8 frames are 0.125 s, so the barrel has risen to 0.5 and the curve has already found its
        // target once before the change.
        Step(8);
        Assert.NotEqual(Vector3.Zero, barrel.Transform.LocalPosition);

        switch (change)
        {
            case "renamed":
                barrel.Name = "Gun";
                break;
            case "destroyed and built again":
                World.Destroy(barrel);
                Step();
                head.AddChild("Barrel");
                break;
            case "parent renamed":
                head.Name = "Turret";
                obj.AddChild("Head").AddChild("Barrel");
                break;
            case "moved away and another moved in":
                barrel.Transform.SetParent(elsewhere.Transform);
                var newcomer = new SceneObject("Barrel");
                newcomer.Transform.SetParent(head.Transform);
                break;
        }
        // Null in the "renamed" case, where the path leads nowhere; the test then checks only that
        // the old barrel is left alone.
        var target = obj.Find("Head/Barrel");
        // Barrels off the path, which the curve must leave where they are. Distinct drops one that
        // was reached by two routes.
        var others = new[] { barrel, head.Find("Barrel"), obj.Find("Head")?.Find("Barrel") }.Where(o => o != null && o != target).Distinct().ToList();
        var held = others.Select(o => o!.Transform.LocalPosition).ToList();
        var start = target?.Transform.LocalPosition;
        // At most 17 of the loop's 64 frames have run by the end, so the height only grows and
        // cannot wrap back to its starting value.
        Step(8);
        if (target != null) Assert.NotEqual(start, target.Transform.LocalPosition);
        for (var i = 0; i < others.Count; i++) Assert.Equal(held[i], others[i]!.Transform.LocalPosition);
        Assert.Equal(change == "unchanged", target == barrel);
    }

    [Fact]
    public void An_animator_on_unscaled_time_runs_through_a_pause_and_one_on_game_time_stands_still()
    {
        var (_, game, _) = NewUnit();
        var (_, menu, _) = NewUnit();
        menu.UseUnscaledTime = true;
        // At scale 0 game time gains nothing per frame, while unscaled time still gains a full
        // one: 10/64 s after ten steps.
        World.TimeScale = 0f;
        Step(10);
        Assert.Equal(0f, game.StateTime);
        Assert.Equal(10 * Frame, menu.StateTime, 5);
    }

    [Fact]
    public void A_steady_animated_frame_allocates_nothing()
    {
        var obj = World.CreateObject("unit");
        obj.AddChild("Head").AddChild("Barrel").AddComponent<MeshRenderer>();
        var clip = new AnimationClip("idle", 1f, loop: true)
            .Rotation("Head/Barrel", (0f, Vector3.Zero), (1f, new Vector3(0, 360, 0)))
            .Tint("Head/Barrel", (0f, Color.White), (1f, Color.Red))
            .Event(0.5f, "PlaySound");
        obj.AddComponent<SecondReceiver>();
        obj.AddComponent<Animator>(a => a.Controller = new AnimatorController().State("Idle", clip));
        // Gets first-use costs out of the way: 200 frames are just over three loops, in which the
        // event has come due on frames 32, 96 and 160.
        Step(200);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // One full loop, frames 201 to 264, takes in the event on frame 224 and the wrap on frame
        // 256. The counter covers this thread only.
        Step(64);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

internal static class QuaternionTestExtensions
{
    /// <summary>
    /// Gives the curve test its rotation in degrees, the unit in which the clip's rotation keys are
    /// written.
    /// </summary>
    public static Vector3 ToEuler(this Quaternion q) => MathX.ToEulerDegrees(q);
}
