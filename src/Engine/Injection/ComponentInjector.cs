/*
 * Sets a component's marked fields by reflection from the services in a container. Inject takes
 * the slots for the component's runtime type, built by FindSlots and cached in Slots, and a
 * missing required service throws with earlier fields already set.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Fills <see cref="ResolvedAttribute"/> fields; the field list of a type is found once.</summary>
internal static class ComponentInjector
{
    readonly record struct Slot(FieldInfo Field, bool Optional);

    static readonly ConcurrentDictionary<Type, Slot[]> Slots = new();

    internal static void Inject(Component component, ServiceContainer services)
    {
        var slots = Slots.GetOrAdd(component.GetType(), FindSlots);
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = slots[i];
            // Matches the field's declared type exactly: a service added as its class is not found
            // for an interface field.
            var service = services.Find(slot.Field.FieldType);
            if (service == null && !slot.Optional)
                throw new InvalidOperationException($"{component.GetType().Name}.{slot.Field.Name}: " + ServiceContainer.Missing(slot.Field.FieldType).Message);
            // A missing optional service writes null over any initializer.
            slot.Field.SetValue(component, service);
        }
    }

    static Slot[] FindSlots(Type type)
    {
        var slots = new List<Slot>();
        // Climbs base by base because GetFields omits private fields of base types; DeclaredOnly
        // prevents listing inherited ones twice.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                if (field.GetCustomAttribute<ResolvedAttribute>() is { } resolved)
                {
                    if (field.IsPublic || field.IsDefined(typeof(SerializeFieldAttribute), false))
                        throw new InvalidOperationException($"{type.Name}.{field.Name}: a resolved field is private and not stored");
                    slots.Add(new Slot(field, resolved.Optional));
                }
        return slots.ToArray();
    }
}
