using System.Collections;
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Base of every component. Override only the calls you need: the world finds the
/// overridden ones once per type, so a component without a per-frame step costs nothing
/// per frame. Order per component: created, enabled, before first frame, per frame,
/// disabled (also on destruction), destroyed.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool IsLive;          // enabled and active in an attached world
    internal int UpdateTicket = -1;  // its handle on its place in the world's update list, if it updates
    internal int RegistrySlot = -1;  // in the registry of its own kind, if its kind keeps one
    internal BehaviourHooks Hooks = null!;

    public SceneObject SceneObject { get; private set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Tag => SceneObject.Tag;
    public string Name => SceneObject.Name;
    protected World World => SceneObject.World ?? World.Require();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.World?.OnEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// Makes room in the world's tables (registries, physics) for <paramref name="count"/>
    /// more of this kind of component enabled at once: a pool has built that many ahead, and
    /// when they come out in the battle their place must be there already.
    /// </summary>
    internal virtual void ReserveRoom(World world, int count) { }

    internal void Bind(SceneObject owner)
    {
        SceneObject = owner;
        Hooks = BehaviourHooks.For(GetType());
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    /// <summary>The pointer was pressed on a collider of this object (not over the interface).</summary>
    protected virtual void OnPointerDown() { }

    // The world reaches the protected calls through these.
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void CallTriggerExit(Collider other) => OnTriggerExit(other);
    internal void CallPointerDown() => OnPointerDown();

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a timed routine owned by this component. Its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => World.Routines.Start(this, routine);
    /// <summary>
    /// Starts a timed routine that nobody will stop by hand (it ends by itself or with its
    /// owner): no handle is given out, so the engine reuses its bookkeeping for the next one.
    /// </summary>
    public void RunRoutine(IEnumerator routine) => World.Routines.Run(this, routine);
    public void StopRoutine(Routine? routine) { if (routine != null) RoutineRunner.Stop(routine); }
    public void StopAllRoutines() => World.Routines.StopAll(this);

    /// <summary>Calls an operation after a delay of game time.</summary>
    public void Invoke(Action action, float delay) => World.Invokes.Schedule(this, action, delay, -1f);

    /// <summary>Calls an operation after a first delay (0: at once), then every period of game time.</summary>
    public void InvokeRepeating(Action action, float firstDelay, float period) => World.Invokes.Schedule(this, action, firstDelay, period);
    public void CancelInvoke() => World.Invokes.Cancel(this);

    public static SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
        => SceneObject.Instantiate(template, position, rotation, parent);
    public static void Destroy(SceneObject? obj, float delay = 0f) => SceneObject.Destroy(obj, delay);
}
