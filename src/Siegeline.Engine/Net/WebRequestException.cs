/*
 * Exception type whose message, once caught, WebRequest.Get stores in Error.
 */
namespace Siegeline.Engine;

public sealed class WebRequestException(string message) : Exception(message);
