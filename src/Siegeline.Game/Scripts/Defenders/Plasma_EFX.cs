/*
 * Start loads a countdown and Update drains it by the frame time, growing both effects until it
 * runs out.
 */
using System.Numerics;
using Siegeline.Engine;

/// <summary>The plasma impact: announces its boom, swells its two effects and removes itself after a set time.</summary>
public class Plasma_EFX : Behaviour
{
    public static event Action OnPlasmaBoomSFX;

    public ParticleEffect plasmaEFX;
    public ParticleEffect plasmaEFX_2;
    /// <summary>
    /// Scale added per second, not per frame, because Update multiplies it by the frame time.
    /// </summary>
    public Vector3 efx_ScaleChange = new(0.5f, 0.5f, 0.5f);
    public float timeElapsed;
    public float timeThreshold;
    public float endTimer;

    protected override void Start()
    {
        OnPlasmaBoomSFX?.Invoke();
        timeElapsed = timeThreshold;
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        timeElapsed -= dt;
        if (plasmaEFX != null) plasmaEFX.Transform.LocalScale += efx_ScaleChange * dt;
        if (plasmaEFX_2 != null) plasmaEFX_2.Transform.LocalScale += efx_ScaleChange * dt;
        // The lifetime is timeThreshold minus endTimer: 2 and 0.5 give about 1.5 seconds.
        if (timeElapsed <= endTimer) Destroy(SceneObject);
    }
}
