/*
 * Turns a LevelFile, whose members may all be null, into a complete LevelDefinition or into a list
 * of messages. Validate works through the sections in an order that matters: the map's size comes
 * first, then routes and spawn points, because the base, pads, spawners and props are measured or
 * counted against them. A fault does not stop the run, so one pass can report many, and the level
 * is built only if none was added. CheckLook and CheckTextLengths add to the same list, and the
 * distance methods at the end do the geometry. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content.Levels;

/// <summary>
/// Checks a level file for everything that would make the level wrong to play: missing
/// values, positions off the map, references to routes, spawn points or enemies that do not
/// exist, a base that no route reaches. Each problem names the field it is about, so the
/// message points a level designer at the line to fix.
/// </summary>
public static class LevelValidator
{
    /// <summary>Half the width of the drawn road.</summary>
    public const float RoadHalfWidth = 0.45f;
    /// <summary>A node's centre keeps this far from every route, so a unit never stands on the road.</summary>
    public const float NodeRoadClearance = 0.65f;
    /// <summary>Two node centres keep this far apart, so their pads do not overlap.</summary>
    public const float NodeSpacing = 1.2f;
    /// <summary>Node pads keep this far inside the map's edge.</summary>
    public const float NodeEdgeMargin = 0.6f;
    /// <summary>
    /// How far from an enemy's path a trap pad's centre may lie: the smallest level-0 trigger
    /// of the traps that wait for an enemy, reaching the slimmest enemy's body (the trap stands
    /// a little below the body's centre, so the reach along the ground is a little less).
    /// </summary>
    public static float TrapPadReach
    {
        get
        {
            // Takes the smaller trigger of the two traps and, below, the smallest body radius, so
            // a pad within the result is in reach for either trap and each enemy in
            // EnemyTemplates.Names.
            var trigger = MathF.Min(Catalogue.Shipped[Catalogue.Mine].unit_Level[0].triggerRadius, Catalogue.Shipped[Catalogue.Binder].unit_Level[0].triggerRadius);
            var body = EnemyTemplates.Names.Min(EnemyTemplates.BodyRadius);
            var rise = EnemyTemplates.BodyHeight - UnitTemplates.NodeOffset.Y;
            var touch = trigger + body;
            // Trigger plus body is the slanted distance at which the two touch; taking out the
            // height difference by Pythagoras leaves the reach along the ground. With a touch of
            // 0.9 and a rise of 0.3 that is the root of 0.81 - 0.09, about 0.85. The floor of 0
            // matters when the rise exceeds the touch: the root would be NaN, and a comparison
            // with NaN would let every trap pad pass.
            return MathF.Sqrt(MathF.Max(0f, touch * touch - rise * rise));
        }
    }

    /// <summary>The tutorial shows at most this many texts, one per time window.</summary>
    public const int MaxTutorialTexts = 14;

    /// <summary>
    /// These must match the member names of SpawnMode exactly, since a spawner's mode has to pass
    /// both this list and the enum parse.
    /// </summary>
    public static readonly string[] Modes = { "Single", "Static", "Incrementer" };

    // What a level can sensibly use, with room to spare. A file beyond these (a wave every
    // 1e-30 s, two billion enemies a wave) would hang the game or fill its memory.
    public const float MaxLevelSeconds = 3600f;
    /// <summary>
    /// The maximums here are inclusive: a value equal to the limit passes.
    /// </summary>
    public const int MaxStartGold = 1_000_000;
    public const int MaxStartLives = 1000;
    public const int MaxRoutes = 16;
    public const int MaxWaypoints = 256;
    public const int MaxSpawnPoints = 16;
    public const int MaxNodes = 200;
    public const int MaxSpawners = 64;
    public const int MaxEnemiesPerWave = 100;
    public const int MaxWaveIndex = 100;
    public const float MinWaveDelay = 0.5f;
    public const float MaxDelaySeconds = 3600f;

    /// <summary>Checks <paramref name="file"/>; returns the level, or null with the problems in <paramref name="problems"/>.</summary>
    public static LevelDefinition? Validate(string fileName, LevelFile file, IReadOnlyCollection<string> knownTemplates, List<string> problems)
    {
        // The caller's list may already hold entries, so success is judged by whether it grew
        // during this call, not by whether it is empty.
        var start = problems.Count;
        void Fail(string field, string message) => problems.Add($"{field}: {message}");

        var name = file.Name;
        if (string.IsNullOrWhiteSpace(name)) Fail("name", "missing or empty");

        var timer = file.MasterTimerThreshold;
        // The test is written as not greater than 0 because NaN fails every comparison: timer <= 0
        // would let NaN through. The same form is used for the other float ranges below.
        if (timer == null) Fail("masterTimerThreshold", "missing");
        else if (!(timer > 0f) || float.IsInfinity(timer.Value)) Fail("masterTimerThreshold", $"must be a positive number of seconds, not {F(timer.Value)}");
        else if (timer > MaxLevelSeconds) Fail("masterTimerThreshold", $"{F(timer.Value)} seconds, at most {F(MaxLevelSeconds)}");

        var gold = file.StartGold;
        if (gold == null) Fail("startGold", "missing");
        else if (gold < 0) Fail("startGold", $"must not be negative, not {gold}");
        else if (gold > MaxStartGold) Fail("startGold", $"{gold}, at most {MaxStartGold}");

        var lives = file.StartLives;
        if (lives == null) Fail("startLives", "missing");
        else if (lives < 1) Fail("startLives", $"must be at least 1, not {lives}");
        else if (lives > MaxStartLives) Fail("startLives", $"{lives}, at most {MaxStartLives}");

        // The map: everything else is checked against it.
        float width = 0, depth = 0;
        // Stays false unless both sizes are valid. The position checks below are then skipped, so
        // a missing width is reported once and not again for each point.
        var mapOk = false;
        if (file.Map == null) Fail("map", "missing");
        else
        {
            if (file.Map.Width is not { } w) Fail("map.width", "missing");
            else if (!(w > 0f) || w > 500f) Fail("map.width", $"must be between 0 and 500, not {F(w)}");
            else width = w;
            if (file.Map.Depth is not { } d) Fail("map.depth", "missing");
            else if (!(d > 0f) || d > 500f) Fail("map.depth", $"must be between 0 and 500, not {F(d)}");
            else depth = d;
            mapOk = width > 0 && depth > 0;
            if (file.Map.Theme is { } theme && !LevelThemes.Names.Contains(theme))
                Fail("map.theme", $"'{theme}' is not a theme ({string.Join(", ", LevelThemes.Names)})");
        }

        // The map is centred on the origin and a Vector2's Y holds the ground's z. On a map 20
        // wide, a margin of 0.6 allows x from -9.4 to 9.4, and a negative margin allows points
        // beyond the edge. The extra 0.0001 absorbs float rounding for points right on the border.
        // The result is false while mapOk is false, so the checks in this method test mapOk first.
        bool OnMap(Vector2 p, float margin = 0f)
            => mapOk && MathF.Abs(p.X) <= width / 2 - margin + 1e-4f && MathF.Abs(p.Y) <= depth / 2 - margin + 1e-4f;
        string MapText() => $"the {F(width)} x {F(depth)} map (x {F(-width / 2)} to {F(width / 2)}, z {F(-depth / 2)} to {F(depth / 2)})";

        // Routes.
        var routes = new List<IReadOnlyList<Vector2>>();
        if (file.Routes == null || file.Routes.Count == 0) Fail("routes", "missing: a level needs at least one route");
        else if (file.Routes.Count > MaxRoutes) Fail("routes", $"{file.Routes.Count} routes, at most {MaxRoutes}");
        else
        {
            // One entry is added to routes for each route in the file, even a faulty one, so that
            // an index here means the same route as a spawner's route number. Later checks skip
            // entries with fewer than two points, whose fault has been reported by then.
            for (var r = 0; r < file.Routes.Count; r++)
            {
                var field = $"routes[{r}]";
                var route = file.Routes[r];
                var points = new List<Vector2>();
                if (route?.Waypoints == null || route.Waypoints.Count == 0)
                {
                    Fail($"{field}.waypoints", "missing: a route needs waypoints");
                }
                else if (route.Waypoints.Count > MaxWaypoints)
                {
                    Fail($"{field}.waypoints", $"{route.Waypoints.Count} waypoints, at most {MaxWaypoints}");
                }
                else
                {
                    for (var i = 0; i < route.Waypoints.Count; i++)
                    {
                        var wf = $"{field}.waypoints[{i}]";
                        // An unreadable waypoint is left out, so the next one is compared with the
                        // last readable point.
                        if (!Point(route.Waypoints[i], wf, problems, out var p)) continue;
                        if (mapOk && !OnMap(p)) Fail(wf, $"{P(p)} lies off {MapText()}");
                        else if (points.Count > 0 && Vector2.Distance(points[^1], p) < 0.05f) Fail(wf, $"{P(p)} repeats the waypoint before it");
                        // A point off the map or a repeated one is still kept: the problem is
                        // already recorded, and the later distance checks can go on with the rest
                        // of the route.
                        points.Add(p);
                    }
                    if (route.Waypoints.Count == 1) Fail($"{field}.waypoints", "a route needs at least two waypoints, or its enemies never move");
                }
                routes.Add(points);
            }
        }

        // Spawn points.
        var spawnPoints = new List<Vector2>();
        if (file.SpawnPoints == null || file.SpawnPoints.Count == 0) Fail("spawnPoints", "missing: a level needs at least one spawn point");
        else if (file.SpawnPoints.Count > MaxSpawnPoints) Fail("spawnPoints", $"{file.SpawnPoints.Count} spawn points, at most {MaxSpawnPoints}");
        else
        {
            for (var i = 0; i < file.SpawnPoints.Count; i++)
            {
                var f = $"spawnPoints[{i}]";
                // A placeholder goes in for an unreadable point, or the later spawn points would
                // move down by one and the spawners' numbers would name the wrong ones.
                if (!Point(file.SpawnPoints[i], f, problems, out var p)) { spawnPoints.Add(default); continue; }
                // Enemies may start up to 2 units outside the edge: on a map 20 wide, x may reach
                // 12 on either side.
                if (mapOk && !OnMap(p, -2f)) Fail(f, $"{P(p)} lies off {MapText()}");
                spawnPoints.Add(p);
            }
        }

        // The base must stand on every route, or that route's enemies walk it forever.
        var basePos = Vector2.Zero;
        var baseRadius = 0f;
        if (file.Base == null) Fail("base", "missing");
        else
        {
            // Point would report a null position itself, but a null is kept from it here and
            // reported by the next line, so the message appears once.
            var okPos = file.Base.Position != null && Point(file.Base.Position, "base.position", problems, out basePos);
            if (file.Base.Position == null) Fail("base.position", "missing");
            if (file.Base.Radius is not { } br) Fail("base.radius", "missing");
            else if (!(br > 0f) || br > 5f) Fail("base.radius", $"must be between 0 and 5, not {F(br)}");
            else baseRadius = br;
            if (okPos && mapOk && !OnMap(basePos)) Fail("base.position", $"{P(basePos)} lies off {MapText()}");
            if (okPos && baseRadius > 0)
            {
                for (var r = 0; r < routes.Count; r++)
                {
                    if (routes[r].Count < 2) continue;
                    // Any leg may pass the base, not just the last one. For a leg from (0, 0) to
                    // (10, 0) and a base at (4, 1), the distance is 1, so a radius of 0.8 fails
                    // and a radius of 1 passes.
                    if (DistanceToRoute(basePos, routes[r]) > baseRadius)
                        Fail("base.position", $"the base at {P(basePos)} is not on routes[{r}]: no leg of that route passes within its radius {F(baseRadius)}, so its enemies would never reach it");
                }
            }
        }

        // Build nodes: turret pads beside the road, trap pads on it.
        var nodes = new List<Vector2>();
        var kinds = new List<PadKind>();
        if (file.Nodes == null || file.Nodes.Count == 0) Fail("nodes", "missing: a level needs build nodes");
        else if (file.Nodes.Count > MaxNodes) Fail("nodes", $"{file.Nodes.Count} nodes, at most {MaxNodes}");
        else
        {
            // Read once before the loop, because the property works its value out again at each
            // read.
            var reach = TrapPadReach;
            // Remembers where the pads' own problems begin. A trap pad that is rejected never gets
            // into kinds, and the check after the loop would then wrongly claim that the level has
            // no trap pads.
            var nodeStart = problems.Count;
            for (var i = 0; i < file.Nodes.Count; i++)
            {
                var f = $"nodes[{i}]";
                var node = file.Nodes[i];
                if (node == null) { Fail(f, "empty"); continue; }
                PadKind kind;
                if (node.Kind == null) { Fail($"{f}.kind", $"missing: a pad is \"{NodeFileConverter.TurretKind}\" or \"{NodeFileConverter.TrapKind}\""); continue; }
                else if (node.Kind == NodeFileConverter.TurretKind) kind = PadKind.Turret;
                else if (node.Kind == NodeFileConverter.TrapKind) kind = PadKind.Trap;
                else { Fail($"{f}.kind", $"'{node.Kind}' is not a pad kind ({NodeFileConverter.TurretKind}, {NodeFileConverter.TrapKind})"); continue; }
                // A pad in the bare form [x, z] has no position member to point at, so a bad value
                // is reported under the node itself and just a missing one under its position.
                if (!Point(node.Position, node.Position == null ? $"{f}.position" : f, problems, out var p)) continue;
                if (mapOk && !OnMap(p, NodeEdgeMargin)) { Fail(f, $"{P(p)} lies off {MapText()}"); continue; }
                // Keeps its starting value when no route has two points, which the trap check
                // below reads as nothing to measure against.
                var nearest = float.MaxValue;
                for (var r = 0; r < routes.Count; r++)
                {
                    if (routes[r].Count < 2) continue;
                    var d = DistanceToRoute(p, routes[r]);
                    nearest = MathF.Min(nearest, d);
                    // The break limits a turret pad to one message even if it stands where several
                    // roads cross. It leaves nearest unfinished, which does no harm because only
                    // trap pads use it.
                    if (kind == PadKind.Turret && d < NodeRoadClearance) { Fail(f, $"{P(p)} stands on routes[{r}] ({F(d)} from its road; at least {F(NodeRoadClearance)} needed)"); break; }
                }
                // A trap waits for an enemy to touch its trigger: beside the road it would never go off.
                if (kind == PadKind.Trap && nearest < float.MaxValue && nearest > reach)
                    Fail(f, $"{P(p)} is a trap pad {F(nearest)} from the nearest road, but a trap's trigger touches only enemies within {F(reach)} of it: put the pad on the road");
                // Half a unit is kept free around the base: with a radius of 1, a pad's centre
                // must be at least 1.5 away.
                if (baseRadius > 0 && Vector2.Distance(p, basePos) < baseRadius + 0.5f) Fail(f, $"{P(p)} stands on the base");
                for (var j = 0; j < nodes.Count; j++)
                    if (Vector2.Distance(nodes[j], p) < NodeSpacing) { Fail(f, $"{P(p)} overlaps nodes[{j}] at {P(nodes[j])}"); break; }
                // The two lists grow together, so a pad and its kind share an index. Pads that
                // failed a distance check are added too, so later pads are still tested for
                // overlap with them.
                nodes.Add(p);
                kinds.Add(kind);
            }
            if (file.Nodes.Count > 0 && !kinds.Contains(PadKind.Trap) && problems.Count == nodeStart)
                Fail("nodes", $"no trap pads: mines and binders only work on the road, so a level needs pads of kind \"{NodeFileConverter.TrapKind}\" on it");
        }

        // Spawners.
        var spawners = new List<SpawnerDefinition>();
        // One flag for each route, set when a spawner names it, so that a route without enemies
        // can be reported after the loop.
        var walked = new bool[routes.Count];
        if (file.Spawners == null || file.Spawners.Count == 0) Fail("spawners", "missing: a level needs at least one spawner");
        else if (file.Spawners.Count > MaxSpawners) Fail("spawners", $"{file.Spawners.Count} spawners, at most {MaxSpawners}");
        else
        {
            for (var i = 0; i < file.Spawners.Count; i++)
            {
                var f = $"spawners[{i}]";
                var s = file.Spawners[i];
                if (s == null) { Fail(f, "empty"); continue; }
                var ok = true;
                if (string.IsNullOrEmpty(s.Template)) { Fail($"{f}.template", "missing"); ok = false; }
                else if (!knownTemplates.Contains(s.Template)) { Fail($"{f}.template", $"'{s.Template}' is not a known enemy ({string.Join(", ", knownTemplates)})"); ok = false; }
                // The route is marked as walked even if the spawner fails another check, which
                // saves a misleading second message about an unused route.
                if (s.Route is not { } route) { Fail($"{f}.route", "missing"); ok = false; }
                else if (route < 0 || route >= routes.Count) { Fail($"{f}.route", $"{route} names no route (the level has {routes.Count})"); ok = false; }
                else walked[route] = true;
                // A missing spawn point means the first one. It goes through the same range check,
                // so it fails when the level has none.
                var sp = s.SpawnPoint ?? 0;
                if (sp < 0 || sp >= spawnPoints.Count) { Fail($"{f}.spawnPoint", $"{sp} names no spawn point (the level has {spawnPoints.Count})"); ok = false; }
                SpawnMode mode = default;
                // Enum.TryParse also accepts numbers written as text, such as "1", so the name
                // must be in Modes as well.
                if (s.Mode == null) { Fail($"{f}.mode", "missing"); ok = false; }
                else if (!Enum.TryParse(s.Mode, ignoreCase: false, out mode) || !Modes.Contains(s.Mode)) { Fail($"{f}.mode", $"'{s.Mode}' is not a mode ({string.Join(", ", Modes)})"); ok = false; }
                var countDown = s.CountDown ?? 2f;
                if (!(countDown >= 0f) || countDown > MaxDelaySeconds) { Fail($"{f}.countDown", $"must be between 0 and {F(MaxDelaySeconds)} seconds, not {F(countDown)}"); ok = false; }
                var upcoming = s.UpcomingWaveDelay ?? 5f;
                // A delay of 0 starts a wave in every frame: never what a level means.
                if (!(upcoming > 0f)) { Fail($"{f}.upcomingWaveDelay", $"must be a positive number of seconds, not {F(upcoming)}"); ok = false; }
                else if (upcoming < MinWaveDelay || upcoming > MaxDelaySeconds) { Fail($"{f}.upcomingWaveDelay", $"must be between {F(MinWaveDelay)} and {F(MaxDelaySeconds)} seconds, not {F(upcoming)}"); ok = false; }
                var spawnDelay = s.EnemySpawnDelay ?? 0.5f;
                if (!(spawnDelay >= 0f)) { Fail($"{f}.enemySpawnDelay", $"must not be negative, not {F(spawnDelay)}"); ok = false; }
                else if (spawnDelay > MaxDelaySeconds) { Fail($"{f}.enemySpawnDelay", $"{F(spawnDelay)} seconds, at most {F(MaxDelaySeconds)}"); ok = false; }
                var perWave = s.EnemiesPerWave ?? 10;
                // The lower limit applies to static spawners; for the other modes just the maximum
                // is checked.
                if (mode == SpawnMode.Static && perWave < 1) { Fail($"{f}.enemiesPerWave", $"must be at least 1 for a static spawner, not {perWave}"); ok = false; }
                else if (perWave > MaxEnemiesPerWave) { Fail($"{f}.enemiesPerWave", $"{perWave}, at most {MaxEnemiesPerWave}"); ok = false; }
                var waveIndex = s.WaveIndex ?? 0;
                if (waveIndex < 0) { Fail($"{f}.waveIndex", $"must not be negative, not {waveIndex}"); ok = false; }
                else if (waveIndex > MaxWaveIndex) { Fail($"{f}.waveIndex", $"{waveIndex}, at most {MaxWaveIndex}"); ok = false; }
                // Template and Route cannot be null here, because a missing one has cleared ok.
                if (ok) spawners.Add(new SpawnerDefinition(s.Template!, s.Route!.Value, sp, mode, countDown, upcoming, spawnDelay, perWave, waveIndex));
            }
            // Runs inside this branch, so a file with no spawners at all gets one message and not
            // one more for each route.
            for (var r = 0; r < walked.Length; r++)
                if (!walked[r] && routes[r].Count >= 2) Fail($"routes[{r}]", "no spawner sends enemies along this route");
        }

        // The camera rig and the rectangle it pans over.
        CameraDefinition? camera = null;
        if (file.Camera == null) Fail("camera", "missing");
        else
        {
            var c = file.Camera;
            var startPos = Vector2.Zero;
            var okStart = c.Start != null && Point(c.Start, "camera.start", problems, out startPos);
            if (c.Start == null) Fail("camera.start", "missing");
            // Reports a missing bound and returns 0 so that all four are looked at in one pass.
            // The zeros are not used as bounds, since boundsOk is false if any of them was
            // missing.
            float Need(float? v, string f) { if (v == null) Fail($"camera.{f}", "missing"); return v ?? 0; }
            var xMin = Need(c.XMin, "xMin"); var xMax = Need(c.XMax, "xMax");
            var zMin = Need(c.ZMin, "zMin"); var zMax = Need(c.ZMax, "zMax");
            var boundsOk = c.XMin != null && c.XMax != null && c.ZMin != null && c.ZMax != null;
            // Each failed check clears boundsOk, which turns off the ones after it, as they would
            // only repeat the same fault. Equal limits are allowed and leave the camera no room to
            // pan on that axis.
            if (boundsOk && xMin > xMax) { Fail("camera.xMin", $"{F(xMin)} is above camera.xMax {F(xMax)}"); boundsOk = false; }
            if (boundsOk && zMin > zMax) { Fail("camera.zMin", $"{F(zMin)} is above camera.zMax {F(zMax)}"); boundsOk = false; }
            // Two opposite corners are enough: with the limits in order, the rest of the rectangle
            // lies between them, and the map is a rectangle too.
            if (boundsOk && mapOk && (!OnMap(new Vector2(xMin, zMin)) || !OnMap(new Vector2(xMax, zMax))))
            { Fail("camera", $"the panning bounds reach off {MapText()}"); boundsOk = false; }
            if (okStart && boundsOk && (startPos.X < xMin || startPos.X > xMax || startPos.Y < zMin || startPos.Y > zMax))
            { Fail("camera.start", $"{P(startPos)} lies outside the panning bounds"); boundsOk = false; }
            // Wherever camera stays null, a problem has been recorded, so the level below is never
            // built without one.
            if (okStart && boundsOk) camera = new CameraDefinition(startPos, xMin, xMax, zMin, zMax);
        }

        // Tutorial texts: one per time window of the prompts.
        var tutorial = new List<string>();
        // The tutorial is optional: a file without it gives an empty list and no problem.
        if (file.Tutorial != null)
        {
            if (file.Tutorial.Count > MaxTutorialTexts)
                Fail("tutorial", $"{file.Tutorial.Count} texts, but only the first {MaxTutorialTexts} are ever shown");
            for (var i = 0; i < file.Tutorial.Count; i++)
            {
                if (file.Tutorial[i] == null) Fail($"tutorial[{i}]", "not a text");
                else tutorial.Add(file.Tutorial[i]!);
            }
        }

        var (props, groundColor, roadColor) = CheckLook(file, routes, OnMap, MapText, problems);
        CheckTextLengths(file, Fail);

        // Past this line name, timer, gold, lives, map and camera are known to be set, because
        // each missing one added a problem. The null-forgiving marks below rely on that, so a
        // check removed above would turn into an exception here.
        if (problems.Count > start) return null;
        return new LevelDefinition
        {
            File = fileName,
            Name = name!.Trim(),
            MasterTimerThreshold = timer!.Value,
            StartGold = gold!.Value,
            StartLives = lives!.Value,
            MapWidth = width,
            MapDepth = depth,
            Theme = file.Map!.Theme ?? "meadow",
            Seed = file.Map.Seed ?? 1,
            Routes = routes,
            SpawnPoints = spawnPoints,
            BasePosition = basePos,
            BaseRadius = baseRadius,
            Nodes = nodes,
            NodeKinds = kinds,
            Spawners = spawners,
            Camera = camera!,
            Tutorial = tutorial,
            WinMessage = file.WinMessage,
            Props = props,
            GroundColor = groundColor,
            RoadColor = roadColor,
        };
    }

    /// <summary>At most this many props placed by hand: more than any map needs, few enough to draw.</summary>
    public const int MaxProps = 2000;
    /// <summary>Texts a player reads keep to what the interface can show; a level from someone else cannot fill the screen or the log.</summary>
    public const int MaxNameLength = 60, MaxTextLength = 400;

    private static readonly System.Buffers.SearchValues<char> s_hexDigits = System.Buffers.SearchValues.Create("0123456789abcdefABCDEF");

    /// <summary>
    /// Checks the colours and the hand-placed props. The returned list is null when the file has
    /// none, which is kept apart from an empty list. Problems go into the caller's list, so
    /// Validate drops the level whatever is returned here.
    /// </summary>
    private static (List<PropDefinition>? Props, Color? Ground, Color? Road) CheckLook(
        LevelFile file, List<IReadOnlyList<Vector2>> routes, Func<Vector2, float, bool> onMap, Func<string> mapText, List<string> problems)
    {
        void fail(string field, string message) => problems.Add($"{field}: {message}");
        Color? Colour(string? hex, string field)
        {
            if (hex == null) return null;
            // The whole shape is checked before Color.FromHex sees the text: seven characters, a
            // '#', then six hex digits. "#fff" fails on its length and "#5d8a4g" on its last
            // letter.
            if (hex.Length == 7 && hex[0] == '#' && !hex.AsSpan(1).ContainsAnyExcept(s_hexDigits)) return Color.FromHex(hex);
            fail(field, $"'{Clip(hex)}' is not a colour \"#rrggbb\"");
            return null;
        }
        var ground = Colour(file.Map?.GroundColor, "map.groundColor");
        var road = Colour(file.Map?.RoadColor, "map.roadColor");

        if (file.Props == null) return (null, ground, road);
        // Too many props end the check at once, so an oversized list does not produce thousands of
        // further messages.
        if (file.Props.Count > MaxProps)
        {
            fail("props", $"{file.Props.Count} props, but a level may place at most {MaxProps}");
            return (null, ground, road);
        }
        var props = new List<PropDefinition>(file.Props.Count);
        for (var i = 0; i < file.Props.Count; i++)
        {
            var field = $"props[{i}]";
            var prop = file.Props[i];
            if (prop == null) { fail(field, "not a prop"); continue; }
            // There is no continue here, so a prop of an unknown kind has its position and yaw
            // checked in the same pass.
            if (prop.Kind == null || Array.IndexOf(PropKinds.All, prop.Kind) < 0)
                fail($"{field}.kind", $"'{Clip(prop.Kind ?? "")}' is not a prop ({string.Join(", ", PropKinds.All)})");
            if (!Point(prop.Position, $"{field}.position", problems, out var p)) continue;
            if (!onMap(p, 0f)) { fail($"{field}.position", $"{P(p)} lies off {mapText()}"); continue; }
            for (var r = 0; r < routes.Count; r++)
            {
                // The centre must be at least 0.45 + 0.15 = 0.6 from the middle of the road, which
                // leaves a small gap beside the drawn edge.
                if (routes[r].Count >= 2 && DistanceToRoute(p, routes[r]) < RoadHalfWidth + 0.15f)
                { fail($"{field}.position", $"{P(p)} stands on the road of routes[{r}]"); break; }
            }
            var yaw = prop.Yaw ?? 0f;
            // Any finite angle is accepted, also below 0 or above 360, and a missing one means 0.
            if (!float.IsFinite(yaw)) { fail($"{field}.yaw", "not a finite angle"); continue; }
            if (prop.Kind != null) props.Add(new PropDefinition(prop.Kind, p, yaw));
        }
        return (props, ground, road);
    }

    /// <summary>
    /// A null text does not match the length patterns, so missing texts pass here and are left to
    /// Validate. The name is measured before it is trimmed, so spaces around it count towards the
    /// 60.
    /// </summary>
    private static void CheckTextLengths(LevelFile file, Action<string, string> fail)
    {
        if (file.Name is { Length: > MaxNameLength } name) fail("name", $"{name.Length} characters, at most {MaxNameLength}");
        if (file.WinMessage is { Length: > MaxTextLength } win) fail("winMessage", $"{win.Length} characters, at most {MaxTextLength}");
        if (file.Tutorial == null) return;
        for (var i = 0; i < file.Tutorial.Count; i++)
        {
            if (file.Tutorial[i] is { Length: > MaxTextLength } t) fail($"tutorial[{i}]", $"{t.Length} characters, at most {MaxTextLength}");
        }
    }

    // A value from someone else's file is quoted in a message only in part.
    private static string Clip(string s) => s.Length <= 24 ? s : s[..24] + "…";

    /// <summary>
    /// Reads a pair [x, z] into a Vector2 whose Y holds z: [3, -4.5] becomes X 3, Y -4.5. On false
    /// the problem has already been added and p is (0, 0), so callers skip the value without a
    /// message of their own.
    /// </summary>
    private static bool Point(float[]? values, string field, List<string> problems, out Vector2 p)
    {
        p = default;
        if (values == null) { problems.Add($"{field}: missing"); return false; }
        if (values.Length != 2) { problems.Add($"{field}: a ground position is two numbers [x, z], not {values.Length}"); return false; }
        if (!float.IsFinite(values[0]) || !float.IsFinite(values[1])) { problems.Add($"{field}: not a finite position"); return false; }
        p = new Vector2(values[0], values[1]);
        return true;
    }

    /// <summary>The shortest distance from a point to the legs of a route.</summary>
    public static float DistanceToRoute(Vector2 p, IReadOnlyList<Vector2> route)
    {
        // An empty route returns this starting value, which counts as out of reach of everything;
        // a single point is measured directly, as it has no legs.
        var best = float.MaxValue;
        if (route.Count == 1) return Vector2.Distance(p, route[0]);
        for (var i = 0; i + 1 < route.Count; i++) best = MathF.Min(best, DistanceToSegment(p, route[i], route[i + 1]));
        return best;
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment. With a leg
    /// from (0, 0) to (10, 0), the point (3, 4) gives t = 0.3 and a distance of 4, while (13, 4)
    /// gives 1.3, clamped to 1, and a distance of 5 from the end.
    /// </summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A leg of almost no length is treated as the point a; dividing by a zero length would
        // give NaN.
        var t = len2 < 1e-9f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Rounds to at most two decimals with a point in every culture. A message can therefore show a
    /// value equal to the limit it broke: 0.649 prints as 0.65.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);
    private static string P(Vector2 p) => $"({F(p.X)}, {F(p.Y)})";
}
