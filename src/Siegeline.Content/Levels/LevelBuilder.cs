using System.Numerics;
using Siegeline.Engine;
using static Siegeline.Content.ModelKit;

namespace Siegeline.Content.Levels;

/// <summary>
/// Turns a checked level into a level scene: the map, the routes and their spawners, the
/// base, the build pads, the session's components, the interface and the camera.
/// </summary>
public static class LevelBuilder
{
    /// <summary>The name of the object that holds every build pad as a direct child.</summary>
    public const string NodesName = "Nodes";

    /// <summary>How a level of the player's own differs from a campaign level: where its trophy is kept and where its ways out lead.</summary>
    public sealed record PlayerLevelOptions(string? BestTrophyKey, int ReturnSceneIndex);

    public static LevelParts Build(World world, LevelDefinition level) => Build(world, level, null);

    public static LevelParts Build(World world, LevelDefinition level, PlayerLevelOptions? own)
    {
        var theme = LevelThemes.For(level);
        ApplyLook(world, theme);

        world.Add(MapBuilder.Build(level, theme));

        // The screens around the battle: end screens, pause, fade, tutorial and the camera rig.
        var screens = LevelScreens.AddTo(world, new LevelScreenOptions
        {
            Focus = LevelDefinition.Ground(level.Camera.Start),
            FocusMinX = level.Camera.XMin,
            FocusMaxX = level.Camera.XMax,
            FocusMinZ = level.Camera.ZMin,
            FocusMaxZ = level.Camera.ZMax,
            StartHeight = StartHeight(level),
            MinZoom = 6f,
            MaxZoom = MathF.Max(StartHeight(level) + 4f, 20f),
            MovementSpeed = 10f,
            TutorialTexts = level.Tutorial.Count > 0 ? level.Tutorial.ToArray() : null,
            TutorialWinMessage = level.WinMessage,
            OutsideCampaign = own != null,
            BestTrophyKey = own?.BestTrophyKey,
            ReturnSceneIndex = own?.ReturnSceneIndex ?? BuildSettings.MainMenuIndex,
        });
        screens.Camera.Background = theme.Sky;

        var hud = LevelHud.Build(world, screens.Hud, screens.TouchButtons, HudTitle(world, level));
        AddDesktopControls(world, screens, hud);

        var session = new SceneObject("Session");
        session.AddComponent<PlayerStats>(p => { p.startGold = level.StartGold; p.startLives = level.StartLives; });
        session.AddComponent<GamePlay_Manager>(g =>
        {
            g.GoldCountText = hud.Gold;
            g.healthCountText = hud.Lives;
            g.TimerCountText = hud.Timer;
            g.notEnoughGold = hud.NotEnoughGold;
            g.masterTimerThreshold = level.MasterTimerThreshold;
            g.timeElapsedthreshold = 2f;
        });
        session.AddComponent<ConstructManager>(c => c.nodeUI = hud.NodeMenu);
        world.Add(session);

        var routes = BuildRoutes(world, level);
        var (gates, spawners) = BuildSpawners(world, level, routes);
        var waves = session.AddComponent<Wave_Handler>(w => w.spawners = spawners);
        var kindsPerGate = gates.Select((g, i) => level.Spawners.Where(s => s.SpawnPoint == i).Select(s => s.Template).Distinct().Count()).ToArray();
        var waveHud = WaveHud.Build(world, screens.Hud, screens.TouchButtons, waves, gates, kindsPerGate, screens.PauseMenu, TopPanels(screens, hud));
        world.Add(BuildBase(level));
        var nodes = BuildNodes(level, out var nodeList);
        world.Add(nodeList);

        // What the waves will bring is built now, while the level loads, not in its battle.
        PoolWarmup.Warm(world, level, spawners.Select(s => s.enemyPrefab).ToArray());

        var parts = new LevelParts(level, screens, hud, nodes, routes) { Waves = waves, WaveHud = waveHud };
        s_built.AddOrUpdate(world, parts);
        return parts;
    }

