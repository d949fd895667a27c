/*
 * Copies a template's object tree in two passes. CopyTree first builds every node and component
 * and records each source with its copy in a map; only then can Clone rewrite reference fields,
 * since a field may point at an object anywhere in the tree. The finished copy is attached and
 * refreshed last, so Awake and OnEnable see complete fields.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Tessera.Engine;

/// <summary>A value of a component that a copy made by Instantiate gets a new, empty one of (a list of listeners).</summary>
internal interface IClearedOnClone;

/// <summary>Deep copies of templates for <see cref="GameObject.Instantiate(GameObject, GameObject?)"/>; the rules are on <c>Component.OnCloned</c>.</summary>
internal static class Cloner
{
    /// <summary>Per component type, its fields (its own and its bases' below <see cref="Component"/>) that hold references.</summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> ReferenceFields = new();

    /// <summary>
    /// The returned map lets Instantiate find the copy of one given component.
    /// </summary>
    public static (GameObject copy, Dictionary<object, object> map) Clone(GameObject template, GameObject? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.destroyed)
        {
            throw new ArgumentException($"\"{template.name}\" has been destroyed", nameof(template));
        }

        // Keys compare by identity, so a component type that overrides Equals cannot be mistaken
        // for another.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component source, Component copy)>();
        GameObject copy = CopyTree(template, parent?.world ?? template.world, map, pairs);
        foreach ((Component source, Component component) in pairs)
        {
            foreach (FieldInfo field in FieldsOf(component.GetType()))
            {
                // The memberwise copy still holds the source's reference here, so reading the
                // copy's own field is enough.
                field.SetValue(component, CopyValue(field.GetValue(component), map));
            }
            // Components later in the list still hold unremapped fields at this point.
            component.RunOnCloned(source);
        }
        // Attaching must precede the refresh: activeInHierarchy is false until the copy has a
        // parent or a scene.
        copy.AttachUnder(parent);
        copy.RefreshLifecycle();
        return (copy, map);
    }

    private static GameObject CopyTree(GameObject source, World world, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        GameObject copy = GameObject.Unattached(world, source.name);
        copy.CopyNodeFields(source);
        map[source] = copy;
        foreach (Component component in source.components)
        {
            Component clone = component.CloneFor(copy);
            // Added directly, since AddComponent would call Refresh at once.
            copy.components.Add(clone);
            map[component] = clone;
            pairs.Add((component, clone));
        }
        foreach (GameObject child in source.children)
        {
            copy.AdoptChild(CopyTree(child, world, map, pairs));
        }
        return copy;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null or Delegate:
                return null;
            case GameObject or Component:
                return Remap(value, map);
            case IClearedOnClone:
                return Activator.CreateInstance(value.GetType());
            case Array array:
                var arrayCopy = (Array)array.Clone();
                for (int i = 0; i < arrayCopy.Length; i++)
                {
                    // Only the items themselves are remapped: [inner child, outside object]
                    // becomes [child's copy, same outside object], and a list nested in an array
                    // stays shared.
                    arrayCopy.SetValue(Remap(arrayCopy.GetValue(i), map), i);
                }
                return arrayCopy;
            // Exactly List<T>; a class derived from it falls to the default and is shared.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                {
                    listCopy.Add(Remap(item, map));
                }
                return listCopy;
            default:
                return value;
        }
    }

    private static object? Remap(object? value, Dictionary<object, object> map) =>
        value is not null && map.TryGetValue(value, out object? copy) ? copy : value;

    private static FieldInfo[] FieldsOf(Type type) => ReferenceFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up level by level because reflection on a derived type omits its bases' private
        // fields. Stopping at Component leaves the owner set by CloneFor alone.
        for (Type? level = t; level is not null && level != typeof(Component); level = level.BaseType)
        {
            const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            fields.AddRange(level.GetFields(Declared).Where(f => !f.FieldType.IsValueType && f.FieldType != typeof(string)));
        }
        return [.. fields];
    });
}
