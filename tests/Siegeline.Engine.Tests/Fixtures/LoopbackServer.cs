/*
 * Runs an HttpListener on a free loopback port and passes each request to the handler given by the
 * test. One background task accepts requests and starts a separate task for each, so a handler
 * that waits does not hold up the next request. Dispose cancels the shared token before closing
 * the listener, and the tasks use that token to tell a shutdown from a failure.
 */
using System.Net;
using System.Net.Sockets;

/// <summary>
/// An HTTP server on 127.0.0.1 only, answering every request with the handler, so the real
/// transport is tested without leaving the machine.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new();

    public LoopbackServer(Func<HttpListenerContext, Task> handler)
    {
        // HttpListener needs a definite port in its prefix, so a socket bound to port 0 lets the
        // system pick one. It must be stopped before the listener can take that port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        BaseAddress = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(BaseAddress);
        _listener.Start();
        _ = Task.Run(async () =>
        {
            while (!_stop.IsCancellationRequested)
            {
                HttpListenerContext context;
                try
                {
                    // Closing the listener makes this pending wait throw, which is how the loop
                    // ends after Dispose.
                    context = await _listener.GetContextAsync();
                }
                catch (Exception) when (_stop.IsCancellationRequested)
                {
                    return;
                }
                catch (HttpListenerException)
                {
                    return;
                }
                _ = Task.Run(async () =>
                {
                    // A client that gives up early makes writing the reply fail, which tests of
                    // timeouts or cancellation may cause, so those errors are dropped.
                    try
                    {
                        await handler(context);
                    }
                    catch (Exception) when (_stop.IsCancellationRequested) { }
                    catch (HttpListenerException) { }
                    catch (IOException) { }
                });
            }
        });
    }

    public string BaseAddress { get; }

    /// <summary>
    /// Handlers that wait on purpose should pass this token on, so that Dispose releases them.
    /// </summary>
    public CancellationToken Stopping => _stop.Token;

    public static async Task Reply(HttpListenerContext context, int status, string body, bool chunked = false)
    {
        context.Response.StatusCode = status;
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        // A chunked reply tells the client no length in advance. Otherwise the length is counted
        // in UTF-8 bytes, which can exceed the number of characters.
        if (chunked) context.Response.SendChunked = true;
        else context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    }

    public void Dispose()
    {
        _stop.Cancel();
        try
        {
            _listener.Stop();
            _listener.Close();
        }
        catch (ObjectDisposedException) { }
    }
}
