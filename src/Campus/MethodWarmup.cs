using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using Campus.Engine;

namespace Campus;

/// <summary>
/// Compiles the game's own methods on a background thread while the loading screen runs, so the first
/// hour, the first graduation or the first burst of fireworks does not stop a frame for the compiler
/// (10-40 ms each before). Nothing is called and no static constructor runs: the methods are only
/// made ready, which leaves the game's behaviour as it is.
/// </summary>
internal static class MethodWarmup
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static
                                  | BindingFlags.Public | BindingFlags.NonPublic;

    public static void Start()
    {
        var assemblies = new[]
        {
            typeof(Objects.Item).Assembly, typeof(EngineHost).Assembly, typeof(Campus.Engine.Raylib.RaylibBackend).Assembly,
            typeof(MethodWarmup).Assembly,
        };
        var thread = new Thread(() => Run(assemblies)) { IsBackground = true, Name = "method warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    static void Run(Assembly[] assemblies)
    {
        var watch = Stopwatch.StartNew();
        int count = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(Declared)) count += Prepare(method);
                foreach (var ctor in type.GetConstructors(Declared)) count += Prepare(ctor);
            }
        }
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"start-up: {count} methods compiled in the background in {watch.Elapsed.TotalSeconds:F2} s"));
    }

    static int Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters) return 0;
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return 0;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return 0;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return 1;
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or BadImageFormatException
                                       or InvalidProgramException or TypeLoadException or MissingMethodException)
        {
            return 0;
        }
    }
}
