/*
 * Exercises the scene tree through a live test world: transforms under parents, searches by path,
 * tag, name and component, template instances, and scene loads. Each test builds objects with
 * World.CreateObject, AddChild or Instantiate, changes them, and reads the result back through the
 * same objects or the world's lookups. The static calls on SceneObject and SceneManager act on the
 * same world as World, so tests mix both forms. Destruction and requested scene loads take effect
 * at the end of a frame, so a Step must come before their results are checked. Tests that need
 * scenes of their own pass a SceneList to NewWorld before creating anything.
 */
using System.Numerics;
using Siegeline.Engine;

public class SceneGraphTests : EngineTest
{
    /// <summary>
    /// Compares by distance, so rounding in the rotation maths is accepted. A NaN coordinate fails,
    /// because a comparison with NaN is false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_childs_world_position_follows_its_parents_position_rotation_and_scale()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.AddChild("child");
        child.Transform.LocalPosition = new Vector3(0, 1, 1);
        child.Transform.LocalScale = new Vector3(0.5f, 1, 3);

        // Turned a quarter to the right, the parent's forward is world +X; doubled, one unit ahead is two.
        Near(new Vector3(12, 2, 0), child.Transform.Position);
        // Scales multiply axis by axis down the tree: 2 × 0.5, 2 × 1 and 2 × 3.
        Near(new Vector3(1, 2, 6), child.Transform.LossyScale);

        child.Transform.Position = new Vector3(10, 0, -4);
        // Setting a world position stores the matching local one. The offset from the parent is
        // (0, 0, -4); the parent's right points to world -Z, so that is 4 along local X, halved by
        // the scale of 2.
        Near(new Vector3(2, 0, 0), child.Transform.LocalPosition);
        child.Transform.Translate(new Vector3(0, 1, 2)); // a world distance, whatever the parent's turn and scale
        // (10, 0, -4) plus (0, 1, 2), with neither the parent's turn nor its doubling applied to
        // the step.
        Near(new Vector3(10, 1, -2), child.Transform.Position);

