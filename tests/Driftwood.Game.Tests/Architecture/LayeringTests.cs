/*
 * Guards the boundary between game, platform and engine libraries by reflecting over the compiled
 * assemblies. One test reads assembly references; the other walks the platform's exported types
 * and collects signatures that mention an engine type. In that walk IsVisible keeps the members
 * outside code can reach, TypesOf lists the types they expose, and IsEngine decides by assembly
 * name. Offenders are gathered as text, so one failure shows them together.
 */
using System.Reflection;
using Driftwood.Platform;

namespace Driftwood.Game.Tests.Architecture;

/// <summary>The engine stays invisible to game code: the game never reaches the window or physics libraries.</summary>
public class LayeringTests
{
    private static readonly string[] EngineAssemblies = { "Raylib-cs", "Jitter2" };

    [Fact]
    public void Game_references_neither_the_window_nor_the_physics_library()
    {
        var refs = typeof(GameSetup).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(refs, r => EngineAssemblies.Contains(r));
        // The platform is held only to the window library here; a reference to Jitter2 from it
        // passes.
        Assert.DoesNotContain(typeof(GameRuntime).Assembly.GetReferencedAssemblies(), a => a.Name == "Raylib-cs");
    }

    [Fact]
    public void Platform_public_surface_names_no_engine_type()
    {
        var offenders = new List<string>();
        foreach (var type in typeof(GameRuntime).Assembly.GetExportedTypes())
        {
            if (IsEngine(type.BaseType)) offenders.Add($"{type} : {type.BaseType}");
            foreach (var i in type.GetInterfaces()) if (IsEngine(i)) offenders.Add($"{type} : {i}");
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
            // NonPublic is needed to see protected members, which a subclass in game code could
            // reach; IsVisible then drops the private and internal ones. DeclaredOnly keeps
            // inherited members from being reported again.
            foreach (var m in type.GetMembers(flags | BindingFlags.NonPublic))
            {
                if (!IsVisible(m)) continue;
                foreach (var t in TypesOf(m))
                    if (IsEngine(t)) offenders.Add($"{type}.{m.Name}: {t}");
            }
        }
        Assert.Empty(offenders);
    }

    private static bool IsVisible(MemberInfo m) => m switch
    {
        MethodBase mb => mb.IsPublic || mb.IsFamily || mb.IsFamilyOrAssembly,
        FieldInfo f => f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly,
        PropertyInfo p => (p.GetMethod != null && IsVisible(p.GetMethod)) || (p.SetMethod != null && IsVisible(p.SetMethod)),
        EventInfo e => e.AddMethod != null && IsVisible(e.AddMethod),
        _ => false,
    };

    private static IEnumerable<Type> TypesOf(MemberInfo m)
    {
        switch (m)
        {
            case MethodInfo mi:
                yield return mi.ReturnType;
                foreach (var p in mi.GetParameters()) yield return p.ParameterType;
                break;
            case ConstructorInfo ci:
                foreach (var p in ci.GetParameters()) yield return p.ParameterType;
                break;
            case FieldInfo fi: yield return fi.FieldType; break;
            case PropertyInfo pi: yield return pi.PropertyType; break;
            case EventInfo ei: if (ei.EventHandlerType != null) yield return ei.EventHandlerType; break;
        }
    }

    /// <summary>
    /// Unwraps before comparing: an array, by-ref or pointer type is judged by its element, a
    /// generic by its arguments too, so a List of engine arrays is caught through two recursions.
    /// </summary>
    private static bool IsEngine(Type? t)
    {
        if (t == null) return false;
        if (t.HasElementType) return IsEngine(t.GetElementType());
        if (t.IsGenericType && t.GetGenericArguments().Any(IsEngine)) return true;
        var asm = t.Assembly.GetName().Name;
        return EngineAssemblies.Contains(asm);
    }
}
