using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles ahead, on a background thread, the framework's generic types that the given assemblies' fields hold
/// over value types. Precompiled images leave those instantiations to the JIT, which would otherwise compile them on
/// the main thread in the frame that first uses them (the login, a map's entry, a battle's start).
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts the compilation at the lowest priority; the thread ends when it is done, or at its first failure, which
    /// is logged.
    /// </summary>
    public static Thread Start(params Assembly[] assemblies)
    {
        // What the look-up leaves is collected by the Host's runner, in the idle part of a frame.
        var thread = new Thread(() => Run(assemblies))
        { IsBackground = true, Priority = ThreadPriority.Lowest, Name = "code warm-up" };
        thread.Start();
        return thread;
    }

    private static void Run(Assembly[] assemblies)
    {
        try { Compile(Instantiations(assemblies)); }
        // Only a head start: what it leaves undone is compiled at its first use. Unhandled here, it would end the game.
        catch (Exception e)
        {
            // A sink that fails here has nowhere to report to either.
            try { Log.Warn("code warm-up stopped: " + e.GetType().Name + ": " + e.Message); }
            catch (Exception) { }
        }
    }

    /// <summary>The framework's constructed generic types over a value type that the fields of these assemblies name.</summary>
    public static IReadOnlyCollection<Type> Instantiations(params Assembly[] assemblies)
    {
        var found = new HashSet<Type>();
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null || type.ContainsGenericParameters) continue;
                foreach (var field in type.GetFields(Declared)) Collect(field.FieldType, found);
            }
        }
        return found;
    }

    private static void Collect(Type type, HashSet<Type> found)
    {
        if (!type.IsConstructedGenericType || type.ContainsGenericParameters) return;
        var args = type.GetGenericArguments();
        foreach (var a in args) Collect(a, found);
        // Over reference types only, the framework's own precompiled shared code serves.
        if (IsFramework(type.Assembly) && Array.Exists(args, a => a.IsValueType) && found.Add(type))
            AddNested(type.GetGenericTypeDefinition(), args, found);
    }

    // A collection's enumerators and key and value views are types of their own, first used by a loop over it.
    private static void AddNested(Type definition, Type[] args, HashSet<Type> found)
    {
        foreach (var nested in definition.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!nested.IsGenericTypeDefinition || nested.GetGenericArguments().Length != args.Length) continue;
            Type made;
            try { made = nested.MakeGenericType(args); }
            catch (ArgumentException) { continue; }
            if (found.Add(made)) AddNested(nested, args, found);
        }
    }

    private static bool IsFramework(Assembly assembly)
        => assembly == typeof(object).Assembly || assembly.GetName().Name?.StartsWith("System.", StringComparison.Ordinal) == true;

    private static void Compile(IReadOnlyCollection<Type> types)
    {
        // A generic definition's methods serve each of its instantiations: the look-up is made once a definition.
        var methodsOf = new Dictionary<Type, RuntimeMethodHandle[]>();
        foreach (var type in types)
        {
            var definition = type.GetGenericTypeDefinition();
            if (!methodsOf.TryGetValue(definition, out var methods)) methodsOf[definition] = methods = Methods(definition);
            var instantiation = Array.ConvertAll(type.GetGenericArguments(), a => a.TypeHandle);
            foreach (var method in methods)
            {
                // One that cannot be compiled ahead is compiled at its first use, as without the warm-up.
                try { RuntimeHelpers.PrepareMethod(method, instantiation); }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException or BadImageFormatException) { }
            }
        }
    }

    private static RuntimeMethodHandle[] Methods(Type definition)
    {
        var handles = new List<RuntimeMethodHandle>();
        foreach (var method in definition.GetMethods(Declared).Concat<MethodBase>(definition.GetConstructors(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)))
            if (!method.IsAbstract && !method.IsGenericMethodDefinition) handles.Add(method.MethodHandle);
        return handles.ToArray();
    }
}
