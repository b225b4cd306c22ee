/*
 * Checks the vector, angle and rotation helpers in MathX against values worked out by hand. Angles
 * are in degrees, given as pitch, yaw and roll about X, Y and Z, with +Z as forward and +Y as up.
 * Near and SameRotation absorb rounding error, while exact equality is kept for results that must
 * land on the target itself. The edge cases are zero or vertical directions, fractions outside 0
 * to 1, empty ranges and angles at the 0 and 360 seam.
 */
using System.Numerics;
using Siegeline.Engine;

public class MathTests
{
    /// <summary>
    /// The tolerance bounds the distance over the three axes together. Callers comparing degrees
    /// pass a wider one.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped; near 1 means equal.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual)
        => Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Some directions are longer than one unit, so the cases also show that length does not affect
    /// the angles.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        // direction, the Euler angles (degrees) of the rotation that faces it with world up
        { new Vector3(0, 0, 1), new Vector3(0, 0, 0) },
        { new Vector3(1, 0, 0), new Vector3(0, 90, 0) },
        { new Vector3(0, 0, -3), new Vector3(0, 180, 0) },
        { new Vector3(-2, 0, 0), new Vector3(0, 270, 0) },
        { new Vector3(1, 0, 1), new Vector3(0, 45, 0) },
        { new Vector3(0, -1, 1), new Vector3(45, 0, 0) },   // looking down is a positive pitch
        { new Vector3(0, 1, 1), new Vector3(315, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void A_look_rotation_faces_its_direction_with_world_up_and_has_the_expected_angles(Vector3 direction, Vector3 euler)
    {
        var q = MathX.LookRotation(direction, Vector3.UnitY);
        Near(Vector3.Normalize(direction), Vector3.Transform(Vector3.UnitZ, q));
        var right = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0f, right.Y, 4); // no roll: right stays level
        // Angles are compared as plain numbers here, so 359.99 in place of 0 would fail although
        // the rotation is nearly the same.
        Near(euler, MathX.ToEulerDegrees(q), 1e-2f);
    }

    [Fact]
    public void A_look_rotation_straight_up_or_of_nothing_is_still_a_rotation()
    {
        // Direction and up are parallel, which leaves the sideways axis undefined, so only the
        // forward direction is checked.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathX.LookRotation(Vector3.UnitY, Vector3.UnitY)));
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 45f)]
    [InlineData(1f, 90f)]
    [InlineData(1.7f, 90f)]   // the fraction is clamped ...
    [InlineData(-0.3f, 0f)]   // ... at both ends
    public void Rotation_interpolation_clamps_its_fraction_and_returns_a_unit_rotation(float t, float yaw)
    {
        var q = MathX.Lerp(Quaternion.Identity, MathX.FromEulerDegrees(0, 90, 0), t);
        // Blending the components alone is not enough: halfway from no turn to 90 degrees gives
        // about (0, 0.354, 0, 0.854), whose length is only 0.924.
        Assert.Equal(1f, q.Length(), 5);
        Assert.Equal(yaw, MathX.ToEulerDegrees(q).Y, 2);
    }

