using Siegeline.Engine;

namespace Siegeline.Content;

/// <summary>The persistent object that holds the progression's level holders and their save handler.</summary>
public static class DataHandlerTemplate
{
    public static Template Create() => new("Data_Handler", _ => { });
}
