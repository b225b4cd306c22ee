namespace Siegeline.Engine;

/// <summary>The bridge to the app's Java classes. On the desktop there is no Java side.</summary>
public interface IJavaBridge
{
    bool IsAvailable { get; }
    /// <summary>The class by fully-qualified name, or null where there is none.</summary>
    IJavaClass? FindClass(string fullyQualifiedName);
}
