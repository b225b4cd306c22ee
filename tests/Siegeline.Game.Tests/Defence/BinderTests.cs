/*
 * Checks the binder trap together with the EnemyBinded component on enemies: an enemy sets off an
 * armed trap, its sphere volume opens, and enemies inside stand at speed 0 until their bindDelay
 * has run out. ArmedBinder gives a finished trap at the origin with its two sounds recorded, and
 * Walker gives an enemy with a route to follow. The tests advance the world frame by frame at 60
 * frames per second of game time, so 30 steps take half a second off a hold. The trap's fire clip
 * decides how long the volume stays open, which is why several tests make it long.
 */
using System.Numerics;
using Siegeline.Engine;

public class BinderTests : DefenceTest
{
    /// <summary>
    /// Subscribes to the sounds before the trap is spawned, so that nothing it raises while being
    /// built or set off can be missed.
    /// </summary>
    private D_Trap_Binder ArmedBinder(float duration = 1.5f, float fireLength = 0.8f, float bindRadius = 2f)
    {
        D_Trap_Binder.OnBinderBeep += Rec("Beep");
        D_Trap_Binder.OnBinderExplode += Rec("Burst");
        return Ready(Spawn<D_Trap_Binder>(DefenceKit.Binder(0.5f, bindRadius, duration, fireLength), Vector3.Zero));
    }

    /// <summary>
    /// The route runs 20 units along X from the spawn point, so an enemy placed left of the origin
    /// walks over the trap.
    /// </summary>
    private Enemy Walker(Vector3 from, float speed = 2f)
    {
        var route = MakeRoute(from, from + new Vector3(20f, 0f, 0f));
        return Spawn<Enemy>(DefenceKit.Enemy(speed: speed, route: route), from);
    }

    [Fact]
    public void A_set_off_binder_holds_every_enemy_in_its_volume_for_its_binding_duration_and_removes_itself()
    {
        var binder = ArmedBinder(duration: 1.5f);
        var bystander = SpawnEnemy(new Vector3(0f, 0f, 1.8f)); // in the bind radius, not the trigger
        Step(20);
        // After 20 frames the bystander alone has not set the trap off: the volume is still closed
        // and it keeps its speed of 2.
        Assert.False(binder.sphereCol.Enabled);
        Assert.Equal(2f, bystander.movingSpeed);

        var walker = Walker(new Vector3(-1f, 0f, 0f), speed: 1f);
        // Waits on the bystander, not on the walker that sets the trap off, so the test shows that
        // the hold reaches the whole volume.
        StepUntil(() => bystander.movingSpeed == 0f, 30, what: "the hold");
        var heldAt = walker.Transform.Position;
        var bindDelay = bystander.GetComponent<EnemyBinded>().bindDelay;
        Assert.Equal(0f, walker.movingSpeed);
        // Allows two frames of countdown between the start of the hold and this reading: 1.5 s
        // less 2/60 is about 1.467.
        Assert.InRange(bindDelay, 1.5f - 2 * Frame, 1.5f);

        StepUntil(() => binder.SceneObject.IsDestroyed, 60, what: "the fire clip");
        Assert.Equal(new[] { "Beep", "Burst" }, Raised);
        Assert.False(binder.sphereCol.Enabled);
        Assert.Equal(heldAt, walker.Transform.Position);

        // Counts what is left of the hold after the trap has gone. About 1.5 - 0.8 = 0.7 s
        // remains, which is 42 frames, and 42/60 + 0.8 gives 1.5 again. The limit of 200 keeps a
        // hold that never ends from hanging the test.
        var frames = 0;
        while (bystander.movingSpeed == 0f && frames < 200) { Step(); frames++; }
        // The whole hold is the trap's 1.5 s, of which the fire clip took its part.
        Assert.InRange(frames * Frame + 0.8f, 1.45f, 1.55f);
        Assert.Equal(2f, bystander.movingSpeed);
        Assert.Equal(1f, walker.movingSpeed);
        Step(10);
        Assert.True(walker.Transform.Position.X > heldAt.X);
    }

    [Fact]
    public void Enemies_over_an_unfinished_binder_are_not_held()
    {
        var binder = Spawn<D_Trap_Binder>(DefenceKit.Binder(buildLength: 2f), Vector3.Zero);
        var enemy = SpawnEnemy(new Vector3(0.2f, 0f, 0f));
        // Building takes 2 s, or 120 frames, so 60 frames end half-way through and the Build state
        // is still expected.
        Step(60);
        Assert.Equal(2f, enemy.movingSpeed);
        Assert.False(binder.sphereCol.Enabled);
        Assert.False(binder.isTriggered);
        Assert.Equal(DefenceKit.Build, binder._animController.CurrentState);
    }

