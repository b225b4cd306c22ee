using Brastel_MainMenu;
using Siegeline.Engine;

public class LevelSelectionTests : GameTest
{
    private readonly Button[] _buttons;
    private LevelSelection _selection;
    private Animator _fade;

    public LevelSelectionTests() : base(new WorldOptions { Scenes = Scenes() })
    {
        World.LoadSceneNow(1);
        var window = World.CreateObject("Play_UI");
        _buttons = Enumerable.Range(0, 5).Select(i => window.AddChild($"Level_{i}").AddComponent<Button>()).ToArray();
    }

    private static SceneList Scenes()
    {
        var list = new SceneList();
        foreach (var name in new[] { "Splash", "MainMenu", "Shop", "L1", "L2", "L3", "L4", "L5" }) list.Add(name, _ => { });
        return list;
    }

    private void CreateSelection()
    {
        var fadeObj = World.CreateObject("Fade");
        _fade = fadeObj.AddComponent<Animator>(a => a.Controller = new AnimatorController()
            .State("Idle")
            .State("Fade", new AnimationClip("fade", 0.5f).Event(0.5f, "OnFadeComplete"), "Covered")
            .State("Covered")
            .Transition(null, "FadeScene", "Fade"));
        _selection = fadeObj.AddComponent<LevelSelection>(l => { l.animator = _fade; l.lvlButtons = _buttons; });
        Step();
    }

    [Theory]
    [InlineData(-1, new[] { true, false, false, false, false })]
    [InlineData(3, new[] { true, false, false, false, false })]
    [InlineData(5, new[] { true, true, true, false, false })]
    [InlineData(7, new[] { true, true, true, true, true })]
    [InlineData(40, new[] { true, true, true, true, true })]
    public void Only_the_levels_up_to_the_stored_progress_can_be_pressed(int levelAt, bool[] pressable)
    {
        if (levelAt >= 0) World.Preferences.SetInt("Level_At", levelAt);
        CreateSelection();
        Assert.Equal(pressable, _buttons.Select(b => b.Interactable));
        Assert.Equal(pressable.Select(p => p ? 1 : 0), _buttons.Select(b => b.OnClick.ListenerCount));
    }

    [Fact]
    public void A_button_authored_as_locked_stays_locked_and_gets_no_listener_even_when_its_level_is_open()
    {
        World.Preferences.SetInt("Level_At", 7);
        _buttons[1].Interactable = false;
        CreateSelection();
        Assert.False(_buttons[1].Interactable);
        Assert.Equal(0, _buttons[1].OnClick.ListenerCount);
        Assert.True(_buttons[2].Interactable);
    }

    [Fact]
    public void A_press_sounds_at_once_and_the_level_pressed_last_loads_when_the_fade_ends_with_the_music_swap()
    {
        World.Preferences.SetInt("Level_At", 5);
        CreateSelection();
        var clicks = new List<int>();
        var swaps = new List<int?>();
        LevelSelection.OnUIClick_Menu_SFX += () => clicks.Add(World.FrameCount);
        LevelSelection.OnUIclick_SwapTracks_MenuToBattle += () => swaps.Add(World.PendingSceneLoad);

        _buttons[2].Click();
        Assert.Equal(new[] { World.FrameCount }, clicks);
        Assert.Equal(5, _selection.levelToSelect);
        Assert.True(_fade.IsTriggerSet("FadeScene"));
        Step(5);
        _buttons[1].Click();
        Assert.Equal(2, clicks.Count);
        Step(10);
        Assert.Empty(swaps);

        Assert.True(World.RunUntil(() => World.ActiveSceneIndex != 1, 120));
        Assert.Equal(4, World.ActiveSceneIndex);
        Assert.Equal(new int?[] { 4 }, swaps);
    }
}
