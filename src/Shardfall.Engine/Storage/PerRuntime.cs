using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Shardfall.Engine.Hosting;

namespace Shardfall.Engine.Storage;

/// <summary>
/// One service instance per <see cref="Runtime"/>, found from game code through the thread's current runtime.
/// A weak table keeps the runtime free to be collected; a thread-static cache makes the usual lookup (same
/// runtime as last time) a field compare, so reading a preference every frame costs nothing.
/// </summary>
// The annotation only repeats what the weak table asks of its values, so trimmed builds stay warning-free.
internal static class PerRuntime<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T> where T : class
{
    private static readonly ConditionalWeakTable<Runtime, T> s_table = new();
    private static int s_version;

    [ThreadStatic] private static Runtime? t_runtime;
    [ThreadStatic] private static T? t_value;
    [ThreadStatic] private static int t_version;

    public static T? Get(Runtime runtime)
    {
        int version = Volatile.Read(ref s_version);
        if (ReferenceEquals(t_runtime, runtime) && t_version == version) return t_value;
        s_table.TryGetValue(runtime, out var value);
        t_runtime = runtime;
        t_value = value;
        t_version = version;
        return value;
    }

    public static void Set(Runtime runtime, T? value)
    {
        if (value == null) s_table.Remove(runtime);
        else s_table.AddOrUpdate(runtime, value);
        Interlocked.Increment(ref s_version);
    }
}
