/*
 * Checks how DataHandlerTemplate builds the data handler, with one level holder per catalogue
 * item, and that a single handler serves the whole run. Levels are read from the Units save files
 * when the handler is created, so WriteLevel has to come before the first call that creates it.
 */
using ShopSystem;
using Siegeline.Content;
using Siegeline.Engine;

public sealed class DataHandlerTemplateTests : ProgressionWorld
{
    [Fact]
    public void The_data_handler_holds_one_holder_per_item_in_item_order_saved_as_Units()
    {
        var obj = World.Instantiate(DataHandlerTemplate.Create());

        var save = obj.GetComponent<SO_Data_Handler>();
        Assert.Equal("Units", save.persisterName);
        Assert.Equal(Catalogue.ItemCount, save.objectsToPersist_Final.Count);
        Assert.Equal(Catalogue.Shipped, save.objectsToPersist);
        // No holder may appear twice, or two items would share one level.
        Assert.Equal(save.objectsToPersist_Final.Distinct().Count(), save.objectsToPersist_Final.Count);
        Assert.Equal("Laser Beamer", save.objectsToPersist_Final[Catalogue.LaserBeamer].SceneObject.Name);
    }

    [Fact]
    public void Creating_it_loads_the_saved_levels_and_clamps_one_past_its_item()
    {
        WriteLevel(0, 2);
        WriteLevel(1, 3);
        // Level 99 lies past the last one, so it is lowered to Length - 1 and an error names both
        // file and item.
        WriteLevel(2, 99);

        var holders = DataHandlerTemplate.Holders(World);

        Assert.Equal(2, holders[0].GetUnitLevel());
        Assert.Equal(3, holders[1].GetUnitLevel());
        Assert.Equal(Catalogue.Shipped[2].unit_Level.Length - 1, holders[2].GetUnitLevel());
        // Item 3 has no save file and starts at level 0.
        Assert.Equal(0, holders[3].GetUnitLevel());
        Assert.Contains(LogSink.Errors, e => e.Contains(SaveFile(2)) && e.Contains("Missile Launcher"));
    }

    [Fact]
    public void There_is_one_data_handler_per_run_and_it_survives_scene_loads()
    {
        var first = DataHandlerTemplate.FindOrCreate(World);
        var holder = DataHandlerTemplate.HolderFor(World, 5);

        World.LoadSceneNow(BuildSettings.MainMenuIndex);
        World.LoadSceneNow(BuildSettings.ShopIndex);
        Step();

        // Both checks compare references: an equal but newly made handler would fail.
        Assert.Same(first, DataHandlerTemplate.FindOrCreate(World));
        Assert.Same(holder, DataHandlerTemplate.HolderFor(World, 5));
        Assert.False(first.IsDestroyed);
        Assert.Single(World.Roots, r => r.Name == DataHandlerTemplate.ObjectName);
    }
}
