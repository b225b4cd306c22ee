using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// A build node on the route: a press builds the chosen unit here for gold, or opens the
/// menu of the unit standing here. It also carries the three looks the build panel gives
/// the nodes (neutral, highlight, unaffordable).
/// </summary>
public class Node : Behaviour
{
    public Animator nodeAnimator;
    public string nodeAvailable;
    public string nodeUnavailable;
    public string nodeStartEffect;
    public SceneObject defendingUnit;
    public D_Unit_Blueprint d_Unit_Blueprint;
    public bool isDefUnitUpgraded;
    public Vector3 unitPositionOffset;
    public ConstructManager constructManager;
    public bool isUnitInstalled;
    /// <summary>Which units the pad takes: turrets beside the road, traps on it.</summary>
    public PadKind padKind = PadKind.Turret;
    /// <summary>Raised when the chosen unit does not fit the pad pressed, so the interface can say where it goes.</summary>
    public static event Action OnWrongPadKind;
    // What the level's figures hear of building and selling: the node and the gold it took or gave back.
    public static event Action<Node, int> OnUnit_Built;
    public static event Action<Node, int> OnUnit_Sold;

    protected override void Start()
    {
        nodeAnimator = GetComponent<Animator>();
        constructManager = ConstructManager.instance;
    }

    protected override void OnPointerDown()
    {
        if (Input.IsPointerOverUi) return;
        constructManager ??= ConstructManager.instance;
        if (constructManager == null) return;

        if (defendingUnit.Exists())
        {
            // A sold unit still plays its removal here; until it is gone the node neither
            // opens a menu for it (there is nothing left to sell) nor takes a new unit.
            if (!isUnitInstalled) return;
            constructManager.Turret_SelectNode(this);
            return;
        }

        // A trap that went off has removed its own object: the node is free again.
        if (!constructManager.CanBuild) return;
        var blueprint = constructManager.GetDefUnitToBuild();
        // A trap beside the road would never go off, and a turret would stand in the road:
        // neither is built, and the player is told where the unit goes.
        if (!blueprint.FitsPad(this))
        {
            OnWrongPadKind?.Invoke();
            return;
        }
        BuildTurret(blueprint);
    }

    /// <summary>Whether the unit chosen for building can stand here; with nothing chosen, every pad may.</summary>
    public bool TakesChosenUnit()
    {
        var chosen = (constructManager ?? ConstructManager.instance)?.defUnitToBuild;
        return chosen == null || chosen.FitsPad(this);
    }

    private void BuildTurret(D_Unit_Blueprint blueprint)
    {
        if (PlayerStats.Gold < blueprint.cost)
        {
            GamePlay_Manager.Get_NotEnoughGoldText();
            return;
        }

        PlayerStats.Gold -= blueprint.cost;
        defendingUnit = Instantiate(blueprint.prefab, GetBuildPosition(), Quaternion.Identity);
        d_Unit_Blueprint = blueprint;
        isUnitInstalled = true;
        OnUnit_Built?.Invoke(this, blueprint.cost);
    }

    public Vector3 GetBuildPosition() => Transform.Position + unitPositionOffset;

    /// <summary>
    /// Whether the node is taken, as the player sees it: a unit's object stands on it. A sold
    /// unit still counts until its removal ends; a trap that went off no longer does.
    /// </summary>
    public bool GetNodeAvailability() => defendingUnit.Exists();

    public void SellDefUnit()
    {
        // Only a unit that stands here and has not been sold can be sold: never pay twice,
        // and never pay for a trap that has already gone off.
        if (!isUnitInstalled || d_Unit_Blueprint == null || !defendingUnit.Exists()) return;

        var refund = d_Unit_Blueprint.GetSellAmount();
        PlayerStats.Gold = MathX.AddSaturating(PlayerStats.Gold, refund);
        OnUnit_Sold?.Invoke(this, refund);
        var unit = defendingUnit.GetComponent<Anims_Template>();
        if (unit != null)
        {
            unit.DisableDefendingUnit();
            unit.RemoveDefendingUnit();
        }
        else
        {
            Destroy(defendingUnit);
        }
        d_Unit_Blueprint = null;
        isUnitInstalled = false;
    }

    public void TemporarilyActivateTurretLOS()
    {
        if (!defendingUnit.Exists()) return;
        var los = defendingUnit.GetComponent<Units_LineOfSight>();
        if (los != null)
        {
            los.EnableLOS();
            return;
        }
        defendingUnit.GetComponent<Units_Traps_LineOfSight>()?.EnableLOS();
    }

    public void OnTurretChoice_EnableNodeEffect() => PlayLook(nodeStartEffect);

    public void OnTurretUnchoice_DisableNodeEffect() => PlayLook(nodeAvailable);

    public void NodesUnavailable() => PlayLook(nodeUnavailable);

    private void PlayLook(string state)
    {
        if (nodeAnimator != null && !string.IsNullOrEmpty(state)) nodeAnimator.Play(state);
    }
}
