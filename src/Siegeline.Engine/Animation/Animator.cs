using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Siegeline.Engine;

/// <summary>
/// Plays named states of its controller. A request for the state that is already playing
/// leaves it running; triggers move it along transitions; clips animate transforms and
/// colours and call the object's operations as events.
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_operations = new();
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _scratch = new();
    private int _dispatchDepth;
    private AnimatorState? _state;
    private float _prevTime;
    // The objects the curves of the clip last applied animate, looked up by path once and
    // again only when the shape below changes: a crowd's walk applies its curves to every
    // enemy in every frame, and looking each path up compared names all the way down.
    private AnimationClip? _boundClip;
    private int _boundCount;
    private int _boundRevision;
    [KeptWhenPooled]
    private Binding[] _bound = Array.Empty<Binding>();
    // Whether the clip bound only writes colours, opacity and the active flag, and whether its
    // last application left values behind that nothing has touched since (see Holds).
    private bool _boundHoldable;
    private bool _held;

    /// <summary>A curve's target, and what the last application wrote to it and found there.</summary>
    private struct Binding
    {
        public SceneObject? Target;
        public Vector4 Value;
        public int TintRevision;
    }

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // Room for every state's curves from the start: a pool builds its spares ahead of
            // the battle, and one taken out in the middle of it, or a state changed there (an
            // idle turret's first shot), then finds the room already made.
            MakeRoom(0);
        }
    }

    private AnimatorController? _controller;

    /// <summary>Room for at least this many curve targets and for the longest clip of the controller.</summary>
    private void MakeRoom(int least)
    {
        var most = least;
        if (_controller != null)
            foreach (var state in _controller.States.Values)
                most = Math.Max(most, state.Clip?.Curves.Count ?? 0);
        if (_bound.Length < most) _bound = new Binding[most];
    }
    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1f;
    /// <summary>Runs on real time, so a pause does not stop it (menus over a paused game).</summary>
    public bool UseUnscaledTime { get; set; }

    public string? CurrentState => _state?.Name;
    public float StateTime { get; private set; }
    public bool IsInState(string name) => _state?.Name == name;
    /// <summary>The current state's clip has reached its end (never for a looping clip).</summary>
    public bool StateFinished => _state?.Clip is { Loop: false } c ? StateTime >= c.Length : _state != null && _state.Clip == null;

    internal override void ReserveRoom(World world, int count)
    {
        world.Registry<Animator>().Reserve(world, count);
        AnimationSystem.ReserveRoom(world, count);
    }

    protected override void OnEnable()
    {
        World.Registry<Animator>().Add(this);
        if (_state == null && Controller != null && Controller.DefaultState.Length > 0) Enter(Controller.DefaultState);
    }

    protected override void OnDisable() => World.Registry<Animator>().Remove(this);

    /// <summary>Plays a state from its start, unless it is already the current state.</summary>
    public void Play(string state)
    {
        if (_state?.Name == state) return;
        Enter(state);
    }

    public void SetTrigger(string trigger) => _triggers.Add(trigger);
    public void ResetTrigger(string trigger) => _triggers.Remove(trigger);
    public bool IsTriggerSet(string trigger) => _triggers.Contains(trigger);

    private void Enter(string name)
    {
        var s = Controller?.Find(name);
        if (s == null)
        {
            SceneObject.World?.Logger.Error($"Animator on '{SceneObject.Name}' has no state '{name}'.");
            return;
        }
        _state = s;
        StateTime = 0f;
        _prevTime = -1f;
    }

    internal void Advance(float scaledDt, float realDt)
    {
        if (Controller == null) return;
        if (_triggers.Count > 0)
        {
            var transitions = Controller.Transitions;
            for (var i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (!_triggers.Contains(t.Trigger)) continue;
                if (t.From != null && t.From != _state?.Name) continue;
                _triggers.Remove(t.Trigger);
                Enter(t.To);
                break;
            }
        }
        if (_state == null) return;
        var dt = (UseUnscaledTime ? realDt : scaledDt) * Speed;
        var clip = _state.Clip;
        if (clip == null)
        {
            if (_state.Next != null) Enter(_state.Next);
            return;
        }
        var from = _prevTime;
        var to = StateTime + dt;
        if (clip.Loop && clip.Length > 0f)
        {
            FireEvents(clip, from, MathF.Min(to, clip.Length));
            while (to > clip.Length)
            {
                to -= clip.Length;
                FireEvents(clip, -1f, MathF.Min(to, clip.Length));
            }
            StateTime = to;
            _prevTime = to;
            ApplyCurves(clip, StateTime);
            return;
        }
        // A finished clip writes its last values again every frame; where that would change
        // nothing (a burst's flash, long out, waits with its effect), it is left at that.
        if (dt >= 0f && StateTime == clip.Length && from == clip.Length && Holds(clip)) return;
        to = MathF.Min(to, clip.Length);
        var state = _state;
        StateTime = to;
        _prevTime = to;
        ApplyCurves(clip, to);
        FireEvents(clip, from, to);
        if (_state == state && to >= clip.Length && state.Next != null && from < clip.Length) Enter(state.Next);
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        var state = _state;
        var events = clip.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Time <= from || e.Time > to) continue;
            Dispatch(e.Operation);
            // An event may play another state or remove the object; the rest of this clip's events then no longer apply.
            if (_state != state || SceneObject.IsDestroyed) return;
        }
    }

    /// <summary>Calls a public parameterless operation by name on every component of this object.</summary>
    public void Dispatch(string operation)
    {
        // An operation may dispatch again on this animator; only the outermost call uses the kept list.
        var receivers = _dispatchDepth++ == 0 ? _scratch : new List<Behaviour>();
        var found = false;
        try
        {
            receivers.Clear();
            receivers.AddRange(SceneObject.Components);
            for (var i = 0; i < receivers.Count; i++)
            {
                var c = receivers[i];
                var m = FindOperation(c.GetType(), operation);
                if (m == null) continue;
                found = true;
                try
                {
                    // Unwrapped, so the log shows the operation's own failure and stack.
                    m.Invoke(c, BindingFlags.DoNotWrapExceptions, null, null, null);
                }
                catch (Exception ex)
                {
                    (SceneObject.World ?? World.Require()).Logger.Error(
                        $"Animation event {operation} of {c.GetType().Name} on '{c.SceneObject.Name}' threw", ex);
                }
            }
        }
        finally
        {
            receivers.Clear();
            _dispatchDepth--;
        }
        if (!found)
            SceneObject.World?.Logger.Error($"Animation event '{operation}' on '{SceneObject.Name}' has no receiver.");
    }

    internal static MethodInfo? FindOperation(Type type, string name)
        => s_operations.GetOrAdd((type, name), static k =>
            k.Item1.GetMethod(k.Item2, BindingFlags.Instance | BindingFlags.Public, Type.EmptyTypes));

    /// <summary>Clip events of the controller that no component on this object can receive (a template fault).</summary>
    public IEnumerable<string> FindMissingEventReceivers()
    {
        if (Controller == null) yield break;
        foreach (var s in Controller.States.Values)
        {
            if (s.Clip == null) continue;
            foreach (var e in s.Clip.Events)
                if (!SceneObject.Components.Any(c => FindOperation(c.GetType(), e.Operation) != null))
                    yield return $"{SceneObject.Name}: state '{s.Name}' clip '{s.Clip.Name}' calls '{e.Operation}'";
        }
        foreach (var t in Controller.Transitions)
            if (Controller.Find(t.To) == null) yield return $"{SceneObject.Name}: transition on '{t.Trigger}' to missing state '{t.To}'";
    }

    private void Bind(AnimationClip clip)
    {
        var curves = clip.Curves;
        if (_bound.Length < curves.Count) MakeRoom(curves.Count);
        _boundHoldable = true;
        for (var i = 0; i < curves.Count; i++)
        {
            _bound[i] = default;
            _bound[i].Target = curves[i].Path.Length == 0 ? SceneObject : SceneObject.Find(curves[i].Path);
            if (curves[i].Property is not (CurveProperty.Color or CurveProperty.Opacity or CurveProperty.Active)) _boundHoldable = false;
        }
        _boundClip = clip;
        _boundCount = curves.Count;
        _boundRevision = SceneObject.Transform.ShapeRevision;
    }

    private bool IsBound(AnimationClip clip)
        => _boundClip == clip && _boundCount == clip.Curves.Count && _boundRevision == SceneObject.Transform.ShapeRevision;

    /// <summary>
    /// Whether writing the clip's values at its end again would change nothing: it writes only
    /// colours, opacity and active flags, the values are those it wrote last time, and since
    /// then no colour of a target has been set and no component added (its count of such
    /// changes stands), and every active flag already is what the curve says.
    /// </summary>
    private bool Holds(AnimationClip clip)
    {
        if (!_held || !_boundHoldable || !IsBound(clip)) return false;
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            ref readonly var b = ref _bound[i];
            var target = b.Target;
            if (target == null) continue;
            var v = curves[i].Evaluate(clip.Length);
            if (v != b.Value) return false;
            if (curves[i].Property == CurveProperty.Active)
            {
                if (target.ActiveSelf != v.X > 0.5f) return false;
            }
            else if (target.UntrackedTint || target.TintRevision != b.TintRevision) return false;
        }
        return true;
    }

    private void ApplyCurves(AnimationClip clip, float time)
    {
        var curves = clip.Curves;
        if (!IsBound(clip)) Bind(clip);
        // Nothing held is trusted unless this application runs to its end, and runs no one's
        // code: switching an object on or off may, and that code may set colours of its own.
        _held = false;
        var quiet = true;
        for (var i = 0; i < curves.Count; i++)
        {
            var curve = curves[i];
            var target = _bound[i].Target;
            if (target == null) continue;
            var v = curve.Evaluate(time);
            _bound[i].Value = v;
            switch (curve.Property)
            {
                case CurveProperty.Scale:
                    target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                    break;
                case CurveProperty.Position:
                    target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                    break;
                case CurveProperty.Rotation:
                    target.Transform.LocalRotation = MathX.FromEulerDegrees(v.X, v.Y, v.Z);
                    break;
                case CurveProperty.Color:
                    for (var k = 0; k < target.Components.Count; k++)
                        if (target.Components[k] is ITintable t) t.Color = new Color(v.X, v.Y, v.Z, v.W);
                    break;
                case CurveProperty.Opacity:
                    for (var k = 0; k < target.Components.Count; k++)
                        if (target.Components[k] is ITintable t) t.Color = t.Color.WithAlpha(v.X);
                    break;
                case CurveProperty.Active:
                    if (target.ActiveSelf != v.X > 0.5f) quiet = false;
                    target.SetActive(v.X > 0.5f);
                    break;
            }
        }
        if (!_boundHoldable || !quiet) return;
        for (var i = 0; i < curves.Count; i++)
            if (_bound[i].Target is { } target) _bound[i].TintRevision = target.TintRevision;
        _held = true;
    }
}
