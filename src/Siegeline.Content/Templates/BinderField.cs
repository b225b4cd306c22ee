using System.Numerics;
using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// Sizes the binder's visible field to its bind radius, which its upgrade level sets: the
/// fire clip animates the field inside a mount of that size, so what the player sees is
/// what holds the enemies.
/// </summary>
public sealed class BinderField : Behaviour
{
    public Transform? Mount { get; set; }

    private D_Trap_Binder? _binder;

    protected override void Start() => _binder = GetComponent<D_Trap_Binder>();

    protected override void Update()
    {
        if (_binder == null || Mount == null) return;
        var d = MathF.Max(0.01f, _binder.bindRadius * 2f);
        Mount.LocalScale = new Vector3(d, d, d);
    }
}
