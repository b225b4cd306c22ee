using System.Reflection;
using System.Runtime.CompilerServices;

namespace Siegeline.TestSupport;

/// <summary>
/// The game keeps a level's state and its events in class-level fields shared by the whole
/// process. Between cases every one of them goes back to the value it had when its class
/// was first used, and every event loses its subscribers, so no case sees another's level.
/// </summary>
public static class GameState
{
    private static readonly Lock s_gate = new();
    private static List<(FieldInfo Field, object? Value)>? s_snapshot;

    public static void Reset()
    {
        foreach (var (f, v) in Snapshot())
            f.SetValue(null, typeof(Delegate).IsAssignableFrom(f.FieldType) ? null : v);
    }

    private static List<(FieldInfo, object?)> Snapshot()
    {
        lock (s_gate)
        {
            if (s_snapshot != null) return s_snapshot;
            var list = new List<(FieldInfo, object?)>();
            foreach (var t in typeof(PlayerStats).Assembly.GetTypes())
            {
                if (t.ContainsGenericParameters) continue;
                RuntimeHelpers.RunClassConstructor(t.TypeHandle);
                foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral || f.IsInitOnly) continue;
                    list.Add((f, f.GetValue(null)));
                }
            }
            return s_snapshot = list;
        }
    }
}
