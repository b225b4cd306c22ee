using System.Collections;
using System.Numerics;
using Siegeline.Engine;

public class LifecycleTests
{
    private sealed class Probe : Behaviour
    {
        public List<string> Calls = new();
        protected override void Awake() => Calls.Add("awake");
        protected override void OnEnable() => Calls.Add("enable");
        protected override void Start() => Calls.Add("start");
        protected override void Update() => Calls.Add("update");
        protected override void OnDisable() => Calls.Add("disable");
        protected override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void A_template_instance_goes_through_every_call_in_order()
    {
        var world = new World();
        var template = new Template("probe", root => root.AddComponent<Probe>());
        var obj = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var probe = obj.GetComponent<Probe>();
        Assert.Equal(new[] { "awake", "enable" }, probe.Calls);

        world.Step(1 / 60f);
        world.Step(1 / 60f);
        world.Destroy(obj);
        Assert.False(obj.IsDestroyed); // removal takes effect at the end of the frame
        world.Step(1 / 60f);

        Assert.True(obj.IsDestroyed);
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "update", "disable", "destroy" }, probe.Calls);
    }
}
