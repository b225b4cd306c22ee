using System.Collections.Concurrent;
using Siegeline.Engine;

/// <summary>A web transport that answers from a table, or fails as a machine without network does; it records every address asked for.</summary>
public sealed class FakeWebTransport : IWebTransport
{
    private readonly ConcurrentQueue<string> _requested = new();

    public Func<string, string> Respond { get; set; } = _ => throw new WebRequestException("no route to host");
    public IReadOnlyList<string> Requested => _requested.ToArray();

    public Task<string> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        _requested.Enqueue(url);
        return Task.FromResult(Respond(url));
    }
}

public static class FlowSteps
{
    /// <summary>
    /// Steps frames until the condition holds. Web requests finish on another thread, so
    /// this also waits a little real time between frames; it gives up after a few seconds.
    /// </summary>
    public static bool StepUntil(this World world, Func<bool> condition, float dt = 1f / 60f, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            world.Step(dt);
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps 1/60 s frames until <paramref name="seconds"/> of frame time have passed, the last frame cut to fit.</summary>
    public static void StepFor(this World world, float seconds, float dt = 1f / 60f)
    {
        var whole = (int)MathF.Floor(seconds / dt + 1e-4f);
        world.Run(whole, dt);
        var rest = seconds - whole * dt;
        if (rest > 1e-6f) world.Step(rest);
    }
}
