/*
 * Fetches a URL with GET and returns the body as UTF-8 text, within a time limit and a size limit.
 * GetAsync starts the clock, lets GetFollowingRedirects walk to the final response, then checks
 * status and size while reading. Calls share one static client, so limits belong to the call, not
 * the client.
 */
using System.Net.Http;
using System.Text;

namespace Siegeline.Engine;

/// <summary>
/// The real transport: HttpClient, at most <see cref="MaxRedirects"/> redirects and each one
/// to an http or https address only, a size limit on the body.
/// </summary>
public sealed class HttpWebTransport : IWebTransport
{
    public const int MaxRedirects = 5;

    // Redirects are followed here, not by the handler, so each new address is checked.
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        // The client's own timeout is off because GetAsync sets one per call, through a token that
        // also covers reading the body.
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private static async Task<HttpResponseMessage> GetFollowingRedirects(string url, CancellationToken cancel)
    {
        var address = new Uri(url);
        for (var hops = 0; ; hops++)
        {
            var response = await s_client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            // A 304, or a 3xx without a Location header, goes back to the caller as it is;
            // GetAsync then rejects it as unsuccessful.
            if (code is < 300 or > 399 || code == 304 || response.Headers.Location is not { } location) return response;
            response.Dispose();
            // Hops count from 0, so five redirects are followed and the sixth throws.
            if (hops >= MaxRedirects) throw new WebRequestException($"more than {MaxRedirects} redirects");
            var next = location.IsAbsoluteUri ? location : new Uri(address, location);
            if (!UrlSafety.IsWebAddress(next.ToString()))
                throw new WebRequestException($"redirected to {UrlSafety.ForLog(next.ToString())}, which is not an http or https address");
            address = next;
        }
    }

    public async Task<string> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await GetFollowingRedirects(url, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new WebRequestException($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            // ContentLength is null when the server declares no length; the comparison is then
            // false and the read loop enforces the limit.
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new WebRequestException($"the response is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // The spare byte reveals an oversized body: with maxBytes 10, an eleventh byte makes
            // total 11 and throws, while exactly 10 passes.
            var buffer = new byte[maxBytes + 1];
            var total = 0;
            int read;
            while ((read = await body.ReadAsync(buffer.AsMemory(total, buffer.Length - total), cts.Token).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (total > maxBytes) throw new WebRequestException($"the response is larger than {maxBytes} bytes");
            }
            return Encoding.UTF8.GetString(buffer, 0, total);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new WebRequestException($"the request timed out after {timeout.TotalSeconds:0} seconds");
        }
        catch (HttpRequestException ex)
        {
            throw new WebRequestException(ex.Message);
        }
    }
}