    /// <summary>The screen panels along the top of a level that the gates' labels keep clear of.</summary>
    private static List<UiRect> TopPanels(LevelScreenParts screens, LevelHudParts hud)
    {
        var panels = new List<UiRect>();
        void Add(SceneObject? o) { if (o?.GetComponent<UiRect>() is { } r) panels.Add(r); }
        Add(screens.Hud.Find("Stats_Bar"));
        Add(screens.Hud.Find("Level_Title"));
        Add(screens.TutorialLabel.Transform.Parent?.SceneObject);
        Add(screens.TouchButtons.Find("Help_Button"));
        Add(hud.SpeedButton.SceneObject);
        Add(screens.PauseButton.SceneObject);
        return panels;
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, LevelParts> s_built = new();

    /// <summary>The parts of the level scene last built into <paramref name="world"/>, or null.</summary>
    public static LevelParts? PartsOf(World world)
        => s_built.TryGetValue(world, out var p) && !p.Screens.GameManager.SceneObject.IsDestroyed ? p : null;

    private static string HudTitle(World world, LevelDefinition level)
    {
        var number = world.ActiveSceneIndex - BuildSettings.FirstLevelIndex + 1;
        return number >= 1 && !SceneList.IsExtra(world.ActiveSceneIndex) ? $"Level {number} - {level.Name}" : level.Name;
    }

    /// <summary>The mouse and keyboard's share of a level: the build ghost, the keys and the controls list.</summary>
    private static void AddDesktopControls(World world, LevelScreenParts screens, LevelHudParts hud)
    {
        var overlay = ControlsOverlay.Build(world, screens.TouchButtons, UiKit.TopRight, new Vector2(-190, 20), screens.PauseButton, LevelScreens.ControlsOrder);
        screens.Hud.AddComponent<LevelControls>(c =>
        {
            c.NodeMenu = hud.NodeMenu;
            c.SellButton = hud.SellButton;
            c.RangeButton = hud.RangeButton;
            c.UnitsButton = hud.UnitsButton;
            c.SpeedButton = hud.SpeedButton;
            c.PauseButton = screens.PauseButton;
            c.Overlay = overlay;
        });
        screens.Hud.AddComponent<BuildGhost>();
    }

    /// <summary>How high the camera starts: enough to see the whole map from its start.</summary>
    public static float StartHeight(LevelDefinition level) => MathF.Round(MathF.Max(level.MapWidth * 0.5f, level.MapDepth * 0.85f) + 2f);

    /// <summary>The scene a rejected level file builds: the reason, and the way back to the main menu.</summary>
    public static void BuildRejected(World world, string file, string error)
    {
        world.Logger.Error(error);
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent<Camera>(c => c.Background = Color.FromHex("#1b2333"));
        var canvas = UiKit.ScreenCanvas("Rejected_Canvas");
        var panel = UiKit.Panel(canvas, "Panel", UiKit.Middle, Vector2.Zero, new Vector2(900, 420));
        UiKit.Text(panel, "Title", "This level could not be loaded", 38, UiKit.Top, new Vector2(0, 30), new Vector2(840, 50), color: Palette.Warning);
        var detail = UiKit.Text(panel, "Detail", error, 20, UiKit.Top, new Vector2(0, 100), new Vector2(840, 220), TextAlign.Top);
        detail.Wrap = true;
        UiKit.Button(panel, "MainMenu_Btn", "Main Menu", UiKit.Bottom, new Vector2(0, -30), new Vector2(260, 64),
            () => World.Require().LoadScene(BuildSettings.MainMenuIndex));
        world.Add(canvas);
    }

    internal static void ApplyLook(World world, LevelTheme theme)
    {
        var rs = world.RenderSettings;
        rs.LightDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        rs.LightColor = theme.Name == "ashen" ? new Color(1f, 0.86f, 0.74f) : new Color(1f, 0.97f, 0.9f);
        rs.AmbientColor = theme.Name == "ashen" ? new Color(0.36f, 0.32f, 0.38f) : new Color(0.42f, 0.44f, 0.5f);
        rs.FogColor = theme.Sky;
        rs.FogDensity = 0.008f;
    }

    /// <summary>One route object per route, its waypoints as children in order.</summary>
    private static EnemyPaths[] BuildRoutes(World world, LevelDefinition level)
    {
        var routes = new EnemyPaths[level.Routes.Count];
        for (var r = 0; r < routes.Length; r++)
        {
            var route = new SceneObject($"Route_{r}");
            for (var i = 0; i < level.Routes[r].Count; i++)
                route.AddChild($"Waypoint_{i}").Transform.LocalPosition = LevelDefinition.Ground(level.Routes[r][i]);
            routes[r] = route.AddComponent<EnemyPaths>();
            world.Add(route);
        }
        return routes;
    }

    private static (SceneObject[] Gates, WaveSpawner[] Spawners) BuildSpawners(World world, LevelDefinition level, EnemyPaths[] routes)
    {
        var points = new SceneObject[level.SpawnPoints.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = new SceneObject($"SpawnPoint_{i}");
            points[i].Transform.LocalPosition = LevelDefinition.Ground(level.SpawnPoints[i]);
            world.Add(points[i]);
        }
        // One template per kind and route: an enemy knows the route it walks from its template.
        var templates = new Dictionary<(string, int), Template>();
        var spawners = new SceneObject("Spawners");
        var made = new WaveSpawner[level.Spawners.Count];
        for (var i = 0; i < level.Spawners.Count; i++)
        {
            var s = level.Spawners[i];
            if (!templates.TryGetValue((s.Template, s.Route), out var template))
                templates[(s.Template, s.Route)] = template = EnemyTemplates.Create(s.Template, routes[s.Route]);
            made[i] = spawners.AddChild($"Spawner_{i}_{s.Template}").AddComponent<WaveSpawner>(w =>
            {
                w.enemyPrefab = template;
                w.spawnPoint = points[s.SpawnPoint];
                w.waveIndex = s.WaveIndex;
                w.enemiesPerWave = s.EnemiesPerWave;
                w.countDown = s.CountDown;
                w.upcomingWaveDelay = s.UpcomingWaveDelay;
                w.enemySpawnDelay = s.EnemySpawnDelay;
                w.EnemySpawner_Single = s.Mode == SpawnMode.Single;
                w.EnemySpawner_Static = s.Mode == SpawnMode.Static;
                w.EnemySpawner_Incrementer = s.Mode == SpawnMode.Incrementer;
            });
        }
        world.Add(spawners);
        return (points, made);
    }

    private static SceneObject BuildBase(LevelDefinition level)
    {
        var b = new SceneObject("Base");
        b.Transform.LocalPosition = LevelDefinition.Ground(level.BasePosition);
        b.AddComponent<SphereCollider>(c => { c.Radius = level.BaseRadius; c.IsTrigger = true; c.Center = V(0, 0.3f, 0); });
        b.AddComponent<Player_Health>(p => p.range = level.BaseRadius);
        BaseModel.Build(b, level.BaseRadius);
        return b;
    }

    /// <summary>The build pads, every one a direct child of the node list, in the file's order.</summary>
    private static Node[] BuildNodes(LevelDefinition level, out SceneObject list)
    {
        list = new SceneObject(NodesName);
        var nodes = new Node[level.Nodes.Count];
        for (var i = 0; i < nodes.Length; i++)
        {
            var node = list.AddChild($"Node_{i}");
            node.Transform.LocalPosition = LevelDefinition.Ground(level.Nodes[i]);
            var kind = level.KindOf(i);
            NodeModel.Build(node, kind);
            nodes[i] = node.AddComponent<Node>(n =>
            {
                n.padKind = kind;
                n.nodeAvailable = NodeModel.Available;
                n.nodeUnavailable = NodeModel.Unavailable;
                n.nodeStartEffect = NodeModel.StartEffect;
                n.unitPositionOffset = UnitTemplates.NodeOffset;
            });
        }
        list.AddComponent<NodeList>();
        return nodes;
    }

}
