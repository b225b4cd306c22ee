using System.Globalization;
using Siegeline.Engine;

/// <summary>The menu of an occupied node: the selling price, a sell button and a range button.</summary>
public class NodeUI : Behaviour
{
    public Node target;
    public SceneObject ui;
    public Label upgradeCost;
    public Label sellingCost;
    public Button upgradeButton;

    public void SetTarget(Node node)
    {
        target = node;
        Transform.Position = node.GetBuildPosition();
        ui?.SetActive(true);
        if (sellingCost != null && node.d_Unit_Blueprint != null)
            sellingCost.Text = "$" + node.d_Unit_Blueprint.GetSellAmount().ToString(CultureInfo.InvariantCulture);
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
