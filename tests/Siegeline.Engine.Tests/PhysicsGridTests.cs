using System.Numerics;
using Siegeline.Engine;

/// <summary>The grid behind contacts and queries: large volumes, far-apart objects, moves within a frame, a grid kept from step to step.</summary>
public class PhysicsGridTests : EngineTest
{
    private sealed class Counter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    private (SceneObject Obj, Counter Counter) Ball(Vector3 at, float radius, bool trigger)
    {
        var obj = World.CreateObject("ball");
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>(c => { c.Radius = radius; c.IsTrigger = trigger; });
        return (obj, obj.AddComponent<Counter>());
    }

    [Theory]
    [InlineData(3f, 2f)]     // two volumes sharing dozens of cells
    [InlineData(12f, 10f)]   // too large for cells: tested against everything
    [InlineData(12f, 0.3f)]  // one too large, one small
    public void Overlapping_volumes_of_any_size_begin_and_end_one_contact(float ra, float rb)
    {
        var (a, ca) = Ball(Vector3.Zero, ra, trigger: true);
        var (_, cb) = Ball(new Vector3(ra * 0.5f, 0, 0), rb, trigger: true);
        Step(3);
        Assert.Equal((1, 0), (ca.Enters, ca.Exits));
        Assert.Equal((1, 0), (cb.Enters, cb.Exits));
        Assert.Equal(1, World.Physics.ContactCount);
        a.Transform.Position = new Vector3(500, 0, 0);
        Step(2);
        Assert.Equal((1, 1), (ca.Enters, ca.Exits));
        Assert.Equal((1, 1), (cb.Enters, cb.Exits));
    }

    [Fact]
    public void Pairs_far_apart_from_each_other_still_touch_when_the_world_is_wide()
    {
        var pairs = new[] { Vector3.Zero, new Vector3(90_000, 0, -70_000), new Vector3(-40_000, 0, 60_000) };
        var counters = new List<Counter>();
        foreach (var at in pairs)
        {
            counters.Add(Ball(at, 0.5f, trigger: true).Counter);
            counters.Add(Ball(at + new Vector3(0.6f, 0, 0), 0.5f, trigger: false).Counter);
            Ball(at + new Vector3(5f, 0, 0), 0.5f, trigger: false); // near, not touching
        }
        Step();
        Assert.All(counters, c => Assert.Equal(1, c.Enters));
        Assert.Equal(pairs.Length, World.Physics.ContactCount);
    }

    [Fact]
    public void A_query_finds_what_moved_out_of_the_grid_earlier_in_the_same_frame()
    {
        for (var i = 0; i < 10; i++) Ball(new Vector3(i, 0, 0), 0.4f, trigger: false);
        var (runner, _) = Ball(new Vector3(3, 0, 0), 0.4f, trigger: false);
        Step();
        runner.Transform.Position = new Vector3(-300, 0, 200);
        var near = new List<Collider>();
        World.Physics.OverlapSphere(new Vector3(-300, 0, 200), 1f, near);
        Assert.Equal(new[] { runner.GetComponent<SphereCollider>() }, near);
        World.Physics.OverlapSphere(new Vector3(3, 0, 0), 0.5f, near);
        Assert.Single(near); // only the one still standing there
    }

    [Fact]
    public void A_collider_at_an_impossible_place_touches_nothing_and_leaves_the_rest_working()
    {
        var (lost, lostCounter) = Ball(new Vector3(float.NaN, 0, 0), 0.5f, trigger: true);
        var (_, a) = Ball(Vector3.Zero, 0.5f, trigger: true);
        var (_, b) = Ball(new Vector3(0.5f, 0, 0), 0.5f, trigger: false);
        Step(2);
        Assert.Equal(0, lostCounter.Enters);
        Assert.Equal((1, 1), (a.Enters, b.Enters));
        Assert.Equal(2, World.Physics.OverlapSphere(Vector3.Zero, 1f).Length);
        Assert.Empty(Errors);
        Assert.NotNull(lost);
    }
    /// <summary>Whether two colliders touch by the rules of a contact, tested directly, shapes as of now.</summary>
    private static bool Touching(Collider a, Collider b)
        => a.IsActiveAndEnabled && b.IsActiveAndEnabled && (a.IsTrigger || b.IsTrigger)
        && a.Transform.Root != b.Transform.Root
        && Collider.AabbOverlap(a, b) && a.Overlaps(b);

