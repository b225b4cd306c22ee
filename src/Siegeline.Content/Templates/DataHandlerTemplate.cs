using ShopSystem;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// The persistent object that holds the progression's level holders and their save handler:
/// one <see cref="Units_Data_Handler"/> per catalogue item (a child named after the item, in
/// item order) and an <see cref="SO_Data_Handler"/> that reads the saved levels as soon as the
/// object is created, so they are in place before any level or the shop reads them.
/// </summary>
public static class DataHandlerTemplate
{
    public const string ObjectName = "Data_Handler";
    /// <summary>The save files' base name: Units_0.pso to Units_19.pso in the data directory.</summary>
    public const string PersisterName = "Units";

    public static Template Create() => new(ObjectName, root =>
    {
        var items = Catalogue.Shipped;
        var holders = new List<Units_Data_Handler>(items.Length);
        for (var i = 0; i < items.Length; i++)
            holders.Add(root.AddChild(items[i].itemName).AddComponent<Units_Data_Handler>());
        root.AddComponent<SO_Data_Handler>(h =>
        {
            h.persisterName = PersisterName;
            h.objectsToPersist = new List<ShopItemsScriptable>(items);
            h.objectsToPersist_Final = holders;
        });
    });

    /// <summary>The data-handler object kept across loads, or null when none was created yet.</summary>
    public static SceneObject? Find(World world)
    {
        // Every unit and bullet built asks for its holder: remember the answer instead of
        // walking the scene's roots each time.
        if (s_found is { IsDestroyed: false } cached && cached.World == world) return cached;
        foreach (var r in world.Roots)
            if (r.KeepAcrossLoads && !r.IsDestroyed && r.Name == ObjectName && r.GetComponent<SO_Data_Handler>() != null) return s_found = r;
        return null;
    }

    private static SceneObject? s_found;

    /// <summary>
    /// The data-handler object, created and kept across loads when the run has none yet: a
    /// scene opened directly (a test, or the command line's --scene) still gets the one set of
    /// holders, with the saved levels loaded.
    /// </summary>
    public static SceneObject FindOrCreate(World world)
    {
        var found = Find(world);
        if (found != null) return found;
        var obj = world.Instantiate(Create());
        world.KeepAcrossLoads(obj);
        return obj;
    }

    /// <summary>The run's shared level holders, by item index.</summary>
    public static IReadOnlyList<Units_Data_Handler> Holders(World world)
        => FindOrCreate(world).GetComponent<SO_Data_Handler>()!.objectsToPersist_Final;

    /// <summary>The run's shared level holder of one item.</summary>
    public static Units_Data_Handler HolderFor(World world, int itemIndex) => Holders(world)[itemIndex];
}
