using System.Collections;
using Siegeline.Engine;

namespace Brastel_Splash;

/// <summary>Fades the splash in, holds it, fades it out; the fade-out clip then asks for the main menu.</summary>
public class LevelLoader_SplashScene : Behaviour
{
    public float delayTime = 5f;
    public readonly int mainMenuSceneIndex = 1;
    public Animator animator;
    public string _FadeInAnim;
    public string _FadeOutAnim;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        StartRoutine(SplashCountdownToSwitchScene());
    }

    private IEnumerator SplashCountdownToSwitchScene()
    {
        animator?.Play(_FadeInAnim);
        yield return new WaitSeconds(delayTime);
        animator?.Play(_FadeOutAnim);
    }

    /// <summary>Called by the end of the fade-out clip.</summary>
    public void Splash_GoToMainMenu() => SceneManager.LoadScene(mainMenuSceneIndex);
}
