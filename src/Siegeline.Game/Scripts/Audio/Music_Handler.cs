using Brastel_MainMenu;
using Siegeline.Engine;

/// <summary>
/// Turns the level flow's moments into music: stop at a level's end, play on the next level,
/// and the swaps between the menu and the battle theme.
/// </summary>
public class Music_Handler : Behaviour
{
    public MusicManager musicManager;

    protected override void OnEnable()
    {
        GameManager.OnGameEnds_StopThemeTrack += StopBattleTrack;
        Levels_Handler.OnGameEnds_PlayBattleThemeOnNextLevel += PlayBattleTrack;
        LevelSelection.OnUIclick_SwapTracks_MenuToBattle += SwapTracks_FromMenuToBattleTheme;
        Levels_Handler.OnThemeSwap_BattleToMenu += SwapTracks_FromBattleToMenuTheme_Simple;
    }

    protected override void OnDisable()
    {
        GameManager.OnGameEnds_StopThemeTrack -= StopBattleTrack;
        Levels_Handler.OnGameEnds_PlayBattleThemeOnNextLevel -= PlayBattleTrack;
        LevelSelection.OnUIclick_SwapTracks_MenuToBattle -= SwapTracks_FromMenuToBattleTheme;
        Levels_Handler.OnThemeSwap_BattleToMenu -= SwapTracks_FromBattleToMenuTheme_Simple;
    }

    // Raised every frame while a level is over: stopping a stopped track is harmless.
    public void StopBattleTrack() => musicManager.Stop("Battle_Theme");

    public void PlayBattleTrack() => musicManager.Play("Battle_Theme");

    public void SwapTracks_FromMenuToBattleTheme() => musicManager.SwapTracks("Main_Menu_Theme", "Battle_Theme");

    public void SwapTracks_FromBattleToMenuTheme_Simple() => musicManager.SwapTracks("Battle_Theme", "Main_Menu_Theme");
}
