/*
 * Destroys objects, steps frames and instantiates again, then tells by reference whether the world
 * handed back the old object or built another. Shell keeps a diary of its own lifecycle calls and
 * contacts, so a test can read what a reset cleared and which calls ran afterwards. The tests
 * depend on order: a destroyed object becomes available only after some frames, so Destroy is
 * followed by Step before the next Instantiate. Later tests cover templates that cannot be reset,
 * and Prewarm, which fills a pool before anything is instantiated. Failures to reset are read from
 * the Errors list.
 */
using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// A pooled template hands out its destroyed objects again, and game code must not be able
/// to tell a reused object from a new one: fields, children, animator, contacts, lifecycle
/// calls and identity all come back as the template builds them.
/// </summary>
public class PoolingTests : EngineTest
{
    /// <summary>A component with state of every sort a battle changes: values, a private list, a reference.</summary>
    private sealed class Shell : Behaviour
    {
        /// <summary>
        /// Differs from the 7 the template sets, so a reset to the field initialiser would not pass
        /// for a reset to the built state.
        /// </summary>
        public float Speed = 1f;
        public int Hits;
        public Transform Target;
        /// <summary>
        /// Points into the object's own tree and is set by the template, so it has to survive a
        /// reset, while Target, set in play, has to go back to null.
        /// </summary>
        public SceneObject Light;
        /// <summary>
        /// Written by the lifecycle methods themselves. A reset must empty it after the old
        /// OnDestroy and before the new Awake, or the sequence read by the tests would be wrong.
        /// </summary>
        public List<string> Calls = new();
        public List<string> Contacts = new();
        /// <summary>
        /// Private and readonly, so a test can only see its count through NearSeen; the reset has
        /// to reach it all the same.
        /// </summary>
        private readonly List<Collider> _near = new();
        public int NearSeen => _near.Count;

        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
        protected override void OnTriggerEnter(Collider other) => Contacts.Add("+" + other.Name);
        protected override void OnTriggerExit(Collider other) => Contacts.Add("-" + other.Name);

        public void Scan() => Physics.OverlapSphere(Transform.Position, 5f, _near);
    }

    /// <summary>
    /// The transition names no source state, and the test fires "Go" while in Idle and lands in
    /// Fire. Idle is the state an animator starts in, which is what a reset has to return to.
    /// </summary>
    private static readonly AnimatorController Blink = new AnimatorController()
        .State("Idle", new AnimationClip("idle", 1f, loop: true))
        .State("Fire", new AnimationClip("fire", 0.5f))
        .Transition(null, "Go", "Fire");

    /// <summary>
    /// The lambda runs once per build, so light is a fresh local each time and every Shell refers
    /// to its own child. With reuseAfter at 0 only the minimum wait in frames is left, which keeps
    /// the tests short.
    /// </summary>
    private static Template ShellTemplate(bool pooled = true, float reuseAfter = 0f) => new("Shell", root =>
    {
        root.Tag = "Bullets";
        root.AddComponent<SphereCollider>(c => { c.Radius = 0.5f; c.IsTrigger = true; });
        var light = root.AddChild("Light");
        light.Transform.LocalPosition = new Vector3(0, 1, 0);
        light.AddComponent<MeshRenderer>(r => r.Color = Color.FromHex("#ff8000"));
        root.AddComponent<Shell>(s => { s.Speed = 7f; s.Light = light; });
        root.AddComponent<Animator>(a => a.Controller = Blink);
    })
    { Pooled = pooled, ReuseAfterSeconds = reuseAfter };

    /// <summary>
    /// A trigger of radius 1. Together with a shell's radius of 0.5 it touches a shell whose centre
    /// is less than 1.5 away.
    /// </summary>
    private SceneObject Volume(string name, Vector3 at)
    {
        var v = World.CreateObject(name);
        v.Transform.Position = at;
        v.AddComponent<SphereCollider>(c => { c.Radius = 1f; c.IsTrigger = true; });
        return v;
    }

