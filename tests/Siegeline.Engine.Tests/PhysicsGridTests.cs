using System.Numerics;
using Siegeline.Engine;

/// <summary>The grid behind contacts and queries: large volumes, far-apart objects, moves within a frame.</summary>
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
}
