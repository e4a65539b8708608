using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>Marks a non-public field as an editor-set value that template copies carry over.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CopiedAttribute : Attribute;

/// <summary>
/// Data held by a component that is neither a list nor a reference but may point into the object tree (a button's
/// bound calls): a template copy gets its own copy, with each reference passed through <c>map</c>, which turns
/// references into the copied tree into the copies and leaves others as they are.
/// </summary>
public interface ICopiedData
{
    object CopyWith(Func<object?, object?> map);
}

/// <summary>
/// Deep copy of an object tree. Components are fresh instances (their constructors give private run-time
/// state a clean start) with the editor-set values copied: public fields and fields marked [Copied].
/// References into the copied tree point at the copies; references outside it stay. Lists and arrays are
/// copied too, so a copy never shares a collection with its template.
/// </summary>
public static class TemplateCopy
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();

    public static SceneObject Copy(SceneObject source)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(source, null, map);
        foreach (var (from, to) in map)
            if (from is Component src) FixFields(src, (Component)to, map);
        foreach (var (from, to) in map)
            if (from is Component src) ((Component)to).OnCopied(src);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Transform? parent, Dictionary<object, object> map)
    {
        var obj = new SceneObject(source.Name) { Tag = source.Tag };
        foreach (var tag in source.ExtraTags) obj.AddTag(tag);
        if (!source.ActiveSelf) obj.SetActive(false);
        obj.Transform.CopyLocalFrom(source.Transform);
        parent?.AddChildRaw(obj.Transform);
        map[source] = obj;
        map[source.Transform] = obj.Transform;
        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            var fresh = (Component)(Activator.CreateInstance(c.GetType(), nonPublic: true)
                ?? throw new InvalidOperationException($"{c.GetType().Name} cannot be created"));
            fresh.Enabled = c.Enabled;
            fresh.Owner = obj;
            fresh.HookMask = c.HookMask;
            obj.ComponentList.Add(fresh);
            map[c] = fresh;
        }
        foreach (var child in source.Transform.Children) CopyTree(child.Owner, obj.Transform, map);
        return obj;
    }

    static void FixFields(Component source, Component target, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
            f.SetValue(target, CopyValue(f.GetValue(source), map));
    }

    static object? CopyValue(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Transform or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array:
                var copy = (Array)array.Clone();
                for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) newList.Add(CopyValue(item, map));
                return newList;
            case ICopiedData data:
                return data.CopyWith(v => CopyValue(v, map));
            default:
                return value;
        }
    }

    static FieldInfo[] FieldsOf(Type type) => FieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var x = t; x != null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(CopiedAttribute))))
                    fields.Add(f);
        return fields.ToArray();
    });
}
