using Siegeline.Engine;

/// <summary>
/// The enemy's side of a binder's hold: touching an open binding volume stops the enemy for
/// that binder's binding duration (a new touch starts the hold again at full length), and
/// the end of the hold gives back the start speed once.
/// </summary>
public class EnemyBinded : Behaviour
{
    public bool isBinded;
    public float bindDelay = 10f;
    public Enemy enemy;

    protected override void Start()
    {
        enemy = GetComponent<Enemy>();
    }

    protected override void Update() => BindingEnemy();

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Binder")) return;
        var binder = other.SceneObject.GetComponent<D_Trap_Binder>();
        if (binder != null) SetEnemyBind(binder.bindingDuration);
    }

    // The hold lasts as long as the trap's upgrade level says, the value the shop shows.
    private void SetEnemyBind(float duration)
    {
        isBinded = true;
        bindDelay = duration;
    }

    private void BindingEnemy()
    {
        if (!isBinded) return;
        enemy ??= GetComponent<Enemy>();
        bindDelay -= Time.DeltaTime;
        enemy?.StopEnemyMovement();
        // The release runs once, in the frame the hold ends: run every frame after, it
        // would undo a laser's slow that lands later.
        if (bindDelay <= 0f)
        {
            isBinded = false;
            enemy?.ResetEnemyMovementSpeed();
        }
    }
}
