namespace Siegeline.Engine;

/// <summary>Moves from a state (null: from any state) to another when a trigger is set.</summary>
public sealed record AnimatorTransition(string? From, string Trigger, string To);
