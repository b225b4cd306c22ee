/*
 * Checks how the volume of a buffer widens the range of turrets and laser beamers: every buffer
 * volume over a unit adds 1 to its range, and leaving a volume takes that 1 away again. Receiver
 * hides which of the two unit kinds is under test and returns functions that read its range and
 * its buff flag. The tests place volumes and units, step so that enter and leave events arrive,
 * and read those values. The flag is not a count: it follows the latest event, while the range
 * keeps the sum.
 */
using System.Numerics;
using Siegeline.Engine;

public class BufferTests : DefenceTest
{
    /// <summary>A turret or a laser beamer, and a way to read its live range and buff flag.</summary>
    private (Func<float> Range, Func<bool> Buffed) Receiver(string kind, Vector3 at)
    {
        if (kind == "turret")
        {
            var t = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f), at);
            var b = t.GetComponent<BuffAction>();
            // Returns functions instead of values, because the tests read the range several times
            // after moving things; a copied number would stay at the spawn value.
            return (() => t.range, () => b.isBuffed);
        }
        var l = Spawn<D_Unit_Turret_LaserBeamer>(DefenceKit.Laser(range: 5f), at);
        var bl = l.GetComponent<BuffActionLaser>();
        return (() => l.range, () => bl.isBuffed);
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("laser beamer")]
    public void A_buffer_widens_the_range_of_units_beside_it_from_its_first_frame(string kind)
    {
        // The unit's centre lies 2.3 from the buffer, outside the radius of 2, so the buff depends
        // on the unit's own body overlapping the volume.
        var (range, buffed) = Receiver(kind, new Vector3(2.3f, 0f, 0f));
        Step(5);
        Assert.Equal(5f, range());

        var buffer = Spawn<D_Unit_Buffer>(DefenceKit.Buffer(radius: 2f, buildLength: 1f), Vector3.Zero);
        Step(2);

        // Two frames into a build of 1 s the buffer is not ready, yet the range has already grown.
        // The buff must not be made to wait for the ready state.
        Assert.False(buffer.isDefUnitReady);
        Assert.Equal(6f, range());
        Assert.True(buffed());
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("laser beamer")]
    public void Each_volume_counts_on_its_own_and_leaving_one_takes_back_only_its_unit(string kind)
    {
        // The two volumes sit 1.5 to either side and have a radius of 2, so both cover the origin:
        // 5 + 1 + 1 = 7.
        var first = Spawn(DefenceKit.Buffer(radius: 2f), new Vector3(-1.5f, 0f, 0f));
        Spawn(DefenceKit.Buffer(radius: 2f), new Vector3(1.5f, 0f, 0f));
        Step(2);
        // Built inside two standing volumes.
        var (range, buffed) = Receiver(kind, Vector3.Zero);
        Step(2);
        Assert.Equal(7f, range());
        Assert.True(buffed());

        // Moves the buffer away instead of destroying it, so the unit gets a leave event from one
        // volume while it still stands in the other: 7 - 1 = 6.
        first.Transform.Position = new Vector3(-20f, 0f, 0f);
        Step(2);
        Assert.Equal(6f, range());
        Assert.False(buffed()); // only the last event is told

        first.Transform.Position = new Vector3(-1.5f, 0f, 0f);
        Step(2);
        // Coming back adds exactly 1 again, so repeated crossings must not let the range drift.
        Assert.Equal(7f, range());
    }

    [Fact]
    public void Raising_the_radius_reaches_a_turret_further_away_from_that_frame_on()
    {
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f), new Vector3(4f, 0f, 0f));
        var buffer = Spawn<D_Unit_Buffer>(DefenceKit.Buffer(radius: 2f), Vector3.Zero);
        Step(5);
        Assert.Equal(5f, turret.range);
        Assert.Equal(2f, buffer.collider.Radius);

        // Changes the value on the running component. The collider has to follow it, and the
        // enlarged volume then reaches the turret's body, although its centre is 4 away.
        buffer.rangeRadius = 3.6f;
        Step(2);
        Assert.Equal(3.6f, buffer.collider.Radius);
        Assert.Equal(6f, turret.range);
    }

    [Fact]
    public void A_buff_changes_the_range_and_nothing_else()
    {
        var turret = Spawn<D_Unit_Turret>(DefenceKit.Turret(range: 5f, fireRate: 2f, turnSpeed: 7f), Vector3.Zero);
        Spawn(DefenceKit.Buffer(radius: 2f), new Vector3(1f, 0f, 0f));
        Step(5);
        // Compares the three values at once: range goes from 5 to 6, while the fire rate of 2 and
        // the turn speed of 7 stay as they were spawned.
        Assert.Equal((6f, 2f, 7f), (turret.range, turret.fireRate, turret.turnSpeed));
    }

    [Theory]
    [InlineData("turret")]
    [InlineData("laser beamer")]
    public void Volumes_of_other_tags_coming_and_going_leave_the_range_alone(string kind)
    {
        // A buffer in reach, so there is a buff that a wrongly counted leave could take away.
        Spawn(DefenceKit.Buffer(radius: 2f), new Vector3(0f, 0f, -1.5f));
        var (range, buffed) = Receiver(kind, Vector3.Zero);
        var other = World.CreateObject("Other volume");
        other.Tag = "Binder";
        other.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
        // A carrier's shield bubble passing over the unit.
        var carrier = SpawnEnemy(new Vector3(1f, 0f, 0f), shieldHealth: 100f, shieldRadius: 2f);
        Step(3);
        Assert.Equal(6f, range());
        Assert.True(buffed());

        // Takes both foreign volumes away, since the leave handler needs the same tag check as the
        // enter handler. Without it the range would drop below 6 here.
        other.Transform.Position = new Vector3(0f, 0f, 30f);
        carrier.Transform.Position = new Vector3(-30f, 0f, 0f);
        Step(3);
        Assert.Equal(6f, range());
        Assert.True(buffed());
    }

    [Fact]
    public void A_ready_buffer_idles_and_its_idle_clip_sounds()
    {
        var idles = 0;
        D_Unit_Buffer.OnBuffer_IdleSFX += () => idles++;
        var buffer = Ready(Spawn<D_Unit_Buffer>(DefenceKit.Buffer(), Vector3.Zero));
        Step(2);
        Assert.Equal(DefenceKit.Idle, buffer._animController.CurrentState);

        Step(150); // the idle clip is 1 s long with its sound half-way
        Assert.Equal(DefenceKit.Idle, buffer._animController.CurrentState);
        // 150 frames are 2.5 s, and the sound comes once per second of clip, so two or three are
        // heard depending on where in the clip the counting began.
        Assert.InRange(idles, 2, 3);
    }
}
