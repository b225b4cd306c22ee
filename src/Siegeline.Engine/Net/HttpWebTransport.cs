using System.Net.Http;
using System.Text;

namespace Siegeline.Engine;

/// <summary>The real transport: HttpClient, no redirects to other schemes, a size limit on the body.</summary>
public sealed class HttpWebTransport : IWebTransport
{
    private static readonly HttpClient s_client = new(new SocketsHttpHandler { AllowAutoRedirect = true, MaxAutomaticRedirections = 5 })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    public async Task<string> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await s_client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new WebRequestException($"HTTP/1.1 {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > maxBytes)
                throw new WebRequestException($"the response is larger than {maxBytes} bytes");
            await using var body = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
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
