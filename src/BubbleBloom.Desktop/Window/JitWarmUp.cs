using System.Reflection;
using System.Runtime.CompilerServices;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Compiles the game's own code on a worker while the window opens and the splash is built, so the main
/// thread does not stop for the compiler in the first frames of the splash and the selection screen. The
/// frame loop, drawing and engine first, then the scenes' code; methods of generic types are left to be
/// compiled when first called.
/// </summary>
internal static class JitWarmUp
{
    /// <summary>Starts the compiling on a thread of its own, below the main thread's priority; returns that thread.</summary>
    public static Thread Begin()
    {
        var thread = new Thread(CompileAll) { IsBackground = true, Priority = ThreadPriority.BelowNormal, Name = "Compiler warm-up" };
        thread.Start();
        return thread;
    }

    private static void CompileAll()
    {
        var assemblies = new[]
        {
            typeof(JitWarmUp).Assembly, typeof(Platform.GameWorld).Assembly, typeof(Hosting.GameApp).Assembly,
            typeof(Game.Selection.Character_Selection).Assembly, typeof(Content.Scenes.SplashScene).Assembly,
        };
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var assembly in assemblies)
        {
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
}