    [Fact]
    public void Contacts_and_queries_match_a_test_of_every_pair_while_colliders_wander_grow_switch_kind_and_come_and_go()
    {
        var rng = new Random(11);
        var colliders = new List<Collider>();
        var counters = new Dictionary<Collider, Counter>();
        for (var i = 0; i < 80; i++)
        {
            var at = new Vector3(rng.NextSingle() * 40f, rng.NextSingle() * 2f, rng.NextSingle() * 40f);
            // Every eighth rides on another object, so its parent's moves carry it.
            var obj = i % 8 == 7 ? colliders[i - 1].SceneObject.AddChild("rider") : World.CreateObject("wanderer");
            obj.Transform.Position = at;
            Collider c = i % 5 == 4
                ? obj.AddComponent<BoxCollider>(b => { b.Size = new Vector3(1f + i % 3, 1f, 0.5f + i % 2); b.IsTrigger = i % 2 == 0; })
                : obj.AddComponent<SphereCollider>(s => { s.Radius = 0.3f + i % 4 * 0.6f; s.IsTrigger = i % 3 == 0; });
            if (c is BoxCollider) obj.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i);
            colliders.Add(c);
            counters[c] = obj.AddComponent<Counter>();
        }
        var near = new List<Collider>();

        for (var frame = 0; frame < 400; frame++)
        {
            foreach (var c in colliders)
            {
                var t = c.Transform;
                var roll = rng.NextSingle();
                if (roll < 0.6f) t.Position += new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f) * 0.4f; // within a cell or into the next
                else if (roll < 0.62f) t.Position = new Vector3(rng.NextSingle() * 300f - 150f, 0, rng.NextSingle() * 300f - 150f); // far, out of the grid
                else if (roll < 0.64f) t.Position = new Vector3(rng.NextSingle() * 40f, 0, rng.NextSingle() * 40f); // back among the crowd
                else if (roll < 0.65f && c is SphereCollider s) s.Radius = s.Radius > 5f ? 0.5f : 30f; // too large for cells and back
                else if (roll < 0.66f) c.IsTrigger = !c.IsTrigger;
                else if (roll < 0.67f) c.Enabled = !c.Enabled;
            }

            // A query right after the moves sees everything where it now is.
            var centre = new Vector3(rng.NextSingle() * 40f, 0, rng.NextSingle() * 40f);
            var radius = rng.NextSingle() * 4f;
            World.Physics.OverlapSphere(centre, radius, near);
            var expected = colliders.Where(c => c.IsActiveAndEnabled && c.OverlapsSphere(centre, radius)).OrderBy(c => c.Id);
            Assert.Equal(expected, near);

