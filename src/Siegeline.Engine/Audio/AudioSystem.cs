/*
 * Turns the settings of each registered source into one volume and pan, which Tick hands to
 * Refresh for that source's voices before it advances the device by unscaled time. AudioSource
 * also calls Mix when it starts a clip, so a voice begins at the right level.
 */
using System.Numerics;

namespace Siegeline.Engine;

/// <summary>
/// Mixes every live source each frame: mute, volume, and for positioned sources a
/// distance attenuation and a pan relative to the listener (the main camera).
/// </summary>
public sealed class AudioSystem
{
    private readonly World _world;

    internal AudioSystem(World world) => _world = world;

    internal static (float Volume, float Pan) Mix(AudioSource s)
    {
        if (s.Mute) return (0f, 0f);
        var vol = Math.Max(0f, s.Volume) * Math.Clamp(s.VolumeScale, 0f, 1f);
        var blend = Math.Clamp(s.SpatialBlend, 0f, 1f);
        if (blend <= 0f) return (vol, 0f);
        var cam = Camera.Main;
        if (cam == null) return (vol, 0f);
        var listener = cam.Transform;
        var offset = s.Transform.Position - listener.Position;
        var d = offset.Length();
        var min = Math.Max(s.MinDistance, 0.01f);
        var max = Math.Max(s.MaxDistance, min);
        // Custom shares the inverse-distance arm with Logarithmic: with min 1 and max 500,
        // distance 4 gives 0.25, and past max the level stays at 1/500 instead of reaching zero.
        float atten = s.Rolloff switch
        {
            AudioRolloff.Linear => d <= min ? 1f : d >= max ? 0f : 1f - (d - min) / (max - min),
            _ => min / Math.Clamp(d, min, max),
        };
        var pan = d > 1e-4f ? Vector3.Dot(offset / d, listener.Right) : 0f;
        // Blend 0.5 with attenuation 0.25 keeps 0.625 of the volume.
        return (vol * (1f - blend + blend * atten), Math.Clamp(pan * blend, -1f, 1f));
    }

    internal void Tick()
    {
        var device = _world.AudioDevice;
        foreach (var s in _world.Registry<AudioSource>())
        {
            var (v, p) = Mix(s);
            s.Refresh(device, v, p);
        }
        device.Update(_world.UnscaledDeltaTime);
    }
}
