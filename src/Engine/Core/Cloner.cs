using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Blockwalk.Engine;

/// <summary>
/// Copies a hierarchy with its components. Component fields are copied one by one:
/// <list type="bullet">
/// <item>references to objects, components or transforms inside the copied hierarchy point to their copies,
/// references outside it are kept; delegates whose target is inside are bound to the copy;</item>
/// <item>the runtime library's collections and builders — arrays, <c>List</c>, <c>Dictionary</c>, <c>HashSet</c>,
/// <c>Queue</c>, <c>Stack</c>, <c>LinkedList</c>, <c>SortedSet</c>, <c>SortedDictionary</c>, <c>SortedList</c>,
/// <c>StringBuilder</c> — and [Serializable] records with a parameterless constructor are copied, their
/// items copied by the same rules, so clones never share them;</item>
/// <item>value types are copied as values (a reference held inside a struct is shared); strings, assets and
/// any other object (a texture, a clip, a material, a plain class that is not [Serializable]) are shared;</item>
/// <item>fields marked [NonCloned] start as on a new component (their initial values).</item>
/// </list>
/// </summary>
internal static class Cloner
{
    [RunFree("the fields of a type: a fact of the code, the same in every run")]
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? worldPosition = null) =>
        Clone(original, parent, worldPosition, out _);

    /// <summary>Clones and hands back the map from every original object, transform and component to its copy.</summary>
    public static GameObject Clone(GameObject original, Transform? parent, Vector3? worldPosition, out Dictionary<object, object> copies)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        foreach (var pair in map.ToArray())
            if (pair.Key is Component oc) CopyFields(oc, (Component)pair.Value, map);
        copy.Name = original.Name + "(Clone)";
        copies = map;

        // Joining the scene last runs the created/enabled hooks on fully copied and placed components.
        var runtime = GameRuntime.Current;
        if (worldPosition is Vector3 wp)
        {
            if (parent is null) copy.Transform.LocalPosition = wp;
            else
            {
                Matrix4x4.Invert(parent.WorldMatrix, out var inv);
                copy.Transform.LocalPosition = Vector3.Transform(wp, inv);
            }
        }
        if (parent is not null)
        {
            copy.Transform.SetParent(parent, false);
        }
        else
        {
            copy.scene = null;
            copy.JoinScene(runtime.Scene);
            runtime.Scene.AddRoot(copy);
            if (copy.IsLiveHierarchy) copy.HierarchyLiveChanged(true);
        }
        return copy;
    }

    private static GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = GameObject.CreateDetached(src.Name, parent);
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        if (!src.ActiveSelf) go.SetActive(false);
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalEulerAngles = src.Transform.LocalEulerAngles;
        go.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = go;
        map[src.Transform] = go.Transform;
        foreach (var c in src.components)
        {
            if (c.destroyed) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.gameObject = go;
            go.components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.Transform.Children)
            if (!child.GameObject.IsDestroyed) CopyTree(child.GameObject, go.Transform, map);
        return go;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        dst.Enabled = src.Enabled;
        foreach (var f in Fields(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    private static FieldInfo[] Fields(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.GetCustomAttribute<NonClonedAttribute>() is not null) continue;
                list.Add(f);
            }
        }
        return list.ToArray();
    });

    /// <summary>
    /// A handler that points at a component of the copied hierarchy (a button's click action on the same
    /// template) must call the copy. Closures cannot be remapped: wire those when the clone wakes.
    /// </summary>
    private static Delegate RemapDelegate(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var next = part.Target is not null && map.TryGetValue(part.Target, out var target)
                ? Delegate.CreateDelegate(part.GetType(), target, part.Method)
                : part;
            result = Delegate.Combine(result, next);
        }
        return result ?? d;
    }

    [RunFree("a table of collection kinds, only read")]
    private static readonly HashSet<Type> KeyedCollections = new()
    {
        typeof(Dictionary<,>), typeof(SortedDictionary<,>), typeof(SortedList<,>), typeof(HashSet<>), typeof(SortedSet<>),
    };

    [RunFree("a table of collection kinds, only read")]
    private static readonly HashSet<Type> SequenceCollections = new() { typeof(Queue<>), typeof(Stack<>), typeof(LinkedList<>) };

    /// <summary>A queue, stack or linked list with its items copied, in the same order.</summary>
    private static object CopySequence(object value, Type t, Dictionary<object, object> map)
    {
        var copy = Activator.CreateInstance(t)!;
        var def = t.GetGenericTypeDefinition();
        var items = new List<object?>();
        foreach (var item in (IEnumerable)value) items.Add(CopyValue(item, map));
        // A stack lists its top first: push the bottom first to rebuild it.
        if (def == typeof(Stack<>)) items.Reverse();
        var add = t.GetMethod(def == typeof(Queue<>) ? "Enqueue" : def == typeof(Stack<>) ? "Push" : "AddLast", new[] { t.GetGenericArguments()[0] })!;
        foreach (var item in items) add.Invoke(copy, new[] { item });
        return copy;
    }

    private static object CopyCollection(object value, Type t, Dictionary<object, object> map)
    {
        if (value is IDictionary dict)
        {
            var comparer = t.GetProperty("Comparer")!.GetValue(value);
            var copy = (IDictionary)Activator.CreateInstance(t, comparer)!;
            foreach (DictionaryEntry e in dict) copy[CopyValue(e.Key, map)!] = CopyValue(e.Value, map);
            return copy;
        }
        var set = Activator.CreateInstance(t, t.GetProperty("Comparer")!.GetValue(value))!;
        var add = t.GetMethod("Add")!;
        foreach (var item in (IEnumerable)value) add.Invoke(set, new[] { CopyValue(item, map) });
        return set;
    }

    private static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject or Transform:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate d:
                return RemapDelegate(d, map);
            case Array arr:
            {
                var type = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(type, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, map));
                return copy;
            }
        }
        var t = value.GetType();
        if (t.IsValueType) return value;
        if (t.IsGenericType && KeyedCollections.Contains(t.GetGenericTypeDefinition())) return CopyCollection(value, t, map);
        if (t.IsGenericType && SequenceCollections.Contains(t.GetGenericTypeDefinition())) return CopySequence(value, t, map);
        if (value is System.Text.StringBuilder text) return new System.Text.StringBuilder(text.ToString());
        // The runtime's own types keep private caches: never copy them field by field.
        if (t.Assembly == typeof(object).Assembly) return value;
        if (t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
        {
            var copy = Activator.CreateInstance(t)!;
            for (var k = t; k is not null && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, CopyValue(f.GetValue(value), map));
            return copy;
        }
        return value;
    }
}
