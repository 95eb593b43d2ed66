using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// One call of a designer event list: a method by name on a component of the target object
/// ("SceneObject" calls the object itself), with an optional constant argument.
/// </summary>
public sealed class EventEntry
{
    private MethodInfo? method;
    private object? receiver;

    // Kept with the picked method so a list firing again costs no reflection copies.
    private ParameterInfo[] parameters = [];
    private object?[]? constantArgs;
    private object? constantFor;
    private object?[]? defaultArgs;

    // A method without parameters is called through a delegate: reflection's invoke allocates on every call.
    private Action? plainCall;
    private Delegate? typedCall;

    // The method has its values by the time it runs, so one array serves every call, nested ones too.
    private readonly object?[] oneArg = new object?[1];

    public SceneObject? Target { get; set; }

    /// <summary>The component's type name, or "SceneObject" for the object itself.</summary>
    public string Component { get; set; } = "";

    public string Method { get; set; } = "";

    /// <summary>The constant argument; numbers are stored as double and converted to the parameter's type.</summary>
    public object? Argument { get; set; }

    public bool HasArgument { get; set; }

    internal EventEntry CopyWith(SceneObject? target) => new()
    {
        Target = target,
        Component = Component,
        Method = Method,
        Argument = Argument,
        HasArgument = HasArgument,
    };

    /// <summary>The receiver and its method, picked again when the receiver changed; false (logged) when either is missing.</summary>
    private bool Resolve()
    {
        if (!Target.IsAlive())
            return false;
        var target = Component == "SceneObject" ? Target : (object?)FindComponent(Target);
        if (target is null)
        {
            Log.Error($"Event list: '{Target.Name}' has no {Component} for {Method}");
            return false;
        }
        if (method is null || receiver != target)
        {
            receiver = target;
            method = Pick(target.GetType());
            if (method is null)
            {
                Log.Error($"Event list: {Component}.{Method} not found on '{Target.Name}'");
                return false;
            }
            parameters = method.GetParameters();
            constantArgs = null;
            defaultArgs = null;
            plainCall = parameters.Length == 0 && method.ReturnType == typeof(void) ? (Action)method.CreateDelegate(typeof(Action), target) : null;
            typedCall = null;
        }
        return true;
    }

    /// <summary>
    /// Calls a method that takes exactly the event's value types through a typed delegate, without boxing;
    /// false when this entry needs the general call (a constant, other parameter types), which the caller then makes.
    /// </summary>
    internal bool TryInvoke<T>(T value)
    {
        if (HasArgument)
            return false;
        if (!Resolve())
            return true;
        if (Typed<Action<T>>(typeof(T), null) is not { } call)
            return false;
        Run(call, value);
        return true;
    }

    /// <inheritdoc cref="TryInvoke{T}(T)"/>
    internal bool TryInvoke<T1, T2>(T1 first, T2 second)
    {
        if (HasArgument)
            return false;
        if (!Resolve())
            return true;
        if (Typed<Action<T1, T2>>(typeof(T1), typeof(T2)) is not { } call)
            return false;
        Run(call, first, second);
        return true;
    }

    private TCall? Typed<TCall>(Type first, Type? second) where TCall : Delegate
    {
        if (typedCall is TCall known)
            return known;
        if (parameters.Length != (second is null ? 1 : 2) || method!.ReturnType != typeof(void) || parameters[0].ParameterType != first ||
            (second is not null && parameters[1].ParameterType != second))
            return null;
        var made = (TCall)method.CreateDelegate(typeof(TCall), receiver);
        typedCall = made;
        return made;
    }

    private void Run<T>(Action<T> call, T value)
    {
        try
        {
            call(value);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private void Run<T1, T2>(Action<T1, T2> call, T1 first, T2 second)
    {
        try
        {
            call(first, second);
        }
        catch (Exception e)
        {
            LogFailure(e);
        }
    }

    private void LogFailure(Exception e)
    {
        var context = $"Event list call {Component}.{Method} on '{Target!.Name}'";
        // A damaged or missing file: the player can act on the file and the problem, not on the code's path.
        if (e is SceneFileException or AssetException)
            Log.Failure(LogLevel.Error, e, context);
        else
            Log.Exception(e, context);
    }

    /// <summary>Calls the method; <paramref name="dynamic"/> is passed when the entry has no constant and the method takes one argument.</summary>
    internal void Invoke(object? dynamic, bool hasDynamic)
    {
        if (!Resolve())
            return;
        var target = receiver!;
        if (plainCall is not null)
        {
            try
            {
                plainCall();
            }
            catch (Exception e)
            {
                LogFailure(e);
            }
            return;
        }
        object?[] args;
        if (parameters.Length == 0)
            args = [];
        else if (HasArgument)
            args = ConstantArgs();
        else if (hasDynamic && dynamic is ITuple values && values.Length == parameters.Length && values.Length > 1)
            args = Spread(values);
        else if (hasDynamic && parameters.Length == 1 && dynamic is ITuple { Length: > 1 } pair && !parameters[0].ParameterType.IsInstanceOfType(dynamic))
            args = OneArg(pair[0]);
        else if (hasDynamic && parameters.Length == 1)
            args = OneArg(dynamic);
        else
            args = defaultArgs ??= Array.ConvertAll(parameters, static p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null);
        try
        {
            method!.Invoke(target, args);
        }
        catch (TargetInvocationException e)
        {
            LogFailure(e.InnerException ?? e);
        }
        catch (ArgumentException e)
        {
            Log.Error($"Event list: {Component}.{Method} on '{Target!.Name}' cannot take the event's values: {e.Message}");
        }
        oneArg[0] = null;
    }

    private object?[] OneArg(object? value)
    {
        oneArg[0] = value;
        return oneArg;
    }

    private object?[] ConstantArgs()
    {
        if (constantArgs is null || !ReferenceEquals(constantFor, Argument))
        {
            constantArgs = [Convert(Argument, parameters[0].ParameterType)];
            constantFor = Argument;
        }
        return constantArgs;
    }

    private static object?[] Spread(ITuple values)
    {
        var args = new object?[values.Length];
        for (var i = 0; i < args.Length; i++)
            args[i] = values[i];
        return args;
    }

    private Component? FindComponent(SceneObject target)
    {
        var type = TypeIndex.Find(Component, out _);
        return type is null ? null : target.GetComponent(type);
    }

    // With a constant argument, an overload that takes the argument's own type wins over one it must be converted
    // for: StartTimer(string name) beside StartTimer(int index) gets the name, not a failed number parse.
    private MethodInfo? Pick(Type type)
    {
        var candidates = MethodCalls.Candidates(type, Method, maxParameters: 2);
        var wanted = HasArgument ? 1 : -1;
        MethodInfo? first = null;
        foreach (var m in candidates)
        {
            if (wanted >= 0 && m.GetParameters().Length != wanted)
                continue;
            if (wanted < 0 || Argument is null || m.GetParameters()[0].ParameterType.IsInstanceOfType(Argument))
                return m;
            first ??= m;
        }
        return first;
    }

    internal static object? Convert(object? value, Type type)
    {
        if (value is null)
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        if (type.IsInstanceOfType(value))
            return value;
        if (value is SceneObject o && typeof(Component).IsAssignableFrom(type))
            return o.GetComponent(type);
        if (type.IsEnum)
            return value is string s ? Enum.Parse(type, s) : Enum.ToObject(type, System.Convert.ToInt64(value));
        return System.Convert.ChangeType(value, type, System.Globalization.CultureInfo.InvariantCulture);
    }
}
