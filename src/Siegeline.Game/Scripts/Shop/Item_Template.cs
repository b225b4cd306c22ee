using Siegeline.Engine;

namespace ShopSystem;

/// <summary>The widgets of one shop row; the shop fills them every frame.</summary>
public class Item_Template : Behaviour
{
    public Label titleText;
    public Label levelText;
    public Label costText;
    public SceneObject costTextGO;
    public Label UpgradeText;
    public Button upgradeButton;
    public Button statsButton;
    public int unitLevel;
}
