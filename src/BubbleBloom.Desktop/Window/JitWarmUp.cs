using System.Reflection;
using System.Runtime.CompilerServices;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Compiles the game's own code on workers while the window opens and the splash is built, so the main
/// thread does not stop for the compiler in the first frames of the splash and the selection screen. The
/// five assemblies side by side; methods of generic types are left to be compiled when first called.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>
    /// Starts the compiling, each assembly on a thread of its own below the main thread's priority (one
    /// thread took over a second to get through all five, so the first scene's own code, the last in line,
    /// was still compiled by the main thread in the first frame); returns a thread that ends when all have.
    /// </summary>
    public static Thread Begin()
    {
        var assemblies = new[]
        {
            typeof(JitWarmUp).Assembly, typeof(Platform.GameWorld).Assembly, typeof(Hosting.GameApp).Assembly,
            typeof(Game.Selection.Character_Selection).Assembly, typeof(Content.Scenes.SplashScene).Assembly,
        };
        var workers = assemblies.Select(assembly => new Thread(() => Compile(assembly)) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Compiler warm-up" }).ToArray();
        foreach (var worker in workers) worker.Start();
        var all = new Thread(() => { foreach (var worker in workers) worker.Join(); }) { IsBackground = true, Name = "Compiler warm-up" };
        all.Start();
        return all;
    }

    private static void Compile(Assembly assembly)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters || method.IsStatic && method.IsConstructor) continue;
                if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                if (method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) continue;
                try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
            }
        }
    }
}
