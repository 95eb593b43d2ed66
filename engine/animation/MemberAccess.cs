using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Engine;

/// <summary>
/// Compiled getters and setters for fields and properties, built once per member and value type, so that
/// animating a member costs a delegate call and no boxing. Numbers convert on the way (a double member
/// animates as float, an enum as int).
/// </summary>
internal static class MemberAccess
{
    private static readonly ConcurrentDictionary<(MemberInfo, Type), object> cache = new();

    public static (Func<object, T> Get, Action<object, T> Set) GetSet<T>(MemberInfo member) =>
        ((Func<object, T>, Action<object, T>))cache.GetOrAdd((member, typeof(T)), static key =>
        {
            var (m, _) = key;
            var target = Expression.Parameter(typeof(object), "target");
            var value = Expression.Parameter(typeof(T), "value");
            var access = Expression.MakeMemberAccess(Expression.Convert(target, m.DeclaringType!), m);
            var get = Expression.Lambda<Func<object, T>>(Expression.Convert(access, typeof(T)), target).Compile();
            var set = Expression.Lambda<Action<object, T>>(Expression.Assign(access, Expression.Convert(value, access.Type)), target, value).Compile();
            return (get, set);
        });

    /// <summary>A getter only, for members read but never assigned (the material of a renderer).</summary>
    public static Func<object, T> Get<T>(MemberInfo member) =>
        (Func<object, T>)cache.GetOrAdd((member, typeof(Func<object, T>)), static key =>
        {
            var target = Expression.Parameter(typeof(object), "target");
            var access = Expression.MakeMemberAccess(Expression.Convert(target, key.Item1.DeclaringType!), key.Item1);
            return Expression.Lambda<Func<object, T>>(Expression.Convert(access, typeof(T)), target).Compile();
        });
}
