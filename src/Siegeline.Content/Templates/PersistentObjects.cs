using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The objects that live for the whole run (audio hub, data handler) and the spawner that creates them once.</summary>
public static class PersistentObjects
{
    /// <summary>Adds the spawner of the persistent objects to a scene (the splash scene).</summary>
    public static void AddSpawner(World world)
    {
        var spawner = new SceneObject("Object_Spawner");
        spawner.AddComponent<ObjectSpawner>(s =>
        {
            s.persistentObjectPrefab = AudioHubTemplate.Create();
            s.persistentObjectPrefab_DataHandler = DataHandlerTemplate.Create();
        });
        world.Add(spawner);
    }
}
