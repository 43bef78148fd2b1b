using System.Reflection;
using System.Runtime.CompilerServices;

namespace BubbleBloom.Desktop.Window;

/// <summary>
/// Compiles the game's own code on workers while the window opens and the splash is built, so the main
/// thread does not stop for the compiler in the first frames of the splash, the selection screen or the
/// scene a run starts on. The five assemblies side by side: every method, overrides and interface methods
/// included, and generic code as all its instances over classes share it; instances over structs (a list
/// of draw items) have code of their own and are left to be compiled when first called.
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
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        Compile(types);
    }

    /// <summary>Compiles the methods these types declare (nested types are types of their own).</summary>
    internal static void Compile(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            // A generic type (a closure of a generic method among them) is compiled as the code all its
            // instances over classes share; one over structs has code of its own and is left to its first use.
            var compiled = type.ContainsGenericParameters ? SharedInstance(type) : type;
            if (compiled == null) continue;
            foreach (var method in compiled.GetMethods(All).Cast<MethodBase>().Concat(compiled.GetConstructors(All)))
            {
                if (method.IsAbstract || method.IsStatic && method.IsConstructor) continue;
                if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) continue;
                if (method.Attributes.HasFlag(MethodAttributes.PinvokeImpl)) continue;
                if ((method.ContainsGenericParameters ? SharedInstance((MethodInfo)method) : method) is { } ready) Prepare(ready);
            }
        }
    }

    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static void Prepare(MethodBase method)
    {
        try
        {
            // A virtual method (every override and interface method: components' handlers, iterators'
            // steps, the hosts' devices) is only compiled ahead once its entry point has been asked for;
            // without it the runtime leaves it to its first call, on the main thread.
            if (method.IsVirtual) method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException) { }
    }

    /// <summary>The type over classes its parameters allow (the code every such instance shares), or null when one must be a struct.</summary>
    private static Type? SharedInstance(Type type)
    {
        if (!type.IsGenericTypeDefinition || ClassArguments(type.GetGenericArguments()) is not { } args) return null;
        try { return type.MakeGenericType(args); }
        catch (ArgumentException) { return null; }
    }

    private static MethodInfo? SharedInstance(MethodInfo method)
    {
        if (method.DeclaringType is { ContainsGenericParameters: true } || !method.IsGenericMethodDefinition) return null;
        if (ClassArguments(method.GetGenericArguments()) is not { } args) return null;
        try { return method.MakeGenericMethod(args); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>
    /// For each parameter a class it takes: the class or interface it is bound to, else object; null when a
    /// parameter must be a struct or be made with new() from something that cannot be.
    /// </summary>
    private static Type[]? ClassArguments(Type[] parameters)
    {
        var args = new Type[parameters.Length];
        for (var i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var rules = p.GenericParameterAttributes;
            if (rules.HasFlag(GenericParameterAttributes.NotNullableValueTypeConstraint)) return null;
            var bound = p.GetGenericParameterConstraints().FirstOrDefault(c => !c.ContainsGenericParameters);
            if (p.GetGenericParameterConstraints().Any(c => c.ContainsGenericParameters)) return null;
            args[i] = bound ?? typeof(object);
            if (rules.HasFlag(GenericParameterAttributes.DefaultConstructorConstraint) && (args[i].IsAbstract || args[i].GetConstructor(Type.EmptyTypes) == null)) return null;
        }
        return args;
    }
}