    [Fact]
    public void A_reused_object_comes_back_exactly_as_its_template_builds_it()
    {
        var template = ShellTemplate();
        // Stands where the first shell appears, so a contact is recorded. The reused shell goes to
        // x = -10, 20 units away, so any contact found there would be a leftover.
        Volume("Shield", new Vector3(10, 0, 0));
        var first = World.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var shell = first.GetComponent<Shell>()!;
        var animator = first.GetComponent<Animator>()!;
        Step(2);
        // A battle's worth of changes to everything the object holds.
        shell.Speed = 99f;
        shell.Hits = 5;
        shell.Target = World.CreateObject("Enemy").Transform;
        shell.Scan();
        first.Tag = "Spent";
        first.Name = "Renamed";
        shell.Light.SetActive(false);
        shell.Light.Transform.LocalScale = new Vector3(3f);
        first.AddChild("Extra");
        animator.SetTrigger("Go");
        Step(3);
        Assert.Equal("Fire", animator.CurrentState);
        // Read before the destruction: first and second turn out to be one object, so afterwards
        // the old numbers could no longer be read from it.
        var oldIds = (Object: first.Id, Collider: first.GetComponent<SphereCollider>()!.Id);
        Assert.NotEmpty(shell.Contacts);

        World.Destroy(first);
        // Three frames is the shortest wait that allows reuse when ReuseAfterSeconds is 0.
        Step(3);
        var second = World.Instantiate(template, new Vector3(-10, 0, 0), Quaternion.Identity);

        // Must hold for the checks below to mean anything, since a newly built object would pass
        // them without any reset.
        Assert.Same(first, second);
        Assert.Same(shell, second.GetComponent<Shell>());
        Assert.False(second.IsDestroyed);
        Assert.Equal(("Shell", "Bullets"), (second.Name, second.Tag));
        Assert.Equal(new Vector3(-10, 0, 0), second.Transform.Position);
        Assert.Equal(7f, shell.Speed);
        Assert.Equal(0, shell.Hits);
        Assert.Null(shell.Target);
        Assert.Equal(0, shell.NearSeen);
        // Awake and OnEnable run inside Instantiate, while Start waits for the next frame. The old
        // "disable" and "destroy" entries are gone with the rest.
        Assert.Equal(new[] { "awake", "enable" }, shell.Calls);
        Assert.Empty(shell.Contacts);
        // "Extra" was added in play and is not part of the template, so it has to be gone.
        Assert.Equal(new[] { "Light" }, second.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.True(shell.Light.ActiveInHierarchy);
        Assert.Equal(Vector3.One, shell.Light.Transform.LocalScale);
        // The parent's (-10, 0, 0) plus the template's local (0, 1, 0): the child follows the new
        // place and not the old one at x = 10.
        Assert.Equal(new Vector3(-10, 1, 0), shell.Light.Transform.Position);
        Assert.Equal("Idle", animator.CurrentState);
        Assert.Equal(0f, animator.StateTime);
        Assert.False(animator.IsTriggerSet("Go"));
        // New to everything that tells objects apart: the newest object and collider.
        Assert.True(second.Id > oldIds.Object);
        Assert.True(second.GetComponent<SphereCollider>()!.Id > oldIds.Collider);
        // The tag was "Spent" when the object was destroyed, so the lookup by tag has to follow
        // the restored value too.
        Assert.Contains(second, World.FindAllWithTag("Bullets"));

        Step();
        Assert.Equal(new[] { "awake", "enable", "start" }, shell.Calls);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_reused_object_meets_the_volume_it_stands_in_again_and_the_old_contact_ends_once()
    {
        var template = ShellTemplate();
        var log = new List<string>();
        var shield = Volume("Shield", Vector3.Zero);
        // The recorder sits on the shield, which is not destroyed, so its log spans both lives of
        // the shell and no reset clears it.
        shield.AddComponent<Recorder>(r => r.Into = log);
        var first = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Step(2);
        Assert.Equal(new[] { "+Shell" }, log);

        World.Destroy(first);
        Step(3);
        // The exit arrives during the wait, before the object is handed out. If it came later, it
        // could not be told from the end of the new contact.
        Assert.Equal(new[] { "+Shell", "-Shell" }, log);
        var second = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);
        Step();

        Assert.Equal(new[] { "+Shell", "-Shell", "+Shell" }, log);
        // Seen from the shell there is one entry only, because its own list started empty again.
        Assert.Equal(new[] { "+Shield" }, second.GetComponent<Shell>()!.Contacts);
    }

    /// <summary>
    /// Into has no initial value, so it must be set in the AddComponent callback, before the first
    /// contact is reported.
    /// </summary>
    private sealed class Recorder : Behaviour
    {
        public List<string> Into;
        protected override void OnTriggerEnter(Collider other) => Into.Add("+" + other.Name);
        protected override void OnTriggerExit(Collider other) => Into.Add("-" + other.Name);
    }

    /// <summary>
    /// Two waits apply. The rows with 0 seconds show a floor of three frames; the rows with 1
    /// second show that the time must pass as well: 64 frames for the second plus the frame of the
    /// destruction makes 65.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, false)]   // its contacts may not have ended yet
    [InlineData(0f, 3, true)]
    [InlineData(1f, 2, false)]   // something may still aim at it
    [InlineData(1f, 64, false)]  // not quite a second of 1/64 s frames after the frame it went
    [InlineData(1f, 65, true)]
    public void A_destroyed_object_waits_before_it_is_handed_out_again(float reuseAfter, int frames, bool reused)
    {
        var template = ShellTemplate(reuseAfter: reuseAfter);
        var first = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Step();
        World.Destroy(first);
        Step(frames);

        var next = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        // Covers both outcomes. After a reuse, first is the living object again, so the check that
        // it reads as gone only fits the other case.
        Assert.Equal(reused, ReferenceEquals(first, next));
        // Until then a kept reference reads as gone.
        if (!reused) Assert.False(first.Exists());
    }

    [Fact]
    public void A_delayed_destruction_of_the_old_object_does_not_take_the_reused_one()
    {
        var template = ShellTemplate();
        var first = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Falls due about 64 frames from here, long after the object has been destroyed at once
        // and reused.
        World.Destroy(first, 1f);
        Step();
        World.Destroy(first);
        Step(3);
        var second = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, second);

        // With the 1 and 3 frames before, 84 have passed since the delayed request, or about 1.3
        // seconds. A request still tied to the object would have fired by now.
        Step(80);

        Assert.True(second.Exists());
    }

