/*
 * Copies a tree in two passes that share one map from each source object or component to its copy.
 * CopyTree first builds the objects, components and parent links, filling the map; CopyFields then
 * copies the serialized fields, looking up references in that map. The order matters because a
 * field may point to something later in the tree. Instantiate puts the finished copy under a
 * parent or into the running scene, so callbacks see complete fields, while CopyDetached stops
 * before that step. DestroyDetached tears down a tree that no scene owns.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Copies an object with everything below it. Configuration fields are copied; references to
/// objects and components inside the original point to their copies, references outside stay.
/// Run-time state (non-serialized fields) starts as a new instance of the class would have it.
/// </summary>
internal static class TemplateCopier
{
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Action<SceneObject>? beforeAwake)
    {
        // An unread template has no components to copy until its file is read. If reading fails,
        // the copy is made from the object as it stands.
        original.EnsureTemplateRead();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var pair in map)
        {
            // A plain Transform is skipped because CopyTree already copied its placement; a
            // subclass still needs its own fields copied.
            if (pair.Key is Component src && pair.Value is Component dst && src.GetType() != typeof(Transform))
                CopyFields(src, dst, map);
        }

        // Without a parent the copy goes to the running host's scene, or to none when there is no
        // host. With a parent, SetParent decides the scene instead.
        var scene = parent?.sceneObject.scene ?? (parent == null ? EngineHost.CurrentOrNull?.Scene : null);
        bool wasActive = copy.activeSelf;
        bool hold = beforeAwake != null;
        // Joining a scene wakes an active object at once, so the copy is held inactive until
        // beforeAwake has run; SetActive below then restores its own state and wakes it.
        if (hold) copy.SetActiveSilently(false);

        if (parent != null)
        {
            if (worldPositionStays)
            {
                // keep the original's world placement
                copy.transform.localPosition = original.transform.position;
                // The copy has no parent yet, so world values can be stored as local ones, and
                // SetParent converts them. With an original at world x 12 and an unrotated,
                // unscaled parent at x 10, local x becomes 2.
                copy.transform.localRotation = original.transform.rotation;
                copy.transform.localScale = original.transform.lossyScale;
            }
            copy.transform.SetParent(parent, worldPositionStays);
        }
        else if (scene != null)
        {
            // The copy becomes a root here, so an original that sat under a parent passes on its
            // world placement. For a root original, the copied local values already are the world
            // ones.
            if (original.parent != null)
            {
                copy.transform.localPosition = original.transform.position;
                copy.transform.localRotation = original.transform.rotation;
                copy.transform.localScale = original.transform.lossyScale;
            }
            scene.Add(copy);
        }

        if (hold)
        {
            beforeAwake!(copy);
            copy.SetActive(wasActive);
        }
        return copy;
    }

    /// <summary>A copy that belongs to no scene (used while loading files).</summary>
    public static SceneObject CopyDetached(SceneObject original)
    {
        original.EnsureTemplateRead();
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, map);
        foreach (var pair in map)
            if (pair.Key is Component src && pair.Value is Component dst && src.GetType() != typeof(Transform))
                CopyFields(src, dst, map);
        return copy;
    }

    static SceneObject CopyTree(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.name) { tag = src.tag, layer = src.layer };
        dst.SetActiveSilently(src.activeSelf);
        map[src] = dst;
        for (int i = 0; i < src._components.Count; i++)
        {
            var c = src._components[i];
            if (c._destroyed) continue;
            if (c is Transform st)
            {
                Transform dt;
                if (st.GetType() == typeof(Transform)) dt = dst.transform;
                else
                {
                    dt = (Transform)Activator.CreateInstance(st.GetType(), nonPublic: true)!;
                    dst.AttachComponent(dt); // its own fields are copied with the others, once the map is complete
                }
                // Must follow AttachComponent, which gives the new transform the default placement
                // of the one it replaces.
                dt.CopyPlacementFrom(st);
                map[st] = dt;
                continue;
            }
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            nc.enabled = c.enabled;
            nc.sceneObject = dst;
            dst._components.Add(nc);
            map[c] = nc;
        }
        foreach (var child in src.transform._children)
        {
            var cc = CopyTree(child.sceneObject, map);
            // Linked directly, without SetParent, which keeps the copied local placement and
            // sibling order. MarkDirty then drops world matrices cached without this parent.
            cc.transform._parent = dst.transform;
            dst.transform._children.Add(cc.transform);
            cc.transform.MarkDirty();
        }
        return dst;
    }

    internal static void CopyFields(object src, object dst, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields.Of(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), f.FieldType, map));
    }

    static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        if (value == null) return null;
        switch (value)
        {
            case string: return value;
            // A reference inside the copied tree is in the map and yields its copy; one outside is
            // kept.
            case SceneObject o: return map.TryGetValue(o, out var mo) ? mo : o;
            case Component c: return map.TryGetValue(c, out var mc) ? mc : c;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var na = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return na;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = value.GetType().GetGenericArguments()[0];
                var nl = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) nl.Add(CopyValue(e, et, map));
                return nl;
            }
        }
        var t = value.GetType();
        if (t.IsValueType)
        {
            // a record struct holding references must have them followed into the copy too
            if (!HoldsReferences(t)) return value;
            // The struct stays boxed as an object so that SetValue writes into this very box; an
            // unboxed variable would leave the changes in a temporary copy.
            var boxed = Activator.CreateInstance(t)!;
            CopyFields(value, boxed, map);
            return boxed;
        }
        if (SerializedFields.IsPlainRecord(t))
        {
            // Records are not entered in the map, so two fields sharing one record each get their
            // own.
            var n = Activator.CreateInstance(t, nonPublic: true)!;
            CopyFields(value, n, map);
            return n;
        }
        return value; // shared asset
    }

    static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> s_holdsReferences = new();

    /// <summary>
    /// Decides whether a struct can be passed on whole. One with only numbers and strings gives
    /// false; a component, list or array field gives true, as does a nested struct holding one.
    /// </summary>
    static bool HoldsReferences(Type valueType) => s_holdsReferences.GetOrAdd(valueType, static t =>
    {
        if (t.IsPrimitive || t.IsEnum) return false;
        foreach (var f in SerializedFields.Of(t))
        {
            var ft = f.FieldType;
            if (ft == typeof(string) || ft.IsPrimitive || ft.IsEnum) continue;
            if (ft.IsValueType && ft != t && !HoldsReferences(ft)) continue;
            return true;
        }
        return false;
    });

    /// <summary>The copy's component that corresponds to <paramref name="original"/>.</summary>
    public static Component MatchingComponent(Component original, SceneObject copy) =>
        copy._components[original.sceneObject._components.IndexOf(original)];

    public static void DestroyDetached(SceneObject obj)
    {
        // Only marks the tree as destroyed; no OnDisable or OnDestroy is called here.
        obj.Walk(x =>
        {
            foreach (var c in x._components) c._destroyed = true;
            x.MarkDestroyed();
        });
        // Only the top object is unlinked from its parent; links within the destroyed tree remain.
        var t = obj.transform;
        t._parent?._children.Remove(t);
        t._parent = null;
    }
}
