namespace Siegeline.Engine;

/// <summary>At <see cref="Time"/> the clip calls the public parameterless operation <see cref="Operation"/> on the components of the animator's object.</summary>
public readonly record struct AnimationEvent(float Time, string Operation);
