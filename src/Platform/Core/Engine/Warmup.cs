using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Roamtown.Platform;

/// <summary>
/// Compiles the code of whole assemblies ahead of its first call, on a background thread while the game loads:
/// otherwise the first wall impact, the first drive-off or the first dialog compiles a hundred methods in the
/// frame that needs them. Generic code is compiled when it is first used (its instantiations are not known here).
/// </summary>
public static class Warmup
{
    private static readonly TaggedLog s_log = Log.Tagged("Warmup");

    /// <summary>Starts compiling; the task ends with the number of methods prepared. Failures are skipped.</summary>
    public static Task<int> PrepareAsync(IEnumerable<Assembly> assemblies)
    {
        var list = assemblies.Distinct().ToArray();
        var task = new Task<int>(() => Prepare(list), TaskCreationOptions.LongRunning);
        task.Start();
        return task;
    }

    /// <summary>
    /// As <see cref="PrepareAsync(IEnumerable{Assembly})"/> on <paramref name="workers"/> threads, each taking the
    /// next assembly in the order given (put first what runs first).
    /// </summary>
    public static Task<int> PrepareAsync(IEnumerable<Assembly> assemblies, int workers)
    {
        var list = assemblies.Distinct().ToArray();
        if (workers <= 1) return PrepareAsync(list);
        var watch = Stopwatch.StartNew();
        int next = -1;
        var tasks = new Task<int>[Math.Min(workers, list.Length)];
        for (int w = 0; w < tasks.Length; w++)
        {
            tasks[w] = new Task<int>(() =>
            {
                int n = 0;
                for (int i = Interlocked.Increment(ref next); i < list.Length; i = Interlocked.Increment(ref next)) n += Prepare([list[i]], log: false);
                return n;
            }, TaskCreationOptions.LongRunning);
            tasks[w].Start();
        }
        return Task.WhenAll(tasks).ContinueWith(t =>
        {
            int n = t.Result.Sum();
            s_log.Info("compiled " + n + " methods of " + list.Length + " assemblies on " + tasks.Length + " threads in " + watch.ElapsedMilliseconds + " ms");
            return n;
        }, TaskScheduler.Default);
    }

    public static int Prepare(IReadOnlyList<Assembly> assemblies) => Prepare(assemblies, log: true);

    private static int Prepare(IReadOnlyList<Assembly> assemblies, bool log)
    {
        var watch = Stopwatch.StartNew();
        try { Thread.CurrentThread.Priority = ThreadPriority.BelowNormal; }
        catch (Exception e) when (e is PlatformNotSupportedException or ThreadStateException) { }
        int n = 0;
        foreach (var a in assemblies)
        {
            Type[] types;
            try { types = a.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.ContainsGenericParameters) continue;
                const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
                foreach (var m in t.GetMethods(all)) n += PrepareOne(m);
                foreach (var c in t.GetConstructors(all)) n += PrepareOne(c);
            }
        }
        if (log) s_log.Info("compiled " + n + " methods of " + assemblies.Count + " assemblies in " + watch.ElapsedMilliseconds + " ms");
        return n;
    }

    private static int PrepareOne(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return 0;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        if (m is MethodInfo { } mi && (mi.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(m.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or TypeLoadException or BadImageFormatException or InvalidOperationException or NotSupportedException or MissingMethodException)
        {
            return 0;
        }
    }
}
