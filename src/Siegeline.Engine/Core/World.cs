using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Owns the scene graph, the clock and the subsystems, and runs one frame per
/// <see cref="Step"/>: clock, before-first-frame calls, trigger contacts, input, per-frame
/// calls, timed routines and repeated calls, animators, effects and audio, then the end of
/// the frame (destruction, scene load, preferences written out).
/// </summary>
public sealed class World
{
    private static World? s_current;
    private static readonly List<SceneObject> s_noObjects = new();

    private readonly List<SceneObject> _roots = new();
    // Removing a root only empties its slot; the list closes its gaps when it is next read.
    // Every bullet and effect is a root, and shifting thousands of roots down for each one
    // that went was a large part of a battle frame.
    private int _rootHoles;
    private readonly Dictionary<string, TagList> _tags = new();
    // The behaviours that update, in the order they began to. A removal only empties its entry
    // and the list closes its gaps after the frame's updates. Each entry carries a ticket, the
    // behaviour's handle on its place, and the places are kept in a table of their own:
    // closing the gaps moves thousands of entries in a battle frame, and writing each one's new
    // place into the behaviour itself was a visit to every updating object of the battle.
    private readonly List<UpdateEntry> _updates = new();
    private int _updateHoles;
    private int[] _ticketSlots = new int[64];
    private int _ticketCount;
    // The last ticket given back; each free ticket's place in the table holds the one given back before it.
    private int _freeTicket = -1;
    private readonly List<Behaviour> _startQueue = new();
    // Sized for a battle from the start (every hit removes a bullet, every impact times its
    // own removal): growing them is an allocation in the middle of one.
    private readonly List<SceneObject> _destroyQueue = new(64);
    // The identity is kept with the object: a pooled object destroyed early and handed out
    // again is a new object, which an old delayed destruction must not take.
    private readonly List<(SceneObject Obj, float At, int Id)> _delayedDestroys = new(256);
    private readonly Dictionary<Template, TemplatePool> _pools = new();
    // Room the pools' trees built ahead will take in the world's tables when they come out,
    // reserved per table since the scene was loaded (see Reserve).
    private readonly Dictionary<object, Room> _rooms = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _scratchTags = new();
    private readonly Dictionary<Type, object> _registries = new();
    private readonly List<SceneObject> _scratchObjects = new();
    // Tree walks nest (an enabling call may show or destroy another tree), so each walk
    // borrows its own list; kept lists make showing and hiding a health bar allocate nothing.
    private readonly Stack<List<SceneObject>> _listPool = new();
    private int _pendingLoad = -1;
    private bool _suspendActivation;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Scenes = options.Scenes ?? new SceneList();
        DataDirectory = options.DataDirectory;
        Random = new Random(options.Seed);
        Seed = options.Seed;
        Logger = new Logger(options.LogSinks);
        AudioDevice = options.AudioDevice ?? new NullAudioDevice();
        JavaBridge = options.JavaBridge ?? new DesktopJavaBridge();
        UrlOpener = options.UrlOpener ?? new DesktopUrlOpener();
        WebTransport = options.WebTransport ?? new HttpWebTransport();
        AppIdentifier = options.AppIdentifier;
        DevKeys = options.DevKeys;
        Routines = new RoutineRunner(this);
        Invokes = new InvokeScheduler(this);
        Physics = new PhysicsWorld(this);
        Input = new InputState();
        Ui = new UiSystem(this);
        Audio = new AudioSystem(this);
        Preferences = new PreferenceStore(DataDirectory == null ? null : Path.Combine(DataDirectory, PreferenceStore.FileName), Logger);
        s_current = this;
    }

    /// <summary>The ambient world that the static shortcuts (time, find, create, destroy) use.</summary>
    public static World? Current
    {
        get => s_current;
        set => s_current = value;
    }

    public static World Require() => s_current ?? throw new InvalidOperationException("No world is running.");

    public SceneList Scenes { get; }
    public string? DataDirectory { get; }
    public Random Random { get; }
    public int Seed { get; }
    public Logger Logger { get; }
    public IAudioDevice AudioDevice { get; set; }
    public IJavaBridge JavaBridge { get; set; }
    public IUrlOpener UrlOpener { get; set; }
    public IWebTransport WebTransport { get; set; }
    public string AppIdentifier { get; set; }
    public bool DevKeys { get; set; }
    public RoutineRunner Routines { get; }
    public InvokeScheduler Invokes { get; }
    public PhysicsWorld Physics { get; }
    /// <summary>The particle effects that may be playing, which the frame simulates.</summary>
    internal PlayingEffects PlayingEffects { get; } = new();
    public InputState Input { get; }
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public PreferenceStore Preferences { get; }
    public RenderSettings RenderSettings { get; } = new();
    /// <summary>The window the game asks for; the host applies it.</summary>
    public DisplaySettings Display { get; } = new();

    // Clock.
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Global time scale: 0 pauses everything on game time. It survives scene loads.</summary>
    public float TimeScale { get; set; } = 1f;
    public float GameTime { get; private set; }
    public float RealTime { get; private set; }
    public int FrameCount { get; private set; }
    /// <summary>The frame rate the host aims for; -1 leaves it to the host's default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// The component whose frame step, callback, routine or invoked call is running now, or
    /// null between them; lets a listener tell who caused what it hears about.
    /// </summary>
    public Behaviour? RunningBehaviour { get; internal set; }

    public int ActiveSceneIndex { get; private set; } = -1;
    public string ActiveSceneName => Scenes.Contains(ActiveSceneIndex) ? Scenes[ActiveSceneIndex].Name : "";
    public int? PendingSceneLoad => _pendingLoad >= 0 ? _pendingLoad : null;
    public IReadOnlyList<SceneObject> Roots => CompactRoots();

    /// <summary>Runs one frame of <paramref name="dt"/> real seconds.</summary>
    public void Step(float dt)
    {
        s_current = this;
        if (!(dt >= 0f)) dt = 0f;
        UnscaledDeltaTime = dt;
        DeltaTime = dt * TimeScale;
        GameTime += DeltaTime;
        RealTime += dt;
        FrameCount++;

        RunStarts();
        Physics.Step();
        Ui.ProcessInput();
        RunUpdates();
        Routines.Tick();
        Invokes.Tick();
        AnimationSystem.Tick(this);
        ParticleSystem.Tick(this);
        Audio.Tick();
        EndOfFrame();
        Input.EndFrame();
    }

    /// <summary>Steps several frames of the same length.</summary>
    public void Run(int frames, float dt = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps until a condition holds or the frame budget runs out; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float dt = 1f / 60f)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    // ---- Creating and finding objects ----

    /// <summary>Attaches a detached root object (built by hand or by a scene builder) to the world.</summary>
    public SceneObject Add(SceneObject root)
    {
        if (root.World == this) return root;
        if (root.Transform.Parent != null) throw new InvalidOperationException("Only a root object can be added.");
        SetWorld(root, this);
        AddRoot(root);
        RefreshActivation(root);
        return root;
    }

    /// <summary>Creates a new empty root object in the world.</summary>
    public SceneObject CreateObject(string name) => Add(new SceneObject(name));

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = Build(template);
        if (parent != null)
        {
            // The local values that put it at the world place under this parent are set before
            // the tree is attached, so its creation and enabling calls already see it placed.
            root.Transform.LocalPosition = parent.InverseTransformPoint(position);
            root.Transform.LocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            root.Transform.SetParent(parent);
            if (root.World == null) AttachSubtree(root);
        }
        else
        {
            root.Transform.LocalPosition = position;
            root.Transform.LocalRotation = rotation;
            Add(root);
        }
        return root;
    }

    /// <summary>Creates an object at the template's own position and rotation.</summary>
    public SceneObject Instantiate(Template template) => Add(Build(template));

    /// <summary>A detached tree of the template: a reset one from its pool when it is pooled and one is waiting.</summary>
    private SceneObject Build(Template template)
    {
        if (!template.Pooled) return template.Build();
        var pool = PoolOf(template);
        var reused = pool.Take(FrameCount, GameTime);
        if (reused != null)
        {
            reused.Restore();
            return reused.Root;
        }
        var root = template.Build();
        if (pool.Disabled || Adopt(pool, root) == null) return root;
        // The pool grows ahead of the battle, as a list grows ahead of its items: a crowd that
        // keeps getting larger then builds a little more now and then instead of one object
        // in every frame that outdoes its largest size so far.
        var spares = pool.Built / 2;
        for (var i = 0; i < spares; i++)
        {
            var spare = PooledTree.Capture(pool, template.Build(), out _);
            if (spare != null) pool.AddSpare(spare);
        }
        pool.Built += 1 + spares;
        return root;
    }

    /// <summary>
    /// Builds objects of a pooled template ahead of need and keeps them in its pool, so that
    /// the creations to come take them instead of building: a level warms what its battle will
    /// make while it loads, and its frames then build nothing when the crowd grows. Returns
    /// how many it built.
    /// </summary>
    /// <remarks>
    /// What it builds is never in the world: no call reaches it, nothing draws it, no search
    /// finds it, until a creation hands it out as a new object. The pool's rules hold as for
    /// any build: the first build of a template is checked against a second one (so a first
    /// warm-up builds at least two), a template whose objects cannot be reset builds nothing
    /// ahead (the reason is logged once), and no pool keeps more than
    /// <see cref="TemplatePool.MaxKept"/> waiting. An unpooled template is left alone.
    /// </remarks>
    public int Prewarm(Template template, int count)
    {
        if (!template.Pooled || count <= 0) return 0;
        var pool = PoolOf(template);
        var before = pool.Built;
        PooledTree? last = null;
        while (pool.Built - before < count && !pool.Disabled && pool.Waiting < TemplatePool.MaxKept)
        {
            var tree = Adopt(pool, template.Build());
            if (tree == null) break;
            pool.AddSpare(tree);
            pool.Built++;
            last = tree;
        }
        var made = pool.Built - before;
        if (last != null) ReserveRoomFor(last, made);
        return made;
    }

    /// <summary>
    /// Room in the world's tables for <paramref name="count"/> trees of the shape of
    /// <paramref name="tree"/> out at once: top-level objects, tags, per-frame calls, and the
    /// registries and physics their components enter. Without it the tables would grow in the
    /// battle, when the crowd outdoes its largest size so far, as the pools did.
    /// </summary>
    private void ReserveRoomFor(PooledTree tree, int count)
    {
        Reserve(_roots, count);
        _scratchTags.Clear();
        foreach (var o in tree.Objects) _scratchTags[o.Tag] = _scratchTags.GetValueOrDefault(o.Tag) + 1;
        foreach (var (tag, n) in _scratchTags) TagListOf(tag).Reserve(this, n * count);
        int updates = 0, starts = 0;
        foreach (var c in tree.Components)
        {
            if (c.Hooks.Update) updates++;
            if (c.Hooks.Start) starts++;
            c.ReserveRoom(this, count);
        }
        if (updates > 0) Reserve(this, updates * count, static (world, held) => ((World)world).MakeUpdateRoom(held));
        if (starts > 0) Reserve(_startQueue, starts * count);
    }

    /// <summary>What has been reserved in one table of the world, and how room is made in it.</summary>
    private sealed class Room(Action<object, int> make)
    {
        public int Held;
        public Action<object, int> Make { get; } = make;
    }

    /// <summary>
    /// Reserves room for <paramref name="more"/> items in a table of the world, on top of
    /// those it holds and those reserved before in this scene; <paramref name="make"/> is given
    /// the table and all that is reserved in it, and makes the room. While a scene is built
    /// the room is made once it stands, for only then does the table hold the scene's own items.
    /// </summary>
    internal void Reserve(object table, int more, Action<object, int> make)
    {
        if (!_rooms.TryGetValue(table, out var room)) _rooms[table] = room = new Room(make);
        room.Held += more;
        if (!_suspendActivation) room.Make(table, room.Held);
    }

    /// <summary>The update list and its places sized as <see cref="Reserve{T}"/> sizes a list.</summary>
    private void MakeUpdateRoom(int held)
    {
        var size = RoomFor(_updates.Count, held);
        _updates.EnsureCapacity(size);
        if (_ticketSlots.Length < size) Array.Resize(ref _ticketSlots, size);
    }

    private struct UpdateEntry
    {
        public Behaviour? Behaviour;
        public int Ticket;
    }

    /// <summary>Room in a list for <paramref name="more"/> items: twice what it may hold, for the gaps that its removals leave until half of it is gaps.</summary>
    internal void Reserve<T>(List<T> list, int more) => Reserve(list, more, static (table, held) =>
    {
        var l = (List<T>)table;
        l.EnsureCapacity(RoomFor(l.Count, held));
    });

    /// <summary>The size a table of <paramref name="count"/> items, with <paramref name="held"/> more built ahead, is given: twice that, for the gaps its removals leave, and a little over.</summary>
    internal static int RoomFor(int count, int held) => 2 * (count + held) + 33;

    private TemplatePool PoolOf(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = new TemplatePool(template);
            _pools[template] = pool;
        }
        return pool;
    }

    /// <summary>
    /// Takes a new build of a pooled template into its pool: its state, kept for resetting it.
    /// Null when its objects cannot be reset; the pool then builds anew from now on, and says why.
    /// </summary>
    private PooledTree? Adopt(TemplatePool pool, SceneObject root)
    {
        var tree = PooledTree.Capture(pool, root, out var reason);
        // The first time, a second build shows that the trees own what a reset empties; it
        // goes into the pool as a spare.
        if (tree != null && pool.Built == 0)
        {
            var twin = PooledTree.Capture(pool, pool.Template.Build(), out reason);
            reason ??= tree.DiffersFrom(twin!);
            if (reason == null)
            {
                pool.AddSpare(twin!);
                pool.Built++;
            }
            else
            {
                tree = null;
            }
        }
        if (tree != null) return tree;
        pool.Disabled = true;
        root.PoolTree = null;
        Logger.Error($"Template '{pool.Template.Name}' is marked as pooled but its objects cannot be reset ({reason}); it builds new objects instead.");
        return null;
    }

    /// <summary>Destroyed trees of a pooled template waiting to be reused (for tests and benchmarks).</summary>
    public int PooledWaiting(Template template) => _pools.TryGetValue(template, out var p) ? p.Waiting : 0;

    /// <summary>Trees built for a pooled template's pool in this scene, out in the world or waiting (for tests and benchmarks).</summary>
    public int PooledBuilt(Template template) => _pools.TryGetValue(template, out var p) ? p.Built : 0;

    /// <summary>Every pool of the scene: its template, the trees built for it so far and those waiting (for benchmarks).</summary>
    internal IEnumerable<(Template Template, int Built, int Waiting)> PoolFigures()
    {
        foreach (var p in _pools.Values) yield return (p.Template, p.Built, p.Waiting);
    }

    /// <summary>Destroys an object and its children at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, GameTime + delay, obj.Id));
            return;
        }
        if (obj.DestroyRequested) return;
        obj.DestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, keepWorldPosition: true);
        obj.KeepAcrossLoads = true;
    }

    /// <summary>The active objects with a tag, in the order they became active. Served from an index.</summary>
    public IReadOnlyList<SceneObject> FindAllWithTag(string tag)
        => _tags.TryGetValue(tag, out var list) ? list.Compacted() : s_noObjects;

    public SceneObject? FindByName(string name)
    {
        foreach (var r in CompactRoots())
        {
            var found = FindActive(r, name);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindActive(SceneObject o, string name)
    {
        if (!o.ActiveInHierarchy) return null;
        if (o.Name == name) return o;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var f = FindActive(t.GetChild(i).SceneObject, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every component of a type on active objects (depth-first, roots in order).</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var r in CompactRoots()) r.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var r in CompactRoots())
        {
            var c = r.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    internal int RootIndexOf(SceneObject o)
    {
        CompactRoots();
        return o.IsRoot && o.RootSlot < _roots.Count && _roots[o.RootSlot] == o ? o.RootSlot : _roots.IndexOf(o);
    }

    // The flag answers "is it a root" without searching the roots: creating thousands of
    // objects each asked it once and cost a search of all the others.
    private void AddRoot(SceneObject o)
    {
        o.IsRoot = true;
        o.RootSlot = _roots.Count;
        _roots.Add(o);
    }

    private void RemoveRoot(SceneObject o)
    {
        if (!o.IsRoot) return;
        o.IsRoot = false;
        var slot = o.RootSlot;
        o.RootSlot = -1;
        if (slot >= 0 && slot < _roots.Count && _roots[slot] == o)
        {
            _roots[slot] = null!;
            if (++_rootHoles > 32 && _rootHoles * 2 > _roots.Count) CompactRoots();
        }
        else
        {
            _roots.Remove(o);
        }
    }

    private List<SceneObject> CompactRoots()
    {
        if (_rootHoles == 0) return _roots;
        var w = 0;
        for (var r = 0; r < _roots.Count; r++)
        {
            var o = _roots[r];
            if (o == null) continue;
            o.RootSlot = w;
            _roots[w++] = o;
        }
        _roots.RemoveRange(w, _roots.Count - w);
        _rootHoles = 0;
        return _roots;
    }

    /// <summary>The enabled engine components of one kind (renderers, colliders, animators...).</summary>
    public ComponentRegistry<T> Registry<T>() where T : Behaviour
    {
        if (!_registries.TryGetValue(typeof(T), out var r))
        {
            r = new ComponentRegistry<T>();
            _registries[typeof(T)] = r;
        }
        return (ComponentRegistry<T>)r;
    }

    // ---- Scenes ----

    /// <summary>Requests a scene by build index; it replaces the current scene at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (!Scenes.Contains(buildIndex))
        {
            Logger.Error($"Scene {buildIndex} is not in the build list ({Scenes.Count} scenes); the request is ignored.");
            return;
        }
        _pendingLoad = buildIndex;
    }

    /// <summary>Loads a scene right now (start-up and tests), replacing what is there.</summary>
    public void LoadSceneNow(int buildIndex)
    {
        s_current = this;
        _pendingLoad = -1;
        ReplaceScene(buildIndex);
    }

    private void ReplaceScene(int buildIndex)
    {
        _scratchObjects.Clear();
        foreach (var r in CompactRoots())
            if (!r.KeepAcrossLoads) _scratchObjects.Add(r);
        foreach (var r in _scratchObjects) DestroyNow(r);
        _delayedDestroys.RemoveAll(d => d.Obj.IsDestroyed);
        // What waits in the pools belongs to the scene that went (enemies walk its routes).
        _pools.Clear();
        _rooms.Clear();
        ActiveSceneIndex = buildIndex;
        if (!Scenes.Contains(buildIndex)) return;
        var before = CompactRoots().Count;
        _suspendActivation = true;
        try
        {
            Scenes[buildIndex].Build(this);
        }
        catch (Exception ex)
        {
            Logger.Error($"Building scene {buildIndex} '{Scenes[buildIndex].Name}' failed", ex);
        }
        finally
        {
            _suspendActivation = false;
        }
        // The whole scene is activated as one tree: every component of it is created before any
        // is enabled, whichever root a builder happened to make first.
        var fresh = new List<SceneObject>();
        for (var i = before; i < _roots.Count; i++)
            if (_roots[i] is { ActiveInHierarchy: false } r) fresh.Add(r);
        ActivateTrees(fresh);
        // The tables hold the scene's own items now: the room for what its pools built ahead goes on top.
        foreach (var (table, room) in _rooms) room.Make(table, room.Held);
    }

    // ---- Frame phases ----

    private void RunStarts()
    {
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (!c.IsLive || c.Started) continue;
            c.Started = true;
            if (c.Hooks.Start) Call(c, "Start", static b => b.CallStart());
            if (c.IsLive && c.Hooks.Update && c.UpdateTicket < 0) AddUpdate(c);
        }
        _startQueue.Clear();
    }

    private void RunUpdates()
    {
        var n = _updates.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _updates[i].Behaviour;
            if (c == null) continue;
            // Called directly rather than through Call: thousands of these run every frame.
            RunningBehaviour = c;
            try
            {
                c.CallUpdate();
            }
            catch (Exception ex)
            {
                LogThrow(c, "Update", ex);
            }
        }
        RunningBehaviour = null;
        if (_updateHoles > 0) CompactUpdates();
    }

    private void AddUpdate(Behaviour c)
    {
        int ticket;
        if (_freeTicket >= 0)
        {
            ticket = _freeTicket;
            _freeTicket = _ticketSlots[ticket];
        }
        else
        {
            if (_ticketCount == _ticketSlots.Length) Array.Resize(ref _ticketSlots, 2 * _ticketSlots.Length);
            ticket = _ticketCount++;
        }
        _ticketSlots[ticket] = _updates.Count;
        c.UpdateTicket = ticket;
        _updates.Add(new UpdateEntry { Behaviour = c, Ticket = ticket });
    }

    private void RemoveUpdate(Behaviour c)
    {
        var ticket = c.UpdateTicket;
        if (ticket < 0) return;
        _updates[_ticketSlots[ticket]] = default;
        _ticketSlots[ticket] = _freeTicket;
        _freeTicket = ticket;
        c.UpdateTicket = -1;
        _updateHoles++;
    }

    private void CompactUpdates()
    {
        var w = 0;
        for (var r = 0; r < _updates.Count; r++)
        {
            var e = _updates[r];
            if (e.Behaviour == null) continue;
            _ticketSlots[e.Ticket] = w;
            _updates[w++] = e;
        }
        _updates.RemoveRange(w, _updates.Count - w);
        _updateHoles = 0;
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, at, id) = _delayedDestroys[i];
                if (obj.IsDestroyed || obj.Id != id) { _delayedDestroys.RemoveAt(i); continue; }
                if (GameTime >= at)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(obj);
                }
            }
        }
        // Destruction may request more destruction (a component's OnDestroy); run until settled.
        for (var i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
        if (_pendingLoad >= 0)
        {
            var index = _pendingLoad;
            _pendingLoad = -1;
            ReplaceScene(index);
        }
        Preferences.FlushIfChanged();
    }

    private void LogThrow(Behaviour c, string what, Exception ex)
        => Logger.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw", ex);

    /// <summary>Runs a component's call, logging (never propagating) what it throws.</summary>
    internal void Call(Behaviour c, string what, Action<Behaviour> call)
    {
        var outer = RunningBehaviour;
        RunningBehaviour = c;
        try
        {
            call(c);
        }
        catch (Exception ex)
        {
            Logger.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw", ex);
        }
        finally
        {
            RunningBehaviour = outer;
        }
    }

    internal void Call<TArg>(Behaviour c, string what, TArg arg, Action<Behaviour, TArg> call)
    {
        var outer = RunningBehaviour;
        RunningBehaviour = c;
        try
        {
            call(c, arg);
        }
        catch (Exception ex)
        {
            Logger.Error($"{what} of {c.GetType().Name} on '{c.SceneObject.Name}' threw", ex);
        }
        finally
        {
            RunningBehaviour = outer;
        }
    }

    // ---- Lifecycle bookkeeping ----

    private static void SetWorld(SceneObject o, World w)
    {
        o.World = w;
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) SetWorld(t.GetChild(i).SceneObject, w);
    }

    internal void AttachSubtree(SceneObject child)
    {
        SetWorld(child, this);
        RefreshActivation(child);
    }

    internal void OnReparented(SceneObject obj, Transform? oldParent)
    {
        if (obj.Transform.Parent == null)
        {
            if (!obj.IsRoot) AddRoot(obj);
        }
        else if (oldParent == null)
        {
            RemoveRoot(obj);
        }
        RefreshActivation(obj);
    }

    internal void RefreshActivation(SceneObject obj)
    {
        if (_suspendActivation || obj.World != this || obj.IsDestroyed) return;
        var parent = obj.Parent;
        var should = obj.ActiveSelf && (parent == null ? obj.IsRoot : parent.ActiveInHierarchy);
        if (should == obj.ActiveInHierarchy) return;
        if (should) ActivateTree(obj);
        else DeactivateTree(obj);
    }

    private static void CollectActivating(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        into.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectActivating(t.GetChild(i).SceneObject, into);
    }

    private List<SceneObject> RentList() => _listPool.Count > 0 ? _listPool.Pop() : new List<SceneObject>();

    private void ReturnList(List<SceneObject> list)
    {
        list.Clear();
        _listPool.Push(list);
    }

    private void ActivateTree(SceneObject root)
    {
        var objs = RentList();
        try
        {
            CollectActivating(root, objs);
            Activate(objs);
        }
        finally
        {
            ReturnList(objs);
        }
    }

    private void ActivateTrees(List<SceneObject> roots)
    {
        var objs = RentList();
        try
        {
            foreach (var r in roots)
                if (!r.IsDestroyed && r.World == this) CollectActivating(r, objs);
            Activate(objs);
        }
        finally
        {
            ReturnList(objs);
        }
    }

    private void Activate(List<SceneObject> objs)
    {
        for (var k = 0; k < objs.Count; k++)
        {
            var o = objs[k];
            o.ActiveInHierarchy = true;
            AddTag(o, o.Tag);
        }
        // Every component of the tree is created before any is enabled, so enabling calls
        // can rely on the references their neighbours set up when they were created.
        for (var k = 0; k < objs.Count; k++)
        {
            var o = objs[k];
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Awoken || !o.ActiveInHierarchy) continue;
                c.Awoken = true;
                if (c.Hooks.Awake) Call(c, "Awake", static b => b.CallAwake());
            }
        }
        for (var k = 0; k < objs.Count; k++)
        {
            var o = objs[k];
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.Enabled && !c.IsLive && o.ActiveInHierarchy) GoLive(c);
            }
        }
    }

    private static void CollectActive(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveInHierarchy) return;
        into.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectActive(t.GetChild(i).SceneObject, into);
    }

    private void DeactivateTree(SceneObject root)
    {
        var objs = RentList();
        try
        {
            CollectActive(root, objs);
            for (var k = 0; k < objs.Count; k++)
            {
                var comps = objs[k].Components;
                for (var i = 0; i < comps.Count; i++)
                    if (comps[i].IsLive) GoDead(comps[i]);
            }
            for (var k = 0; k < objs.Count; k++)
            {
                var o = objs[k];
                o.ActiveInHierarchy = false;
                RemoveTag(o, o.Tag);
                for (var i = 0; i < o.Components.Count; i++) Routines.StopAll(o.Components[i]);
            }
        }
        finally
        {
            ReturnList(objs);
        }
    }

    private void GoLive(Behaviour c)
    {
        c.IsLive = true;
        if (c.Started)
        {
            if (c.Hooks.Update && c.UpdateTicket < 0) AddUpdate(c);
        }
        else if (!c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
        if (c.Hooks.OnEnable) Call(c, "OnEnable", static b => b.CallOnEnable());
    }

    private void GoDead(Behaviour c)
    {
        c.IsLive = false;
        RemoveUpdate(c);
        if (c.Hooks.OnDisable) Call(c, "OnDisable", static b => b.CallOnDisable());
    }

    internal void OnComponentAdded(Behaviour c)
    {
        if (!c.SceneObject.ActiveInHierarchy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            if (c.Hooks.Awake) Call(c, "Awake", static b => b.CallAwake());
        }
        if (c.Enabled && !c.IsLive && c.SceneObject.ActiveInHierarchy) GoLive(c);
    }

    internal void OnEnabledChanged(Behaviour c)
    {
        if (!c.SceneObject.ActiveInHierarchy || !c.Awoken) return;
        if (c.Enabled && !c.IsLive) GoLive(c);
        else if (!c.Enabled && c.IsLive) GoDead(c);
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy) DeactivateTree(obj);
        var all = RentList();
        try
        {
            CollectAll(obj, all);
            for (var k = 0; k < all.Count; k++)
            {
                var o = all[k];
                for (var i = 0; i < o.Components.Count; i++)
                {
                    var c = o.Components[i];
                    Routines.StopAll(c);
                    Invokes.Cancel(c);
                    if (c.Awoken && c.Hooks.OnDestroy) Call(c, "OnDestroy", static b => b.CallOnDestroy());
                }
            }
            var parent = obj.Transform.Parent;
            if (parent != null) obj.Transform.DetachForDestroy();
            else RemoveRoot(obj);
            for (var k = 0; k < all.Count; k++) all[k].IsDestroyed = true;
            for (var k = 0; k < all.Count; k++)
            {
                var tree = all[k].PoolTree;
                if (tree != null && !tree.Pool.Disabled) tree.Pool.Return(tree, FrameCount, GameTime);
            }
        }
        finally
        {
            ReturnList(all);
        }
    }

    private static void CollectAll(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var t = o.Transform;
        for (var i = 0; i < t.ChildCount; i++) CollectAll(t.GetChild(i).SceneObject, into);
    }

    /// <summary>
    /// The active objects of one tag in activation order. A removal empties the object's slot
    /// and the gaps close when the list is next read: nearly every object is "Untagged", and
    /// searching and shifting that list for each hidden health bar cost a battle dearly.
    /// </summary>
    private sealed class TagList
    {
        private readonly List<SceneObject> _items = new();
        private int _holes;

        public void Reserve(World world, int more) => world.Reserve(_items, more);

        public void Add(SceneObject o)
        {
            o.TagSlot = _items.Count;
            _items.Add(o);
        }

        public void Remove(SceneObject o)
        {
            var slot = o.TagSlot;
            o.TagSlot = -1;
            if (slot >= 0 && slot < _items.Count && _items[slot] == o)
            {
                _items[slot] = null!;
                // A list nobody reads (no one asks for "Untagged") still must not grow for good.
                if (++_holes > 32 && _holes * 2 > _items.Count) Compacted();
            }
            else
            {
                _items.Remove(o);
            }
        }

        public List<SceneObject> Compacted()
        {
            if (_holes == 0) return _items;
            var w = 0;
            for (var r = 0; r < _items.Count; r++)
            {
                var o = _items[r];
                if (o == null) continue;
                o.TagSlot = w;
                _items[w++] = o;
            }
            _items.RemoveRange(w, _items.Count - w);
            _holes = 0;
            return _items;
        }
    }

    private void AddTag(SceneObject o, string tag) => TagListOf(tag).Add(o);

    private TagList TagListOf(string tag)
    {
        if (!_tags.TryGetValue(tag, out var list))
        {
            list = new TagList();
            _tags[tag] = list;
        }
        return list;
    }

    private void RemoveTag(SceneObject o, string tag)
    {
        if (_tags.TryGetValue(tag, out var list)) list.Remove(o);
    }

    internal void Retag(SceneObject o, string oldTag)
    {
        RemoveTag(o, oldTag);
        AddTag(o, o.Tag);
    }
}
