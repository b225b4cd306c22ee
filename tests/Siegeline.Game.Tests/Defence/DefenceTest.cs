/*
 * Gives defence tests a shared vocabulary for spawning objects, waiting on conditions, recording
 * events and playing through a small level. Spawned objects go into the World inherited from the
 * base test, and time passes there only through Step or StepUntil. BuildLevel wires the session,
 * menu, manager, nodes and panel together and returns them as a Level, whose nodes Tap can then
 * press. It must run before Tap, which projects through the main camera.
 */
using System.Numerics;
using Siegeline.Engine;

/// <summary>
/// Helpers of the defence tests: creating units and enemies, stepping until something
/// holds, recording class-level events by a label, and a small level with a camera, the
/// session clock, a build manager and its node menu, build nodes under a node list and
/// the build panel, pressed through the real pointer.
/// </summary>
public abstract class DefenceTest : GameTest
{
    /// <summary>
    /// Labels are kept in the order raised, so a test can check sequence as well as number.
    /// </summary>
    protected readonly List<string> Raised = new();

    /// <summary>A handler that records <paramref name="label"/> each time its event is raised.</summary>
    protected Action Rec(string label) => () => Raised.Add(label);

    protected int Count(string label) => Raised.Count(e => e == label);

    protected SceneObject Spawn(Template template, Vector3 position)
        => World.Instantiate(template, position, Quaternion.Identity);

    protected T Spawn<T>(Template template, Vector3 position) where T : class
        => Spawn(template, position).GetComponent<T>();

    /// <summary>
    /// Passes no route, so the enemy has no EnemyMovement; tests that need walking spawn a
    /// DefenceKit.Enemy with a route instead.
    /// </summary>
    protected Enemy SpawnEnemy(Vector3 position, float health = 100f, int reward = 100, float speed = 2f,
        float shieldHealth = 0f, float shieldRadius = 1.5f)
        => Spawn<Enemy>(DefenceKit.Enemy(health, reward, speed, shieldHealth: shieldHealth, shieldRadius: shieldRadius), position);

    /// <summary>A route whose waypoints are the given points, in order.</summary>
    protected EnemyPaths MakeRoute(params Vector3[] points)
    {
        var route = new SceneObject("Route");
        // The waypoints are in place before EnemyPaths is added and before the route enters the
        // world, so the component finds them complete.
        for (var i = 0; i < points.Length; i++) route.AddChild("Waypoint " + i).Transform.Position = points[i];
        var paths = route.AddComponent<EnemyPaths>();
        World.Add(route);
        return paths;
    }

