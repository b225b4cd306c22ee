/*
 * Tests the shield an enemy carries: whom it protects, when it breaks, its bar and its pulse.
 * Convoy sets up one carrier, two enemies in reach and one out of reach, and the tests then damage
 * the shield directly or place tagged trigger volumes in it. Protection is a flag on each enemy.
 * Contacts set and clear it as frames run, so a frame must follow a spawn or a removal, whereas a
 * breaking hit clears it within the call.
 */
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

public class EnemyShieldTests : SessionTest
{
    private Enemy _carrier;
    private Enemy_Shield _shield;
    private Enemy _escortA, _escortB, _far;

    // A carrier with a shield of radius 5 at the origin, two escorts inside it and one outside.
    private void Convoy(float shieldHealth = 50f)
    {
        _carrier = SpawnEnemy(new EnemyKind { ShieldHealth = shieldHealth }, Vector3.Zero);
        _shield = _carrier.GetComponentInChildren<Enemy_Shield>();
        _escortA = SpawnEnemy(new EnemyKind(), new Vector3(3, 0, 0));
        _escortB = SpawnEnemy(new EnemyKind(), new Vector3(0, 0, -4.4f));
        _far = SpawnEnemy(new EnemyKind(), new Vector3(12, 0, 0));
        // Contacts are found while a frame runs; before this one nobody would be protected yet.
        Step();
    }

    private Image ShieldFill => _shield._ShieldBar._ShieldBarSprite;

    [Fact]
    public void A_standing_shield_protects_the_enemies_it_touches_but_not_its_carrier()
    {
        Convoy();
        Assert.Same(_carrier, _shield.enemy);
        Assert.Same(_shield.GetComponent<SphereCollider>(), _shield.shieldCollider);
        Assert.Same(_shield.GetComponent<MeshRenderer>(), _shield.shield_renderer);
        Assert.True(_shield.GetShieldStatus());
        Assert.Equal(50f, _shield.current_shieldHealth);
        Assert.True(_carrier.hasShield);
        Assert.False(_carrier.isProtected);       // its own volume is part of its own object tree
        Assert.True(_escortA.isProtected);
        Assert.True(_escortB.isProtected);
        Assert.False(_far.isProtected);
        // The bar is hidden until the first hit, although its fill is already at full.
        Assert.False(_shield._ShieldBar_Canvas_GO.ActiveSelf);
        Assert.Equal(1f, ShieldFill.FillAmount);
    }

    /// <summary>
    /// The fill is the health left out of 50: a hit of 20 leaves 30, or 0.6, and 49.5 leaves 0.5,
    /// or 0.01. A hit of 80 takes the health below zero, and the fill stops at 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20f }, false, 0.6f)]
    [InlineData(new[] { 49.5f }, false, 0.01f)]
    [InlineData(new[] { 50f }, true, 0f)]          // exactly zero breaks it
    [InlineData(new[] { 30f, 20f }, true, 0f)]
    [InlineData(new[] { 80f }, true, 0f)]
    public void Anti_shield_damage_breaks_the_shield_at_zero(float[] hits, bool breaks, float fill)
    {
        Convoy();
        foreach (var h in hits) _shield.TakeShieldDamage(h);

        Assert.Equal(!breaks, _shield.GetShieldStatus());
        Assert.Equal(!breaks, _shield.shieldOn);
        Assert.Equal(fill, ShieldFill.FillAmount, 4);
        Assert.Equal(!breaks, _shield._ShieldBar_Canvas_GO.ActiveSelf);   // a breaking hit hides the bar
        Assert.Equal(!breaks, _shield.shieldCollider.Enabled);
        Assert.Equal(!breaks, _shield.shield_renderer.Enabled);
        Assert.Equal(!breaks, _carrier.hasShield);
        Assert.Equal(breaks ? 0f : 5f, _shield.range);
        // Unprotected at once, before any contact could end.
        Assert.Equal(!breaks, _escortA.isProtected);
        Assert.Equal(!breaks, _escortB.isProtected);
        // Damage beyond the shield's health is not passed on: the 30 left over from a hit of 80
        // does not reach the carrier.
        Assert.Equal(100f, _carrier.currentEnemyHealth);

        // The frames give the contacts time to end, which must not change what the breaking hit
        // already settled.
        Step(3);
        Assert.Equal(!breaks, _escortA.isProtected);
        Assert.False(_carrier.SceneObject.IsDestroyed);  // a broken shield never takes the carrier with it
    }

    [Fact]
    public void A_broken_shield_stays_broken_and_further_damage_only_refreshes_its_hidden_bar()
    {
        Convoy();
        _shield.TakeShieldDamage(60f);
        _escortA.isProtected = true;   // as if it stood in another carrier's shield as well
        // The break steps must not run a second time, since they would clear the flag that was
        // just set by hand.
        _shield.TakeShieldDamage(5f);
        // The health is not held at zero: 50 - 60 - 5 gives -15.
        Assert.Equal(-15f, _shield.current_shieldHealth);
        Assert.False(_shield.GetShieldStatus());
        Assert.False(_shield._ShieldBar_Canvas_GO.ActiveSelf);
        Assert.Equal(0f, _shield.range);
        Assert.True(_escortA.isProtected);
        Step(10);
        Assert.False(_shield.shieldCollider.Enabled);
        Assert.False(_carrier.hasShield);
    }

