// The render benchmark. First N lit meshes drawn through the host's renderer and, in the same
// window and run, through a plain Raylib loop (DrawMesh per mesh) with the same shader and
// the same meshes; then the fifth level's battle at its busiest, held still and drawn over
// and over, as the game draws it. Run it on a display, e.g.:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Siegeline.RenderBench
// Options: --sizes 200,800,3200  --seconds 3  --size 1280x720  --screenshot FILE (the host's frame of the first size)
//   --parts grid,test,first,peak (which parts to run)  --peak-seconds 10  --peak-frame N (skip the search for the peak)
//   --peak-screenshot FILE (the frozen peak as the game draws it)
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Siegeline.Desktop.Host;
using Siegeline.Engine;
using EColor = Siegeline.Engine.Color;

var sizes = new[] { 200, 800, 3200 };
string screenshot = null, peakScreenshot = null;
var seconds = 3.0;
var peakSeconds = 10.0;
int? peakFrame = null;
var parts = new HashSet<string> { "grid", "test", "first", "peak" };
int width = 1280, height = 720;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--sizes": sizes = args[i + 1].Split(',').Select(int.Parse).ToArray(); break;
        case "--screenshot": screenshot = args[i + 1]; break;
        case "--peak-screenshot": peakScreenshot = args[i + 1]; break;
        case "--peak-seconds": peakSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--peak-frame": peakFrame = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--parts": parts = args[i + 1].Split(',').ToHashSet(); break;
        case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
        case "--size":
            var p = args[i + 1].Split('x');
            (width, height) = (int.Parse(p[0]), int.Parse(p[1]));
            break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("The render benchmark needs a display; run it under xvfb-run -a.");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.InitWindow(width, height, "Siegeline render benchmark");
Raylib.SetTargetFPS(0);
var shader = new LitShader();
var meshes = new MeshLibrary();
var renderer = new SceneRenderer(shader, meshes);
var material = Raylib.LoadMaterialDefault();
material.Shader = shader.Shader;

Console.WriteLine($"render benchmark at {width}x{height}, {seconds:0.#} s per measurement, OpenGL {Rlgl.GetVersion()}");
if (parts.Contains("grid"))
{
    Console.WriteLine("Like for like: the host's renderer and a plain DrawMesh loop draw the same full-detail meshes with the same");
    Console.WriteLine("shader; 'host' is the renderer's instanced path, 'per mesh' the renderer drawing one mesh per draw as the loop");
    Console.WriteLine("does. 'as in play' is the host with coarse meshes for small shapes as well: fewer triangles, so not like for like.");
    Console.WriteLine("meshes   host/plain   per mesh/plain   host fps   per mesh fps   plain fps   as in play fps   host bytes/frame");
    foreach (var n in sizes)
    {
        var world = BuildScene(n);
        var plain = PlainScene.From(world, meshes);
        void Host() { renderer.Instancing = true; renderer.LevelsOfDetail = false; renderer.Draw(world, width, height); }
        void PerMesh() { renderer.Instancing = renderer.LevelsOfDetail = false; renderer.Draw(world, width, height); }
        void AsInPlay() { renderer.Instancing = renderer.LevelsOfDetail = true; renderer.Draw(world, width, height); }
        void Plain() => plain.Draw(world, material, shader, width, height);
        if (screenshot != null && n == sizes[0])
        {
            Raylib.BeginDrawing();
            AsInPlay();
            Screenshot.Save(screenshot, out _);
            Raylib.EndDrawing();
        }
        // Warm every path, then alternate so drift in the machine's load hits all alike.
        Measure(Host, 0.3);
        Measure(PerMesh, 0.3);
        Measure(AsInPlay, 0.3);
        Measure(Plain, 0.3);
        double host = 0, perMesh = 0, asInPlay = 0, plainFps = 0;
        long allocated = 0;
        var hostFrames = 0;
        for (var round = 0; round < 2; round++)
        {
            var (fps, frames, bytes) = Measure(Host, seconds / 2);
            allocated += bytes;
            hostFrames += frames;
            host += fps / 2;
            if (renderer.DrawnMeshes != n) Console.Error.WriteLine($"warning: the host drew {renderer.DrawnMeshes} of {n} meshes");
            perMesh += Measure(PerMesh, seconds / 2).Fps / 2;
            plainFps += Measure(Plain, seconds / 2).Fps / 2;
            asInPlay += Measure(AsInPlay, seconds / 2).Fps / 2;
        }
        Console.WriteLine($"{n,6}   {host / plainFps,10:0.00}   {perMesh / plainFps,14:0.00}   {host,8:0.0}   {perMesh,12:0.0}   {plainFps,9:0.0}   {asInPlay,14:0.0}   {allocated / (double)hostFrames,16:0.0}");
    }
    renderer.Instancing = renderer.LevelsOfDetail = true;
}

