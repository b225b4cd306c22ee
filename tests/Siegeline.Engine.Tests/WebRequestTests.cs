using System.Collections;
using Siegeline.Engine;

public class WebRequestTests : EngineTest
{
    private sealed class RecordingTransport : IWebTransport
    {
        public readonly List<(string Url, int MaxBytes, TimeSpan Timeout)> Requests = new();
        public Func<string, Task<string>> Answer = _ => Task.FromResult("");

        public Task<string> GetAsync(string url, int maxBytes, TimeSpan timeout, CancellationToken cancel)
        {
            lock (Requests) Requests.Add((url, maxBytes, timeout));
            return Answer(url);
        }
    }

    private static WebRequest Wait(WebRequest r)
    {
        var until = Environment.TickCount64 + 10_000;
        while (!r.IsDone && Environment.TickCount64 < until) Thread.Sleep(1);
        Assert.True(r.IsDone, "the request did not end");
        return r;
    }

    [Theory]
    [InlineData("ftp://example.org/config.json")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/relative/config.json")]
    [InlineData("")]
    [InlineData("http://")]
    public void Only_http_and_https_addresses_are_requested(string url)
    {
        var transport = new RecordingTransport();
        var r = WebRequest.Get(url, transport);
        Assert.True(r.IsDone);
        Assert.NotEqual("", r.Error);
        Assert.Equal("", r.Text);
        Assert.Empty(transport.Requests);
    }

    [Fact]
    public void A_request_asks_for_ten_seconds_and_64_kibibytes_at_most()
    {
        var transport = new RecordingTransport();
        Wait(WebRequest.Get("https://example.org/com.siegeline.game.json", transport));
        var (url, max, timeout) = Assert.Single(transport.Requests);
        Assert.Equal("https://example.org/com.siegeline.game.json", url);
        Assert.Equal(64 * 1024, max);
        Assert.Equal(TimeSpan.FromSeconds(10), timeout);
    }

    [Fact]
    public void Success_gives_the_body_and_an_empty_error_and_failure_the_error_and_no_body()
    {
        var transport = new RecordingTransport
        {
            Answer = url => url.Contains("missing")
            ? Task.FromException<string>(new WebRequestException("HTTP/1.1 404 Not Found"))
            : Task.FromResult("{\"appId\":\"x\"}")
        };

        var ok = Wait(WebRequest.Get("http://example.org/ok.json", transport));
        Assert.Equal(("", "{\"appId\":\"x\"}"), (ok.Error, ok.Text));

        var missing = Wait(WebRequest.Get("http://example.org/missing.json", transport));
        Assert.Equal(("HTTP/1.1 404 Not Found", ""), (missing.Error, missing.Text));
    }

    [Fact]
    public void A_transport_that_fails_without_a_message_still_gives_an_error_text()
    {
        var transport = new RecordingTransport { Answer = _ => Task.FromException<string>(new TaskCanceledException("")) };
        var r = Wait(WebRequest.Get("http://example.org/x", transport));
        Assert.NotEqual("", r.Error);
    }

    private static readonly TimeSpan Short = TimeSpan.FromMilliseconds(300);

    private static async Task<string> Fetch(LoopbackServer server, string path, int maxBytes = WebRequest.MaxBodyBytes, TimeSpan? timeout = null)
        => await new HttpWebTransport().GetAsync(server.BaseAddress + path, maxBytes, timeout ?? TimeSpan.FromSeconds(10), CancellationToken.None);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_real_transport_returns_the_body_of_a_success(bool chunked)
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, "{\"appKey\":\"é\"}", chunked));
        Assert.Equal("{\"appKey\":\"é\"}", await Fetch(server, "com.siegeline.game.json"));
    }

    [Fact]
    public async Task The_real_transport_reports_an_error_status_as_an_error()
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 404, "no such file"));
        var e = await Assert.ThrowsAsync<WebRequestException>(() => Fetch(server, "missing.json"));
        Assert.Contains("404", e.Message);
    }

    [Theory]
    [InlineData(false, 1000, 1001, true)]
    [InlineData(true, 1000, 1001, true)]   // no length announced: counted while reading
    [InlineData(false, 1000, 1000, false)] // exactly the limit is allowed
    [InlineData(true, 1000, 1000, false)]
    public async Task The_real_transport_refuses_a_body_beyond_the_limit(bool chunked, int limit, int size, bool refused)
    {
        using var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, new string('x', size), chunked));
        if (refused)
        {
            var e = await Assert.ThrowsAsync<WebRequestException>(() => Fetch(server, "big.json", limit));
            Assert.Contains("larger than 1000 bytes", e.Message);
        }
        else Assert.Equal(size, (await Fetch(server, "big.json", limit)).Length);
    }

    [Fact]
    public async Task The_real_transport_gives_up_after_its_time_out()
    {
        using var server = new LoopbackServer(async c =>
        {
            await Task.Delay(3000); // far beyond the time-out, and long gone when the test ends
            c.Response.Abort();
        });
        var e = await Assert.ThrowsAsync<WebRequestException>(() => Fetch(server, "slow.json", timeout: Short));
        Assert.Contains("timed out", e.Message);
    }

    [Fact]
    public async Task The_real_transport_reports_a_refused_connection_as_an_error()
    {
        string address;
        using (var server = new LoopbackServer(c => LoopbackServer.Reply(c, 200, ""))) address = server.BaseAddress;
        await Assert.ThrowsAsync<WebRequestException>(() => new HttpWebTransport().GetAsync(address + "x", 100, TimeSpan.FromSeconds(5), CancellationToken.None));
    }

    private sealed class Host : Behaviour;

    [Fact]
    public void A_routine_fetches_through_the_real_transport_and_reads_the_error_or_the_body()
    {
        using var server = new LoopbackServer(c => c.Request.Url!.AbsolutePath.EndsWith("ok.json")
            ? LoopbackServer.Reply(c, 200, "{\"rewardId\":\"r\"}")
            : LoopbackServer.Reply(c, 500, "oops"));
        NewWorld(web: new HttpWebTransport());
        var results = new List<string>();
        IEnumerator Fetch(string path)
        {
            var request = WebRequest.Get(server.BaseAddress + path);
            yield return request;
            results.Add(request.Error == "" ? "body " + request.Text : "error " + request.Error);
        }
        var host = World.CreateObject("ads").AddComponent<Host>();
        host.StartRoutine(Fetch("ok.json"));
        host.StartRoutine(Fetch("broken.json"));

        var until = Environment.TickCount64 + 10_000;
        while (results.Count < 2 && Environment.TickCount64 < until)
        {
            Step();
            Thread.Sleep(1);
        }
        Assert.Contains("body {\"rewardId\":\"r\"}", results);
        Assert.Contains(results, r => r.StartsWith("error HTTP/1.1 500", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("hops/5", "body arrived")]
    [InlineData("hops/6", "more than 5 redirects")]
    [InlineData("to-ftp", "not an http or https address")]
    [InlineData("to-file", "not an http or https address")]
    public async Task Redirects_are_followed_five_times_at_most_and_only_to_web_addresses(string path, string expected)
    {
        using var server = new LoopbackServer(c =>
        {
            var p = c.Request.Url!.AbsolutePath;
            if (p.StartsWith("/hops/", StringComparison.Ordinal))
            {
                var left = int.Parse(p["/hops/".Length..], System.Globalization.CultureInfo.InvariantCulture);
                if (left == 0) return LoopbackServer.Reply(c, 200, "body arrived");
                c.Response.RedirectLocation = $"/hops/{left - 1}";
                return LoopbackServer.Reply(c, 302, "");
            }
            c.Response.RedirectLocation = p == "/to-ftp" ? "ftp://127.0.0.1/config.json" : "file:///etc/passwd";
            return LoopbackServer.Reply(c, 302, "");
        });

        string result;
        try
        {
            result = await new HttpWebTransport().GetAsync(server.BaseAddress + path, 1024, TimeSpan.FromSeconds(10), CancellationToken.None);
        }
        catch (WebRequestException ex)
        {
            result = ex.Message;
        }

        Assert.Contains(expected, result);
    }

    [Theory]
    [InlineData("https://user:secret@ads.example/cfg/com.app.json?key=abc#frag", "https://ads.example/cfg/com.app.json")]
    [InlineData("http://ads.example:8080/a b/x.json", "http://ads.example:8080/a%20b/x.json")]
    [InlineData("not an address", "(not an address)")]
    public void An_address_is_logged_as_scheme_host_and_path_only(string url, string logged)
        => Assert.Equal(logged, UrlSafety.ForLog(url));
}