    [Fact]
    public void An_enemy_in_two_shields_loses_its_protection_when_either_breaks()
    {
        Convoy();
        // With radius 5 around x 5 this shield spans x 0 to 10, which takes in the escort at x 3
        // and just touches the first carrier at the origin.
        var second = SpawnEnemy(new EnemyKind { ShieldHealth = 50f }, new Vector3(5, 0, 0));
        Step();
        Assert.True(_escortA.isProtected);         // at x 3, inside both
        Assert.True(_carrier.isProtected);         // the other shield reaches the first carrier
        second.GetComponentInChildren<Enemy_Shield>().TakeShieldDamage(50f);
        Assert.False(_escortA.isProtected);
        Assert.False(_carrier.isProtected);
        // It stands at (0, 0, -4.4), about 6.7 from the second carrier, and only the first shield
        // covers it.
        Assert.True(_escortB.isProtected);         // out of the broken one's range
        // The escort is still inside the first shield, but a contact that merely goes on does not
        // set the flag again.
        Step(2);
        Assert.False(_escortA.isProtected);        // the flag keeps no count
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_carrier_removed_with_its_shield_standing_leaves_its_escorts_unprotected(bool killed)
    {
        Convoy();
        // Neither way breaks the shield first, so the escorts are released by the contacts ending
        // and not by the break steps. A hit of 500 is far above the carrier's 100 health.
        if (killed) _carrier.TakeDamage(500f);
        else World.Destroy(_carrier.SceneObject);
        Step();                                     // removed at the end of this frame
        Assert.True(_carrier.SceneObject.IsDestroyed);
        Step();                                     // the escorts hear the volume's contacts end
        Assert.False(_escortA.isProtected);
        Assert.False(_escortB.isProtected);
    }

    [Fact]
    public void The_shield_bar_shows_on_a_hit_and_hides_four_seconds_after_the_last()
    {
        Convoy();
        _shield.TakeShieldDamage(10f);
        Assert.True(_shield.showShieldBar);
        Assert.True(_shield._ShieldBar_Canvas_GO.ActiveSelf);
        // Two seconds pass before the second hit, which starts the four seconds afresh. After 15
        // more quarter-second frames, 3.75 s, the bar is still up, though the first hit is 5.75 s
        // old; the 16th frame hides it.
        Step(8, 0.25f);
        _shield.TakeShieldDamage(10f);
        Step(15, 0.25f);
        Assert.True(_shield._ShieldBar_Canvas_GO.ActiveSelf);
        Step(1, 0.25f);
        Assert.False(_shield._ShieldBar_Canvas_GO.ActiveSelf);
        Assert.False(_shield.showShieldBar);
        Assert.Equal(0.6f, ShieldFill.FillAmount, 4);
    }

    [Theory]
    [InlineData("AS_Bullet", true)]
    [InlineData("AS_Auto_Bullet", true)]
    [InlineData("SD_Bullet", true)]
    [InlineData("Bullet", false)]
    [InlineData("Untagged", false)]
    public void Only_anti_shield_bullets_make_the_shield_pulse(string tag, bool pulses)
    {
        Convoy();
        // The ball lies wholly inside the radius of 5 and clear of both escorts.
        AddTriggerBall(tag, new Vector3(-4.5f, 0, 0), radius: 0.2f);
        Step();
        Assert.Equal(new Vector3(pulses ? 9.75f : 10f), _shield.Transform.LocalScale);
        Assert.Equal(50f, _shield.current_shieldHealth);   // the bullet deals the damage, not the pulse
        // Three frames of a sixtieth make up the twentieth of a second that the pulse lasts.
        Step(3);
        Assert.Equal(new Vector3(10f), _shield.Transform.LocalScale);
    }

    [Fact]
    public void A_broken_shield_does_not_pulse()
    {
        Convoy();
        _shield.TakeShieldDamage(50f);
        Step();
        // The same place makes a standing shield pulse, but here the collider has been switched
        // off by the break.
        AddTriggerBall("AS_Bullet", new Vector3(-4.5f, 0, 0), radius: 0.2f);
        Step();
        Assert.Equal(new Vector3(10f), _shield.Transform.LocalScale);
    }

    [Fact]
    public void The_pulse_lasts_a_twentieth_of_a_second_of_real_time_even_during_a_pause()
    {
        Convoy();
        // With the time scale at zero, game time stands still, so a pulse timed by it would never
        // end.
        World.TimeScale = 0f;
        AddTriggerBall("SD_Bullet", new Vector3(0, 0, 4.5f), radius: 0.2f);
        // This frame starts the pulse and does not count towards it. The next three bring it to
        // 0.02, 0.04 and 0.06 s, and only the last is past 0.05.
        Step(1, 0.02f);
        Assert.Equal(new Vector3(9.75f), _shield.Transform.LocalScale);
        Step(1, 0.02f);
        Assert.Equal(new Vector3(9.75f), _shield.Transform.LocalScale);
        Step(1, 0.02f);                           // 0.04 s
        Assert.Equal(new Vector3(9.75f), _shield.Transform.LocalScale);
        Step(1, 0.02f);                           // 0.06 s
        Assert.Equal(new Vector3(10f), _shield.Transform.LocalScale);
    }
}
