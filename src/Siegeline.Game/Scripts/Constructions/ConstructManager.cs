using Siegeline.Engine;

/// <summary>
/// The level's one build manager: remembers the unit chosen for building and the node whose
/// menu is open. Choosing a unit closes the menu; opening a menu clears the choice.
/// </summary>
public class ConstructManager : Behaviour
{
    public static ConstructManager instance;
    public NodeUI nodeUI;
    public D_Unit_Blueprint defUnitToBuild;
    public Node turret_SelectedNode;
    public static event Action OnUIClick_UnitSelect_SFX;

    public bool CanBuild => defUnitToBuild != null;

    public bool HasGold => PlayerStats.Gold >= defUnitToBuild.cost;

    protected override void Awake()
    {
        // A manager left from an earlier scene is destroyed with it and no longer counts.
        if (instance.Exists())
        {
            Log.Error("Something went wrong. there are more than 1 buildmanagers in the game!");
            return;
        }
        instance = this;
    }

    public void SelectTurretToBuild(D_Unit_Blueprint turretBlueprint)
    {
        OnUIClick_UnitSelect_SFX?.Invoke();
        defUnitToBuild = turretBlueprint;
        DeselectNode();
    }

    public void Turret_SelectNode(Node node)
    {
        if (turret_SelectedNode == node)
        {
            DeselectNode();
            return;
        }
        turret_SelectedNode = node;
        defUnitToBuild = null;
        nodeUI?.SetTarget(node);
    }

    public void DeselectNode()
    {
        turret_SelectedNode = null;
        nodeUI?.Hide();
    }

    /// <summary>Lets the chosen unit go (right-click, Esc, folding the build panel); an open menu stays.</summary>
    public void CancelTurretChoice() => defUnitToBuild = null;

    public D_Unit_Blueprint GetDefUnitToBuild() => defUnitToBuild;
}
