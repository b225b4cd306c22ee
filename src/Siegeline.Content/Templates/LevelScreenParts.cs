using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>What <see cref="LevelScreens.AddTo"/> created, for the level builder to wire and for tests to press.</summary>
public sealed class LevelScreenParts
{
    public GameManager GameManager { get; init; } = null!;
    public Game_End_Handler EndScreens { get; init; } = null!;
    public Animator EndScreensAnimator { get; init; } = null!;
    public Levels_Handler LevelsHandler { get; init; } = null!;
    public Animator Fade { get; init; } = null!;

    /// <summary>A screen canvas under the end screens, for the level's own display (gold, lives, timer, build panel).</summary>
    public SceneObject Hud { get; init; } = null!;
    /// <summary>The on-screen controls of play; hidden while paused and once the level is over.</summary>
    public SceneObject TouchButtons { get; init; } = null!;

    public SceneObject GameOverScreen { get; init; } = null!;
    public Label SecondsSurvived { get; init; } = null!;
    public Button RetryButton { get; init; } = null!;
    public Button GameOverMenuButton { get; init; } = null!;

    public SceneObject GameWonScreen { get; init; } = null!;
    public Label CurrentGold { get; init; } = null!;
    public Label TotalGold { get; init; } = null!;
    public SceneObject GoldTrophy { get; init; } = null!;
    public SceneObject SilverTrophy { get; init; } = null!;
    public SceneObject BronzeTrophy { get; init; } = null!;
    public Button ConvertButton { get; init; } = null!;
    public Button NextLevelButton { get; init; } = null!;
    public SceneObject NextLevelBlocker { get; init; } = null!;
    public Button GameWonMenuButton { get; init; } = null!;

    public SceneObject PauseMenu { get; init; } = null!;
    public Button PauseButton { get; init; } = null!;
    public Button ResumeButton { get; init; } = null!;
    public Button RestartButton { get; init; } = null!;
    public Button PauseMenuMainMenuButton { get; init; } = null!;

    public Label TutorialLabel { get; init; } = null!;
    public Tutorial_Handler? Tutorial { get; init; }
    public Tutorial_Handler_LVL1? TutorialWin { get; init; }
    /// <summary>The won screen's hint line (the first level's win message before the conversion).</summary>
    public Label VictoryHint { get; init; } = null!;
    /// <summary>The last level's campaign-complete screen, shown by its Finish button; null on other levels.</summary>
    public SceneObject? CampaignCompleteScreen { get; init; }
    public Button? CampaignMenuButton { get; init; }

    public SceneObject CameraRig { get; init; } = null!;
    public Camera Camera { get; init; } = null!;
    public Camera_Controls CameraControls { get; init; } = null!;
    public Joystick Joystick { get; init; } = null!;
    public PointerEvents ZoomInButton { get; init; } = null!;
    public PointerEvents ZoomOutButton { get; init; } = null!;
    public WheelZoom WheelZoom { get; init; } = null!;
    /// <summary>The level's figures, and their panels on the two end screens.</summary>
    public Level_Statistics Statistics { get; init; } = null!;
    public LevelStatisticsView GameOverStatistics { get; init; } = null!;
    public LevelStatisticsView GameWonStatistics { get; init; } = null!;
    /// <summary>The pause menu's options button and the options it opens.</summary>
    public Button PauseOptionsButton { get; init; } = null!;
    public SceneObject PauseOptions { get; init; } = null!;
    public Button PauseOptionsBackButton { get; init; } = null!;
}
