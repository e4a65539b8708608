using System.Collections.Concurrent;
using System.Reflection;

namespace Ringway.Engine;

/// <summary>
/// Calls operations by name on a component: named messages and scheduled calls. Each (type, name) is looked up
/// once and bound to a typed delegate, so repeated calls allocate nothing.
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
        var ps = best.GetParameters();
        return new Target(Caller.For(best, ps.Length == 0 ? null : ps[0].ParameterType).Call, ps.Length == 0 ? null : ps[0].ParameterType);
    }

    /// <summary>
    /// An operation as a typed delegate behind an untyped call. Binding one takes microseconds where compiling an
    /// expression tree took milliseconds of a scene's first frame; a call allocates nothing.
    /// </summary>
    abstract class Caller
    {
        public abstract void Call(object target, object? argument);

        public static Caller For(MethodInfo method, Type? parameter)
        {
            var owner = method.DeclaringType!;
            var returns = method.ReturnType;
            var (shape, signature) = (parameter, returns == typeof(void)) switch
            {
                (null, true) => (typeof(NoArgument<>).MakeGenericType(owner), typeof(Action<>).MakeGenericType(owner)),
                (null, false) => (typeof(NoArgumentResult<,>).MakeGenericType(owner, returns), typeof(Func<,>).MakeGenericType(owner, returns)),
                (_, true) => (typeof(OneArgument<,>).MakeGenericType(owner, parameter), typeof(Action<,>).MakeGenericType(owner, parameter)),
                (_, false) => (typeof(OneArgumentResult<,,>).MakeGenericType(owner, parameter, returns), typeof(Func<,,>).MakeGenericType(owner, parameter, returns)),
            };
            return (Caller)Activator.CreateInstance(shape, method.CreateDelegate(signature))!;
        }
    }

    // A missing argument for a value-type parameter is its default, as a message without one gives.
    static T Argument<T>(object? argument) => argument is null ? default! : (T)argument;

    sealed class NoArgument<TOwner>(Action<TOwner> call) : Caller where TOwner : class
    {
        readonly Action<TOwner> _method = call;
        public override void Call(object target, object? argument) => _method((TOwner)target);
    }

    sealed class NoArgumentResult<TOwner, TResult>(Func<TOwner, TResult> call) : Caller where TOwner : class
    {
        readonly Func<TOwner, TResult> _method = call;
        public override void Call(object target, object? argument) => _method((TOwner)target);
    }

    sealed class OneArgument<TOwner, TArgument>(Action<TOwner, TArgument> call) : Caller where TOwner : class
    {
        readonly Action<TOwner, TArgument> _method = call;
        public override void Call(object target, object? argument) => _method((TOwner)target, Argument<TArgument>(argument));
    }

    sealed class OneArgumentResult<TOwner, TArgument, TResult>(Func<TOwner, TArgument, TResult> call) : Caller where TOwner : class
    {
        readonly Func<TOwner, TArgument, TResult> _method = call;
        public override void Call(object target, object? argument) => _method((TOwner)target, Argument<TArgument>(argument));
    }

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
