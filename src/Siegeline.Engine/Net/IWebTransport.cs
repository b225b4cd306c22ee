namespace Siegeline.Engine;

/// <summary>Performs a GET and returns the body text; throws with a readable message on failure.</summary>
public interface IWebTransport
{
    Task<string> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel);
}
