using Siegeline.Engine;

namespace Siegeline.Game.Tests.Session;

/// <summary>
/// Two gates for calling the next wave early, the first with a second spawner that starts
/// later. Frames of 1/64 s add up exactly, so the seconds saved are known to the frame.
/// </summary>
public abstract class WaveCallTest : SessionTest
{
    protected WaveCallTest(bool devKeys) : base(new WorldOptions { DevKeys = devKeys }) { }

    protected Session S;
    protected WaveSpawner SoonA, LaterA, SoonB;
    protected Wave_Handler Waves;

    protected void Build()
    {
        S = AddSession(countdown: 300f, gold: 100);
        var gateA = World.CreateObject("Gate A");
        var gateB = World.CreateObject("Gate B");
        var enemy = new Template("Walker", o => o.Tag = "Attackers");
        WaveSpawner Spawner(SceneObject gate, float first, float every)
        {
            var o = new SceneObject("Spawner");
            var s = o.AddComponent<WaveSpawner>(w =>
            {
                w.enemyPrefab = enemy; w.spawnPoint = gate; w.EnemySpawner_Static = true; w.enemiesPerWave = 2;
                w.countDown = first; w.upcomingWaveDelay = every; w.enemySpawnDelay = 0.25f;
            });
            World.Add(o);
            return s;
        }
        SoonA = Spawner(gateA, 8f, 10f);
        LaterA = Spawner(gateA, 20f, 10f);
        SoonB = Spawner(gateB, 4.5f, 6f);
        var h = new SceneObject("Waves");
        Waves = h.AddComponent<Wave_Handler>();
        World.Add(h);
        Step(1, ExactFrame);
    }
}
