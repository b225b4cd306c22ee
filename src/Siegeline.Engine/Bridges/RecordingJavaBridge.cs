/*
 * Creates a new class handle for each lookup, but all handles use this bridge's one call list and
 * field table, so calls made through different handles are recorded together in order.
 */
namespace Siegeline.Engine;

/// <summary>A Java side for tests: every class exists, static fields read as set, and calls are recorded.</summary>
public sealed class RecordingJavaBridge : IJavaBridge
{
    public sealed record Call(string Class, string Method, object?[] Args);

    private sealed class Cls(RecordingJavaBridge owner, string name) : IJavaClass
    {
        public string Name => name;
        /// <summary>
        /// The key joins class and field with a dot; a field not set reads as null.
        /// </summary>
        public object? GetStaticField(string field) => owner.StaticFields.GetValueOrDefault($"{name}.{field}");
        /// <summary>
        /// An array passed as args is kept, not copied, so later changes to it show in the record.
        /// </summary>
        public void CallStatic(string method, params object?[] args) => owner._calls.Add(new Call(name, method, args));
    }

    private readonly List<Call> _calls = new();

    public bool IsAvailable => true;
    public Dictionary<string, object?> StaticFields { get; } = new();
    public IReadOnlyList<Call> Calls => _calls;
    public IJavaClass? FindClass(string fullyQualifiedName) => new Cls(this, fullyQualifiedName);
}
