using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>Writes the name of the unit whose menu is open on top of the menu, as the build panel names it.</summary>
public sealed class NodeMenuTitle : Behaviour
{
    public NodeUI? Menu { get; set; }
    public Label? Title { get; set; }

    private D_Unit_Blueprint? _shown;

    protected override void Update()
    {
        if (Menu?.ui == null || Title == null || !Menu.ui.ActiveSelf) return;
        var blueprint = Menu.target?.d_Unit_Blueprint;
        // Looked up when the menu moves to another unit, not in every frame it stays open.
        if (ReferenceEquals(blueprint, _shown) && Title.Text.Length > 0) return;
        _shown = blueprint;
        Title.Text = UnitInfo.KindOf(blueprint)?.Caption ?? "";
    }
}
