namespace Siegeline.Engine;

/// <summary>A handle to a class on the Android (Java) side.</summary>
public interface IJavaClass
{
    string Name { get; }
    object? GetStaticField(string field);
    void CallStatic(string method, params object?[] args);
}
