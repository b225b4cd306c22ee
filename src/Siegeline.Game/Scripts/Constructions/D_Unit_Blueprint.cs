using Siegeline.Engine;

/// <summary>A unit the player can build: what to create and what it costs.</summary>
[Serializable]
public class D_Unit_Blueprint
{
    public Template prefab;
    public int cost;

    /// <summary>Half the cost, rounded down: a unit of 75 sells for 37.</summary>
    public int GetSellAmount() => cost / 2;
}
