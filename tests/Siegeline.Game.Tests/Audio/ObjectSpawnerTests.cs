/*
 * Checks that the spawner placed in scenes makes its two persistent objects once per run, and that
 * the hub's position component picks one of two positions from the loaded scene's index. The
 * constructor gives the base fixture five scene entries, and their order in the array is the index
 * the tests load. Splash (0) and Shop (2) are both filled by WithSpawner, so coming back to them
 * gives a new spawner the chance to make duplicates. The tests load a scene, step so that it takes
 * effect, and then count root objects by name.
 */
using System.Numerics;
using Siegeline.Engine;

public class ObjectSpawnerTests : GameTest
{
    private static readonly Template HubTemplate = new("Audio_Hub", root => root.AddChild("Audio_Manager"));
    private static readonly Template DataTemplate = new("Data_Handler", _ => { });

    private static void WithSpawner(World w)
    {
        w.CreateObject("Main Camera").AddComponent<Camera>();
        var o = new SceneObject("Object_Spawner");
        o.AddComponent<ObjectSpawner>(s => { s.persistentObjectPrefab = HubTemplate; s.persistentObjectPrefab_DataHandler = DataTemplate; });
        w.Add(o);
    }

    public ObjectSpawnerTests() : base(new WorldOptions
    {
        Scenes = new SceneList(new[]
        {
            new SceneEntry("Splash", WithSpawner),
            new SceneEntry("MainMenu", w => w.CreateObject("Menu")),
            new SceneEntry("Shop", WithSpawner),
            new SceneEntry("Level", w => w.CreateObject("Level")),
            new SceneEntry("Level2", w => w.CreateObject("Level2")),
        }),
    })
    { }

    /// <summary>
    /// Compares root objects only and skips destroyed ones, so a spawner that went away with its
    /// scene no longer counts.
    /// </summary>
    private int Count(string name) => World.Roots.Count(r => r.Name == name && !r.IsDestroyed);

    [Fact]
    public void The_persistent_objects_are_made_once_per_run_and_survive_every_load()
    {
        World.LoadSceneNow(0);
        Step();
        var hub = World.FindByName("Audio_Hub");
        Assert.Equal((1, 1), (Count("Audio_Hub"), Count("Data_Handler")));
        Assert.True(ObjectSpawner.hasSpawned);

        // Mixes scenes with a spawner (0 and 2) and without one (1 and 3). The last stop is 0,
        // which is why one Object_Spawner is expected after the loop.
        foreach (var scene in new[] { 1, 3, 0, 2, 0 })
        {
            World.LoadScene(scene);
            Step();
            Assert.Equal((scene, 1, 1), (World.ActiveSceneIndex, Count("Audio_Hub"), Count("Data_Handler")));
        }
        Assert.Same(hub, World.FindByName("Audio_Hub"));
        Assert.Equal(1, Count("Object_Spawner"));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public void The_hub_stands_at_the_menu_position_below_the_first_level_and_at_the_gameplay_position_from_it(int scene, bool gameplay)
    {
        var menuPos = new Vector3(0, 2, -5);
        var levelPos = new Vector3(10, 20, 30);
        var hub = World.CreateObject("Audio_Hub");
        var position = hub.AddComponent<AudioHub_LevelPosition>(p => { p.mainMenuScene_Pos = menuPos; p.gameplayScenes_Pos = levelPos; });
        // The hub is made by hand before the load, so it has to be kept across it for the
        // component to meet the new scene.
        World.KeepAcrossLoads(hub);

        World.LoadSceneNow(scene);
        Step();
        Assert.Equal(scene, position.currentSceneIndex);
        Assert.Equal(gameplay ? levelPos : menuPos, hub.Transform.Position);
    }
}
