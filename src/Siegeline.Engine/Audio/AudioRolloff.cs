namespace Siegeline.Engine;

/// <summary>Distance attenuation of a positioned source.</summary>
public enum AudioRolloff
{
    Logarithmic = 0,
    Linear = 1,
    Custom = 2,
}
