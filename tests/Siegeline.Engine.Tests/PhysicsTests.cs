/*
 * Checks trigger contacts, sphere queries and raycasts through the public surface of the physics
 * world. Tests place objects, call Step to let contacts begin or end, and compare the messages
 * that Contacts listeners add to the shared _events list. Contacts change only in a step, while
 * queries must reflect moves, resizes and switches made since the last one. In the exact event
 * lists the object created first is also the first to report, so the order of the Ball calls
 * matters.
 */
using System.Numerics;
using Siegeline.Engine;

public class PhysicsTests : EngineTest
{
    /// <summary>Writes "object+other" on a contact's beginning and "object-other" on its end.</summary>
    private sealed class Contacts : Behaviour
    {
        /// <summary>
        /// Has to be set in the AddComponent callback, as Ball does, since both handlers add to it
        /// without a null check.
        /// </summary>
        public List<string> Into;
        protected override void OnTriggerEnter(Collider other) => Into.Add($"{Name}+{other.Name}");
        protected override void OnTriggerExit(Collider other) => Into.Add($"{Name}-{other.Name}");
    }

    /// <summary>
    /// Shared by all listeners of a test, so it records the order of events across objects. xUnit
    /// creates a new instance of the class for each test case, so it starts empty.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The position is set after the object has its parent, and is a world position: a child lands
    /// at the given point wherever its parent stands.
    /// </summary>
    private SceneObject Ball(string name, Vector3 at, float radius = 0.5f, bool trigger = false, SceneObject parent = null)
    {
        var obj = parent == null ? World.CreateObject(name) : parent.AddChild(name);
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        obj.AddComponent<Contacts>(c => c.Into = _events);
        return obj;
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, true)]
    [InlineData(false, false, false)] // two solid bodies make no trigger contact
    public void A_contact_needs_at_least_one_trigger(bool aTrigger, bool bTrigger, bool contact)
    {
        Ball("a", Vector3.Zero, trigger: aTrigger);
        // Two radii of 0.5 reach 1.0 and the centres are 0.8 apart, so the balls overlap in every
        // row and only the trigger flags decide.
        Ball("b", new Vector3(0.8f, 0, 0), trigger: bTrigger);
        Step();
        Assert.Equal(contact ? new[] { "a+b", "b+a" } : Array.Empty<string>(), _events);
    }

    [Fact]
    public void A_contact_begins_and_ends_as_a_volume_moves_through_an_object_naming_the_other_collider()
    {
        var enemy = Ball("enemy", new Vector3(5, 0, 0));
        Ball("base", Vector3.Zero, radius: 1f, trigger: true);
        Step();
        Assert.Empty(_events);

        // The radii add up to 1.5, so 1.4 is just inside. The starts and ends at 5 and -5 are well
        // clear.
        enemy.Transform.Position = new Vector3(1.4f, 0, 0);
        Step();
        Assert.Equal(new[] { "enemy+base", "base+enemy" }, _events);
        Step(3); // a standing contact is not repeated
        Assert.Equal(2, _events.Count);

        enemy.Transform.Position = new Vector3(-5, 0, 0);
        Step();
        Assert.Equal(new[] { "enemy+base", "base+enemy", "enemy-base", "base-enemy" }, _events);
    }

    [Fact]
    public void Colliders_of_one_object_tree_never_touch_each_other()
    {
        var enemy = Ball("enemy", Vector3.Zero);
        // The shield overlaps its own parent completely, and one of the two is a trigger, so only
        // their common root keeps them from making a contact. The other ball, 1.5 away, is within
        // the shield's reach of 2.5.
        Ball("shield", Vector3.Zero, radius: 2f, trigger: true, parent: enemy);
        Ball("other", new Vector3(1.5f, 0, 0));
        Step();
        Assert.Equal(new[] { "shield+other", "other+shield" }, _events);
    }

    [Fact]
    public void Switching_a_volume_on_around_an_object_inside_it_begins_a_contact()
    {
        Ball("enemy", Vector3.Zero);
        var binder = Ball("binder", new Vector3(0.5f, 0, 0), radius: 2f, trigger: true);
        // Switched off before the first step, so the overlap that already exists has not yet been
        // reported when the volume comes on.
        binder.GetComponent<SphereCollider>().Enabled = false;
        Step(3);
        Assert.Empty(_events);

        binder.GetComponent<SphereCollider>().Enabled = true;
        Step();
        Assert.Equal(new[] { "enemy+binder", "binder+enemy" }, _events);
    }

    [Fact]
    public void A_collider_created_inside_a_volume_begins_a_contact()
    {
        Ball("buff", Vector3.Zero, radius: 3f, trigger: true);
        Step();
        // Nothing moves here: the new collider's first step alone must find the volume around it,
        // 1 away with a reach of 3.5.
        Ball("turret", new Vector3(1, 0, 0));
        Step();
        Assert.Equal(new[] { "buff+turret", "turret+buff" }, _events);
    }

    [Theory]
    [InlineData("collider off")]
    [InlineData("object off")]
    [InlineData("destroyed")]
    public void Switching_a_volume_off_or_destroying_it_ends_its_contacts_for_the_other_side(string how)
    {
        Ball("enemy", Vector3.Zero);
        var shield = Ball("shield", Vector3.Zero, radius: 2f, trigger: true);
        Step();
        // Drops the begin messages so that only what follows the switch is compared.
        _events.Clear();

        switch (how)
        {
            case "collider off": shield.GetComponent<SphereCollider>().Enabled = false; break;
            case "object off": shield.SetActive(false); break;
            default: World.Destroy(shield); break; // gone at the end of this frame, heard in the next step
        }
        // Two steps, because a destroyed object goes only at the end of the first one's frame and
        // its contacts end in the step after.
        Step(2);
        // Only the enemy's messages are compared; what the shield's own listener hears is left
        // open.
        Assert.Equal(new[] { "enemy-shield" }, _events.Where(e => e.StartsWith("enemy", StringComparison.Ordinal)));
        // Further steps must not report the same end again.
        Step(2);
        Assert.Single(_events, e => e == "enemy-shield");
    }

    [Fact]
    public void Leaving_one_volume_and_entering_another_in_one_step_reports_the_end_first()
    {
        var enemy = Ball("enemy", Vector3.Zero);
        Ball("a", Vector3.Zero, trigger: true);
        Ball("b", new Vector3(10, 0, 0), trigger: true);
        Step();
        _events.Clear();
        // One jump from a to b, 10 apart, puts an end and a beginning into the same step.
        // Listeners can then rely on having left the old volume before they hear of the new one.
        enemy.Transform.Position = new Vector3(10, 0, 0);
        Step();
        Assert.Equal(new[] { "enemy-a", "a-enemy", "enemy+b", "b+enemy" }, _events);
    }

    /// <summary>
    /// Counts beginnings without writing to _events, so a second listener on an object can be
    /// checked apart from Contacts.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Heard;
        protected override void OnTriggerEnter(Collider other) => Heard++;
    }

    [Fact]
    public void Every_listening_component_of_the_colliders_object_hears_the_contact_but_not_those_of_its_parent()
    {
        var parent = World.CreateObject("enemy");
        var parentQuiet = parent.AddComponent<Quiet>();
        var body = Ball("body", Vector3.Zero, parent: parent);
        var second = body.AddComponent<Quiet>();
        // Disabled inside the callback, so it is already off when the contact begins.
        var disabled = body.AddComponent<Quiet>(q => q.Enabled = false);
        // The collider sits on the child, so the parent's listener must stay at zero although it
        // belongs to the same tree.
        Ball("volume", Vector3.Zero, trigger: true);
        Step();
        Assert.Contains("body+volume", _events);
        Assert.Equal(1, second.Heard);
        Assert.Equal(0, disabled.Heard);
        Assert.Equal(0, parentQuiet.Heard);
    }

    [Fact]
    public void Box_colliders_take_part_in_contacts_with_their_rotation_and_scale()
    {
        var wall = World.CreateObject("wall");
        wall.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1, 1, 4); b.IsTrigger = true; });
        wall.AddComponent<Contacts>(c => c.Into = _events);
        // The wall reaches 2 along z, half its size of 4. The ball's centre is 0.2 beyond that
        // face and its radius is 0.3, so they touch.
        var ball = Ball("ball", new Vector3(0, 0, 2.2f), radius: 0.3f);
        Step();
        Assert.Equal(new[] { "wall+ball", "ball+wall" }, _events);

        // After the turn the wall reaches only 0.5 along z, which leaves the ball 1.7 away and
        // ends the contact.
        wall.Transform.EulerAngles = new Vector3(0, 90, 0); // the long side now lies along x
        Step();
        Assert.Equal(new[] { "wall+ball", "ball+wall", "wall-ball", "ball-wall" }, _events);

        ball.Transform.Position = new Vector3(2.2f, 0, 0);
        Step();
        // Four messages from before plus two for the new contact: the wall now reaches 2 along x,
        // and the ball is again 0.2 beyond its end.
        Assert.Equal(6, _events.Count);
    }

    public static TheoryData<Vector3, float, bool> OverlapCases => new()
    {
        // centre, query radius, finds the unit sphere (radius 1) at the origin
        { new Vector3(3, 0, 0), 2f, true },          // exactly touching counts
        { new Vector3(3.01f, 0, 0), 2f, false },
        { new Vector3(0, 0, 0), 0.1f, true },        // inside
        { new Vector3(0, 0, -1.5f), 0.6f, true },
        { new Vector3(0, 5, 0), 1f, false },         // above it: the grid is flat but the test is not
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void Overlap_sphere_finds_the_colliders_touching_the_sphere(Vector3 center, float radius, bool found)
    {
        Ball("unit", Vector3.Zero, radius: 1f);
        Step();
        var results = new List<Collider>();
        // The returned count must agree with the length of the list it fills.
        var n = Physics.OverlapSphere(center, radius, results);
        Assert.Equal(found ? 1 : 0, n);
        Assert.Equal(n, results.Count);
    }

    [Fact]
    public void A_spheres_radius_grows_with_the_largest_axis_of_its_world_scale()
    {
        // As an enemy's shield: a small radius on an object scaled up, under a parent scaled too.
        var carrier = World.CreateObject("carrier");
        // The smallest scale lies along z, the axis the queries come from. A shield scaled axis by
        // axis would reach far less there than the 1.5 expected.
        carrier.Transform.LocalScale = new Vector3(2, 1, 0.5f);
        var shield = Ball("shield", Vector3.Zero, radius: 0.15f, trigger: true, parent: carrier);
        shield.Transform.LocalScale = new Vector3(1, 10, 1); // world scale (2, 10, 0.5): radius 1.5
        Step();
        // Shield and query reach 1.5 + 1 = 2.5 together, so 2.45 hits and 2.55 misses.
        Assert.Single(World.Physics.OverlapSphere(new Vector3(0, 0, 2.45f), 1f));
        Assert.Empty(World.Physics.OverlapSphere(new Vector3(0, 0, 2.55f), 1f));
    }

    [Fact]
    public void Overlap_sphere_includes_triggers_and_new_colliders_and_leaves_out_disabled_ones()
    {
        var solid = Ball("solid", new Vector3(1, 0, 0));
        var trigger = Ball("trigger", new Vector3(-1, 0, 0), trigger: true);
        var off = Ball("off", new Vector3(0, 0, 1));
        off.GetComponent<SphereCollider>().Enabled = false;
        var hidden = Ball("hidden", new Vector3(0, 0, -1));
        hidden.SetActive(false);
        Step();
        // No step follows, so the query itself has to take in the new collider.
        Ball("new this frame", new Vector3(0, 1, 0)); // created after the step, before the query

        var names = World.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name).ToList();
        // Results come in order of creation. All five balls are within reach, which leaves the
        // switches as the only reason for a missing name.
        Assert.Equal(new[] { "solid", "trigger", "new this frame" }, names);

        // Switched off after the step, still filed where the step left them: left out at once.
        solid.GetComponent<SphereCollider>().Enabled = false;
        // The two are switched off in different ways, one by its component and one by its whole
        // object; both must count at once.
        trigger.SetActive(false);
        Assert.Equal(new[] { "new this frame" }, World.Physics.OverlapSphere(Vector3.Zero, 1f).Select(c => c.Name));
    }

    [Fact]
    public void Overlap_sphere_sees_a_collider_moved_since_the_step()
    {
        var enemy = Ball("enemy", new Vector3(20, 0, 0));
        Step();
        // From far out of reach to 0.5 from the query's centre, where the radii reach 1.0.
        enemy.Transform.Position = new Vector3(0.5f, 0, 0);
        Assert.Single(World.Physics.OverlapSphere(Vector3.Zero, 0.5f));
    }

    [Fact]
    public void Overlap_sphere_sees_a_collider_grown_or_carried_by_its_parent_since_the_step()
    {
        var binder = Ball("binder", new Vector3(10, 0, 0), radius: 0.1f, trigger: true);
        var carrier = World.CreateObject("carrier");
        var shield = Ball("shield", new Vector3(-10, 0, 0), parent: carrier);
        Step();

        // 9.5 plus the query's 0.5 is exactly the distance of 10, and exact touching counts.
        binder.GetComponent<SphereCollider>().Radius = 9.5f;
        Assert.Equal(new[] { "binder" }, World.Physics.OverlapSphere(Vector3.Zero, 0.5f).Select(c => c.Name));

        carrier.Transform.Position = new Vector3(10, 0, 0); // the child collider now stands at the origin
        Assert.Equal(new[] { "binder", "shield" }, World.Physics.OverlapSphere(Vector3.Zero, 0.5f).Select(c => c.Name));

        carrier.Transform.Position = new Vector3(40, 0, 0); // and away again, within the same frame
        Assert.Equal(new[] { "binder" }, World.Physics.OverlapSphere(Vector3.Zero, 0.5f).Select(c => c.Name));
        // The binder, 20 away with a reach of 10, does not show up here, so the shield alone is
        // found at 30.
        Assert.Equal(new[] { "shield" }, World.Physics.OverlapSphere(new Vector3(30, 0, 0), 0.5f).Select(c => c.Name));
    }

    [Fact]
    public void A_volume_larger_than_the_grid_handles_still_makes_contacts_and_answers_queries()
    {
        // One enemy is created before the aura and one after it, so a large volume is paired with
        // both older and newer colliders.
        Ball("older enemy", new Vector3(-35, 0, 0));
        Ball("aura", Vector3.Zero, radius: 40f, trigger: true);
        Ball("far enemy", new Vector3(35, 0, 0));
        // At 45 it lies just beyond the aura's reach of 40.5, so the step gives it no contact.
        var grower = Ball("grower", new Vector3(0, 0, 45));
        Step();
        // Sorted, because the order among separate pairs is not what this test checks.
        Assert.Equal(new[] { "aura+far enemy", "aura+older enemy", "far enemy+aura", "older enemy+aura" }, _events.Order());
        Assert.Equal(new[] { "aura", "far enemy" }, World.Physics.OverlapSphere(new Vector3(34, 0, 0), 1.5f).Select(c => c.Name));

        // Grown as large within a frame, beyond where the grid reaches: found by the next query.
        grower.GetComponent<SphereCollider>().Radius = 40f;
        // The grown ball reaches from 45 to 85 along z, while the aura ends at 40, so only the
        // grower can be found at 84.
        Assert.Equal(new[] { "grower" }, World.Physics.OverlapSphere(new Vector3(0, 0, 84), 0.5f).Select(c => c.Name));
    }

    [Fact]
    public void Nested_overlap_queries_fill_their_own_lists_and_a_query_allocates_nothing()
    {
        for (var i = 0; i < 20; i++) Ball($"e{i}", new Vector3(i * 0.5f, 0, 0), radius: 0.2f);
        Step();
        // Room for 32 entries keeps list growth out of the allocation count.
        var outer = new List<Collider>(32);
        var inner = new List<Collider>(32);
        // Runs once before measuring, so that first-call costs fall outside the count. The
        // measured query then refills the same list, which must still hold 5 entries and not 10.
        Physics.OverlapSphere(Vector3.Zero, 2f, outer);
        var total = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        Physics.OverlapSphere(Vector3.Zero, 2f, outer);
        // The outer list is being enumerated while the inner queries run. Had one of them changed
        // it, the enumerator would throw.
        foreach (var c in outer) total += Physics.OverlapSphere(c.Transform.Position, 0.1f, inner);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(5, outer.Count); // the balls at 0 .. 2, reached with their radius
        Assert.Equal(5, total);       // each inner query finds its own ball, and the outer list is intact
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_ray_reaches_the_nearest_collider_that_passes_the_filter()
    {
        Ball("near", new Vector3(0, 0, 5));
        Ball("far", new Vector3(0, 0, 10));
        var box = World.CreateObject("box");
        box.Transform.Position = new Vector3(0, 0, 2);
        box.AddComponent<BoxCollider>();
        Step();

        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out var hit));
        Assert.Equal("box", hit.Collider.Name);
        // The box's near face, half a unit before its centre at 2.
        Assert.Equal(1.5f, hit.Distance, 4);
        // The filter must make the ray pass through the nearer box and go on to the ball, whose
        // surface starts at 5 - 0.5.
        Assert.True(World.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, out hit, c => c is SphereCollider));
        Assert.Equal("near", hit.Collider.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        // The box starts at 1.5, beyond the ray's length of 1.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 1f, out _));
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitX, 100f, out _));
    }

    [Fact]
    public void A_ray_picks_flat_boxes_turned_or_long_through_their_faces_and_not_through_their_bounds()
    {
        // A build pad turned 45 degrees, picked as the camera picks it.
        var pad = World.CreateObject("pad");
        pad.Transform.Position = new Vector3(4, 0, 3);
        pad.Transform.EulerAngles = new Vector3(0, 45, 0);
        pad.AddComponent<BoxCollider>(b => b.Size = new Vector3(2, 0.2f, 2));
        Step();

        // From up and behind at 45 degrees down, onto the top face 0.1 above the centre.
        Assert.True(Physics.Raycast(new Vector3(4, 10, -7), Vector3.Normalize(new Vector3(0, -1, 1)), 100f, out var hit));
        Assert.Equal("pad", hit.Collider.Name);
        // The ray drops 9.9 to reach the top face, and at 45 degrees its path is longer by the
        // square root of 2.
        Assert.Equal(9.9f * MathF.Sqrt(2f), hit.Distance, 3);
        // From below, through the bottom face.
        Assert.True(Physics.Raycast(new Vector3(4, -10, 3), Vector3.UnitY, 100f, out hit));
        Assert.Equal(9.9f, hit.Distance, 3);
        // Straight down near a corner of the turned square: in it, and beside it though within its bounds.
        Assert.True(Physics.Raycast(new Vector3(5.3f, 10, 3), -Vector3.UnitY, 100f, out _));
        // Offsets of 1.2 on both axes fit the bounds of 1.41, but a point in the turned square
        // needs the two to add up to at most 1.41.
        Assert.False(Physics.Raycast(new Vector3(5.2f, 10, 4.2f), -Vector3.UnitY, 100f, out _));
        // Pointing away from it.
        Assert.False(Physics.Raycast(new Vector3(4, 10, 3), Vector3.UnitY, 100f, out _));

        // A long box, such as a trap pad across a road: each axis is held to its own half size.
        var plank = World.CreateObject("plank");
        plank.Transform.Position = new Vector3(20, 0, 0);
        plank.AddComponent<BoxCollider>(b => b.Size = new Vector3(4, 0.2f, 1));
        Step();
        // 1.5 along x is inside the half size of 2.
        Assert.True(Physics.Raycast(new Vector3(21.5f, 10, 0), -Vector3.UnitY, 100f, out hit));
        Assert.Equal("plank", hit.Collider.Name);
        // 0.8 along z is past the half size of 0.5 there, though it would fit the half size along
        // x.
        Assert.False(Physics.Raycast(new Vector3(20, 10, 0.8f), -Vector3.UnitY, 100f, out _));
    }
}
