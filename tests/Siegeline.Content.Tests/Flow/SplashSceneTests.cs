/*
 * Plays the splash scene, build index 0, and checks how it gives way to the main menu: by itself
 * after its fades, or at once on a key or click. It also follows the ad bridge that starts with
 * the splash and stays alive in the menu. Each test sets up settings, web answers or the Java
 * bridge first, then loads the scene, advances it with Step or StepUntil and reads the world, the
 * log and the recorded requests.
 */
using Siegeline.Content;
using Siegeline.Engine;

public class SplashSceneTests : FlowSceneTest
{
    [Fact]
    public void The_splash_fades_in_holds_two_seconds_fades_out_and_its_clip_brings_up_the_main_menu()
    {
        World.LoadSceneNow(0);
        var animator = Find<Animator>("Splash_Canvas");
        var curtain = Find<Image>("Curtain");
        Assert.Equal(SplashScene.FadeInState, animator.CurrentState);
        Assert.Contains(World.Roots, r => r.Name == "Splash_Canvas");
        Assert.NotNull(Find("Title").GetComponent<Label>());
        Assert.Equal("Siegeline", Find<Label>("Title").Text);

        Step(60);
        Assert.Equal(0f, curtain.Color.A, 2); // faded in
        // The 60 steps count as one second, so this is the moment the scene was loaded. The hold
        // is measured from there and includes the fade-in.
        var start = World.GameTime - 1f;
        Assert.True(StepUntil(() => animator.CurrentState == SplashScene.FadeOutState));
        Assert.InRange(World.GameTime - start, SplashScene.HoldSeconds - 0.02f, SplashScene.HoldSeconds + 0.02f);

        Assert.True(StepUntil(() => World.ActiveSceneIndex == BuildSettings.MainMenuIndex));
        // The upper margin is wider than the lower, so the menu may come slightly after the clip
        // ends but hardly before it.
        Assert.InRange(World.GameTime - start, SplashScene.HoldSeconds + SplashScene.FadeSeconds - 0.02f, SplashScene.HoldSeconds + SplashScene.FadeSeconds + 0.05f);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("click")]
    public void A_key_or_a_click_as_quick_as_a_tap_skips_the_splash_to_the_main_menu(string how)
    {
        World.LoadSceneNow(0);
        Step(10);
        if (how == "key") World.Input.TapKey(Key.Space);
        else
        {
            // No Step runs between press and release, so both fall before the same frame. A skip
            // that looked just for a held button would miss this click.
            World.Input.PressPointer(new System.Numerics.Vector2(400, 300));
            World.Input.ReleasePointer(new System.Numerics.Vector2(400, 300));
        }
        Step();
        Assert.Equal(BuildSettings.MainMenuIndex, World.ActiveSceneIndex);
        Assert.NotNull(World.FindByName("Ad_Bridge"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_backdrop_turns_behind_the_title()
    {
        World.LoadSceneNow(0);
        var pivot = Find("Backdrop_Pivot");
        Step(60);
        Assert.NotEqual(0f, pivot.Transform.EulerAngles.Y);
        Assert.NotNull(Camera.Main);
    }

    [Fact]
    public void Without_an_ad_address_the_bridge_asks_nothing_and_says_so_once()
    {
        JavaBridge = new DesktopJavaBridge();
        World.LoadSceneNow(0);
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
        Assert.Empty(Web.Requested);
        Assert.Single(LogSink.Infos, m => m.StartsWith("Ads:"));
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_ad_bridge_outlives_the_splash_so_a_slow_configuration_still_reaches_the_ad_service()
    {
        WriteSettings("{\"adConfigBaseAddress\":\"https://raw.example.test/ads/\",\"mainActivityClass\":\"com.example.siege.Main\",\"appIdentifier\":\"com.example.renamed\"}");
        // The unfinished task keeps the request open, so the test decides that the answer comes
        // after the change of scene.
        var answer = new TaskCompletionSource<string>();
        Web.Respond = _ => answer.Task;
        World.LoadSceneNow(0);
        Assert.True(StepUntil(() => Web.Requested.Count > 0));
        // The address is the configured base, then the application identifier, then ".json".
        Assert.Equal(new[] { "https://raw.example.test/ads/com.example.renamed.json" }, Web.Requested);
        Assert.Equal("com.example.renamed", Application.Identifier);

        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1));
        Step(10);
        answer.SetResult("{\"appId\":\"a1\",\"appKey\":\"k1\",\"rewardId\":\"r1\",\"InterstitiaId\":\"i1\"}");
        Assert.True(StepUntil(() => TopOnAd.IsInitialised));
        var init = Assert.Single(((RecordingJavaBridge)JavaBridge).Calls);
        Assert.Equal(("com.example.siege.Main", "Init"), (init.Class, init.Method));
        Assert.Equal(new object[] { null, "a1", "k1", "r1", "i1" }, init.Args);

        // Visiting the splash again keeps the one bridge: one download per run.
        World.LoadSceneNow(0);
        Step();
        Assert.Single(World.FindAll<TopOnAd>());
        Assert.Single(Web.Requested);
    }

    [Fact]
    public void An_offline_start_logs_one_error_and_the_game_goes_on_to_the_menu()
    {
        WriteSettings("{\"adConfigBaseAddress\":\"https://raw.example.test/ads/\"}");
        World.LoadSceneNow(0);
        // The menu and the failure may come in either order, so the wait needs both.
        Assert.True(StepUntil(() => World.ActiveSceneIndex == 1 && Errors.Any()));
        // Thirty more frames give a repeated error time to show before the count is checked.
        Step(30);
        var error = Assert.Single(Errors);
        Assert.Contains("Network is unreachable", error);
        Assert.False(TopOnAd.IsInitialised);
    }
}
