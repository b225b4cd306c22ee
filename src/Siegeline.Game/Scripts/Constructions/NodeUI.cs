using System.Globalization;
using Siegeline.Engine;

/// <summary>
/// The menu of an occupied node: the selling price, a sell button and a range button, and
/// for a unit that aims (a turret or the laser beamer) the button that shows and cycles its
/// targeting rule.
/// </summary>
public class NodeUI : Behaviour
{
    public Node target;
    public SceneObject ui;
    public Label upgradeCost;
    public Label sellingCost;
    public Button upgradeButton;
    public SceneObject targetingButton;
    public Label targetingRuleText;

    public void SetTarget(Node node)
    {
        target = node;
        Transform.Position = node.GetBuildPosition();
        ui?.SetActive(true);
        if (sellingCost != null && node.d_Unit_Blueprint != null)
            sellingCost.Text = "$" + node.d_Unit_Blueprint.GetSellAmount().ToString(CultureInfo.InvariantCulture);
        targetingButton?.SetActive(GetTargetingRule(node.defendingUnit) != null);
        ShowTargetingRule();
    }

    public void Hide() => ui?.SetActive(false);

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver || GamePlay_Manager.gameWon)
        {
            Hide();
            return;
        }
        // A trap that goes off while its menu is open takes the menu with it: there is
        // nothing left to sell or to show.
        if (ui != null && ui.ActiveSelf && target != null && !target.defendingUnit.Exists())
            ConstructManager.instance?.DeselectNode();
        ShowTargetingRule();
    }

    /// <summary>Moves the unit on to the next rule (Nearest, First, Strongest, Weakest, then Nearest again); the menu stays open.</summary>
    public void CycleTargetingRule()
    {
        var unit = target?.defendingUnit;
        if (GetTargetingRule(unit) is not { } rule) return;
        var next = (Targeting_Rule)(((int)rule + 1) % Enum.GetValues<Targeting_Rule>().Length);
        SetTargetingRule(unit, next);
        ShowTargetingRule();
    }

    /// <summary>The rule of a unit that aims, or null for one that does not (the buffer, the traps).</summary>
    public static Targeting_Rule? GetTargetingRule(SceneObject unit)
    {
        if (!unit.Exists()) return null;
        if (unit.GetComponent<D_Unit_Turret>() is { } turret) return turret.targetingRule;
        if (unit.GetComponent<D_Unit_Turret_LaserBeamer>() is { } laser) return laser.targetingRule;
        return null;
    }

    public static bool SetTargetingRule(SceneObject unit, Targeting_Rule rule)
    {
        if (!unit.Exists()) return false;
        if (unit.GetComponent<D_Unit_Turret>() is { } turret) turret.targetingRule = rule;
        else if (unit.GetComponent<D_Unit_Turret_LaserBeamer>() is { } laser) laser.targetingRule = rule;
        else return false;
        return true;
    }

    private void ShowTargetingRule()
    {
        if (targetingRuleText == null) return;
        var rule = GetTargetingRule(target?.defendingUnit);
        targetingRuleText.Text = rule is { } r ? r.ToString() : "";
    }

    public void SellDefUnit()
    {
        target?.SellDefUnit();
        ConstructManager.instance?.DeselectNode();
    }

    public void TemporarilyActivateTurretLOS()
    {
        target?.TemporarilyActivateTurretLOS();
        ConstructManager.instance?.DeselectNode();
    }
}