    /// <summary>The player's base: a trigger volume that takes a life for every enemy that walks in.</summary>
    protected Player_Health MakeBase(Vector3 at, float radius = 1f)
    {
        var b = World.CreateObject("Base");
        b.Transform.Position = at;
        b.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = radius; });
        return b.AddComponent<Player_Health>();
    }

    /// <summary>
    /// Valid for enemies made with shield health above zero, since the template adds the Shield
    /// child just for those.
    /// </summary>
    protected static Enemy_Shield ShieldOf(Enemy e) => e.SceneObject.Find("Shield").GetComponent<Enemy_Shield>();

    /// <summary>
    /// Fails the test when the limit runs out, so code after it can count on the condition. The
    /// default 1200 frames come to 20 s at 60 frames a second.
    /// </summary>
    protected void StepUntil(Func<bool> condition, int maxFrames = 1200, float dt = Frame, string what = "the condition")
        => Assert.True(World.RunUntil(condition, maxFrames, dt), $"{what} did not come about within {maxFrames} frames");

    /// <summary>Steps until the unit's build clip has declared it ready.</summary>
    protected T Ready<T>(T unit) where T : Anims_Template
    {
        // The flag depends on the build clip reaching its end, about 30 frames for the default 0.5
        // s, so the unit must be in the world with its animator.
        StepUntil(() => unit.isDefUnitReady, what: unit.GetType().Name + " readiness");
        return unit;
    }

    protected int CountObjects<T>() where T : class => World.FindAll<T>().Count;

    // ---- A small level ----

    protected sealed class Level
    {
        public Camera Camera;
        public ConstructManager Manager;
        public NodeUI Menu;
        public SceneObject MenuPanel;
        public Label Price;
        public NodeList NodeList;
        /// <summary>
        /// Held in the order of the positions given to BuildLevel, so Nodes[0] stands at the first
        /// one.
        /// </summary>
        public List<Node> Nodes = new();
        public LayoutVisibility Panel;
        public SceneObject TurretsCatalog, TrapsCatalog;
        public ShopManager Shop;
    }

    protected Level BuildLevel(int gold, D_Unit_Blueprint[] blueprints, params Vector3[] nodePositions)
    {
        var level = new Level();

        var cam = World.CreateObject("Camera");
        cam.Transform.Position = new Vector3(0f, 40f, 0f);
        // The view points straight down, so up cannot be the Y axis, which is parallel to it; Z is
        // used instead.
        cam.Transform.Rotation = MathX.LookRotation(-Vector3.UnitY, Vector3.UnitZ);
        level.Camera = cam.AddComponent<Camera>();

        var session = new SceneObject("Session");
        session.AddComponent<PlayerStats>(p => { p.startGold = gold; p.startLives = 10; });
        session.AddComponent<GamePlay_Manager>(g => g.masterTimerThreshold = 10000f);
        World.Add(session);

        var menu = new SceneObject("Node menu");
        var panel = menu.AddChild("Panel");
        var price = panel.AddChild("Price").AddComponent<Label>();
        level.Menu = menu.AddComponent<NodeUI>(n => { n.ui = panel; n.sellingCost = price; });
        level.MenuPanel = panel;
        level.Price = price;
        // The menu panel starts hidden, before the menu enters the world, so a test that sees it
        // active knows something opened it.
        panel.SetActive(false);

        var manager = new SceneObject("Build manager");
        level.Manager = manager.AddComponent<ConstructManager>(m => m.nodeUI = level.Menu);

        var list = new SceneObject("Nodes");
        foreach (var p in nodePositions)
        {
            var n = list.AddChild("Node");
            n.Transform.Position = p;
            // The collider gives the pointer something to hit. It is 2 wide and deep, so keep
            // nodes more than 2 apart or their tap areas overlap.
            n.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.2f, 2f));
            // The states carry no clips; they exist so that Look can read which one the node has
            // switched to.
            n.AddComponent<Animator>(a => a.Controller = new AnimatorController(DefenceKit.Neutral)
                .State(DefenceKit.Neutral).State(DefenceKit.Highlight).State(DefenceKit.Unaffordable));
            level.Nodes.Add(n.AddComponent<Node>(node =>
            {
                node.nodeAvailable = DefenceKit.Neutral;
                node.nodeUnavailable = DefenceKit.Unaffordable;
                node.nodeStartEffect = DefenceKit.Highlight;
                node.unitPositionOffset = new Vector3(0f, 0.5f, 0f);
            }));
        }
        level.NodeList = list.AddComponent<NodeList>();

        var shop = new SceneObject("Build panel");
        shop.AddComponent<Animator>(a => a.Controller = new AnimatorController("Folded")
            .State("Folded").State("Anim_FoldPanel").State("Anim_UnfoldPanel"));
        level.TurretsCatalog = shop.AddChild("Turrets");
        level.TrapsCatalog = shop.AddChild("Traps");
        level.Panel = shop.AddComponent<LayoutVisibility>(l =>
        {
            l.shopPanelGO = shop;
            l.turrets_Catalog = level.TurretsCatalog;
            l.traps_Catalog = level.TrapsCatalog;
        });
        // The array order is what tests rely on when they call SelectTurret with an index.
        level.Shop = shop.AddComponent<ShopManager>(s => s.defendingUnits = blueprints);

        // Objects join the world fully wired, so their components do not start with missing
        // references; the step that follows lets them start before the test uses them.
        World.Add(menu);
        World.Add(manager);
        World.Add(list);
        World.Add(shop);
        Step();
        return level;
    }

    protected static D_Unit_Blueprint Blueprint(Template prefab, int cost) => new() { prefab = prefab, cost = cost };

    /// <summary>Presses and releases the pointer over a point of the world, as a player's tap.</summary>
    protected void Tap(Vector3 worldPoint)
    {
        // The point goes through the camera to screen pixels, so the tap takes the same path as
        // real input and hits whatever lies under it there.
        var s = Camera.Main.WorldToScreen(worldPoint, World.Input.ScreenSize);
        var p = new Vector2(s.X, s.Y);
        World.Input.PressPointer(p);
        // Press and release each get a step of their own, so the game sees them in separate
        // frames; one tap therefore advances the world by two frames.
        Step();
        World.Input.ReleasePointer(p);
        Step();
    }

    protected void Tap(Node node) => Tap(node.Transform.Position);

    protected static string Look(Node node) => node.GetComponent<Animator>().CurrentState;
}