    [Fact]
    public void Entering_the_open_volume_again_restarts_a_full_hold()
    {
        // A fire clip of 5 s keeps the volume open for the whole test, so leaving and coming back
        // meets the same trap.
        ArmedBinder(duration: 1f, fireLength: 5f);
        var enemy = SpawnEnemy(new Vector3(0.2f, 0f, 0f));
        var bind = enemy.GetComponent<EnemyBinded>();
        StepUntil(() => bind.isBinded, 10);
        Step(30);
        Assert.InRange(bind.bindDelay, 0.4f, 0.6f);

        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        Step(5);
        enemy.Transform.Position = new Vector3(0.2f, 0f, 0f);
        Step(2);

        Assert.InRange(bind.bindDelay, 1f - 2 * Frame, 1f);
        // By now 87 frames have passed since the first hold began, more than its 60. Still being
        // held therefore proves that the second entry restarted the count; it has about 10 frames
        // left, within the 20 allowed below.
        Step(50);
        Assert.Equal(0f, enemy.movingSpeed);
        StepUntil(() => !bind.isBinded, 20);
        Assert.Equal(2f, enemy.movingSpeed);
    }

    [Fact]
    public void The_release_gives_back_the_start_speed_once_and_a_later_slow_stays_in_force()
    {
        var binder = ArmedBinder(duration: 0.5f, fireLength: 3f);
        var enemy = SpawnEnemy(new Vector3(3f, 0f, 0f));
        Step();
        // Slows the enemy before the hold, so that its current speed differs from its start speed
        // and the value given back at release can be told apart.
        enemy.SlowEnemyOnLaserHit(0.4f);
        enemy.Transform.Position = new Vector3(0.2f, 0f, 0f);
        var bind = enemy.GetComponent<EnemyBinded>();
        StepUntil(() => bind.isBinded, 10);
        StepUntil(() => !bind.isBinded, 40);
        Assert.Equal(2f, enemy.movingSpeed); // the start speed, not the slowed one

        // Out of the volume (which stays open) a laser slows it; the ended hold leaves that alone.
        enemy.Transform.Position = new Vector3(0f, 0f, 10f);
        Step(2);
        enemy.SlowEnemyOnLaserHit(0.4f);
        Step(30);
        // The slow takes 40 percent off the start speed: 2 x (1 - 0.4) = 1.2. Had the expired hold
        // restored the speed again during the 30 frames, this would read 2.
        Assert.Equal(1.2f, enemy.movingSpeed, 5);
        Assert.False(binder.SceneObject.IsDestroyed);
    }

    [Fact]
    public void A_Binder_volume_without_the_trap_holds_nobody()
    {
        // Has the tag and a trigger sphere but no trap component, so the tag alone must not be
        // enough to start a hold.
        var fake = World.CreateObject("Fake binder");
        fake.Tag = "Binder";
        fake.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 3f; });
        var enemy = SpawnEnemy(new Vector3(1f, 0f, 0f));
        Step(10);
        Assert.False(enemy.GetComponent<EnemyBinded>().isBinded);
        Assert.Equal(2f, enemy.movingSpeed);
    }

    [Fact]
    public void A_hold_keeps_counting_after_the_level_ends_and_stands_still_while_paused()
    {
        ArmedBinder(duration: 2f, fireLength: 5f);
        var enemy = SpawnEnemy(new Vector3(0.2f, 0f, 0f));
        var bind = enemy.GetComponent<EnemyBinded>();
        StepUntil(() => bind.isBinded, 10);

        World.TimeScale = 0f;
        // Taken while time stands still, and used twice: it must be unchanged after 60 paused
        // frames, and exactly 0.5 s higher than the value after 30 running ones.
        var left = bind.bindDelay;
        Step(60);
        Assert.Equal(left, bind.bindDelay);
        World.TimeScale = 1f;

        GamePlay_Manager.gameWon = true;
        Step(30);
        Assert.Equal(left - 0.5f, bind.bindDelay, 3);
        StepUntil(() => !bind.isBinded, 120);
        Assert.Equal(2f, enemy.movingSpeed);
    }

    [Fact]
    public void After_a_win_an_armed_binder_stays_armed()
    {
        var binder = ArmedBinder();
        // The win is set before the enemy appears, so the trap is tested in its armed state and
        // not in the middle of a hold.
        GamePlay_Manager.gameWon = true;
        var enemy = SpawnEnemy(new Vector3(0.2f, 0f, 0f));
        Step(30);
        Assert.False(binder.isTriggered);
        Assert.False(binder.sphereCol.Enabled);
        Assert.Equal(2f, enemy.movingSpeed);
    }
}
