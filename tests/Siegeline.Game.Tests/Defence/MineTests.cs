/*
 * Checks which colliders set off the two kinds of mine and what their blasts damage. Distances are
 * chosen around two radii, a small trigger and a larger explosion, and measured to the edge of a
 * body or shield, not to its centre. ArmedMine gives a ready ordinary mine at the origin with its
 * explosion event recorded; the anti-shield tests build theirs directly. A detonation shows up as
 * a name in Raised, lost health or shield points, and a destroyed mine.
 */
using System.Numerics;
using Siegeline.Engine;

public class MineTests : DefenceTest
{
    private D_Trap_Mine ArmedMine(float trigger = 0.5f, float explosion = 2f, float damage = 30f)
    {
        D_Trap_Mine.OnMineExplode += Rec("Mine");
        return Ready(Spawn<D_Trap_Mine>(DefenceKit.Mine(trigger, explosion, damage), Vector3.Zero));
    }

    [Fact]
    public void An_enemy_in_the_blast_but_not_the_trigger_is_spared_until_another_sets_the_mine_off()
    {
        var mine = ArmedMine();
        var bystander = SpawnEnemy(new Vector3(1.5f, 0f, 0f)); // collider reaches 1.1: outside 0.5, inside 2
        Step(30);
        Assert.Equal(100f, bystander.currentEnemyHealth);
        Assert.False(mine.SceneObject.IsDestroyed);

        // With the same 0.4 body radius this one reaches in to 0.2, inside the trigger of 0.5.
        var walker = SpawnEnemy(new Vector3(0f, 0f, 0.6f));
        Step(2);

        Assert.Equal(70f, bystander.currentEnemyHealth);
        Assert.Equal(70f, walker.currentEnemyHealth);
        Assert.Equal(new[] { "Mine" }, Raised);
        Assert.True(mine.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Every_enemy_in_the_trigger_sets_off_a_detonation_of_its_own_in_the_same_frame()
    {
        var mine = ArmedMine();
        var a = SpawnEnemy(new Vector3(0.3f, 0f, 0f));
        var b = SpawnEnemy(new Vector3(-0.3f, 0f, 0f));
        // Its body reaches in to 1.4, past the trigger of 0.5 but within the blast of 2.
        var c = SpawnEnemy(new Vector3(0f, 0f, 1.8f)); // only in the blast
        Step(2);

        Assert.Equal(new[] { "Mine", "Mine" }, Raised);
        // Two enemies in the trigger mean two blasts of 30, so all three drop from 100 to 40,
        // including the one that triggered nothing.
        foreach (var e in new[] { a, b, c }) Assert.Equal(40f, e.currentEnemyHealth);
        Assert.True(mine.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_mine_damages_enemies_whatever_shield_protects_them_and_ignores_shield_volumes_alone()
    {
        var mine = ArmedMine(trigger: 0.5f, explosion: 2f);
        // A shield volume alone over the mine does not set it off.
        var carrier = SpawnEnemy(new Vector3(2.3f, 0f, 0f), shieldHealth: 100f, shieldRadius: 3f);
        // The shield of radius 3 covers the mine, while the carrier's body reaches in only to 1.9:
        // outside the trigger, yet inside the blast that comes later.
        Step(10);
        Assert.Empty(Raised);

        // It stands 1.8 from the carrier, so it is under the shield, and its body overlaps the
        // trigger.
        var guarded = SpawnEnemy(new Vector3(0.5f, 0f, 0f));
        Step(2);
        Assert.True(guarded.isProtected);
        Assert.Equal(70f, guarded.currentEnemyHealth);
        Assert.Equal(70f, carrier.currentEnemyHealth);
        Assert.Equal(100f, ShieldOf(carrier).current_shieldHealth);
        Assert.True(mine.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_anti_shield_mine_goes_off_on_shields_only_and_damages_every_standing_shield_in_its_blast()
    {
        D_Trap_AntiShield.OnAntiShieldMineExplode += Rec("AntiShield");
        D_Trap_Mine.OnMineExplode += Rec("Mine");
        var mine = Ready(Spawn<D_Trap_AntiShield>(DefenceKit.AntiShieldMine(trigger: 0.5f, explosion: 3f, damage: 40f), Vector3.Zero));

        var plain = SpawnEnemy(new Vector3(0.2f, 0f, 0f));
        var broken = SpawnEnemy(new Vector3(0f, 0f, -3.5f), shieldHealth: 10f, shieldRadius: 1f);
        Step(2);
        // Takes the whole 10 points, which breaks the shield. At 3.5 units with radius 1 its edge
        // would lie at 2.5, inside the blast of 3, so distance alone does not spare it.
        ShieldOf(broken).TakeShieldDamage(10f);
        Step(30);
        Assert.Empty(Raised);
        Assert.Equal(100f, plain.currentEnemyHealth);

        // This shield's edge lies at 0.2, inside the trigger. The next one's lies at 2.5, only in
        // the blast, so there is one detonation and both shields lose 40.
        var near = SpawnEnemy(new Vector3(1.2f, 0f, 0f), shieldHealth: 100f, shieldRadius: 1f);
        var side = SpawnEnemy(new Vector3(0f, 0f, 3.5f), shieldHealth: 100f, shieldRadius: 1f);
        Step(2);

        Assert.Equal(new[] { "AntiShield" }, Raised);
        Assert.Equal(60f, ShieldOf(near).current_shieldHealth);
        Assert.Equal(60f, ShieldOf(side).current_shieldHealth);
        Assert.Equal(0f, ShieldOf(broken).current_shieldHealth); // its volume is off: not found
        Assert.Equal(100f, near.currentEnemyHealth);
        Assert.True(mine.SceneObject.IsDestroyed);
    }

    [Theory]
    [InlineData("mine", true, false)]
    [InlineData("mine", false, true)]
    [InlineData("anti-shield mine", true, false)]
    [InlineData("anti-shield mine", false, true)]
    public void After_a_win_or_a_loss_traps_no_longer_go_off(string kind, bool won, bool lost)
    {
        D_Trap_Mine.OnMineExplode += Rec("Mine");
        D_Trap_AntiShield.OnAntiShieldMineExplode += Rec("AntiShield");
        // Both mines are fetched through the type they share, so one variable serves either kind.
        // The mine is made ready before the game ends, so an unfinished build cannot be what keeps
        // it quiet.
        var mine = Ready(Spawn<Anims_Template>(kind == "mine" ? DefenceKit.Mine() : DefenceKit.AntiShieldMine(), Vector3.Zero));
        GamePlay_Manager.gameWon = won;
        GamePlay_Manager.gameOver = lost;
        // A carrier: its body sets off the one, its shield the other.
        var enemy = SpawnEnemy(new Vector3(0.2f, 0f, 0f), shieldHealth: 100f, shieldRadius: 1f);
        Step(30);
        Assert.Empty(Raised);
        Assert.Equal(100f, enemy.currentEnemyHealth);
        Assert.Equal(100f, ShieldOf(enemy).current_shieldHealth);
        Assert.False(mine.SceneObject.IsDestroyed);
    }

    [Fact]
    public void Enemies_passing_over_an_unfinished_mine_do_not_set_it_off()
    {
        D_Trap_Mine.OnMineExplode += Rec("Mine");
        var mine = Spawn<D_Trap_Mine>(DefenceKit.Mine(buildLength: 2f), Vector3.Zero);
        var enemy = SpawnEnemy(new Vector3(0.2f, 0f, 0f));
        // The build takes 2 seconds, so after one second the enemy has stood on the mine only
        // while it was unfinished, and it is moved away before the mine is ready.
        Step(60);
        enemy.Transform.Position = new Vector3(10f, 0f, 0f);
        StepUntil(() => mine.isDefUnitReady);
        Step(10);
        Assert.Empty(Raised);
        Assert.False(mine.SceneObject.IsDestroyed);
    }
}
