// Template copying: how an object and its components are cloned.
using System.Collections;
using System.Reflection;

namespace Tarnholt.Platform;

/// <summary>Marks a reference-type class whose instances are copied (and their object references
/// remapped) when the component holding them is copied, instead of being shared.</summary>
public interface ICopyWithOwner
{
    /// <summary>
    /// The result is stored in the copied component's field, so it must fit that field's type.
    /// `remap` returns null for null, the copy for anything inside the tree, and the same reference
    /// for an object outside it.
    /// </summary>
    object CopyForClone(Func<object, object> remap);
}

/// <summary>Deep copies of object trees. Component fields that point at objects, transforms or
/// components inside the copied tree are redirected to their copies; references outside the tree
/// (other templates, scene objects) stay. Arrays and lists are copied, not shared.</summary>
internal static class Cloner
{
    sealed class FieldPlan { public FieldInfo field; }
    /// <summary>
    /// Filled by PlanFor on first use and keyed by the component's concrete type, so reflection
    /// runs once per type, even when the plan is empty.
    /// </summary>
    static readonly Dictionary<Type, FieldPlan[]> _plans = new();

    public static GameObject Clone(GameObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(original, null, map);
        // Remapping waits until the whole tree is in the map, because a field may point to a
        // sibling or child that is cloned later. AfterClone sees its own component remapped, but
        // others may still hold references to the source tree.
        foreach (var kv in map)
        {
            if (kv.Key is Component src && kv.Value is Component dst)
            {
                Remap(dst, map);
                dst.AfterClone(src);
            }
        }
        return copy;
    }

    static GameObject CloneTree(GameObject src, Transform parent, Dictionary<object, object> map)
    {
        var go = GameObject.CreateTemplate(src.name); // unregistered until the engine registers the tree
        // Engine.QueueDestroy ignores templates, so a copy that kept the flag could not be
        // destroyed.
        go.isTemplate = false;
        go.tag = src.tag;
        go.layer = src.layer;
        map[src] = go;
        map[src.transform] = go.transform;
        if (!src.activeSelf) go.SetActive(false);
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        if (parent != null)
        {
            go.transform._parent = parent;
            parent._children.Add(go.transform);
        }
        // Parents are finished before their children, so one look upwards is enough: an active
        // child under an inactive parent gets false.
        go._activeInHierarchy = go.activeSelf && (parent == null || parent.gameObject._activeInHierarchy);
        foreach (var c in src._components)
        {
            if (c.destroyed) continue;
            // Until Remap runs, this copy still shares the source's arrays and lists. Its order is
            // back to 0, which RegisterComponent needs in order to accept it.
            var cc = c.CloneShallow();
            cc.gameObject = go;
            go._components.Add(cc);
            map[c] = cc;
        }
        foreach (var ch in src.transform._children) CloneTree(ch.gameObject, go.transform, map);
        return go;
    }

    static void Remap(Component c, Dictionary<object, object> map)
    {
        foreach (var p in PlanFor(c.GetType()))
        {
            object v = p.field.GetValue(c);
            if (v == null) continue;
            p.field.SetValue(c, RemapValue(v, map));
        }
    }

    static object RemapValue(object v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case GameObject or Transform or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case ICopyWithOwner own:
                return own.CopyForClone(x => x == null ? null : RemapValue(x, map));
            case Array arr:
            {
                // Elements that need no remapping are done after this shallow clone; in an int[][]
                // the inner arrays therefore stay shared.
                var copy = (Array)arr.Clone();
                if (NeedsElementRemap(arr.GetType().GetElementType()))
                    for (int i = 0; i < copy.Length; i++)
                    {
                        var e = copy.GetValue(i);
                        if (e != null) copy.SetValue(RemapValue(e, map), i);
                    }
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                // The count only sets the capacity; the new list starts empty, and nulls are added
                // too so that indexes match.
                var copy = (IList)Activator.CreateInstance(v.GetType(), list.Count);
                bool remapElems = NeedsElementRemap(v.GetType().GetGenericArguments()[0]);
                foreach (var e in list) copy.Add(remapElems && e != null ? RemapValue(e, map) : e);
                return copy;
            }
            default:
                return v;
        }
    }

    /// <summary>
    /// `object` counts because it can hold any of the others.
    /// </summary>
    static bool NeedsElementRemap(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t) ||
        typeof(Component).IsAssignableFrom(t) || typeof(ICopyWithOwner).IsAssignableFrom(t) || t == typeof(object);

    static FieldPlan[] PlanFor(Type t)
    {
        if (_plans.TryGetValue(t, out var plan)) return plan;
        var list = new List<FieldPlan>();
        // DeclaredOnly with a walk up the bases also finds private fields of base classes.
        // Component's own fields are left out, since CloneShallow and CloneTree set them.
        for (var ty = t; ty != null && ty != typeof(Component); ty = ty.BaseType)
        {
            foreach (var f in ty.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                if (ft.IsValueType || ft == typeof(string)) continue;
                // A readonly List<int> still gets its own copy, while a readonly Transform field
                // keeps pointing at the source's transform.
                if (f.IsInitOnly && !(typeof(ICopyWithOwner).IsAssignableFrom(ft) || ft.IsArray || IsList(ft))) continue;
                if (typeof(Delegate).IsAssignableFrom(ft)) continue;
                bool relevant = NeedsElementRemap(ft) || ft.IsArray || IsList(ft) || typeof(ICopyWithOwner).IsAssignableFrom(ft);
                if (relevant) list.Add(new FieldPlan { field = f });
            }
        }
        plan = list.ToArray();
        _plans[t] = plan;
        return plan;
    }

    /// <summary>
    /// Matches List&lt;&gt; exactly. A Dictionary field is not planned, so source and copy share it
    /// unless AfterClone replaces it.
    /// </summary>
    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);
}