    [Fact]
    public void A_tree_whose_part_was_taken_out_is_not_reused()
    {
        var template = ShellTemplate();
        var first = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var light = first.GetComponent<Shell>()!.Light;
        Step();
        // Moves the light out of the tree before the destruction, so it lives on under another
        // parent. Reusing the rest would give a shell without its child, or take the light away
        // from its new owner.
        light.Transform.SetParent(World.CreateObject("Elsewhere").Transform);
        World.Destroy(first);
        Step(3);

        var next = World.Instantiate(template, Vector3.Zero, Quaternion.Identity);

        Assert.NotSame(first, next);
        Assert.True(light.Exists());
        Assert.Same(light.Transform.Parent!.SceneObject, World.FindByName("Elsewhere"));
    }

    /// <summary>
    /// Holds two kinds of list a reset cannot restore: one that comes from outside the build, and
    /// one that is not empty when built, whose item would be lost by clearing.
    /// </summary>
    private sealed class Gatherer : Behaviour
    {
        public List<int> Shared;
        public List<int> Own = new() { 1 };
    }

    [Fact]
    public void A_template_whose_objects_hold_what_a_reset_cannot_bring_back_builds_new_ones_and_says_why()
    {
        var shared = new List<int>();
        // Own is replaced by an empty list here, so the shared list is the only ground for
        // refusal. In the next template Shared stays null and the one item in Own is the ground.
        var sharing = new Template("Sharing", root => root.AddComponent<Gatherer>(g => { g.Shared = shared; g.Own = new(); })) { Pooled = true, ReuseAfterSeconds = 0f };
        var filled = new Template("Filled", root => root.AddComponent<Gatherer>()) { Pooled = true, ReuseAfterSeconds = 0f };

        foreach (var t in new[] { sharing, filled })
        {
            var first = World.Instantiate(t, Vector3.Zero, Quaternion.Identity);
            World.Destroy(first);
            Step(3);
            Assert.NotSame(first, World.Instantiate(t, Vector3.Zero, Quaternion.Identity));
        }

        // Requires exactly two errors in this order, so each template gives its reason once
        // although it is instantiated twice.
        Assert.Collection(Errors,
            e => Assert.Contains("'Sharing' is marked as pooled but its objects cannot be reset (Gatherer holds a collection that every build shares)", e),
            e => Assert.Contains("'Filled' is marked as pooled but its objects cannot be reset (Gatherer.Own holds 1 item(s))", e));
    }

