using Siegeline.Engine;

/// <summary>The build panel's list of units; each unit button chooses one entry by its index.</summary>
public class ShopManager : Behaviour
{
    public D_Unit_Blueprint[] defendingUnits;

    public void SelectTurret(int index)
    {
        ConstructManager.instance.SelectTurretToBuild(defendingUnits[index]);
    }
}