// A whole host frame of the busiest test scene (step, scene, interface) should not allocate.
if (parts.Contains("test"))
{
    var world = new World(new WorldOptions { Scenes = TestScenes.CreateSceneList(TestScenes.Colours) });
    world.Input.ScreenSize = new Vector2(width, height);
    world.LoadSceneNow(0);
    // The pointer over the panel, as in play: hover and hit tests run every frame.
    world.Input.PointerPosition = new Vector2(width * 0.15f, height * 0.5f);
    var ui = new UiRenderer(new FontCache());
    void Frame()
    {
        world.Step(1f / 60f);
        renderer.Draw(world, width, height);
        ui.Draw(world);
    }
    Measure(Frame, 0.5);
    var (fps, frames, bytes) = Measure(Frame, 1.0);
    Console.WriteLine($"test scene, whole frame (step, scene, interface): {fps:0.0} fps, {bytes / (double)frames:0.0} bytes allocated per frame");
    var (_, stepFrames, stepBytes) = Measure(() => world.Step(1f / 60f), 0.5);
    var (_, sceneFrames, sceneBytes) = Measure(() => renderer.Draw(world, width, height), 0.5);
    var (_, uiFrames, uiBytes) = Measure(() => ui.Draw(world), 0.5);
    var (_, layoutFrames, layoutBytes) = Measure(() => world.Ui.Layout(), 0.3);
    Console.WriteLine($"  interface layout alone {layoutBytes / (double)layoutFrames:0.0} bytes per frame");
    Console.WriteLine($"  of which world step {stepBytes / (double)stepFrames:0.0}, scene {sceneBytes / (double)sceneFrames:0.0}, interface {uiBytes / (double)uiFrames:0.0} bytes per frame");
    ui.Dispose();
}

