using System.Reflection;
using System.Runtime.CompilerServices;

/// <summary>
/// The game keeps level state and events in class-level fields shared by the whole
/// process. Tests put every one of them back to its start value between cases: event
/// fields lose their subscribers, other fields get the value they had when the class was
/// first used.
/// </summary>
public static class GameStatics
{
    private static List<(FieldInfo Field, object Value)> s_snapshot;

    private static Assembly GameAssembly => Assembly.Load("Siegeline.Game");

    private static List<(FieldInfo, object)> Snapshot()
    {
        if (s_snapshot != null) return s_snapshot;
        var list = new List<(FieldInfo, object)>();
        foreach (var t in GameAssembly.GetTypes())
        {
            if (t.ContainsGenericParameters) continue;
            RuntimeHelpers.RunClassConstructor(t.TypeHandle);
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsInitOnly) continue;
                list.Add((f, f.GetValue(null)));
            }
        }
        s_snapshot = list;
        return list;
    }

    public static void Reset()
    {
        foreach (var (f, v) in Snapshot())
            f.SetValue(null, typeof(Delegate).IsAssignableFrom(f.FieldType) ? null : v);
    }
}
