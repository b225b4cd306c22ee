using Siegeline.Engine;

public class TopOnAdTests : GameTest
{
    private const string Base = "https://raw.example.test/siegeline/ads/";
    private const string Activity = "com.example.tower.MainActivity";
    private const string Config = "{\"appId\":\"id-4711\",\"appKey\":\"key-s3cr3t\",\"rewardId\":\"rw-99\",\"InterstitiaId\":\"int-42\",\"other\":1}";
    private static readonly string[] Secrets = { "id-4711", "key-s3cr3t", "rw-99", "int-42" };
    private readonly FakeWebTransport _web;
    private readonly IJavaBridge _bridge;
    private readonly object _activity = new();

    public TopOnAdTests() : this(new FakeWebTransport(), new RecordingJavaBridge()) { }

    private TopOnAdTests(FakeWebTransport web, IJavaBridge bridge, string identifier = "com.example.tower")
        : base(new WorldOptions { WebTransport = web, JavaBridge = bridge, AppIdentifier = identifier })
    {
        _web = web;
        _bridge = bridge;
        if (bridge is RecordingJavaBridge r) r.StaticFields[$"{TopOnAd.PlayerClassName}.{TopOnAd.CurrentActivityField}"] = _activity;
    }

    private RecordingJavaBridge Recorder => (RecordingJavaBridge)_bridge;

    private void StartBridge(string baseAddress = Base)
    {
        TopOnAd.configBaseAddress = baseAddress;
        TopOnAd.mainActivityClassName = Activity;
        World.CreateObject("Ad_Bridge").AddComponent<TopOnAd>();
    }

    private void RunUntilSettled()
    {
        // Done when the bridge has initialised or said why it will not.
        Assert.True(World.StepUntil(() => TopOnAd.IsInitialised || LogSink.Entries.Count > 0));
        Step(3);
    }

    private void AssertNoSecretLogged()
    {
        foreach (var e in LogSink.Entries)
            foreach (var s in Secrets)
                Assert.DoesNotContain(s, e.Message);
    }

    [Fact]
    public void The_configuration_is_fetched_from_base_identifier_json_and_init_gets_the_activity_and_four_identifiers()
    {
        _web.Respond = _ => Config;
        StartBridge();
        RunUntilSettled();

        Assert.Equal(new[] { Base + "com.example.tower.json" }, _web.Requested);
        var init = Assert.Single(Recorder.Calls);
        Assert.Equal(Activity, init.Class);
        Assert.Equal("Init", init.Method);
        Assert.Equal(new object[] { _activity, "id-4711", "key-s3cr3t", "rw-99", "int-42" }, init.Args);
        Assert.True(TopOnAd.IsInitialised);
        AssertNoSecretLogged();
    }

    [Fact]
    public void The_address_adds_no_separator_of_its_own()
    {
        Assert.Equal("https://h/cfgP.json", TopOnAd.ConfigurationAddress("https://h/cfg", "P"));
    }

    [Fact]
    public void A_configuration_without_a_reward_id_still_initialises_with_an_empty_fourth_argument()
    {
        _web.Respond = _ => "{\"appId\":\"id-4711\",\"appKey\":\"key-s3cr3t\",\"InterstitiaId\":\"int-42\"}";
        StartBridge();
        RunUntilSettled();
        var init = Assert.Single(Recorder.Calls);
        Assert.Equal(new object[] { _activity, "id-4711", "key-s3cr3t", "", "int-42" }, init.Args);
    }