unsafe
{ // The first level of the game as it plays: its own meshes, lights, effects and interface.
    if (parts.Contains("first"))
    {
        var scenes = Siegeline.Content.BuildSettings.CreateSceneList();
        if (scenes.Count > Siegeline.Content.BuildSettings.FirstLevelIndex)
        {
            var world = new World(new WorldOptions { Scenes = scenes });
            world.Input.ScreenSize = new Vector2(width, height);
            world.LoadSceneNow(Siegeline.Content.BuildSettings.FirstLevelIndex);
            world.Run(900);
            var ui = new UiRenderer(new FontCache());
            void Frame()
            {
                world.Step(1f / 60f);
                renderer.Draw(world, width, height);
                ui.Draw(world);
            }
            Measure(Frame, 0.5);
            var (fps, frames, bytes) = Measure(Frame, seconds);
            Console.WriteLine($"first level after 15 s of play, whole frame: {fps:0.0} fps with {world.Registry<MeshRenderer>().Count} meshes, {bytes / (double)frames:0.0} bytes allocated per frame");
            var (sceneFps, sceneFrames, sceneBytes) = Measure(() => renderer.Draw(world, width, height), seconds / 2);
            var (uiFps, uiFrames, uiBytes) = Measure(() => ui.Draw(world), seconds / 2);
            Console.WriteLine($"  scene alone {sceneFps:0.0} fps ({sceneBytes / (double)sceneFrames:0.0} bytes per frame), interface alone {uiFps:0.0} fps ({uiBytes / (double)uiFrames:0.0} bytes per frame); the rest is the game's own step");
            ui.Dispose();
        }
    }

    // The fifth level at the peak of its battle, frozen: the same work in every frame, so the
    // figures move only with the renderer and the machine. Scene and interface, as the game
    // draws them, without the step.
    if (parts.Contains("peak"))
    {
        var clock = Stopwatch.StartNew();
        using var peak = PeakBattle.Capture(5, new Vector2(width, height), peakFrame);
        Console.WriteLine($"fifth level frozen at its peak, frame {peak.Frame} ({peak.Frame / 60f:0.0} s of play; found and played in {clock.Elapsed.TotalSeconds:0} s): {peak.OnScreen}");
        var world = peak.World;
        var ui = new UiRenderer(new FontCache());
        void Frame()
        {
            renderer.Draw(world, width, height);
            ui.Draw(world);
        }
        if (peakScreenshot != null)
        {
            Raylib.BeginDrawing();
            Frame();
            Rlgl.DrawRenderBatchActive();
            Screenshot.Save(peakScreenshot, out _);
            Raylib.EndDrawing();
        }
        Measure(Frame, 1.0);
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        var mainBefore = Siegeline.Bench.ThreadClock.Now();
        var (fps, frames, bytes, median, worst, handOverMs) = MeasureSeconds(Frame, peakSeconds);
        var mainThread = (Siegeline.Bench.ThreadClock.Now() - mainBefore) / 1e6 / frames;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        Console.WriteLine($"  whole frame: median second {median:0.0} fps, worst second {worst:0.0} fps, mean {fps:0.0} fps over {peakSeconds:0} s; {cpu:0.0} ms of processor time per frame (all threads), {mainThread:0.00} ms of it on the main thread");
        // On a software renderer EndDrawing waits for the drawing threads to finish the frame
        // and copies it to the window: the part of the frame the main thread cannot prepare.
        Console.WriteLine($"  {handOverMs:0.00} ms per frame in EndDrawing (finishing and showing the frame)");
        Console.WriteLine($"  {renderer.DrawnMeshes} meshes and {renderer.DrawnTriangles} triangles in {renderer.DrawCalls} draws, {bytes / (double)frames:0.0} bytes allocated per frame");
        var (sceneFps, _, _) = Measure(() => renderer.Draw(world, width, height), seconds / 2);
        var (uiFps, _, _) = Measure(() => ui.Draw(world), seconds / 2);
        Console.WriteLine($"  scene alone {sceneFps:0.0} fps, interface alone {uiFps:0.0} fps");
        ui.Dispose();
    }

    Raylib.MemFree(material.Maps);
}
// Everything on the GPU goes before the window (and its OpenGL context) does.
renderer.Dispose();
meshes.Dispose();
shader.Dispose();
Raylib.CloseWindow();
return 0;

static (double Fps, int Frames, long Bytes) Measure(Action draw, double seconds)
{
    var (fps, frames, bytes, _, _, _) = MeasureSeconds(draw, seconds);
    return (fps, frames, bytes);
}

// Frames counted in each whole second: the median second and the worst, as the game's frame
// statistics report them; and the milliseconds per frame spent in EndDrawing.
static (double Fps, int Frames, long Bytes, double Median, double Worst, double HandOverMs) MeasureSeconds(Action draw, double seconds)
{
    // Room for every second from the start, so that the list adds nothing to the bytes counted.
    var perSecond = new List<int>((int)seconds + 2);
    var clock = Stopwatch.StartNew();
    var frames = 0;
    var inSecond = 0;
    long handOverTicks = 0;
    var secondStart = 0.0;
    var before = GC.GetAllocatedBytesForCurrentThread();
    while (clock.Elapsed.TotalSeconds < seconds)
    {
        Raylib.BeginDrawing();
        draw();
        var handOver = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        handOverTicks += Stopwatch.GetTimestamp() - handOver;
        frames++;
        inSecond++;
        var now = clock.Elapsed.TotalSeconds;
        if (now - secondStart >= 1.0)
        {
            perSecond.Add(inSecond);
            inSecond = 0;
            secondStart = now;
        }
    }
    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
    perSecond.Sort();
    var median = perSecond.Count == 0 ? 0 : perSecond[perSecond.Count / 2];
    var worst = perSecond.Count == 0 ? 0 : perSecond[0];
    var handOverMs = frames == 0 ? 0 : handOverTicks * 1000.0 / Stopwatch.Frequency / frames;
    return (frames / clock.Elapsed.TotalSeconds, frames, bytes, median, worst, handOverMs);
}

