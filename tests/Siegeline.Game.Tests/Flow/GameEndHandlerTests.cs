/*
 * Checks that Game_End_Handler turns the static gameOver and gameWon flags into one run of the
 * matching animation and one sound event. The constructor puts the handler beside an Animator, and
 * the test sets a flag and lets frames pass.
 */
using Siegeline.Engine;

public class GameEndHandlerTests : GameTest
{
    private readonly Animator _animator;

    public GameEndHandlerTests()
    {
        var screens = World.CreateObject("EndScreens");
        // The clip events name methods on the handler, so these strings must match its method
        // names.
        _animator = screens.AddComponent<Animator>(a => a.Controller = new AnimatorController("Playing")
            .State("Playing")
            .State("GameOver_Anim", new AnimationClip("over", 1f).Event(0.5f, "SetGameOverSFX"))
            .State("GameWon_Anim", new AnimationClip("won", 1f).Event(0.5f, "SetGameWonSFX")));
        screens.AddComponent<Game_End_Handler>();
    }

    [Theory]
    [InlineData(true, "GameOver_Anim")]
    [InlineData(false, "GameWon_Anim")]
    public void The_end_animation_plays_once_through_and_its_event_raises_the_end_sound_once(bool lost, string state)
    {
        var overSounds = 0;
        var wonSounds = 0;
        Game_End_Handler.OnClick_Ingame_GameOver_SFX += () => overSounds++;
        Game_End_Handler.OnClick_Ingame_GameWon_SFX += () => wonSounds++;
        Step(3);
        Assert.Equal("Playing", _animator.CurrentState);

        if (lost) GamePlay_Manager.gameOver = true;
        else GamePlay_Manager.gameWon = true;
        // 90 frames are 1.5 s, past the clip's end at 1 s. A state restarted every frame would
        // never reach its event at 0.5 s.
        Step(90);

        // Asked for every frame, the state still ran from its start to its end only once.
        Assert.Equal(state, _animator.CurrentState);
        Assert.True(_animator.StateFinished);
        Assert.Equal(lost ? 1 : 0, overSounds);
        Assert.Equal(lost ? 0 : 1, wonSounds);
    }
}
