using System.Reflection;

/// <summary>Raises a class-level event from outside its class, as the class itself would.</summary>
public static class SoundEvents
{
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static FieldInfo Field(Type type, string name)
        => type.GetField(name, Static) ?? throw new InvalidOperationException($"{type.Name} declares no event {name}");

    public static void Raise(Type type, string name) => ((Action)Field(type, name).GetValue(null))?.Invoke();

    public static Delegate[] Subscribers(Type type, string name)
        => ((Delegate)Field(type, name).GetValue(null))?.GetInvocationList() ?? Array.Empty<Delegate>();

    /// <summary>Every parameterless class-level event the game declares.</summary>
    public static IEnumerable<(Type Type, string Name)> All()
        => typeof(AudioManager).Assembly.GetTypes()
            .SelectMany(t => t.GetEvents(Static).Where(e => e.EventHandlerType == typeof(Action)).Select(e => (t, e.Name)));
}
