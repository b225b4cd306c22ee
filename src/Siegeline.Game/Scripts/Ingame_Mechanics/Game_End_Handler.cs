using Siegeline.Engine;

/// <summary>Plays the end screens' animations; their clips call back for the end sounds.</summary>
public class Game_End_Handler : Behaviour
{
    public Animator animator;
    public static event Action OnClick_Ingame_GameOver_SFX;
    public static event Action OnClick_Ingame_GameWon_SFX;

    private const string GameOverState = "GameOver_Anim";
    private const string GameWonState = "GameWon_Anim";

    protected override void Start()
    {
        animator = GetComponent<Animator>();
    }

    protected override void Update()
    {
        if (GamePlay_Manager.gameOver) PlayGameOverAnimation();
        else if (GamePlay_Manager.gameWon) PlayGameWonAnimation();
    }

    // The animator leaves a state that is already playing alone, so asking every frame is safe.
    public void PlayGameOverAnimation() => animator?.Play(GameOverState);

    public void PlayGameWonAnimation() => animator?.Play(GameWonState);

    /// <summary>Called by the game-over animation.</summary>
    public void SetGameOverSFX() => OnClick_Ingame_GameOver_SFX?.Invoke();

    /// <summary>Called by the game-won animation.</summary>
    public void SetGameWonSFX() => OnClick_Ingame_GameWon_SFX?.Invoke();
}
