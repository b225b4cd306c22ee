using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>
/// A shower of coins each time a gold generator pays out. The generator raises no event for
/// its payout; its countdown jumping back up is the payout.
/// </summary>
public sealed class GoldPayoutEffect : Behaviour
{
    public ParticleEffect? Coins { get; set; }

    private D_Trap_GoldGenerator? _generator;
    private float _last = float.NaN;

    protected override void Start() => _generator = GetComponent<D_Trap_GoldGenerator>();

    protected override void Update()
    {
        if (_generator == null) return;
        var now = _generator.delayTimeThreshold;
        if (!float.IsNaN(_last) && now > _last + 0.001f) Coins?.Play();
        _last = now;
    }
}
