/*
 * Clones a tree in passes that must keep their order: CopyTree creates the objects and shallow
 * component copies and notes originals with their copies in a map, Remap rewrites reference fields
 * through that map, and the copies are attached last. Remapping waits for the whole tree because a
 * field can point at something copied later. Awake is deferred throughout, so it runs after the
 * last component is attached, or later still if an outer deferral is open.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pipkindle.Engine;

/// <summary>
/// Copies an object tree field by field: references to objects and components inside the tree
/// point at the copies, lists and arrays are copied, everything else (sprites, clips, materials,
/// objects outside the tree) is shared.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Clone(EngineHost host, SceneObject original, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var comps = new List<(Component orig, Component copy)>();
        host.World.BeginDeferAwake();
        try
        {
            var root = CopyTree(host, original, parent, map, comps);
            foreach (var (orig, copy) in comps) Remap(copy, map);
            // A copy has no owner until Attach, so an OnCloned override that reads Obj, Host or
            // Name gets an exception.
            foreach (var (_, copy) in comps) copy.OnCloned();
            // attach after the remap so Awake sees finished fields
            foreach (var (orig, copy) in comps)
            {
                var owner = (SceneObject)map[orig.Obj];
                owner.Attach(copy);
            }
            return root;
        }
        finally { host.World.EndDeferAwake(); }
    }

    static SceneObject CopyTree(EngineHost host, SceneObject src, SceneObject? parent, Dictionary<object, object> map, List<(Component, Component)> comps)
    {
        // A live copy can come from a template; Create marks it as a template again if the new
        // parent is one.
        var o = host.World.Create(src.Name, parent, template: false);
        map[src] = o;
        o.Tag = src.Tag;
        o.LocalPosition = src.LocalPosition;
        o.LocalEulerAngles = src.LocalEulerAngles;
        o.LocalScale = src.LocalScale;
        foreach (var c in src._components)
        {
            if (c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            map[c] = copy;
            comps.Add((c, copy));
        }
        foreach (var ch in src._children)
            if (!ch.IsDestroyed) CopyTree(host, ch, o, map, comps);
        // No component is attached yet, so this triggers no callbacks, and Awake later waits for
        // the object's activation.
        if (!src.ActiveSelf) o.SetActive(false);
        return o;
    }

    static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // The base types are read one by one because GetFields leaves out inherited private
        // fields. The walk stops before the engine's own state, and value-type fields are skipped
        // since the shallow copy already holds them.
        for (var x = type; x != null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.FieldType.IsValueType || f.FieldType.IsArray) list.Add(f);
        return list.ToArray();
    });

    static void Remap(object copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(copy.GetType()))
        {
            var v = f.GetValue(copy);
            if (v == null) continue;
            var nv = MapValue(v, map, f.FieldType);
            if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
        }
    }

    static object MapValue(object v, Dictionary<object, object> map, Type declared)
    {
        if (v is SceneObject or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Delegate d) return MapDelegate(d, map);
        if (v is Array arr)
        {
            var copy = (Array)arr.Clone();
            var et = arr.GetType().GetElementType()!;
            if (!et.IsValueType)
                for (int i = 0; i < copy.Length; i++)
                {
                    var e = copy.GetValue(i);
                    if (e != null) copy.SetValue(MapValue(e, map, et), i);
                }
            return copy;
        }
        var t = v.GetType();
        // An exact List<T> is rebuilt; a dictionary or a subclass of List<T> stays shared unless
        // it implements ICloneInTree.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            var et = t.GetGenericArguments()[0];
            foreach (var e in src) copy.Add(e == null || et.IsValueType ? e : MapValue(e, map, et));
            return copy;
        }
        if (v is ICloneInTree c) return c.CloneInTree(o => map.TryGetValue(o, out var m2) ? m2 : o);
        return v;
    }

    static object MapDelegate(Delegate d, Dictionary<object, object> map)
    {
        var parts = d.GetInvocationList();
        bool changed = false;
        var mapped = new Delegate[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            // A handler bound to a component inside the tree is rebound to its copy, while one
            // bound to an outside object is kept. A lambda that captured locals targets a closure
            // object, which isn't in the map, so it is kept too.
            if (p.Target != null && map.TryGetValue(p.Target, out var nt) && !p.Method.IsStatic)
            {
                mapped[i] = Delegate.CreateDelegate(p.GetType(), nt, p.Method);
                changed = true;
            }
            else mapped[i] = p;
        }
        return changed ? Delegate.Combine(mapped)! : d;
    }
}

/// <summary>A value inside a component that must be copied with the tree (for example a listener list).</summary>
public interface ICloneInTree
{
    /// <summary>
    /// The map argument gives the copy of an object inside the tree and returns anything else
    /// unchanged.
    /// </summary>
    object CloneInTree(Func<object, object> map);
}
