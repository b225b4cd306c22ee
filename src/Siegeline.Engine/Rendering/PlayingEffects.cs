namespace Siegeline.Engine;

/// <summary>
/// The effects of a world that may be playing, in the order they were enabled: the order of
/// the effects' registry, which the simulation keeps because emitting draws from the world's
/// one seeded generator. An effect that neither emits nor has particles does nothing when it
/// is simulated, so only these are: a battle has thousands of effects enabled and waiting
/// (spent death bursts, muzzle flashes between shots) and a few thousand playing.
/// </summary>
/// <remarks>
/// An effect joins when it starts to play, or is enabled while playing; it leaves once it has
/// stopped and its last particle died, or when it is found disabled. Joining out of order (a
/// turret's flash played again, an effect enabled anew) has the list put back in order
/// before the next simulation.
/// </remarks>
internal sealed class PlayingEffects
{
    private Entry[] _items = new Entry[64];
    private int _count;
    private bool _unsorted;
    private long _enabled;

    private struct Entry
    {
        public long Order;
        public ParticleEffect Effect;
    }

    public int Count => _count;

    /// <summary>The place of an effect enabled now, after every one enabled before it.</summary>
    public long NextOrder() => ++_enabled;

    /// <summary>An effect was enabled (with its new place in the order): it joins if it is playing already.</summary>
    public void Enabled(ParticleEffect effect)
    {
        // Still listed from before it was disabled: its place is now after all the others.
        if (effect.Listed) _unsorted = true;
        else if (effect.IsPlaying) Add(effect);
    }

    /// <summary>An effect started to play.</summary>
    public void Add(ParticleEffect effect)
    {
        if (effect.Listed) return;
        effect.Listed = true;
        if (_count > 0 && _items[_count - 1].Order > effect.EnableOrder) _unsorted = true;
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = new Entry { Order = effect.EnableOrder, Effect = effect };
    }

    internal void Simulate(float dt, Random rng)
    {
        if (_unsorted) Sort();
        var w = 0;
        for (var i = 0; i < _count; i++)
        {
            var e = _items[i].Effect;
            // Disabled: out of the registry, and no longer simulated.
            if (e.RegistrySlot < 0)
            {
                e.Listed = false;
                continue;
            }
            e.Simulate(dt, rng);
            if (e.IsPlaying) _items[w++] = _items[i];
            else e.Listed = false;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
    }

    /// <summary>Back into enabling order; nearly in order already, so each joiner moves to its place.</summary>
    private void Sort()
    {
        _unsorted = false;
        for (var i = 0; i < _count; i++) _items[i].Order = _items[i].Effect.EnableOrder;
        for (var i = 1; i < _count; i++)
        {
            var x = _items[i];
            var j = i - 1;
            while (j >= 0 && _items[j].Order > x.Order)
            {
                _items[j + 1] = _items[j];
                j--;
            }
            _items[j + 1] = x;
        }
    }
}
