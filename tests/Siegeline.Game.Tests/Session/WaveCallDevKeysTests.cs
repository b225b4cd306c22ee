using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

/// <summary>With the test keys on, N loses the level, so the call moves to C.</summary>
public class WaveCallDevKeysTests : WaveCallTest
{
    public WaveCallDevKeysTests() : base(devKeys: true) { }

    [Fact]
    public void With_the_test_keys_N_keeps_its_test_meaning_and_C_calls()
    {
        Build();
        Assert.Equal(Key.C, Wave_Handler.CallKey);
        World.Input.TapKey(Key.N);
        Step(1, ExactFrame);
        Assert.True(GamePlay_Manager.gameOver);
        Assert.Equal(0, Waves.GetWaveNumber());
    }
}
