using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>
/// Calls operations by name on a component: named messages and scheduled calls. Each (type, name) is looked up
/// once and compiled to a delegate, so repeated calls allocate nothing.
/// </summary>
internal static class Messages
{
    internal sealed class Target(Action<object, object?> call, Type? parameter)
    {
        public readonly Action<object, object?> Call = call;
        public readonly Type? Parameter = parameter;
    }

    static readonly ConcurrentDictionary<(Type, string), Target?> Cache = new();

    public static Target? Find(Type type, string name) => Cache.GetOrAdd((type, name), static key => Build(key.Item1, key.Item2));

    static Target? Build(Type type, string name)
    {
        MethodInfo? best = null;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                if (best == null || m.GetParameters().Length < best.GetParameters().Length) best = m;
            }
            if (best != null) break;
        }
        if (best == null) return null;
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var ps = best.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(Expression.Convert(target, type), best)
            : Expression.Call(Expression.Convert(target, type), best, ConvertArg(arg, ps[0].ParameterType));
        var lambda = Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
        return new Target(lambda, ps.Length == 0 ? null : ps[0].ParameterType);
    }

    static Expression ConvertArg(ParameterExpression arg, Type type) =>
        type.IsValueType
            ? Expression.Condition(Expression.Equal(arg, Expression.Constant(null)), Expression.Default(type), Expression.Convert(arg, type))
            : Expression.Convert(arg, type);

    /// <summary>Delivers to every component of <paramref name="obj"/> that has the operation; false when none has it.</summary>
    public static bool Deliver(SceneObject obj, string name, object? argument, Log? log)
    {
        bool any = false;
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed && DeliverTo(list[i], name, argument, log)) any = true;
        return any;
    }

    /// <summary>Calls the operation on one component; false when it has no such operation. Faults are logged.</summary>
    public static bool DeliverTo(Component c, string name, object? argument, Log? log)
    {
        var target = Find(c.GetType(), name);
        if (target == null) return false;
        if (target.Parameter != null && argument != null && !target.Parameter.IsInstanceOfType(argument))
        {
            log?.Error($"Message {name} to {c} takes {target.Parameter.Name}, not {argument.GetType().Name}");
            return true;
        }
        try { target.Call(c, argument); }
        catch (Exception e) { log?.Error($"Message {name} to {c} failed: {e}"); }
        return true;
    }
}
