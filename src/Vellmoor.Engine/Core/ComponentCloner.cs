/*
 * Expects a shallow copy of a component, whose reference fields still hold the original's values.
 * Remap goes through the fields FieldsOf lists, picks a case by the runtime value rather than the
 * declared type, and writes back a mapped reference or a new collection. The map must already hold
 * the tree's copies, because Map returns the original for anything it does not know.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Vellmoor.Engine.Core;

/// <summary>
/// Points the reference fields of a cloned component at the copies of objects inside the cloned tree: fields of
/// scene objects, transforms and components, and arrays and lists of them. Other fields stay shared.
/// </summary>
internal static class ComponentCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Remap(Component component, CloneMap map)
    {
        foreach (var field in FieldsOf(component.GetType()))
        {
            var value = field.GetValue(component);
            switch (value)
            {
                case null:
                    continue;
                case SceneObject or Transform or Component:
                    field.SetValue(component, map.Map(value));
                    break;
                // Cloned before writing, since the array is still the original's own. With A in
                // the tree and X outside it, [A, X] becomes [A's copy, X]. Arrays of other element
                // types match no case and stay shared.
                case Array array when IsSceneReference(array.GetType().GetElementType()!):
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        var item = arrayCopy.GetValue(i);
                        if (item is not null)
                        {
                            arrayCopy.SetValue(map.Map(item), i);
                        }
                    }
                    field.SetValue(component, arrayCopy);
                    break;
                // Covers lists of any item type; items that are not in the map, boxed values
                // included, are added unchanged.
                case IList list when IsGeneric(value, typeof(List<>)):
                    // Lists are per-instance state: every clone gets its own, with tree references remapped.
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                    {
                        listCopy.Add(item is null ? null : map.Map(item));
                    }
                    field.SetValue(component, listCopy);
                    break;
                // Only the container is new: its items, keys and values are carried over without
                // going through the map.
                case not null when IsGeneric(value, typeof(HashSet<>)) || IsGeneric(value, typeof(Dictionary<,>))
                                   || IsGeneric(value, typeof(Queue<>)):
                    field.SetValue(component, Activator.CreateInstance(value.GetType(), value));
                    break;
            }
        }
    }

    private static bool IsGeneric(object value, Type definition) =>
        value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == definition;

    private static bool IsSceneReference(Type type) =>
        typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type)
        || typeof(Component).IsAssignableFrom(type);

    private static FieldInfo[] FieldsOf(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        // GetFields on a derived type leaves out private fields of its bases, so each level is
        // read separately. Stopping before Component leaves the owner and routine fields to
        // ResetForClone.
        for (var current = t; current is not null && current != typeof(Component); current = current.BaseType)
        {
            foreach (var f in current.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic
                                                 | BindingFlags.DeclaredOnly))
            {
                // Fields skipped here, structs with references inside included, keep what the
                // shallow copy gave them.
                if (!f.FieldType.IsValueType && f.FieldType != typeof(string) && !typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    list.Add(f);
                }
            }
        }
        return list.ToArray();
    });
}