    [Fact]
    public void An_unpooled_template_always_builds_anew_and_a_scene_load_empties_the_pools()
    {
        var plain = ShellTemplate(pooled: false);
        var first = World.Instantiate(plain, Vector3.Zero, Quaternion.Identity);
        World.Destroy(first);
        Step(3);
        Assert.NotSame(first, World.Instantiate(plain, Vector3.Zero, Quaternion.Identity));

        var scenes = new SceneList();
        scenes.Add("Empty", _ => { });
        // Replaces the world used so far, so what follows runs on fresh pools and with a scene to
        // load.
        NewWorld(scenes);
        var pooled = ShellTemplate();
        World.Destroy(World.Instantiate(pooled, Vector3.Zero, Quaternion.Identity));
        Step(3);
        // Makes sure there is something to empty. The number is left open because a checking build
        // may wait beside the destroyed object.
        Assert.True(World.PooledWaiting(pooled) > 0);
        World.LoadSceneNow(0);
        Assert.Equal(0, World.PooledWaiting(pooled));
    }

    /// <summary>Counts its calls without a list, so taking it out of a pool allocates nothing of its own.</summary>
    private sealed class Tally : Behaviour
    {
        /// <summary>
        /// Plain integers, as adding to a list could allocate and spoil the measurement of zero
        /// bytes.
        /// </summary>
        public int Awakes, Enables, Starts, Updates;
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        protected override void Start() => Starts++;
        protected override void Update() => Updates++;
    }

    /// <summary>An enemy's shape in small: a collider, a tag, a body that is drawn, animated and sparks when it appears.</summary>
    private static Template Crowd(string name, Action built) => new(name, root =>
    {
        built();
        root.Tag = "Attackers";
        root.AddComponent<SphereCollider>(c => { c.Radius = 0.4f; c.IsTrigger = true; });
        var body = root.AddChild("Body");
        body.AddComponent<MeshRenderer>();
        body.AddComponent<ParticleEffect>(p => { p.PlayOnEnable = true; p.Burst = 8; p.Rate = 0; p.MaxParticles = 24; });
        root.AddComponent<Tally>();
        root.AddComponent<Animator>(a => a.Controller = Blink);
    })
    { Pooled = true };

