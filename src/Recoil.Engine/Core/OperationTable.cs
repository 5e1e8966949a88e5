using System.Collections.Concurrent;
using System.Reflection;

namespace Recoil.Engine.Core;

/// <summary>
/// Parameterless operations of a behaviour type, found by name once and kept as open delegates,
/// so calls by name (scheduled calls, animation events, messages) cost a dictionary look-up.
/// </summary>
internal static class OperationTable
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Action<Behaviour>>> Cache = new();

    public static Action<Behaviour>? Find(Type type, string operation)
        => Cache.GetOrAdd(type, Build).GetValueOrDefault(operation);

    private static readonly ConcurrentDictionary<(Type, string, Type), Action<Behaviour, object>?> WithArgument = new();

    /// <summary>The public one-parameter operation of that name whose parameter accepts <paramref name="argumentType"/>.</summary>
    public static Action<Behaviour, object>? FindWithArgument(Type type, string operation, Type argumentType)
        => WithArgument.GetOrAdd((type, operation, argumentType), static key =>
        {
            var (t, name, arg) = key;
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || !ps[0].ParameterType.IsAssignableFrom(arg)) continue;
                return (b, a) => m.Invoke(b, [a]);
            }
            return null;
        });

    private static Dictionary<string, Action<Behaviour>> Build(Type type)
    {
        var result = new Dictionary<string, Action<Behaviour>>(StringComparer.Ordinal);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.GetParameters().Length != 0 || m.IsGenericMethodDefinition || m.IsSpecialName || result.ContainsKey(m.Name))
                    continue;
                if (m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator<object?>) && m.ReturnType != typeof(System.Collections.IEnumerator))
                    continue;
                result[m.Name] = MakeCall(m);
            }
        }
        return result;
    }

    private static Action<Behaviour> MakeCall(MethodInfo method)
    {
        if (method.ReturnType == typeof(void))
        {
            // An open delegate over the declaring type, wrapped once.
            var open = typeof(OperationTable).GetMethod(nameof(Wrap), BindingFlags.Static | BindingFlags.NonPublic)!
                .MakeGenericMethod(method.DeclaringType!);
            return (Action<Behaviour>)open.Invoke(null, [method])!;
        }
        // Operations returning a sequence are started as timed sequences, as the engine would when
        // an animation event or a scheduled call names one.
        return b =>
        {
            var routine = method.Invoke(b, null);
            if (routine is IEnumerator<object?> typed)
                b.StartCoroutine(typed);
            else if (routine is System.Collections.IEnumerator untyped)
                b.StartCoroutine(Timing.CoroutineRunner.Adapt(untyped));
        };
    }

    private static Action<Behaviour> Wrap<T>(MethodInfo method) where T : Behaviour
    {
        var call = method.CreateDelegate<Action<T>>();
        return b => call((T)b);
    }
}