            Step();
            for (var i = 0; i < colliders.Count; i++)
                for (var j = i + 1; j < colliders.Count; j++)
                    Assert.True(Touching(colliders[i], colliders[j]) == World.Physics.InContact(colliders[i], colliders[j]),
                        $"frame {frame}: {i} and {j} touching {Touching(colliders[i], colliders[j])}");
        }

        // Every contact that began has ended or is still on, and every one on was heard beginning.
        foreach (var c in colliders)
        {
            var on = colliders.Count(o => o != c && World.Physics.InContact(c, o));
            Assert.Equal(on, counters[c].Enters - counters[c].Exits);
        }
        Assert.True(World.Physics.ContactCount > 0);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(0.3f, 0f)]    // within the cells it is filed in
    [InlineData(2.5f, 0f)]    // into the next cells
    [InlineData(-400f, 300f)] // out of the grid
    public void A_collider_moved_after_the_step_is_found_by_the_next_query_at_its_new_place_only(float dx, float dz)
    {
        for (var i = 0; i < 10; i++) Ball(new Vector3(i * 3, 0, 10), 0.4f, trigger: false);
        var (mover, _) = Ball(new Vector3(5, 0, 0), 0.5f, trigger: false);
        var collider = mover.GetComponent<SphereCollider>();
        Step(3);
        var from = mover.Transform.Position;
        var to = from + new Vector3(dx, 0, dz);
        mover.Transform.Position = to;
        var near = new List<Collider>();

        // Each query touches the ball's near side only: the far side of it is always beyond reach.
        World.Physics.OverlapSphere(to + new Vector3(0.6f, 0, 0), 0.2f, near);
        Assert.Equal(new[] { collider }, near);
        World.Physics.OverlapSphere(from - new Vector3(0.6f, 0, 0), 0.2f, near);
        Assert.Empty(near);

        // And back again within the frame: found there, and no longer where it went.
        mover.Transform.Position = from;
        World.Physics.OverlapSphere(from - new Vector3(0.6f, 0, 0), 0.2f, near);
        Assert.Equal(new[] { collider }, near);
        World.Physics.OverlapSphere(to + new Vector3(0.6f, 0, 0), 0.2f, near);
        Assert.Empty(near);
    }

    /// <summary>
    /// Colliders below a moved root, two on one object, switched off and on again between
    /// moves, on an object whose other components come first: after each move a query finds
    /// exactly the ones switched on, at the new place and not at the old one.
    /// </summary>
    [Theory]
    [InlineData(1f)]     // a short step
    [InlineData(7f)]     // into other cells
    [InlineData(-500f)]  // out of the grid
    public void Every_switched_on_collider_below_a_moved_object_is_found_at_its_new_place(float dx)
    {
        for (var i = 0; i < 8; i++) Ball(new Vector3(i * 3, 0, 12), 0.4f, trigger: false);
        var root = World.CreateObject("root");
        var body = root.AddChild("Arm").AddChild("Body");
        body.AddComponent<Counter>();
        var solid = body.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        var trigger = body.AddComponent<SphereCollider>(c => { c.Radius = 0.3f; c.IsTrigger = true; });
        var near = new List<Collider>();
        var at = Vector3.Zero;
        Collider[] Found(Vector3 place)
        {
            World.Physics.OverlapSphere(place, 0.1f, near);
            return near.ToArray();
        }

        // Each switch first, then a move, then a step so the next move starts from a kept grid.
        var steps = new (Collider Off, Collider On)[] { (null, null), (solid, null), (trigger, solid), (null, trigger), (null, null) };
        foreach (var (off, on) in steps)
        {
            if (off != null) off.Enabled = false;
            if (on != null) on.Enabled = true;
            var from = at;
            at += new Vector3(dx, 0, 0);
            root.Transform.Position = at;
            var live = new[] { solid, trigger }.Where(c => c.Enabled).ToArray();
            Assert.Equal(live, Found(at));
            Assert.Empty(Found(from));
            Step();
            Assert.Equal(live, Found(at));
        }
    }

    /// <summary>
    /// A large volume covers a block of cells; a small ball stands at every place around and in
    /// it, so the first cell the two share lies in every part of the block: its first column,
    /// its first row, its corner, inside it, and past its edges on every side.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_small_ball_anywhere_in_or_at_the_edge_of_a_large_volume_makes_one_contact_exactly_when_it_touches(bool smallIsTrigger)
    {
        var (big, bigCounter) = Ball(new Vector3(0.3f, 0, 0.7f), 3.1f, trigger: true);
        var balls = new List<(Collider Collider, Counter Counter)>();
        for (var x = -4.5f; x <= 4.5f; x += 0.75f)
            for (var z = -4.5f; z <= 4.5f; z += 0.75f)
            {
                var (o, counter) = Ball(new Vector3(x, 0, z), 0.3f, smallIsTrigger);
                balls.Add((o.GetComponent<SphereCollider>(), counter));
            }
        var bigCollider = big.GetComponent<SphereCollider>();
        Step(2);
        var touching = 0;
        foreach (var (c, counter) in balls)
        {
            var touches = Vector3.Distance(c.Transform.Position, big.Transform.Position) <= 3.4f;
            Assert.Equal(touches, World.Physics.InContact(bigCollider, c));
            Assert.Equal(touches ? 1 : 0, counter.Enters);
            if (touches) touching++;
        }
        Assert.Equal(touching, bigCounter.Enters);
        Assert.InRange(touching, 40, balls.Count - 40);
        // The small balls stand apart from each other: those are all the contacts there are.
        Assert.Equal(touching, World.Physics.ContactCount);
    }

    /// <summary>Two large volumes sharing a block of cells, the second to every side of the first.</summary>
    [Theory]
    [InlineData(2.5f, 0f)]
    [InlineData(-2.5f, 0f)]
    [InlineData(0f, 2.5f)]
    [InlineData(0f, -2.5f)]
    [InlineData(2.5f, 2.5f)]
    [InlineData(-2.5f, 2.5f)]
    [InlineData(2.5f, -2.5f)]
    [InlineData(-2.5f, -2.5f)]
    public void Two_large_volumes_that_share_many_cells_make_one_contact_whichever_side_one_lies(float dx, float dz)
    {
        var (_, a) = Ball(new Vector3(10.1f, 0, 10.3f), 2.6f, trigger: true);
        var (_, b) = Ball(new Vector3(10.1f + dx, 0, 10.3f + dz), 2.2f, trigger: false);
        Step(3);
        Assert.Equal((1, 0), (a.Enters, a.Exits));
        Assert.Equal((1, 0), (b.Enters, b.Exits));
        Assert.Equal(1, World.Physics.ContactCount);
    }

    /// <summary>
    /// One collider stands still while another walks into it and out again, and one that stands
    /// still grows and shrinks round another that stands still: the step must see each one
    /// where and as large as it is now, whichever of the two moved.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Contacts_begin_and_end_when_one_collider_stops_and_another_moves_into_it_or_a_still_one_grows(bool box)
    {
        var (still, stillCounter) = Ball(new Vector3(-6, 0, 0), 0.5f, trigger: true);
        Collider stillCollider = still.GetComponent<SphereCollider>();
        var walker = World.CreateObject("walker");
        walker.Transform.Position = new Vector3(6, 0, 0);
        Collider walkerCollider = box
            ? walker.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f))
            : walker.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        var walkerCounter = walker.AddComponent<Counter>();
        // The still one arrives where it will stand, then stops there.
        for (var i = 0; i < 6; i++)
        {
            still.Transform.Position += new Vector3(1, 0, 0);
            Step();
        }
        Step(3);
        Assert.Equal(0, World.Physics.ContactCount);

        // The walker crosses it in small steps; the contact holds exactly while the two touch.
        var inside = 0;
        for (var x = 6f; x >= -6f; x -= 0.25f)
        {
            walker.Transform.Position = new Vector3(x, 0, 0.1f);
            Step();
            var touches = box ? MathF.Abs(x) <= 1f : Vector3.Distance(walker.Transform.Position, still.Transform.Position) <= 1f;
            Assert.Equal(touches, World.Physics.InContact(stillCollider, walkerCollider));
            if (touches) inside++;
        }
        Assert.True(inside > 4);
        Assert.Equal((1, 1), (stillCounter.Enters, stillCounter.Exits));
        Assert.Equal((1, 1), (walkerCounter.Enters, walkerCounter.Exits));

        // Both stand still now, the walker at 2; the still one grows to meet it and shrinks back.
        walker.Transform.Position = new Vector3(2, 0, 0);
        Step(2);
        var sphere = (SphereCollider)stillCollider;
        sphere.Radius = 1.6f;
        Step();
        Assert.True(World.Physics.InContact(stillCollider, walkerCollider));
        sphere.Radius = 0.5f;
        Step();
        Assert.False(World.Physics.InContact(stillCollider, walkerCollider));
        Assert.Equal((2, 2), (stillCounter.Enters, stillCounter.Exits));
        Assert.Equal((2, 2), (walkerCounter.Enters, walkerCounter.Exits));
    }

    [Fact]
    public void A_solid_collider_made_a_trigger_begins_its_contacts_at_the_next_step_and_ends_them_when_made_solid_again()
    {
        var (a, ca) = Ball(Vector3.Zero, 0.5f, trigger: false);
        var (_, cb) = Ball(new Vector3(0.5f, 0, 0), 0.5f, trigger: false);
        Step(3);
        Assert.Equal(0, World.Physics.ContactCount);
        a.GetComponent<SphereCollider>().IsTrigger = true;
        Step();
        Assert.Equal((1, 1), (ca.Enters, cb.Enters));
        a.GetComponent<SphereCollider>().IsTrigger = false;
        Step();
        Assert.Equal((1, 1), (ca.Exits, cb.Exits));
        Assert.Equal(0, World.Physics.ContactCount);
    }
}
