using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Shows a mine going off. The mine itself only raises its sound and removes its object in
/// the frame it detonates; this watches it from the same object (its frame step runs after
/// the mine's) and leaves a blast behind, so the player sees what the bang was.
/// </summary>
public sealed class TrapDetonationEffect : Behaviour
{
    public Template? Blast { get; set; }

    private D_Trap_Mine? _mine;
    private D_Trap_AntiShield? _antiMine;
    private bool _shown;

    // The blast is built ahead in the frame the trap is built, which builds the trap itself:
    // the frame it goes off, in the thick of the battle, then builds nothing.
    protected override void Awake()
    {
        if (Blast != null) World.Prewarm(Blast, 1);
    }

    protected override void Start()
    {
        _mine = GetComponent<D_Trap_Mine>();
        _antiMine = GetComponent<D_Trap_AntiShield>();
    }

    protected override void Update()
    {
        if (_shown || Blast == null) return;
        var triggered = (_mine != null && _mine.isTriggered) || (_antiMine != null && _antiMine.isTriggered);
        if (!triggered) return;
        _shown = true;
        World.Instantiate(Blast, Transform.Position, Quaternion.Identity);
    }
}
