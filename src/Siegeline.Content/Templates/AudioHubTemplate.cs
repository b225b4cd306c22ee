using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The persistent audio hub: the sound library with its router, and the music.</summary>
public static class AudioHubTemplate
{
    public static Template Create() => new("Audio_Hub", _ => { });
}