    [Fact]
    public void An_offline_start_logs_one_error_and_every_later_show_request_returns_without_a_call()
    {
        StartBridge();
        RunUntilSettled();
        Step(60);

        var error = Assert.Single(LogSink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains("no route to host", error.Message);
        Assert.False(TopOnAd.IsInitialised);
        TopOnAd.ShowRandomAd();
        TopOnAd.ShowRandomAd();
        TopOnAd.ShowVideo();
        Assert.Empty(Recorder.Calls);
    }

    [Fact]
    public void A_failed_download_names_the_address_by_scheme_host_and_path_only()
    {
        StartBridge("https://ads-user:pa55word@ads.example/cfg/?token=t0k3n&x=");
        RunUntilSettled();

        var error = Assert.Single(LogSink.Errors);
        Assert.Contains("https://ads.example/cfg/", error);
        foreach (var secret in new[] { "ads-user", "pa55word", "token", "t0k3n" }) Assert.DoesNotContain(secret, error);
    }

    [Theory]
    [InlineData("not json at all { key-s3cr3t")]
    [InlineData("[\"id-4711\",\"key-s3cr3t\"]")]
    [InlineData("")]
    public void A_body_that_is_not_a_json_object_leaves_the_bridge_off_with_one_error_that_quotes_nothing_of_it(string body)
    {
        _web.Respond = _ => body;
        StartBridge();
        RunUntilSettled();
        Assert.False(TopOnAd.IsInitialised);
        Assert.Empty(Recorder.Calls);
        Assert.Single(LogSink.Errors);
        AssertNoSecretLogged();
    }

    [Fact]
    public void Two_requests_after_initialising_call_two_interstitials_and_a_video_request_calls_the_video()
    {
        _web.Respond = _ => Config;
        StartBridge();
        RunUntilSettled();
        TopOnAd.ShowRandomAd();
        TopOnAd.ShowRandomAd();
        TopOnAd.ShowVideo();
        Assert.Equal(new[] { "Init", "ShowInterstitial", "ShowInterstitial", "ShowVideo" }, Recorder.Calls.Select(c => c.Method));
        Assert.All(Recorder.Calls.Skip(1), c => { Assert.Equal(Activity, c.Class); Assert.Empty(c.Args); });
    }

    [Fact]
    public void A_second_bridge_fetches_again_and_initialises_again()
    {
        _web.Respond = _ => Config;
        StartBridge();
        RunUntilSettled();
        World.CreateObject("Ad_Bridge 2").AddComponent<TopOnAd>();
        Assert.True(World.StepUntil(() => Recorder.Calls.Count == 2));
        Assert.Equal(2, _web.Requested.Count);
    }
}

/// <summary>The desktop build: no Java side behind the bridge.</summary>
public class TopOnAdDesktopTests : GameTest
{
    private readonly FakeWebTransport _web;

    public TopOnAdDesktopTests() : this(new FakeWebTransport()) { }

    private TopOnAdDesktopTests(FakeWebTransport web) : base(new WorldOptions { WebTransport = web, JavaBridge = new DesktopJavaBridge() })
    {
        _web = web;
    }

    [Fact]
    public void Without_a_base_address_it_asks_nothing_and_says_so_in_one_line()
    {
        World.CreateObject("Ad_Bridge").AddComponent<TopOnAd>();
        Step(30);
        Assert.Empty(_web.Requested);
        var line = Assert.Single(LogSink.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        TopOnAd.ShowRandomAd();
        Assert.False(TopOnAd.IsInitialised);
    }

    [Fact]
    public void With_a_base_address_it_fetches_and_reads_the_configuration_then_stays_off_with_one_line_and_no_identifier_in_the_log()
    {
        _web.Respond = _ => "{\"appId\":\"id-4711\",\"appKey\":\"key-s3cr3t\",\"rewardId\":\"rw-99\",\"InterstitiaId\":\"int-42\"}";
        TopOnAd.configBaseAddress = "https://raw.example.test/ads/";
        TopOnAd.mainActivityClassName = "com.example.tower.MainActivity";
        World.CreateObject("Ad_Bridge").AddComponent<TopOnAd>();
        Assert.True(World.StepUntil(() => LogSink.Entries.Count > 0));
        Step(30);

        Assert.Single(_web.Requested);
        var line = Assert.Single(LogSink.Entries);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.DoesNotContain("4711", line.Message);
        Assert.DoesNotContain("s3cr3t", line.Message);
        Assert.False(TopOnAd.IsInitialised);
        TopOnAd.ShowRandomAd();
        TopOnAd.ShowInterstitialAd();
        TopOnAd.ShowVideo();
    }
}
