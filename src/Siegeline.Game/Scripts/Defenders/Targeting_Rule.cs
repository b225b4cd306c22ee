/// <summary>
/// How a turret or a laser beamer picks among the candidates in its range. Nearest is the
/// rule the units were built with and stays the default; the others are the player's choice.
/// </summary>
public enum Targeting_Rule
{
    /// <summary>The nearest candidate, even one that may not be fired at (the unit then holds fire).</summary>
    Nearest,
    /// <summary>The one with the least of its route left to walk to the base.</summary>
    First,
    /// <summary>The one with the most health (or shield) left.</summary>
    Strongest,
    /// <summary>The one with the least health (or shield) left.</summary>
    Weakest,
}
