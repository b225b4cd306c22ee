/*
 * Carries the path of the locked directory out of GameHost.Create, both inside the message and as
 * a property.
 */
namespace Siegeline.Desktop.Host;

/// <summary>Another copy of the game holds the data directory.</summary>
public sealed class DataDirectoryInUseException : Exception
{
    /// <summary>
    /// The single string is the path, not the message as in Exception's own one-string constructor.
    /// </summary>
    public DataDirectoryInUseException(string directory)
        : base($"the game is already running with the data directory {directory}") => Directory = directory;

    public DataDirectoryInUseException()
    {
        Directory = "";
    }

    public DataDirectoryInUseException(string message, Exception innerException)
        : base(message, innerException)
    {
        Directory = "";
    }

    public string Directory { get; }
}
