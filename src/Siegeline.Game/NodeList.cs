using Siegeline.Engine;

/// <summary>
/// Drives the looks of the build nodes below it every frame: while the build panel is open,
/// free nodes are highlighted, or shown as unaffordable when the gold does not cover the
/// chosen unit (with nothing chosen, the cheapest unit); with the panel closed every node is
/// neutral.
/// </summary>
public class NodeList : Behaviour
{
    public List<Node> nodes = new();
    public bool isUnitsPanelOpen;

    protected override void OnEnable()
    {
        LayoutVisibility.OnUIClick_SetNodeEffectOn += SetBoolOn;
        LayoutVisibility.OnUIClick_SetNodeEffectOff += SetBoolOff;
    }

    protected override void OnDisable()
    {
        LayoutVisibility.OnUIClick_SetNodeEffectOn -= SetBoolOn;
        LayoutVisibility.OnUIClick_SetNodeEffectOff -= SetBoolOff;
    }

    protected override void Start() => OnStart_SyncAndAddAllNodeChildsToList();

    protected override void Update() => CheckNodeAvailabilityAndSetEffect();

    private void SetBoolOn() => isUnitsPanelOpen = true;

    private void SetBoolOff() => isUnitsPanelOpen = false;

    // Direct children only, in sibling order.
    private void OnStart_SyncAndAddAllNodeChildsToList()
    {
        foreach (var child in Transform.Children)
        {
            var node = child.SceneObject.GetComponent<Node>();
            if (node != null) nodes.Add(node);
        }
    }

    // A fixed threshold of 200 turned the pads red while the $100 cannon was still
    // affordable: the pads say whether the gold covers what the player would build.
    private void CheckNodeAvailabilityAndSetEffect()
    {
        if (isUnitsPanelOpen && PlayerStats.Gold >= AffordThreshold())
        {
            foreach (var node in nodes)
            {
                if (node.GetNodeAvailability()) node.OnTurretUnchoice_DisableNodeEffect();
                else node.OnTurretChoice_EnableNodeEffect();
            }
        }
        else if (isUnitsPanelOpen)
        {
            NodesUnavailable();
        }
        else
        {
            DisableNodeEffects();
        }
    }

    /// <summary>The price the gold must cover: the chosen unit's, else the cheapest in the build panel's list.</summary>
    public int AffordThreshold()
    {
        var construct = ConstructManager.instance;
        if (construct != null && construct.defUnitToBuild != null) return construct.defUnitToBuild.cost;
        _shop ??= World.FindFirst<ShopManager>();
        var units = _shop?.defendingUnits;
        if (units == null || units.Length == 0) return PlayerStats.notEnoughGoldThreshold;
        var cheapest = int.MaxValue;
        foreach (var u in units)
            if (u != null && u.cost < cheapest) cheapest = u.cost;
        return cheapest == int.MaxValue ? PlayerStats.notEnoughGoldThreshold : cheapest;
    }

    private ShopManager _shop;

    private void NodesUnavailable()
    {
        foreach (var node in nodes)
            if (!node.GetNodeAvailability()) node.NodesUnavailable();
    }

    private void DisableNodeEffects()
    {
        foreach (var node in nodes) node.OnTurretUnchoice_DisableNodeEffect();
    }
}
