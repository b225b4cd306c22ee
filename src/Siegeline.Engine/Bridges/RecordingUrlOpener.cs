/*
 * Records each address in call order and reports success without opening anything.
 */
namespace Siegeline.Engine;

public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();
    public IReadOnlyList<string> Opened => _opened;
    public bool Open(string url)
    {
        _opened.Add(url);
        return true;
    }
}
