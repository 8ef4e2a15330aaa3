/*
 * Makes object trees either by running a registered builder or by copying a live tree. A copy is
 * made in passes that share one map from each source object to its copy: CloneTree builds inactive
 * copies and fills the map, Remap uses it to re-point references, and CallCloned hands each
 * component its source. World pose is set after that, and ActivateTree comes last. Remap has to
 * wait for the full map, because a component may refer to one copied after it.
 */
namespace Jigsaw.Platform;

/// <summary>An object template: a builder registered in code that makes a fresh object tree.</summary>
public sealed class Template
{
    readonly Func<Engine, Transform?, GameObject> _build;

    public Template(string path, Func<Engine, Transform?, GameObject> build) { Path = path; _build = build; }

    public string Path { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = parent?.GameObject.Engine ?? Engine.Current;
        return _build(engine, parent);
    }

    /// <summary>The first component of type T on the root of a fresh copy.</summary>
    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"template {Path} has no {typeof(T).Name}");
}

/// <summary>Copies of live objects: components are copied field by field, and references into the copied tree are re-pointed at the copies.</summary>
internal static class Instantiation
{
    public static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        // Keys compare by reference, so two components that call themselves equal still get
        // separate entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var engine = original.Engine;
        var copy = CloneTree(original, parent, engine, map);
        copy.Name = original.Name + "(Clone)";
        // Re-point references at the copies.
        foreach (var clone in map.Values)
            if (clone is Component cc) Remap(cc, map);
        foreach (var (orig, clone) in map)
            if (orig is Component oc && clone is Component cc) cc.CallCloned(oc);
        // CloneTree copied local values, which now count from the new parent. A source at local x
        // 1 under a parent at x 10 stands at world x 11; under a plain parent at x 5 its copy
        // would stand at 6, so setting Position changes the local x to 6. Scale keeps its copied
        // local value.
        if (parent != null && worldPositionStays)
        {
            copy.Transform.Position = original.Transform.Position;
            copy.Transform.Rotation = original.Transform.Rotation;
        }
        // Activate last so callbacks see a complete copy.
        ActivateTree(original, copy);
        return copy;
    }

    static GameObject CloneTree(GameObject src, Transform? parent, Engine engine, Dictionary<object, object> map)
    {
        var go = new GameObject(src.Name, engine, parent);
        go.SetActive(false);
        map[src] = go;
        map[src.Transform] = go.Transform;
        go.Tag = src.Tag;
        go.Layer = src.Layer;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.ComponentList)
        {
            // A skipped component gets no map entry, so references to it from the copied tree stay
            // as they were.
            if (c.IsDestroyed || c is DestroyWatcher) continue;
            var cc = (Component)ShallowCopy(c);
            // The shallow copy still carries the source's owner, life-cycle flags and routines;
            // these are cleared before AddComponent so that the copy starts its own life.
            cc.GameObject = null!;
            cc.Created = cc.Started = cc.EnabledCalled = cc.DestroyPending = false;
            cc.IsDestroyed = false;
            cc.Routines = null;
            map[c] = cc;
            go.AddComponent(cc);
        }
        foreach (var child in src.Transform.Children)
            CloneTree(child.GameObject, go.Transform, engine, map);
        return go;
    }

    /// <summary>
    /// Pairs source and copy children by index, which relies on CloneTree creating them in the
    /// source's order.
    /// </summary>
    static void ActivateTree(GameObject src, GameObject copy)
    {
        // Children keep their own active flags; the root goes last so creation runs top-down once.
        for (int i = 0; i < src.Transform.ChildCount && i < copy.Transform.ChildCount; i++)
            ActivateTree(src.Transform.GetChild(i).GameObject, copy.Transform.GetChild(i).GameObject);
        copy.SetActive(src.ActiveSelf);
    }

    static readonly System.Reflection.MethodInfo Memberwise =
        typeof(object).GetMethod("MemberwiseClone", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;

    /// <summary>
    /// Copies the fields without running a constructor, so a list or array is shared with the
    /// source until Remap replaces it.
    /// </summary>
    static object ShallowCopy(object o) => Memberwise.Invoke(o, null)!;

    static void Remap(Component c, Dictionary<object, object> map)
    {
        // Private fields of a base class are not listed by a derived type, so each level is asked
        // for its own. The walk ends before Component, leaving the fields declared there alone.
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                          System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                var v = f.GetValue(c);
                if (v == null) continue;
                if (map.TryGetValue(v, out var replacement)) { f.SetValue(c, replacement); continue; }
                // Arrays count as fixed-size lists and go to the branch below. A new list is
                // filled instead of editing this one, because the source component holds the same
                // instance.
                if (v is System.Collections.IList list && !list.IsFixedSize && !list.IsReadOnly &&
                    f.FieldType.IsGenericType && IsObjectRef(f.FieldType.GetGenericArguments()[0]))
                {
                    var fresh = (System.Collections.IList)Activator.CreateInstance(v.GetType())!;
                    foreach (var item in list) fresh.Add(item != null && map.TryGetValue(item, out var r) ? r : item);
                    f.SetValue(c, fresh);
                }
                else if (v is Array arr && IsObjectRef(f.FieldType.GetElementType()!))
                {
                    var fresh = (Array)arr.Clone();
                    for (int i = 0; i < fresh.Length; i++)
                    {
                        var item = fresh.GetValue(i);
                        if (item != null && map.TryGetValue(item, out var r)) fresh.SetValue(r, i);
                    }
                    f.SetValue(c, fresh);
                }
            }
        }
    }

    static bool IsObjectRef(Type t) => typeof(Component).IsAssignableFrom(t) || t == typeof(GameObject) || t == typeof(Transform);
}