        parent.Transform.Position = Vector3.Zero; // moving the parent carries the child
        // The child's offset from its parent was (0, 1, -2), and with the parent at the origin
        // that offset is the world position.
        Near(new Vector3(0, 1, -2), child.Transform.Position);
    }

    [Fact]
    public void A_world_position_set_under_a_parent_scaled_to_nothing_stays_a_position()
    {
        // Build animations grow a unit from scale 0; a child placed in that first frame must
        // not end up nowhere.
        var unit = World.CreateObject("unit");
        unit.Transform.Position = new Vector3(4, 0, 0);
        unit.Transform.LocalScale = Vector3.Zero;
        var head = unit.AddChild("head");
        head.Transform.Position = new Vector3(4, 1, 0);
        // Takes the other route to the same case: the instance is given its world place while its
        // parent's scale is still zero.
        var muzzle = World.Instantiate(new Template("muzzle", _ => { }), new Vector3(4, 2, 0), Quaternion.Identity, unit.Transform);

        // With the scale back at one, the local positions stored during the zero scale show
        // directly: (0, 1, 0) for the head and (0, 2, 0) for the muzzle.
        unit.Transform.LocalScale = Vector3.One;
        Near(new Vector3(4, 1, 0), head.Transform.Position);
        Near(new Vector3(4, 2, 0), muzzle.Transform.Position);
        Assert.False(float.IsNaN(unit.Transform.InverseTransformPoint(Vector3.Zero).X));

        // Only the axis scaled to nothing is left undivided.
        unit.Transform.LocalScale = new Vector3(0, 2, 4);
        // The offset from the unit is (1, 1, 2). X stays 1 because its scale is 0, Y is 1 / 2 and
        // Z is 2 / 4.
        Near(new Vector3(1, 0.5f, 0.5f), unit.Transform.InverseTransformPoint(new Vector3(5, 1, 2)));
    }

    [Fact]
    public void World_and_local_rotations_compose_through_the_parent()
    {
        var parent = World.CreateObject("parent");
        parent.Transform.Rotation = MathX.FromEulerDegrees(0, 90, 0);
        var child = parent.AddChild("child");
        child.Transform.LocalRotation = MathX.FromEulerDegrees(0, 45, 0);
        Assert.Equal(135f, child.Transform.EulerAngles.Y, 3);

        child.Transform.Rotation = MathX.FromEulerDegrees(0, 30, 0);
        // A world yaw of 30 under a parent turned by 90 needs a local yaw of -60, which is
        // reported as 300.
        Assert.Equal(300f, MathX.ToEulerDegrees(child.Transform.LocalRotation).Y, 3);
        Assert.Equal(30f, child.Transform.EulerAngles.Y, 3);
    }

    public static TheoryData<float, Vector3, Vector3> Directions => new()
    {
        // yaw, forward, right: the world is left-handed and a positive yaw turns forward towards right
        { 0f, Vector3.UnitZ, Vector3.UnitX },
        { 90f, Vector3.UnitX, -Vector3.UnitZ },
        { 180f, -Vector3.UnitZ, -Vector3.UnitX },
        { -90f, -Vector3.UnitX, Vector3.UnitZ },
    };

    /// <summary>
    /// Pitch and roll are zero in each case, so up must stay world up whatever the yaw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Directions))]
    public void Forward_and_right_follow_the_yaw(float yaw, Vector3 forward, Vector3 right)
    {
        var t = World.CreateObject("o").Transform;
        t.EulerAngles = new Vector3(0, yaw, 0);
        Near(forward, t.Forward);
        Near(right, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Looking_at_a_point_turns_forward_towards_it_and_keeps_world_up()
    {
        var t = World.CreateObject("o").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(4, 0, 5));
        // From (1, 0, 1) to (4, 0, 5) is (3, 0, 4), of length 5, so forward is (0.6, 0, 0.8).
        Near(Vector3.Normalize(new Vector3(3, 0, 4)), t.Forward);
        Near(Vector3.UnitY, t.Up);
    }

    [Fact]
    public void Reparenting_keeps_local_values_unless_asked_to_keep_the_world_position()
    {
        var a = World.CreateObject("a");
        a.Transform.Position = new Vector3(5, 0, 0);
        var o = World.CreateObject("o");
        o.Transform.Position = new Vector3(1, 0, 0);

        o.Transform.SetParent(a.Transform);
        // The local (1, 0, 0) is kept and now counts from the parent at 5, which moves the object
        // to 6 in the world.
        Near(new Vector3(6, 0, 0), o.Transform.Position);
        Assert.DoesNotContain(o, World.Roots);

        o.Transform.SetParent(null, keepWorldPosition: true);
        // Without the flag the kept local value would put the object back at (1, 0, 0).
        Near(new Vector3(6, 0, 0), o.Transform.Position);
        Assert.Contains(o, World.Roots);

        // A transform under itself would make the tree a loop, so the call throws.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
    }

    [Fact]
    public void Children_keep_their_order_and_know_their_sibling_index()
    {
        var route = World.CreateObject("route");
        var w0 = route.AddChild("w0");
        var w1 = route.AddChild("w1");
        var w2 = route.AddChild("w2");
        Assert.Equal(new[] { 0, 1, 2 }, new[] { w0, w1, w2 }.Select(w => w.Transform.SiblingIndex));
        Assert.Same(w1.Transform, route.Transform.GetChild(1));
        // Root is the topmost ancestor, here the direct parent, since route has none of its own.
        Assert.Same(route.Transform, w2.Transform.Root);

        // Assigning the index moves the child within its parent's list; w0 and w1 each shift back
        // by one.
        w2.Transform.SiblingIndex = 0;
        Assert.Equal(new[] { "w2", "w0", "w1" }, route.Transform.Children.Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_path_of_names_finds_a_descendant()
    {
        var root = World.CreateObject("unit");
        var head = root.AddChild("Head");
        var barrel = head.AddChild("Barrel");
        Assert.Same(barrel, root.Find("Head/Barrel"));
        Assert.Same(head, root.Find("Head"));
        Assert.Null(root.Find("Head/Nothing"));
        Assert.Null(root.Find("Barrel")); // only direct paths
    }

    [Fact]
    public void Tags_are_served_in_activation_order_and_follow_activation_tag_changes_and_destruction()
    {
        var a = World.CreateObject("a");
        a.Tag = "Attackers";
        var b = World.CreateObject("b");
        b.Tag = "Attackers";
        var c = World.CreateObject("c");
        c.Tag = "Attackers";
        // This order is what the two searches share: FindWithTag returns the first entry of the
        // list that FindAllWithTag gives.
        Assert.Equal(new[] { a, b, c }, SceneObject.FindAllWithTag("Attackers"));
        Assert.Same(a, SceneObject.FindWithTag("Attackers"));

        a.SetActive(false);
        Assert.Equal(new[] { b, c }, World.FindAllWithTag("Attackers"));
        a.SetActive(true); // back at the end: it became active last
        Assert.Equal(new[] { b, c, a }, World.FindAllWithTag("Attackers"));

        b.Tag = "Untagged";
        World.Destroy(c);
        // Needed for c, whose destruction waits for the end of the frame.
        Step();
        Assert.Equal(new[] { a }, World.FindAllWithTag("Attackers"));
        // Without a match the list form gives an empty list and the single form null, so callers
        // can loop over the first without a check but must test the second.
        Assert.Empty(World.FindAllWithTag("Nobody"));
        Assert.Null(SceneObject.FindWithTag("Nobody"));
        Assert.True(a.CompareTag("Attackers"));
    }

    [Fact]
    public void A_tagged_child_inside_an_inactive_parent_is_not_listed()
    {
        var parent = World.CreateObject("parent");
        var child = parent.AddChild("shield");
        child.Tag = "EnemyShields";
        parent.SetActive(false);
        // The child's own flag was never changed. Being listed depends on the whole chain of
        // parents being active, and activating the parent brings the child back.
        Assert.Empty(World.FindAllWithTag("EnemyShields"));
        parent.SetActive(true);
        Assert.Equal(new[] { child }, World.FindAllWithTag("EnemyShields"));
    }

    [Fact]
    public void Finding_by_tag_allocates_nothing()
    {
        for (var i = 0; i < 100; i++) World.CreateObject($"e{i}").Tag = "Attackers";
        var count = 0;
        void Search()
        {
            var all = SceneObject.FindAllWithTag("Attackers");
            // An index loop asks for no enumerator, which could itself allocate and spoil the
            // measurement.
            for (var i = 0; i < all.Count; i++) count += all[i].Name.Length > 0 ? 1 : 0;
            count += SceneObject.FindWithTag("Attackers") != null ? 1 : 0;
            count += SceneObject.FindAllWithTag("Nobody").Count;
        }
        Search(); // first call may load code
        // Counted for this thread only, so allocations on other threads do not disturb the result.
        // Nothing but the searches may stand between the two readings.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Search();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Each search adds 100 objects, 1 for the first match and 0 for the unknown tag. It runs
        // once to warm up and 100 times measured, so 101 × 101.
        Assert.Equal(101 * 101, count);
    }

    [Fact]
    public void Finding_by_name_finds_the_first_active_object_at_any_depth()
    {
        World.CreateObject("menu").AddChild("Music_Manager");
        var hidden = World.CreateObject("hidden");
        hidden.AddChild("Target");
        hidden.SetActive(false);
        var deep = World.CreateObject("x").AddChild("y").AddChild("Target");

        Assert.Equal("Music_Manager", SceneObject.FindByName("Music_Manager").Name);
        // The Target under "hidden" was created first but is passed over because its parent is
        // inactive.
        Assert.Same(deep, SceneObject.FindByName("Target"));
        Assert.Null(World.FindByName("nothing"));
    }

    [Fact]
    public void Finding_by_name_or_a_component_below_allocates_nothing()
    {
        // Gives the name search 60 other objects, three levels deep, to walk past, so an
        // allocation per object or level would show.
        for (var i = 0; i < 20; i++) World.CreateObject($"group {i}").AddChild("a").AddChild("b");
        var target = World.CreateObject("hub").AddChild("Music_Manager");
        target.AddComponent<Marker>();
        var hub = target.Parent;
        var found = 0;
        void Search()
        {
            if (World.FindByName("Music_Manager") == target) found++;
            if (hub.GetComponentInChildren<Marker>() != null) found++;
        }
        Search();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) Search();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Two hits in each search, over one warm-up and 50 measured runs: 2 × 51.
        Assert.Equal(102, found);
    }

    private sealed class Marker : Behaviour
    {
        public int Id;
    }

    [Fact]
    public void Components_are_found_on_the_object_its_parents_or_its_children()
    {
        var root = World.CreateObject("root");
        root.AddComponent<Marker>(m => m.Id = 1);
        var mid = root.AddChild("mid");
        var leaf = mid.AddChild("leaf");
        leaf.AddComponent<Marker>(m => m.Id = 3);
        leaf.AddComponent<Marker>(m => m.Id = 4);

        // With two markers on the leaf, the single lookup returns the one added first.
        Assert.Equal(3, leaf.GetComponent<Marker>().Id);
        Assert.Equal(1, mid.GetComponentInParent<Marker>().Id);
        Assert.Equal(3, leaf.GetComponentInParent<Marker>().Id); // its own comes first
        Assert.Equal(3, mid.GetComponentInChildren<Marker>().Id);
        Assert.Null(mid.GetComponent<Marker>());
        Assert.True(leaf.TryGetComponent<Marker>(out var found) && found.Id == 3);

        var list = new List<Marker>();
        leaf.GetComponents(list);
        Assert.Equal(new[] { 3, 4 }, list.Select(m => m.Id));
        // Order here is root before leaf, and on the leaf the order in which its components were
        // added.
        Assert.Equal(new[] { 1, 3, 4 }, World.FindAll<Marker>().Select(m => m.Id));
        Assert.Equal(1, World.FindFirst<Marker>().Id);

        leaf.SetActive(false);
        // The leaf's markers still exist, but a search downwards skips inactive objects unless
        // includeInactive is passed, as the next check does.
        Assert.Null(mid.GetComponentInChildren<Marker>());
        Assert.Equal(3, mid.GetComponentInChildren<Marker>(includeInactive: true).Id);
    }

    /// <summary>
    /// Copies its place and Speed at the moment Awake and OnEnable run, so a test can tell later
    /// whether they were already set by then.
    /// </summary>
    private sealed class RecordsPlace : Behaviour
    {
        public Vector3 PositionInAwake, PositionInEnable;
        public Quaternion RotationInAwake;
        public float Speed;
        public float SpeedInAwake;
        protected override void Awake()
        {
            PositionInAwake = Transform.Position;
            RotationInAwake = Transform.Rotation;
            SpeedInAwake = Speed;
        }
        protected override void OnEnable() => PositionInEnable = Transform.Position;
    }

    /// <summary>
    /// Shared by several tests, which works because the builder runs anew for each instance. Its
    /// own position, (100, 100, 100), is far from the places the tests ask for, so a leftover
    /// template position would be noticed.
    /// </summary>
    private static readonly Template Placed = new("enemy", root =>
    {
        root.Transform.LocalPosition = new Vector3(100, 100, 100);
        root.Tag = "Attackers";
        root.AddComponent<RecordsPlace>(r => r.Speed = 3.5f);
        root.AddChild("Head").Transform.LocalPosition = new Vector3(0, 1, 0);
    });

    [Fact]
    public void A_template_instance_is_placed_before_it_hears_anything()
    {
        var rotation = MathX.FromEulerDegrees(0, 90, 0);
        var obj = World.Instantiate(Placed, new Vector3(1, 2, 3), rotation);
        var r = obj.GetComponent<RecordsPlace>();
        Near(new Vector3(1, 2, 3), r.PositionInAwake);
        Near(new Vector3(1, 2, 3), r.PositionInEnable);
        // The dot product of two unit quaternions is 1 when they are equal, so the threshold
        // allows only for rounding.
        Assert.True(Quaternion.Dot(rotation, r.RotationInAwake) > 0.9999f);
        Assert.Equal(3.5f, r.SpeedInAwake);
        // The head sits one unit above the root, and a turn about the vertical axis leaves that
        // offset alone: (1, 2, 3) becomes (1, 3, 3).
        Near(new Vector3(1, 3, 3), obj.Find("Head").Transform.Position);
        Assert.Equal(new[] { obj }, World.FindAllWithTag("Attackers"));
    }

    [Fact]
    public void A_template_instance_under_a_parent_is_placed_in_world_space_before_it_hears_anything()
    {
        var parent = World.CreateObject("node");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = MathX.FromEulerDegrees(0, 90, 0);
        var obj = World.Instantiate(Placed, new Vector3(10, 0, 5), Quaternion.Identity, parent.Transform);
        var r = obj.GetComponent<RecordsPlace>();
        Assert.Same(parent.Transform, obj.Transform.Parent);
        // Taken as a local position, (10, 0, 5) under this turned parent would end at (15, 0,
        // -10); matching the argument shows that it is read in world space.
        Near(new Vector3(10, 0, 5), obj.Transform.Position);
        Near(new Vector3(10, 0, 5), r.PositionInAwake);
        Assert.True(Quaternion.Dot(Quaternion.Identity, r.RotationInAwake) > 0.9999f);
    }

    [Fact]
    public void Every_instance_is_a_fresh_tree_and_the_plain_form_keeps_the_templates_own_place()
    {
        var a = World.Instantiate(Placed);
        var b = SceneObject.Instantiate(Placed);
        Assert.NotSame(a, b);
        Assert.NotSame(a.GetComponent<RecordsPlace>(), b.GetComponent<RecordsPlace>());
        // Without a position argument, the place set by the template's builder stands.
        Near(new Vector3(100, 100, 100), a.Transform.Position);
        Assert.Equal("enemy", a.Name);
    }

    [Fact]
    public void Objects_marked_to_survive_stay_across_scene_loads_with_their_children()
    {
        var journal = new List<string>();
        var scenes = new SceneList();
        scenes.Add("menu", w => w.CreateObject("menu thing").AddComponent<Journal>(j => j.Into = journal));
        scenes.Add("level", w => w.CreateObject("level thing").AddComponent<Journal>(j => j.Into = journal));
        NewWorld(scenes);
        World.LoadSceneNow(0);
        var hub = World.CreateObject("hub");
        hub.AddComponent<Journal>(j => j.Into = journal);
        var child = hub.AddChild("child");
        SceneObject.KeepOnLoad(hub);
        Step();
        // Drops the entries from loading and the first frame, so that only the frame of the scene
        // change is compared.
        journal.Clear();

        World.LoadScene(1);
        Step();

        Assert.False(hub.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // The old scene still gets its update in the frame of the request, then is disabled and
        // destroyed before the new one awakes. The hub has an update but neither disable nor
        // destroy, and the new object is not updated until a later frame.
        Assert.Equal(new[] { "menu thing:update", "hub:update", "menu thing:disable", "menu thing:destroy", "level thing:awake", "level thing:enable" }, journal);
        Assert.Null(World.FindByName("menu thing"));
        Assert.NotNull(World.FindByName("level thing"));
    }

    [Fact]
    public void Marking_a_child_to_survive_lifts_it_to_the_top_where_it_keeps_its_place()
    {
        var parent = World.CreateObject("p");
        parent.Transform.Position = new Vector3(3, 0, 0);
        var child = parent.AddChild("c");
        World.KeepAcrossLoads(child);
        // Without a parent, the child no longer depends on "p" surviving the load.
        Assert.Null(child.Transform.Parent);
        Assert.True(child.KeepAcrossLoads);
        Near(new Vector3(3, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void A_scene_load_is_requested_for_the_end_of_the_frame_and_reports_the_active_index()
    {
        var built = new List<int>();
        var scenes = new SceneList();
        for (var i = 0; i < 4; i++)
        {
            // The builder runs after the loop. Capturing i itself would make each builder add its
            // final value, 4, instead of its own number.
            var index = i;
            scenes.Add($"scene {i}", _ => built.Add(index));
        }
        NewWorld(scenes);
        World.LoadSceneNow(0);
        Assert.Equal(0, SceneManager.ActiveSceneIndex);
        Assert.Equal(4, SceneManager.SceneCount);

        var obj = World.CreateObject("old");
        var sawIndexDuringFrame = -1;
        obj.AddComponent<Probe>();
        SceneManager.LoadScene(3);
        // The request is only noted here; the active index stays 0 and the old object lives until
        // the step below ends.
        Assert.Equal(3, World.PendingSceneLoad);
        sawIndexDuringFrame = SceneManager.ActiveSceneIndex;
        Assert.False(obj.IsDestroyed);
        Step();

        Assert.Equal(0, sawIndexDuringFrame);
        // The component can still be read after its object is destroyed, and it shows that the
        // object lived through a complete frame first.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "disable", "destroy" }, obj.GetComponent<Probe>().Calls);
        Assert.True(obj.IsDestroyed);
        Assert.Equal(3, World.ActiveSceneIndex);
        Assert.Equal("scene 3", World.ActiveSceneName);
        Assert.Equal(new[] { 0, 3 }, built);
        Assert.Null(World.PendingSceneLoad);
    }

    /// <summary>
    /// The indices lie just outside both ends of a list of four scenes, 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    public void An_unknown_scene_index_is_logged_and_ignored(int index)
    {
        var scenes = new SceneList();
        for (var i = 0; i < 4; i++) scenes.Add($"scene {i}", _ => { });
        NewWorld(scenes);
        World.LoadSceneNow(1);
        var obj = World.CreateObject("stays");
        SceneManager.LoadScene(index);
        Step();
        Assert.Equal(1, World.ActiveSceneIndex);
        Assert.False(obj.IsDestroyed);
        Assert.Contains(Errors, e => e.Contains($"Scene {index} is not in the build list"));
    }

    private sealed class NeedsNeighbour : Behaviour
    {
        /// <summary>
        /// Static, so entries outlast a world; the test clears the list before it loads the scene.
        /// </summary>
        public static readonly List<string> Seen = new();
        public string Wants;
        /// <summary>
        /// Records "ready" only if the named object already exists and its Registered component has
        /// had its Awake. A missing object or component gives null, which counts as "missing".
        /// </summary>
        protected override void OnEnable() => Seen.Add(World.FindByName(Wants)?.GetComponent<Registered>()?.Ready == true ? "ready" : "missing");
    }

    private sealed class Registered : Behaviour
    {
        public bool Ready;
        protected override void Awake() => Ready = true;
    }

    [Fact]
    public void A_scene_is_created_whole_before_any_of_it_is_enabled()
    {
        NeedsNeighbour.Seen.Clear();
        var scenes = new SceneList();
        scenes.Add("level", w =>
        {
            // Comes first on purpose: were objects enabled one by one as they are created, this
            // one would find no "second" yet.
            w.CreateObject("first").AddComponent<NeedsNeighbour>(n => n.Wants = "second");
            w.CreateObject("second").AddComponent<Registered>();
        });
        NewWorld(scenes);
        World.LoadSceneNow(0);
        Assert.Equal(new[] { "ready" }, NeedsNeighbour.Seen);
    }

    [Fact]
    public void A_scene_builder_that_throws_is_logged_and_what_it_built_runs()
    {
        var scenes = new SceneList();
        scenes.Add("broken", w =>
        {
            // Must precede the throw, since only what the builder made before failing can be
            // expected in the world.
            w.CreateObject("built").AddComponent<Probe>();
            throw new InvalidOperationException("builder failed");
        });
        NewWorld(scenes);
        World.LoadSceneNow(0);
        Step();
        Assert.Contains(Errors, e => e.Contains("builder failed"));
        Assert.Equal(new[] { "awake", "enable", "start", "update" }, World.FindByName("built").GetComponent<Probe>().Calls);
    }

    [Fact]
    public void Exists_is_safe_on_missing_and_destroyed_references()
    {
        // Exists can be called on null references only because it is an extension method; an
        // instance method would throw here.
        SceneObject none = null;
        Transform noTransform = null;
        Behaviour noComponent = null;
        Assert.False(none.Exists());
        Assert.False(noTransform.Exists());
        Assert.False(noComponent.Exists());

        var obj = World.CreateObject("o");
        var probe = obj.AddComponent<Probe>();
        Assert.True(obj.Exists() && obj.Transform.Exists() && probe.Exists());
        SceneObject.Destroy(obj);
        Step();
        // Destroying the object also ends its transform and its components. The references
        // themselves are still not null, which is why a plain null check would not notice.
        Assert.False(obj.Exists() || obj.Transform.Exists() || probe.Exists());
    }
}
