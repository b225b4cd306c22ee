using Brastel_Splash;
using Siegeline.Engine;

public class SplashTests : GameTest
{
    private readonly List<(string State, float GameTime)> _entered = new();
    private Animator _animator;

    public SplashTests() : base(new WorldOptions { Scenes = Scenes() })
    {
    }

    private static SceneList Scenes()
    {
        var list = new SceneList();
        list.Add("Splash", _ => { });
        list.Add("MainMenu", _ => { });
        return list;
    }

    private void CreateSplash(float delay)
    {
        var splash = new SceneObject("Splash");
        _animator = splash.AddComponent<Animator>(a => a.Controller = new AnimatorController("Black")
            .State("Black")
            .State("In", new AnimationClip("in", 1f))
            .State("Out", new AnimationClip("out", 1f).Event(1f, "Splash_GoToMainMenu")));
        splash.AddComponent<LevelLoader_SplashScene>(l =>
        {
            l.delayTime = delay;
            l._FadeInAnim = "In";
            l._FadeOutAnim = "Out";
            l.animator = null; // an editor reference is replaced by the animator of the object
        });
        World.LoadSceneNow(0);
        World.Add(splash);
    }

    private void Watch()
    {
        var last = _animator.CurrentState;
        _entered.Add((last, World.GameTime));
        for (var i = 0; i < 60 * 30 && World.ActiveSceneIndex == 0; i++)
        {
            World.Step(1f / 60f);
            if (_animator.CurrentState != last) _entered.Add((last = _animator.CurrentState, World.GameTime));
        }
    }

    [Fact]
    public void The_fade_out_starts_five_seconds_of_game_time_after_the_fade_in_and_its_end_loads_the_main_menu()
    {
        CreateSplash(5f);
        Watch();
        Assert.Equal(new[] { "In", "Out" }, _entered.Select(e => e.State));
        Assert.Equal(5f, _entered[1].GameTime - _entered[0].GameTime, 1);
        Assert.InRange(_entered[1].GameTime - _entered[0].GameTime, 5f, 5f + 1f / 60f + 1e-4f);
        Assert.Equal(1, World.ActiveSceneIndex);
    }

    [Fact]
    public void The_hold_is_counted_in_game_time_so_a_slower_clock_stretches_it()
    {
        World.TimeScale = 0.5f;
        CreateSplash(2f);
        var realStart = World.RealTime;
        Assert.True(World.RunUntil(() => _animator.CurrentState == "Out", 60 * 10));
        Assert.InRange(World.RealTime - realStart, 4f - 1e-3f, 4f + 1f / 30f);
    }
}
