namespace Siegeline.Engine;

/// <summary>A stream that is not the MS-NRBF form of one string: cut short, damaged, or with another root.</summary>
public sealed class NrbfStringException(string message, Exception? inner = null) : Exception(message, inner);
