using Siegeline.Engine;

/// <summary>
/// Drives the looks of the build nodes below it every frame: while the build panel is open,
/// free nodes are highlighted, or shown as unaffordable when gold is low; with the panel
/// closed every node is neutral.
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

    // The threshold is fixed, not the chosen unit's cost: with enough gold for the dearest
    // units every free node lights up.
    private void CheckNodeAvailabilityAndSetEffect()
    {
        if (isUnitsPanelOpen && PlayerStats.Gold >= PlayerStats.notEnoughGoldThreshold)
        {
            foreach (var node in nodes)
            {
                // Only the pads the chosen unit can stand on light up.
                if (node.GetNodeAvailability() || !node.TakesChosenUnit()) node.OnTurretUnchoice_DisableNodeEffect();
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

    private void NodesUnavailable()
    {
        foreach (var node in nodes)
        {
            if (node.GetNodeAvailability()) continue;
            if (node.TakesChosenUnit()) node.NodesUnavailable();
            else node.OnTurretUnchoice_DisableNodeEffect();
        }
    }

    private void DisableNodeEffects()
    {
        foreach (var node in nodes) node.OnTurretUnchoice_DisableNodeEffect();
    }
}
