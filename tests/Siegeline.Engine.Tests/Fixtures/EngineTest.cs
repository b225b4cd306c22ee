using Siegeline.Engine;

/// <summary>
/// A fresh headless world per test with its log kept for assertions. Frames are 1/64 s
/// unless a test says otherwise: a power of two, so sums of frame times are exact and a
/// wait of whole seconds ends on a known frame.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected const float Frame = 1f / 64f;
    protected readonly MemoryLogSink LogSink = new();
    protected World World;

    protected EngineTest() => World = NewWorld();

    protected World NewWorld(SceneList scenes = null, string dataDirectory = null, IWebTransport web = null,
        IUrlOpener urls = null, IAudioDevice audio = null)
        => World = new World(new WorldOptions
        {
            Scenes = scenes,
            DataDirectory = dataDirectory,
            WebTransport = web,
            UrlOpener = urls ?? new RecordingUrlOpener(),
            JavaBridge = new RecordingJavaBridge(),
            AudioDevice = audio,
            LogSinks = new ILogSink[] { LogSink },
        });

    protected void Step(int frames = 1, float dt = Frame) => World.Run(frames, dt);

    protected IEnumerable<string> Errors => LogSink.Errors;

    public virtual void Dispose()
    {
        World.Current = null;
        GC.SuppressFinalize(this);
    }
}

/// <summary>Records every lifecycle call of its object, tagged with the object's name.</summary>
public sealed class Probe : Behaviour
{
    public List<string> Calls;

    protected override void Awake() => Record("awake");
    protected override void OnEnable() => Record("enable");
    protected override void Start() => Record("start");
    protected override void Update() => Record("update");
    protected override void OnDisable() => Record("disable");
    protected override void OnDestroy() => Record("destroy");

    private void Record(string call) => (Calls ??= new()).Add(call);
}

/// <summary>Writes every lifecycle call into one shared journal as "object:call".</summary>
public sealed class Journal : Behaviour
{
    public List<string> Into;

    protected override void Awake() => Into.Add($"{Name}:awake");
    protected override void OnEnable() => Into.Add($"{Name}:enable");
    protected override void Start() => Into.Add($"{Name}:start");
    protected override void Update() => Into.Add($"{Name}:update");
    protected override void OnDisable() => Into.Add($"{Name}:disable");
    protected override void OnDestroy() => Into.Add($"{Name}:destroy");
}
