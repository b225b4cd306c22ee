using Siegeline.Engine;

/// <summary>
/// The build panel: the units button folds and unfolds it, two tabs switch between the
/// turret and trap catalogues, and the node list hears of each fold through two events.
/// </summary>
public class LayoutVisibility : Behaviour
{
    public SceneObject shopPanelGO;
    public SceneObject panelVisibility_Btn;
    public SceneObject turrets_Btn;
    public SceneObject traps_Btn;
    public SceneObject turrets_Catalog;
    public SceneObject traps_Catalog;
    public Animator shopPanelUI;
    public bool panelIsUnfolded;
    public static event Action OnClick_UI_UnitsButton_Unfold_SFX;
    public static event Action OnClick_UI_UnitsButton_Fold_SFX;
    public static event Action OnUIClick_UnitSelect_SFX;
    public static event Action OnUIClick_SetNodeEffectOn;
    public static event Action OnUIClick_SetNodeEffectOff;

    protected override void Start()
    {
        shopPanelUI = GetComponent<Animator>();
        traps_Catalog?.SetActive(false);
    }

    public void OnClickShowOrHidePanel()
    {
        if (panelIsUnfolded)
        {
            panelIsUnfolded = false;
            // A choice the player can no longer see must not build: folding lets it go.
            ConstructManager.instance?.CancelTurretChoice();
            shopPanelUI?.Play("Anim_FoldPanel");
            OnClick_UI_UnitsButton_Fold_SFX?.Invoke();
            OnUIClick_SetNodeEffectOff?.Invoke();
        }
        else
        {
            panelIsUnfolded = true;
            shopPanelUI?.Play("Anim_UnfoldPanel");
            OnClick_UI_UnitsButton_Unfold_SFX?.Invoke();
            OnUIClick_SetNodeEffectOn?.Invoke();
        }
    }

    public void OnClickShowTurretsCatalog()
    {
        turrets_Catalog?.SetActive(true);
        traps_Catalog?.SetActive(false);
        OnUIClick_UnitSelect_SFX?.Invoke();
    }

    public void OnClickShowTrapsCatalog()
    {
        turrets_Catalog?.SetActive(false);
        traps_Catalog?.SetActive(true);
        OnUIClick_UnitSelect_SFX?.Invoke();
    }
}
