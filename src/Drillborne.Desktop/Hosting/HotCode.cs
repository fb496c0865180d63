using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Drillborne.Engine;
using Drillborne.Game;

namespace Drillborne.Desktop.Hosting;

/// <summary>
/// The engine's and the game's hottest methods (the frame and step loops, casts, dents, particles, the
/// widget pass, the run's control, the autopilot) are marked to be compiled fully optimised at their first
/// call, without precompiled code: precompiled code calls the runtime library's vector and list code
/// instead of folding it in, and ran about half as fast until the runtime's one background thread had
/// recompiled it, which took most of a first run. The marked methods are compiled here, on threads of their
/// own, while the program starts, so that no frame waits for them.
/// </summary>
public static class HotCode
{
    private const int Threads = 3;

    /// <summary>Starts compiling the marked methods in the background; returns at once.</summary>
    public static void PrepareInBackground() =>
        new Thread(() => Prepare(new ConcurrentQueue<MethodInfo>(Marked()))) { IsBackground = true, Name = "hot code" }.Start();

    /// <summary>Every method of the engine and the game marked for full optimisation at its first call.</summary>
    internal static List<MethodInfo> Marked()
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var marked = new List<MethodInfo>();
        foreach (var assembly in new[] { typeof(World).Assembly, typeof(GameApp).Assembly })
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(declared))
                    if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) != 0 && !method.ContainsGenericParameters)
                        marked.Add(method);
            }
        return marked;
    }

    private static void Prepare(ConcurrentQueue<MethodInfo> work)
    {
        for (int i = 1; i < Threads; i++)
            new Thread(() => Drain(work)) { IsBackground = true, Name = "hot code" }.Start();
        Drain(work);
    }

    private static void Drain(ConcurrentQueue<MethodInfo> work)
    {
        while (work.TryDequeue(out var method))
        {
            // A method that cannot be compiled ahead is compiled at its first call instead, as any other.
            try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
            catch (Exception e) when (e is TypeLoadException or BadImageFormatException or InvalidProgramException or MissingMethodException or ArgumentException) { }
        }
    }
}
