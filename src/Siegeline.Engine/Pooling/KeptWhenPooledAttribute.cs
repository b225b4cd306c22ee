namespace Siegeline.Engine;

/// <summary>
/// A field that keeps its live value when a pooled object is reset: a buffer whose contents
/// mean nothing once the object's counters are back at their start, and which a new object
/// would only allocate again.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
internal sealed class KeptWhenPooledAttribute : Attribute
{
}
