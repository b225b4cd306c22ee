namespace Siegeline.Engine;

/// <summary>The desktop has no Java side: the bridge reports itself unavailable and finds no class.</summary>
public sealed class DesktopJavaBridge : IJavaBridge
{
    public bool IsAvailable => false;
    public IJavaClass? FindClass(string fullyQualifiedName) => null;
}
