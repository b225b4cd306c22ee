namespace Siegeline.Engine;

public interface IUrlOpener
{
    /// <summary>Opens an address the caller has already checked to be http or https.</summary>
    bool Open(string url);
}
