using Siegeline.Engine;

/// <summary>
/// Creates the audio hub and the data-handler object once per run and keeps them across
/// scene loads, so the static-event subscriptions and the music outlive every scene change.
/// </summary>
public class ObjectSpawner : Behaviour
{
    public Template persistentObjectPrefab;
    public Template persistentObjectPrefab_DataHandler;
    // Belongs to the class: coming back to the splash scene must not make a second hub, or
    // every sound would be heard twice.
    public static bool hasSpawned = false;

    protected override void Awake()
    {
        if (hasSpawned) return;
        SpawnPersistentObjects();
        hasSpawned = true;
    }

    private void SpawnPersistentObjects()
    {
        var hub = persistentObjectPrefab != null ? SceneObject.Instantiate(persistentObjectPrefab) : null;
        var dataHandler = persistentObjectPrefab_DataHandler != null ? SceneObject.Instantiate(persistentObjectPrefab_DataHandler) : null;
        if (hub != null) SceneObject.KeepOnLoad(hub);
        if (dataHandler != null) SceneObject.KeepOnLoad(dataHandler);
    }
}
