/*
 * Holds an animator's graph, built by chained calls: State stores a state under its case-sensitive
 * name and replaces one already there, while Transition appends to a list that keeps its order.
 * Neither checks that the names given as targets exist, so Find can return null for one.
 */
namespace Siegeline.Engine;

/// <summary>The states and trigger transitions of an animator. Shared by every object of a template.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _transitions = new();

    public AnimatorController(string defaultState = "")
    {
        DefaultState = defaultState;
    }

    public string DefaultState { get; set; }
    public IReadOnlyDictionary<string, AnimatorState> States => _states;
    public IReadOnlyList<AnimatorTransition> Transitions => _transitions;

    public AnimatorController State(string name, AnimationClip? clip = null, string? next = null)
    {
        _states[name] = new AnimatorState(name, clip, next);
        // Without a default so far, the state being added becomes it; later states leave it alone.
        if (DefaultState.Length == 0) DefaultState = name;
        return this;
    }

    public AnimatorController Transition(string? from, string trigger, string to)
    {
        _transitions.Add(new AnimatorTransition(from, trigger, to));
        return this;
    }

    public AnimatorState? Find(string name) => _states.GetValueOrDefault(name);
}
