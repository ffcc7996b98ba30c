namespace Com.Quillhaven.Pebblerush;

/// <summary>
/// The instance references of every <see cref="MonoSingleton{T}"/> type used so far, so that one reset can drop
/// them all without knowing the manager types.
/// </summary>
internal static class SingletonInstances
{
    // Each closed singleton type registers once, from its type initializer, which never runs again: the
    // registrations stay for the whole run and only the references they drop are state.
    private static Action? s_forget;

    public static void Register(Action forget) => s_forget += forget;

    /// <summary>Drops every registered instance reference; the next use finds or creates a fresh one.</summary>
    public static void ForgetAll() => s_forget?.Invoke();
}