    public static TheoryData<Vector3> EulerCases => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(0, 90, 0),
        new Vector3(0, 359, 0),
        new Vector3(30, 0, 0),
        new Vector3(0, 0, 20),
        new Vector3(10, 200, 30),
        new Vector3(300, 45, 350),
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_degrees_round_trip_in_the_range_0_to_360(Vector3 degrees)
    {
        var back = MathX.ToEulerDegrees(MathX.FromEulerDegrees(degrees));
        Near(degrees, back, 1e-2f);
        // Compares the rotations too, since the same turn can be written as different angle
        // triples.
        SameRotation(MathX.FromEulerDegrees(degrees), MathX.FromEulerDegrees(back));
    }

    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-0f, 0f)]
    public void Angles_read_back_in_the_range_0_to_360(float yaw, float expected)
    {
        var y = MathX.ToEulerDegrees(MathX.FromEulerDegrees(0, yaw, 0)).Y;
        Assert.Equal(expected, y, 2);
        // Rounded to two decimals, -0.001 would pass for 0; the range check refuses it.
        Assert.True(y >= 0f && y < 360f);
    }

    [Fact]
    public void Euler_angles_apply_roll_then_pitch_then_yaw()
    {
        // Pitch first takes forward from +Z to -Y, and the yaw about Y leaves it there. With yaw
        // first, forward would go to +X and the pitch about X would not move it.
        var q = MathX.FromEulerDegrees(90, 90, 0);
        // Pitched down a quarter, then turned: forward points down, right points to world -Z.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, q));
        Near(-Vector3.UnitZ, Vector3.Transform(Vector3.UnitX, q));
    }

    public static TheoryData<Vector3, Vector3, float, Vector3> MoveCases => new()
    {
        { Vector3.Zero, new Vector3(10, 0, 0), 3f, new Vector3(3, 0, 0) },
        { Vector3.Zero, new Vector3(0.3f, 0.1f, 0.7f), 5f, new Vector3(0.3f, 0.1f, 0.7f) }, // lands exactly, no overshoot
        { new Vector3(1, 2, 3), new Vector3(1, 2, 3), 1f, new Vector3(1, 2, 3) },
        { Vector3.Zero, new Vector3(0, 0, 4), 0f, Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(MoveCases))]
    public void Move_towards_steps_at_most_the_given_distance_and_lands_exactly(Vector3 from, Vector3 to, float max, Vector3 expected)
    {
        var result = MathX.MoveTowards(from, to, max);
        // Cases that reach the target need exact equality, so a result a rounding error away
        // fails.
        if (expected == to) Assert.Equal(to, result); // bit for bit
        else Near(expected, result);
    }

    [Fact]
    public void Repeated_steps_arrive_on_the_target_itself()
    {
        var target = new Vector3(7.3f, 0.2f, -4.1f);
        var p = Vector3.Zero;
        // The target is about 8.38 away, so steps of 0.37 arrive on the 23rd; the limit of 100
        // ends the loop if the point never lands exactly.
        for (var i = 0; i < 100 && p != target; i++) p = MathX.MoveTowards(p, target, 0.37f);
        Assert.Equal(target, p);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(3f, 1f)]
    public void Clamp01_scalar_lerp_and_its_inverse_clamp(float t, float expected)
    {
        Assert.Equal(expected, MathX.Clamp01(t));
        // From 2 to 12, so neither end is zero; the inverse takes the value back to the fraction.
        Assert.Equal(2f + expected * 10f, MathX.Lerp(2f, 12f, t), 5);
        // For a fraction of 0.25 the value is 4.5, and (4.5 - 2) / 10 gives 0.25 back. A fraction
        // of 3 gives 32, beyond the range, and is clamped to 1.
        Assert.Equal(expected, MathX.InverseLerp(2f, 12f, 2f + t * 10f), 5);
        // With the ends swapped the same 4.5 lies at (4.5 - 12) / -10 = 0.75, so a falling range
        // must work too.
        Assert.Equal(1f - expected, MathX.InverseLerp(12f, 2f, 2f + t * 10f), 5);
    }

    /// <summary>
    /// With both ends at 3 the plain formula would divide 4 by 0 and give infinity, which clamping
    /// would turn into 1.
    /// </summary>
    [Fact]
    public void The_inverse_lerp_of_an_empty_range_is_zero()
        => Assert.Equal(0f, MathX.InverseLerp(3f, 3f, 7f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(359.5f, 359.5f)]
    [InlineData(360f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(-720f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-1e-6f, 0f)]   // would round to 360 itself
    public void Wrapping_gives_an_angle_in_0_to_360_and_never_360_or_negative_zero(float degrees, float expected)
    {
        // Floats near 360 are about 0.00003 apart, so adding 360 to -0.000001 gives exactly 360,
        // which has to become 0.
        var w = MathX.Wrap360(degrees);
        Assert.Equal(expected, w, 4);
        Assert.InRange(w, 0f, 359.9999f);
        // Equality treats -0 and 0 as the same, so the sign needs its own check; the float
        // remainder of -720 by 360 is -0.
        Assert.False(float.IsNegative(w));
    }
}
