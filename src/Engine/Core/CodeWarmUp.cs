using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the code of whole assemblies ahead of its first call, on a background thread, so that the first frame
/// of a scene does not stop to compile everything it touches for the first time. Started once at start-up, while
/// the first screen is up; generic code is left to the first call, as its shapes are not known before.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags All = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
        BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Starts compiling every method of <paramref name="assemblies"/>; the task ends with the count compiled.</summary>
    public static Task<int> Start(params Assembly[] assemblies) => Start(TimeSpan.Zero, assemblies);

    /// <summary>
    /// The same after <paramref name="delay"/>: the first frames of a program compile what they need themselves, and
    /// a compiler busy beside them would only slow them down.
    /// </summary>
    public static Task<int> Start(TimeSpan delay, params Assembly[] assemblies)
    {
        var thread = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var worker = new Thread(() =>
        {
            try
            {
                if (delay > TimeSpan.Zero) Thread.Sleep(delay);
                int count = 0;
                foreach (var assembly in assemblies) count += Compile(assembly);
                thread.SetResult(count);
            }
            catch (Exception e)
            {
                thread.SetException(e);
            }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "code warm-up",
        };
        worker.Start();
        return thread.Task;
    }

    internal static int Compile(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types;
        }
        int count = 0;
        foreach (var type in types)
        {
            if (type is null || type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(All)) count += Prepare(method);
            foreach (var constructor in type.GetConstructors(All)) count += Prepare(constructor);
        }
        return count;
    }

    private static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMethodException or InvalidOperationException or NotSupportedException or FileNotFoundException)
        {
            // Code that cannot be compiled ahead (a missing optional dependency) is compiled, or fails, at its call.
            return 0;
        }
    }
}
