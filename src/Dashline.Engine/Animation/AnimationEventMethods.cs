/*
 * Turns an event's method name into a callable delegate in two steps: Find picks a method by
 * reflection, then Bind ties it to one component. The dispatcher runs both when it looks up
 * receivers and keeps the resulting calls, so repeated firings skip the reflection. Bind relies on
 * the signature filtering done in Search and does not repeat it.
 */
using System.Reflection;
using Dashline.Engine.Scenes;

namespace Dashline.Engine.Animation;

/// <summary>
/// Finds, once per component type and name, the method an animation event calls, and binds it to a component as an
/// allocation-free delegate.
/// </summary>
internal static class AnimationEventMethods
{
    /// <summary>
    /// DeclaredOnly limits each query to one type, so Search walks the base types itself; that also
    /// reaches private methods of base classes, which reflection leaves out of a derived type's
    /// list.
    /// </summary>
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    /// <summary>
    /// A null value records that the search found nothing, so a type without the method is not
    /// searched again. Access it only under its lock.
    /// </summary>
    private static readonly Dictionary<(Type, string, AnimationEventParameter), MethodInfo?> s_cache = new();

    /// <summary>
    /// The void instance method <paramref name="name"/> of <paramref name="type"/> or a base type that takes no
    /// parameter or one int, float or string; an overload taking <paramref name="preferred"/> wins, then the one with
    /// no parameter.
    /// </summary>
    public static MethodInfo? Find(Type type, string name, AnimationEventParameter preferred)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue((type, name, preferred), out var found))
            {
                return found;
            }

            found = Search(type, name, preferred);
            s_cache[(type, name, preferred)] = found;
            return found;
        }
    }

    public static BoundEventCall Bind(Component target, MethodInfo method)
    {
        var ps = method.GetParameters();
        if (ps.Length == 0)
        {
            return new BoundEventCall(target, method.CreateDelegate<Action>(target), null, null, null);
        }

        var p = ps[0].ParameterType;
        if (p == typeof(int))
        {
            return new BoundEventCall(target, null, method.CreateDelegate<Action<int>>(target), null, null);
        }

        if (p == typeof(float))
        {
            return new BoundEventCall(target, null, null, method.CreateDelegate<Action<float>>(target), null);
        }

        // Only string is left here, because Search accepts no other parameter type; a method from
        // elsewhere could make CreateDelegate throw.
        return new BoundEventCall(target, null, null, null, method.CreateDelegate<Action<string>>(target));
    }

    private static MethodInfo? Search(Type type, string name, AnimationEventParameter preferred)
    {
        MethodInfo? noParameter = null;
        MethodInfo? other = null;
        // Runs from the most derived type upwards, so with ??= an override is kept over its base
        // version. Methods declared on Component itself are never found.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Flags))
            {
                if (m.Name != name || m.ReturnType != typeof(void) || m.IsGenericMethodDefinition)
                {
                    continue;
                }

                var ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    noParameter ??= m;
                    continue;
                }

                if (ps.Length != 1)
                {
                    continue;
                }

                var kind = KindOf(ps[0].ParameterType);
                if (kind is null)
                {
                    continue;
                }

                // Never true when None is preferred, since KindOf does not return None. With Int
                // preferred, a base class's int overload still beats a derived parameterless one.
                if (kind == preferred)
                {
                    return m;
                }

                other ??= m;
            }
        }

        return noParameter ?? other;
    }

    private static AnimationEventParameter? KindOf(Type t) =>
        t == typeof(int) ? AnimationEventParameter.Int
        : t == typeof(float) ? AnimationEventParameter.Float
        : t == typeof(string) ? AnimationEventParameter.String
        : null;
}
