namespace Siegeline.Engine;

/// <summary>
/// A GET performed off the frame loop, for http and https only, with a 10-second time-out
/// and a 64 KiB limit on the body. A timed routine yields it to wait for its end; then
/// <see cref="Error"/> is empty on success and <see cref="Text"/> holds the body.
/// </summary>
public sealed class WebRequest : IWait
{
    public const int MaxBodyBytes = 64 * 1024;
    public static readonly TimeSpan TimeoutSpan = TimeSpan.FromSeconds(10);

    private volatile bool _done;

    private WebRequest(string url) => Url = url;

    public string Url { get; }
    public bool IsDone => _done;
    public string Error { get; private set; } = "";
    public string Text { get; private set; } = "";

    public static WebRequest Get(string url) => Get(url, World.Require().WebTransport);

    public static WebRequest Get(string url, IWebTransport transport)
    {
        var r = new WebRequest(url);
        if (!UrlSafety.IsWebAddress(url))
        {
            r.Error = $"Refused '{UrlSafety.ForLog(url)}': only http and https addresses are requested.";
            r._done = true;
            return r;
        }
        Task.Run(async () =>
        {
            try
            {
                r.Text = await transport.GetAsync(url, MaxBodyBytes, TimeoutSpan, CancellationToken.None).ConfigureAwait(false);
            }
            catch (Exception ex)
            {
                r.Error = string.IsNullOrEmpty(ex.Message) ? ex.GetType().Name : ex.Message;
            }
            finally
            {
                r._done = true;
            }
        });
        return r;
    }

    bool IWait.IsDone(World world) => _done;
}
