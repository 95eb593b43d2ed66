/*
 * Delivers clip events to methods found by reflection on the owner's behaviours. Fire looks up the
 * calls bound for an event, has Bind build them on a miss, and invokes them in component order.
 * Bind picks at most one method per behaviour and uses TryConvert to fit the event's argument to
 * its parameter. The converted argument is stored with the call, so later firings repeat neither
 * the search nor the conversion.
 */
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Calls clip events on the behaviours of the animated object, like a message by name: every behaviour with a
/// fitting method receives it. The calls are bound once per event and bound again when the object's components
/// change; an event without a receiver is reported once. Main thread only.
/// </summary>
internal sealed class EventReceivers(SceneObject owner)
{
    /// <summary>
    /// Keyed by reference because ClipEvent is a record: two events with equal fields would
    /// otherwise share one entry.
    /// </summary>
    private readonly Dictionary<ClipEvent, Call[]> calls = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<ClipEvent> reported = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// No list has -1 components, so the first Fire always records the real count.
    /// </summary>
    private int componentCount = -1;

    public void Fire(AnimationClip clip, ClipEvent e)
    {
        // A different component count drops the bound calls, but not the reported set, so a rebind
        // does not repeat an error.
        if (owner.components.Count != componentCount)
        {
            calls.Clear();
            componentCount = owner.components.Count;
        }
        if (!calls.TryGetValue(e, out var bound))
        {
            bound = Bind(e);
            // An empty result is stored too, which spares an event without receivers a new search
            // each time it fires.
            calls[e] = bound;
        }
        if (bound.Length == 0)
        {
            if (reported.Add(e))
                Log.Error($"Animation event '{e.Method}' of clip '{clip.Name}' at {e.Time} s has no receiver on '{owner.Name}'" +
                          (e.HasArgument ? $" taking {Describe(e.Argument)}" : ""));
            return;
        }
        foreach (var call in bound)
        {
            // Bound calls can outlive their target, and a call earlier in this loop may have
            // destroyed it.
            if (call.Target.IsDestroyed)
                continue;
            try
            {
                call.Method.Invoke(call.Target, call.Arguments);
            }
            catch (TargetInvocationException ex)
            {
                // Reflection wraps what the method threw, so the inner exception is logged; the
                // loop then goes on to the remaining receivers.
                Log.Exception(ex.InnerException ?? ex, $"Animation event '{e.Method}' of clip '{clip.Name}' on {call.Target}");
            }
        }
    }

    private Call[] Bind(ClipEvent e)
    {
        var found = new List<Call>();
        foreach (var component in owner.components)
        {
            if (component is not Behaviour behaviour || component.IsDestroyed)
                continue;
            MethodInfo? none = null;
            MethodInfo? one = null;
            object? converted = null;
            // A method that takes the argument wins over a parameterless one, whatever their
            // order. Once one is found, the null test stops further conversions, which would
            // overwrite the converted value that belongs to it.
            foreach (var m in MethodCalls.Candidates(component.GetType(), e.Method))
            {
                var ps = m.GetParameters();
                if (ps.Length == 0)
                    none ??= m;
                else if (e.HasArgument && one is null && TryConvert(e.Argument, ps[0].ParameterType, out converted))
                    one = m;
            }
            if (one is not null)
                found.Add(new Call(behaviour, one, [converted]));
            else if (none is not null)
                found.Add(new Call(behaviour, none, []));
        }
        return found.ToArray();
    }

    /// <summary>Fits the file's argument to a parameter: numbers to any number or enum, text to text, an enum member or a "#RRGGBB" colour, arrays to colours and vectors.</summary>
    internal static bool TryConvert(object? argument, Type type, out object? value)
    {
        value = null;
        // A nullable parameter is matched by its underlying type, so int? accepts what int does.
        var target = Nullable.GetUnderlyingType(type) ?? type;
        switch (argument)
        {
            case double d when target == typeof(float): value = (float)d; return true;
            case double d when target == typeof(double): value = d; return true;
            // Whole-number targets refuse fractions instead of rounding: 2.0 becomes 2, while 2.5
            // does not fit and the method is passed over.
            case double d when target == typeof(int) && d == Math.Floor(d): value = (int)d; return true;
            case double d when target == typeof(long) && d == Math.Floor(d): value = (long)d; return true;
            case double d when target.IsEnum && d == Math.Floor(d): value = Enum.ToObject(target, (long)d); return true;
            case string s when target == typeof(string): value = s; return true;
            // The name check comes first because Enum.Parse throws on unknown names and also
            // accepts numeric text such as "3", which is refused here.
            case string s when target.IsEnum && Enum.GetNames(target).Contains(s): value = Enum.Parse(target, s); return true;
            case string s when target == typeof(Color):
                try
                {
                    value = Color.Parse(s);
                    return true;
                }
                catch (FormatException)
                {
                    // Text that is not a colour means the method does not fit, so Bind can go on
                    // to other candidates.
                    return false;
                }
            case bool b when target == typeof(bool): value = b; return true;
            // Three numbers give an opaque colour, with alpha 1. The parameter's type decides
            // whether the same array becomes a colour or a vector.
            case float[] { Length: 3 or 4 } a when target == typeof(Color): value = new Color(a[0], a[1], a[2], a.Length == 4 ? a[3] : 1f); return true;
            case float[] { Length: 2 } a when target == typeof(Vector2): value = new Vector2(a[0], a[1]); return true;
            case float[] { Length: 3 } a when target == typeof(Vector3): value = new Vector3(a[0], a[1], a[2]); return true;
            case float[] { Length: 4 } a when target == typeof(Vector4): value = new Vector4(a[0], a[1], a[2], a[3]); return true;
        }
        // An object parameter takes the argument unconverted; a null argument fits no parameter.
        if (argument is not null && target == typeof(object))
        {
            value = argument;
            return true;
        }
        return false;
    }

    private static string Describe(object? argument) => argument switch
    {
        double d => $"the number {d}",
        string s => $"the text \"{s}\"",
        bool b => $"the bool {b}",
        float[] a => $"[{string.Join(", ", a)}]",
        _ => "an argument",
    };

    private readonly record struct Call(Behaviour Target, MethodInfo Method, object?[] Arguments);
}
