/*
 * Checks that Music_Handler turns four static game events into stops, replays and swaps on the
 * MusicManager beside it. The events are raised by reflection through SoundEvents, so none of the
 * classes that declare them has to be built. Hub must run first, as it creates the tracks and the
 * handler and steps past the opening fade.
 */
using Brastel_MainMenu;
using Siegeline.Engine;
using static AudioFixture;

public class Music_HandlerTests : GameTest
{
    private const string Menu = "Main_Menu_Theme", Battle = "Battle_Theme";
    /// <summary>
    /// Each type must be the class that declares the event, since SoundEvents ignores inherited
    /// fields and throws when the name is not found.
    /// </summary>
    private static readonly (Type Type, string Event)[] Rows =
    {
        (typeof(GameManager), "OnGameEnds_StopThemeTrack"),
        (typeof(Levels_Handler), "OnGameEnds_PlayBattleThemeOnNextLevel"),
        (typeof(LevelSelection), "OnUIclick_SwapTracks_MenuToBattle"),
        (typeof(Levels_Handler), "OnThemeSwap_BattleToMenu"),
    };

    private Sound _menu, _battle;
    private Music_Handler _handler;

    private void Hub()
    {
        _menu = Entry(Menu, Clip(Menu, 30f), loop: true);
        _battle = Entry(Battle, Clip(Battle, 30f), loop: true);
        var o = new SceneObject("Music_Manager");
        var manager = o.AddComponent<MusicManager>(m => m.musicList = new[] { _menu, _battle });
        _handler = o.AddComponent<Music_Handler>(h => h.musicManager = manager);
        World.Add(o);
        Step(80); // past the start-up fade-in
    }

    [Fact]
    public void The_road_through_a_level_swaps_stops_replays_and_swaps_back()
    {
        Hub();
        var device = Device(World);
        // Forgets the menu theme's start-up play, so Started later lists just what the events
        // caused.
        device.ClearHistory();

        SoundEvents.Raise(typeof(LevelSelection), "OnUIclick_SwapTracks_MenuToBattle");
        Step(40);
        Assert.False(_menu.source.IsPlaying);
        Assert.True(_battle.source.IsPlaying);
        Assert.InRange(_battle.source.Volume, 0.95f, 1f);

        // The level is over: the stop arrives every frame and never restarts the theme.
        for (var i = 0; i < 60; i++)
        {
            SoundEvents.Raise(typeof(GameManager), "OnGameEnds_StopThemeTrack");
            Step();
            Assert.False(_battle.source.IsPlaying);
        }

        SoundEvents.Raise(typeof(Levels_Handler), "OnGameEnds_PlayBattleThemeOnNextLevel");
        Assert.True(_battle.source.IsPlaying);
        // Read before another step, so a restarted theme is still at 0; Single also proves that
        // the menu theme is not playing.
        Assert.Equal(0f, device.Playing.Single().Elapsed); // from the beginning

        SoundEvents.Raise(typeof(Levels_Handler), "OnThemeSwap_BattleToMenu");
        Step(40);
        Assert.True(_menu.source.IsPlaying);
        Assert.False(_battle.source.IsPlaying);
        Assert.Equal(new[] { Battle, Battle, Menu }, device.Started);
        Assert.Empty(LogSink.Entries);
    }

    [Fact]
    public void Disable_and_enable_leave_one_subscription_per_event()
    {
        Hub();
        foreach (var (type, name) in Rows) Assert.Single(SoundEvents.Subscribers(type, name));
        _handler.Enabled = false;
        foreach (var (type, name) in Rows) Assert.Empty(SoundEvents.Subscribers(type, name));
        _handler.Enabled = true;
        _handler.Enabled = false;
        _handler.Enabled = true;
        // After two disable and enable rounds, a subscription that was not removed would show up
        // here as a second match.
        foreach (var (type, name) in Rows) Assert.Single(SoundEvents.Subscribers(type, name), d => d.Target == _handler);
    }
}