    [Fact]
    public void Objects_built_ahead_wait_outside_the_world_and_the_creations_to_come_take_them_without_building_or_allocating()
    {
        var builds = 0;
        var crowd = Crowd("Walker", () => builds++);
        var made = World.Prewarm(crowd, 50);

        Assert.Equal(50, made);
        Assert.Equal(50, builds);
        Assert.Equal(50, World.PooledWaiting(crowd));
        Step(3);
        // Nothing of it is in the world: not found, not listed, not stepped, and it drew no random numbers.
        Assert.Empty(World.FindAllWithTag("Attackers"));
        Assert.Empty(World.FindAll<Tally>(includeInactive: true));
        Assert.Empty(World.Roots);
        Assert.Equal(0, World.Physics.LiveColliderCount);
        Assert.Equal(0, World.Registry<MeshRenderer>().Count);
        // Compares the world's next number with the first one of a fresh generator of the same
        // seed; a single draw during the warm-up would shift it.
        Assert.Equal(new Random(World.Seed).Next(), World.Random.Next());

        // Another crowd comes and goes first, so what runs for the first time in the process has run.
        var rehearsal = Crowd("Rehearsal", () => { });
        World.Prewarm(rehearsal, 4);
        var first = Enumerable.Range(0, 4).Select(i => World.Instantiate(rehearsal, new Vector3(i, 0, 0), Quaternion.Identity)).ToList();
        Step(3);
        foreach (var o in first) World.Destroy(o);
        Step(3);

        // Created before the first reading, and filled by a plain loop, because anything allocated
        // on this thread between the two readings counts.
        var walkers = new SceneObject[50];
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Lays them out in rows of ten using integer division: number 37 stands at (7, 0, 3).
        for (var i = 0; i < walkers.Length; i++) walkers[i] = World.Instantiate(crowd, new Vector3(i % 10, 0, i / 10), Quaternion.Identity);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(50, builds);
        // Filtered by name, because the rehearsal crowd carries the same tag.
        Assert.Equal(50, World.FindAllWithTag("Attackers").Count(a => a.Name == "Walker"));
        // Each comes out new: its first calls are the ones it gets now.
        Assert.All(walkers, w => Assert.Equal((1, 1, 0), (w.GetComponent<Tally>()!.Awakes, w.GetComponent<Tally>()!.Enables, w.GetComponent<Tally>()!.Starts)));
        // The burst plays as the object is enabled inside Instantiate, and no frame has passed
        // since, so all 8 particles are still there.
        Assert.All(walkers, w => Assert.Equal(8, w.GetComponentInChildren<ParticleEffect>()!.ParticleCount));
        Step();
        Assert.All(walkers, w => Assert.Equal(1, w.GetComponent<Tally>()!.Starts));
        // Beyond what was warmed, the pool grows as it always has.
        World.Instantiate(crowd, Vector3.Zero, Quaternion.Identity);
        // All 50 waiting objects are in use, so the next creation has to build.
        Assert.True(builds > 50);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_warm_up_keeps_the_pools_rules()
    {
        // The first one is checked against a second build, which goes into the pool as well.
        var builds = 0;
        var checkedOnce = Crowd("Checked", () => builds++);
        Assert.Equal(2, World.Prewarm(checkedOnce, 1));
        Assert.Equal(2, builds);
        // The check is not repeated, and the number asked for is added to what already waits: 2 +
        // 3 = 5. Filling up to 3 would have made only one more.
        Assert.Equal(3, World.Prewarm(checkedOnce, 3));
        Assert.Equal(5, World.PooledBuilt(checkedOnce));

        // An unpooled template is left alone.
        var plainBuilds = 0;
        var plain = new Template("Plain", _ => plainBuilds++);
        Assert.Equal(0, World.Prewarm(plain, 10));
        Assert.Equal(0, plainBuilds);

        // One that cannot be reset builds nothing ahead, says why once, and builds anew from then on.
        var filled = new Template("Filled", root => root.AddComponent<Gatherer>()) { Pooled = true, ReuseAfterSeconds = 0f };
        Assert.Equal(0, World.Prewarm(filled, 10));
        // Asked twice on purpose, so that the single error expected below shows the reason is not
        // logged again.
        Assert.Equal(0, World.Prewarm(filled, 10));
        Assert.Equal(0, World.PooledWaiting(filled));
        var made = World.Instantiate(filled, Vector3.Zero, Quaternion.Identity);
        World.Destroy(made);
        Step(3);
        Assert.NotSame(made, World.Instantiate(filled, Vector3.Zero, Quaternion.Identity));
        Assert.Single(Errors, e => e.Contains("'Filled' is marked as pooled but its objects cannot be reset"));

        // No pool keeps more than its limit waiting, however many are asked for.
        var small = new Template("Small", root => root.Tag = "Small") { Pooled = true, ReuseAfterSeconds = 0f };
        // Asks for 100 more than the limit and gets back the number made, not the number asked
        // for.
        Assert.Equal(TemplatePool.MaxKept, World.Prewarm(small, TemplatePool.MaxKept + 100));
        Assert.Equal(TemplatePool.MaxKept, World.PooledWaiting(small));
    }
}