static World BuildScene(int n)
{
    var world = new World(new WorldOptions { Seed = 7 });
    var rng = new Random(7);
    var cam = world.CreateObject("Main Camera");
    cam.Transform.Position = new Vector3(0, 26, -34);
    cam.Transform.LookAt(new Vector3(0, 0, 4));
    cam.AddComponent<Camera>(c => c.FieldOfView = 50f);
    // A square grid on the ground that the camera sees whole at every size.
    var side = (int)MathF.Ceiling(MathF.Sqrt(n));
    var spacing = 36f / side;
    var shapes = new[] { MeshShape.Cube, MeshShape.Sphere, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Capsule };
    for (var i = 0; i < n; i++)
    {
        var o = world.CreateObject("Mesh" + i);
        var (gx, gz) = (i % side, i / side);
        o.Transform.Position = new Vector3((gx - side / 2f) * spacing, 0.5f, (gz - side / 2f) * spacing + 4f);
        o.Transform.LocalScale = new Vector3(spacing * 0.7f);
        o.Transform.EulerAngles = new Vector3(0, rng.Next(360), 0);
        o.AddComponent<MeshRenderer>(m =>
        {
            m.Shape = shapes[i % shapes.Length];
            m.Color = new EColor(0.3f + 0.7f * rng.NextSingle(), 0.3f + 0.7f * rng.NextSingle(), 0.3f + 0.7f * rng.NextSingle());
        });
    }
    return world;
}

/// <summary>The same meshes as plain arrays, drawn the way a Raylib program would: DrawMesh per mesh.</summary>
sealed class PlainScene
{
    private Mesh[] _mesh;
    private Matrix4x4[] _transform;
    private Raylib_cs.Color[] _color;

    public static PlainScene From(World world, MeshLibrary meshes)
    {
        var renderers = world.Registry<MeshRenderer>();
        var s = new PlainScene { _mesh = new Mesh[renderers.Count], _transform = new Matrix4x4[renderers.Count], _color = new Raylib_cs.Color[renderers.Count] };
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            s._mesh[i] = meshes[r.Shape];
            s._transform[i] = Matrix4x4.Transpose(r.Transform.WorldMatrix);
            s._color[i] = SceneRenderer.ToRaylib(r.Color);
        }
        return s;
    }

    public unsafe void Draw(World world, Material material, LitShader shader, int width, int height)
    {
        var cam = world.Registry<Camera>()[0];
        Raylib.ClearBackground(SceneRenderer.ToRaylib(cam.Background));
        var projection = cam.ProjectionMatrix(width / (float)height) * SceneRenderer.DepthToGl;
        Rlgl.DrawRenderBatchActive();
        var savedView = Rlgl.GetMatrixModelview();
        var savedProjection = Rlgl.GetMatrixProjection();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.EnableDepthTest();
        shader.SetSceneForDrawMesh(world.RenderSettings, cam.Transform.Position);
        for (var i = 0; i < _mesh.Length; i++)
        {
            material.Maps[(int)MaterialMapIndex.Diffuse].Color = _color[i];
            Raylib.DrawMesh(_mesh[i], material, _transform[i]);
        }
        Rlgl.SetMatrixModelView(savedView);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.DisableDepthTest();
    }
}
