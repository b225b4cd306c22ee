/*
 * Marks an entry as ordinary or an error, so sinks can route or filter by it.
 */
namespace Siegeline.Engine;

public enum LogLevel { Info, Error }
