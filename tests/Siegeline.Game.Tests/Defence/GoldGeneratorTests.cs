/*
 * Checks when a gold trap pays out, by advancing frames and reading the shared PlayerStats.Gold.
 * BuildGenerator must run first, because it fills _level, which Node reads, and it leaves 40 gold
 * as the baseline for the later sums. The tests then cover payouts during building, after a sale,
 * under pause, after a win and with a changed interval.
 */
using System.Numerics;
using Siegeline.Engine;

public class GoldGeneratorTests : DefenceTest
{
    private Level _level;
    private Node Node => _level.Nodes[0];

    private D_Trap_GoldGenerator BuildGenerator(float buildLength = 0.5f, float removeLength = 0.5f)
    {
        // The trap costs 60 of the 100 gold, and pays 10 every 5 seconds.
        _level = BuildLevel(100, new[] { Blueprint(DefenceKit.GoldGenerator(5f, 10, buildLength, removeLength), 60) }, Vector3.Zero);
        _level.Shop.SelectTurret(0);
        Tap(Node);
        return Node.defendingUnit.GetComponent<D_Trap_GoldGenerator>();
    }

    [Fact]
    public void A_generator_pays_every_interval_from_its_first_frame_even_while_it_is_being_built()
    {
        var generator = BuildGenerator(buildLength: 6f);
        Assert.Equal(40, PlayerStats.Gold);

        // At 60 frames a second a payout is due near frame 300, so the checks at frames 295 and
        // 305 bracket it without fixing the exact frame.
        Step(60 * 5 - 5);
        Assert.Equal(40, PlayerStats.Gold);
        Step(10);
        Assert.Equal(50, PlayerStats.Gold);
        Assert.False(generator.isDefUnitReady);

        Step(60 * 5);
        Assert.Equal(60, PlayerStats.Gold);
        Assert.True(generator.isDefUnitReady);
    }

    [Fact]
    public void A_ready_generator_works_its_fire_clip_whose_events_sound_the_activation()
    {
        D_Trap_GoldGenerator.OnUnitGG_ActivateSFX_1 += Rec("Activate");
        D_Trap_GoldGenerator.OnUnitGG_ActivateSFX_2 += Rec("Retract");
        var generator = Ready(BuildGenerator());
        Step(2);
        Assert.Equal(DefenceKit.Fire, generator._animController.CurrentState);
        Step(60 * 4);
        Assert.Equal(new[] { "Activate", "Retract", "Activate", "Retract" }, Raised);
    }

    [Fact]
    public void A_generator_sold_just_before_a_payout_still_pays_once_while_its_object_stands()
    {
        var generator = Ready(BuildGenerator(removeLength: 0.5f));
        // Under 0.1 seconds remain, less than the 0.5 second removal, so one payout falls due
        // before the object goes.
        StepUntil(() => generator.delayTimeThreshold < 0.1f, 400);
        Tap(Node);
        _level.Menu.SellDefUnit();
        var afterSale = PlayerStats.Gold;
        Assert.Equal(40 + 30, afterSale);

        StepUntil(() => generator.SceneObject.IsDestroyed, 60);
        Assert.Equal(afterSale + 10, PlayerStats.Gold);
        Step(60 * 6);
        Assert.Equal(afterSale + 10, PlayerStats.Gold);
    }

    [Fact]
    public void No_gold_is_paid_while_paused_or_after_the_level_ends()
    {
        BuildGenerator();
        Step(60 * 4);
        World.TimeScale = 0f;
        Step(60 * 10);
        Assert.Equal(40, PlayerStats.Gold);
        World.TimeScale = 1f;
        // The 240 frames before the pause and these 65 make 305, just past one interval; paused
        // frames count for nothing.
        Step(65);
        Assert.Equal(50, PlayerStats.Gold);

        GamePlay_Manager.gameWon = true;
        Step(60 * 12);
        Assert.Equal(50, PlayerStats.Gold);
    }

    [Fact]
    public void Each_later_interval_is_the_value_the_interval_has_at_the_payout()
    {
        var generator = BuildGenerator();
        generator.gold_DelayTime = 1f; // read again only at the payout
        Step(60 * 5 + 2);
        Assert.Equal(50, PlayerStats.Gold);
        Step(61);
        Assert.Equal(60, PlayerStats.Gold);
    }
}
