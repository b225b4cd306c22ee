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
    // affordable: each pad says whether the gold covers what the player would build on it.
    private void CheckNodeAvailabilityAndSetEffect()
    {
        if (!isUnitsPanelOpen)
        {
            DisableNodeEffects();
            return;
        }
        foreach (var node in nodes)
        {
            var enough = PlayerStats.Gold >= AffordThreshold(node);
            if (node.GetNodeAvailability())
            {
                // Occupied pads keep their last look while gold is short.
                if (enough) node.OnTurretUnchoice_DisableNodeEffect();
            }
            // Only the pads the chosen unit can stand on light up.
            else if (!node.TakesChosenUnit()) node.OnTurretUnchoice_DisableNodeEffect();
            else if (enough) node.OnTurretChoice_EnableNodeEffect();
            else node.NodesUnavailable();
        }
    }

    /// <summary>
    /// The price the gold must cover on a pad: the chosen unit's, else that of the cheapest
    /// unit of the build panel's list that the pad takes.
    /// </summary>
    public int AffordThreshold(Node node)
    {
        var construct = ConstructManager.instance;
        if (construct != null && construct.defUnitToBuild != null) return construct.defUnitToBuild.cost;
        _shop ??= World.FindFirst<ShopManager>();
        var units = _shop?.defendingUnits;
        var cheapest = int.MaxValue;
        if (units != null)
            foreach (var u in units)
                if (u != null && u.cost < cheapest && (node == null || u.FitsPad(node))) cheapest = u.cost;
        return cheapest == int.MaxValue ? PlayerStats.notEnoughGoldThreshold : cheapest;
    }

    private ShopManager _shop;

    private void DisableNodeEffects()
    {
        foreach (var node in nodes) node.OnTurretUnchoice_DisableNodeEffect();
    }
}
