using Siegeline.Engine;

/// <summary>A unit the player can build: what to create and what it costs.</summary>
[Serializable]
public class D_Unit_Blueprint
{
    public Template prefab;
    public int cost;
    /// <summary>The pads this unit can stand on; a blueprint that says nothing fits every pad.</summary>
    public PadKind padKind = PadKind.Any;

    /// <summary>Whether the unit can be built on <paramref name="node"/>'s kind of pad.</summary>
    public bool FitsPad(Node node) => node != null && (padKind & node.padKind) != 0;

    /// <summary>Half the cost, rounded down: a unit of 75 sells for 37.</summary>
    public int GetSellAmount() => cost / 2;
}
