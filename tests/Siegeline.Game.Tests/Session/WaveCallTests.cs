using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

public class WaveCallTests : WaveCallTest
{
    public WaveCallTests() : base(devKeys: false) { }

    [Fact]
    public void A_call_starts_each_gates_next_wave_now_and_pays_a_gold_for_every_whole_second_saved_at_each_gate()
    {
        Build();
        Step(63, ExactFrame); // one second in: 7 s left at gate A, 3.5 s at gate B
        Assert.Equal(7 + 3, Waves.GetCallBonus());
        var clock = S.Manager.masterTimer;
        var enemies = World.FindAllWithTag("Attackers").Count;

        Assert.Equal(10, Waves.OnClick_CallNextWave());

        Assert.Equal(110, PlayerStats.Gold);
        Assert.Equal(new[] { 1, 0, 1 }, new[] { SoonA.wavesStarted, LaterA.wavesStarted, SoonB.wavesStarted });
        Assert.Equal(enemies + 2, World.FindAllWithTag("Attackers").Count); // the first of each wave at once
        Assert.Equal(10f, SoonA.countDown);
        Assert.Equal(6f, SoonB.countDown);
        Assert.InRange(LaterA.countDown, 18.9f, 19f);   // not its turn: it keeps its countdown
        Assert.Equal(clock, S.Manager.masterTimer);      // the level's countdown is not changed
        Assert.Equal(2, Waves.GetWaveNumber());

        // The called spawners count again from their wave delay, which is now the sooner at gate A.
        Step(1, ExactFrame);
        Assert.Equal(9 + 5, Waves.GetCallBonus());
    }

    [Fact]
    public void The_key_calls_the_wave_but_not_while_paused_or_after_the_level_has_ended()
    {
        Build();
        World.TimeScale = 0f;
        World.Input.TapKey(Wave_Handler.CallKey);
        Step(1, ExactFrame);
        Assert.Equal(0, Waves.GetWaveNumber());

        World.TimeScale = 1f;
        World.Input.TapKey(Wave_Handler.CallKey);
        Step(1, ExactFrame);
        Assert.Equal(2, Waves.GetWaveNumber());
        Assert.True(PlayerStats.Gold > 100);

        GamePlay_Manager.gameOver = true;
        var gold = PlayerStats.Gold;
        World.Input.TapKey(Wave_Handler.CallKey);
        Step(1, ExactFrame);
        Assert.False(Waves.CanCallNextWave());
        Assert.Equal(-1, Waves.OnClick_CallNextWave());
        Assert.Equal(gold, PlayerStats.Gold);
        Assert.Equal(2, Waves.GetWaveNumber());
    }

    [Fact]
    public void The_call_key_is_N_for_a_player()
    {
        Build();
        Assert.Equal(Key.N, Wave_Handler.CallKey);
    }
}
