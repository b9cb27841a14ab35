/*
 * Walks the exported types of the physics assembly by reflection and collects each base type,
 * interface and public member signature that mentions a Jitter2 type. Names are gathered in a list
 * first, so a failure shows all the leaks found at once.
 */
using System.Reflection;

namespace Roamtown.Platform.Physics.Tests;

public class LayeringTests
{
    [Fact]
    public void No_public_member_of_the_physics_assembly_exposes_a_library_type()
    {
        // DeclaredOnly reports a member on the type that declares it, not again on each subclass.
        const BindingFlags all = BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        var leaks = new List<string>();
        foreach (var type in typeof(PhysicsWorld).Assembly.GetExportedTypes())
        {
            if (Leaks(type.BaseType)) leaks.Add(type.Name + " base");
            foreach (var i in type.GetInterfaces()) if (Leaks(i)) leaks.Add(type.Name + " : " + i.Name);
            foreach (var m in type.GetMembers(all))
            {
                var types = m switch
                {
                    MethodInfo mi => mi.GetParameters().Select(p => p.ParameterType).Append(mi.ReturnType),
                    PropertyInfo pi => [pi.PropertyType],
                    FieldInfo fi => [fi.FieldType],
                    ConstructorInfo ci => ci.GetParameters().Select(p => p.ParameterType),
                    EventInfo ei => [ei.EventHandlerType!],
                    _ => [],
                };
                if (types.Any(Leaks)) leaks.Add(type.Name + "." + m.Name);
            }
        }
        Assert.Empty(leaks);

        // Unwraps arrays, by-ref and pointer types, then generic arguments, until a plain type is
        // left: a List of library type arrays is caught through its argument and then its element.
        static bool Leaks(Type? t)
        {
            if (t is null) return false;
            if (t.HasElementType) return Leaks(t.GetElementType());
            if (t.IsGenericType && t.GetGenericArguments().Any(Leaks)) return true;
            return t.Assembly.GetName().Name == "Jitter2";
        }
    }
}
