using System.Reflection;
using System.Runtime.CompilerServices;

namespace FlipRider.Desktop;

/// <summary>
/// Compiles the game's code, the engine's and the physics library's on a background thread at start-up,
/// so the frame thread does not stop to compile a code path the first time a ride takes it (the first
/// crash, flip or panel). The project compiles methods fully optimised at once (no quick first tier),
/// so a fresh process runs its frames as fast as a warm one.
/// </summary>
internal static class JitWarmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>A slow machine still starts: the frames then compile what is left themselves.</summary>
    private static readonly TimeSpan LongestWait = TimeSpan.FromSeconds(5);

    private static readonly Assembly[] Assemblies =
    [
        typeof(FlipRider.Engine.Runtime).Assembly,
        typeof(FlipRider.Game.Core.GameLauncher).Assembly,
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
        typeof(JitWarmup).Assembly,
        typeof(Raylib_cs.Raylib).Assembly,
    ];

    /// <summary>Instantiations the ride uses that no field names: the physics library's broad phase and its tree.</summary>
    private static readonly Type[] UsedGenerics =
    [
        typeof(nkast.Aether.Physics2D.Collision.DynamicTreeBroadPhase<nkast.Aether.Physics2D.Dynamics.FixtureProxy>),
        typeof(nkast.Aether.Physics2D.Collision.DynamicTree<nkast.Aether.Physics2D.Dynamics.FixtureProxy>),
        typeof(Stack<int>),
    ];

    private static Thread? thread;

    /// <summary>Starts compiling in the background, once per process.</summary>
    public static void Start()
    {
        if (thread != null)
        {
            return;
        }

        thread = new Thread(Run) { IsBackground = true, Name = "JIT warm-up" };
        thread.Start();
    }

    /// <summary>
    /// Before the clock starts, when the game starts straight in a ride: waits for the compiling to end, so no
    /// frame of that ride waits for it. A start at the splash or menu goes on at once; they last longer than it.
    /// </summary>
    public static void WaitBeforeRide(FlipRider.Engine.Runtime runtime)
    {
        if (runtime.Scenes.ActiveBuildIndex == FlipRider.Game.Core.BuildIndex.Gameplay)
        {
            thread?.Join(LongestWait);
        }
    }

    private static void Run()
    {
        var methods = new List<(MethodBase Method, RuntimeTypeHandle[]? Instantiation)>();

        // Closed generic types the code keeps in fields (a list of contact events, a map of contact counts):
        // their methods are compiled for those type arguments only when first used.
        var generics = new HashSet<Type>(UsedGenerics);
        var structs = new List<Type>();
        var genericMethods = new List<MethodInfo>();
        foreach (var assembly in Assemblies)
        {
            var physics = assembly == typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly;
            var ours = assembly.GetName().Name?.StartsWith("FlipRider.", StringComparison.Ordinal) == true;
            foreach (var type in Types(assembly))
            {
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                if (ours)
                {
                    if (type.IsValueType)
                    {
                        structs.Add(type);
                    }

                    genericMethods.AddRange(type.GetMethods(Declared).Where(m => m.IsGenericMethodDefinition && m.GetGenericArguments().Length == 1));
                }

                // The library's static tables are made at once rather than in the first frame that touches them.
                if (physics)
                {
                    RunClassConstructor(type);
                }

                Collect(type, null, methods);
                foreach (var field in type.GetFields(Declared))
                {
                    AddGeneric(field.FieldType, generics, 2);
                }

            }
        }

        foreach (var type in generics)
        {
            Collect(type, type.GetGenericArguments().Select(a => a.TypeHandle).ToArray(), methods);
        }

        // Our generic methods over a struct that does their work (the UI's walk with each of its visitors):
        // compiled for every struct of ours that implements what they ask for.
        foreach (var method in genericMethods)
        {
            var constraints = method.GetGenericArguments()[0].GetGenericParameterConstraints();
            if (constraints.Length == 0 || !constraints.All(c => c.IsInterface))
            {
                continue;
            }

            foreach (var candidate in structs)
            {
                if (constraints.All(c => c.IsAssignableFrom(candidate)))
                {
                    try
                    {
                        methods.Add((method.MakeGenericMethod(candidate), null));
                    }
                    catch (ArgumentException)
                    {
                        // A constraint this check does not see.
                    }
                }
            }
        }

        foreach (var (method, instantiation) in methods)
        {
            Prepare(method, instantiation);
        }
    }

    private static void RunClassConstructor(Type type)
    {
        try
        {
            RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        }
        catch (Exception)
        {
            // It fails again where the library first uses it, and is reported there.
        }
    }

    private static void AddGeneric(Type type, HashSet<Type> into, int depth)
    {
        if (type.IsArray)
        {
            type = type.GetElementType()!;
        }

        if (!type.IsGenericType || type.ContainsGenericParameters || !into.Add(type) || depth == 0)
        {
            return;
        }

        foreach (var field in type.GetFields(Declared & ~BindingFlags.Static))
        {
            AddGeneric(field.FieldType, into, depth - 1);
        }
    }

    private static void Collect(Type type, RuntimeTypeHandle[]? instantiation, List<(MethodBase, RuntimeTypeHandle[]?)> into)
    {
        foreach (var method in type.GetMethods(Declared))
        {
            into.Add((method, instantiation));
        }

        foreach (var constructor in type.GetConstructors(Declared & ~BindingFlags.Static))
        {
            into.Add((constructor, instantiation));
        }
    }

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return e.Types.Where(t => t != null).ToArray()!;
        }
    }

    private static void Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0 ||
            (method.Attributes & MethodAttributes.PinvokeImpl) != 0)
        {
            return;
        }

        try
        {
            // The runtime gives a method its entry point lazily, and a virtual method without one is not
            // compiled when asked; asking for its address first makes one.
            _ = method.MethodHandle.GetFunctionPointer();
            if (instantiation == null)
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
            else
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
            }
        }
        catch (Exception)
        {
            // A method that cannot be compiled ahead (an unusual signature) is compiled when first called, as usual.
        }
    }
}
