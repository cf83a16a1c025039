using System.Reflection;
using System.Runtime.CompilerServices;

namespace Match3.Engine;

/// <summary>
/// Compiles the methods of whole assemblies ahead of their first call, on a background thread.
/// A cold start otherwise compiles every method on the frame thread the moment it first runs,
/// and the first level build alone meets thousands of them. A method both threads reach is
/// compiled once; the frame thread waits for it at most.
/// </summary>
public static class CodeWarmup
{
    /// <summary>
    /// Compiles the assemblies one after the other, in the order given, on one background thread;
    /// the task ends when all are compiled. With precompiled images this is mostly binding their
    /// code, which one thread does about as fast as one thread per assembly, without taking cores
    /// from the window's set-up on a small or busy machine.
    /// </summary>
    public static Task Start(params Assembly[] assemblies) => StartAfter(Task.CompletedTask, TimeSpan.Zero, assemblies);

    /// <summary>
    /// As <see cref="Start"/>, once <paramref name="first"/> has ended or <paramref name="longest"/>
    /// has passed, whichever comes first.
    /// </summary>
    public static Task StartAfter(Task first, TimeSpan longest, params Assembly[] assemblies) => RunInBackground("code", () =>
    {
        try { first.Wait(longest); }
        catch (AggregateException) { } // the work waited for failed: go on
        foreach (var a in assemblies)
        {
            try { Compile(a); }
            catch (Exception ex) { Log.Warn($"warm-up of {a.GetName().Name} stopped: {ex.GetType().Name}"); }
        }
    });

    /// <summary>
    /// Runs start-up work whose results are kept for later (compiled code, caches) on a thread of
    /// its own, asking for a priority below the frame thread's (Linux does not apply it, so there the
    /// thread competes with the frame thread); a failure is logged and ends only that work.
    /// </summary>
    public static Task RunInBackground(string name, Action work)
    {
        var done = new TaskCompletionSource();
        var thread = new Thread(() =>
        {
            try { work(); }
            catch (Exception ex) { Log.Warn($"warm-up of {name} stopped: {ex.GetType().Name}"); }
            done.SetResult();
        })
        {
            IsBackground = true,
            // the frame thread comes first: it is the one showing the loading
            Priority = ThreadPriority.BelowNormal,
            Name = "warm-up " + name,
        };
        thread.Start();
        return done.Task;
    }

    /// <summary>
    /// Compiles every method and constructor with a body that needs no type arguments; answers how many.
    /// A native build has nothing to compile: none.
    /// </summary>
    // Trimmed, it sees only the types and methods kept, and a method trimmed away is one that never runs.
    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "warm-up only: what was trimmed never runs")]
    public static int Compile(Assembly assembly)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return 0;
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        int n = 0;
        foreach (var type in TypesOf(assembly))
        {
            if (type.ContainsGenericParameters) continue;
            MethodBase[] methods;
            try { methods = [.. type.GetMethods(all), .. type.GetConstructors(all)]; }
            catch (Exception) { continue; }
            foreach (var m in methods)
            {
                if (m.IsAbstract || m.ContainsGenericParameters) continue;
                if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) continue;
                try { RuntimeHelpers.PrepareMethod(m.MethodHandle); n++; }
                catch (Exception) { } // a method the runtime cannot prepare ahead is compiled on its first call, as before
            }
        }
        return n;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "warm-up only: what was trimmed never runs")]
    static Type[] TypesOf(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { return ex.Types.Where(t => t != null).ToArray()!; }
    }
}
