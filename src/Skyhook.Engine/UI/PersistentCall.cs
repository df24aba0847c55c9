using System.Globalization;
using System.Reflection;
using Skyhook.Engine.Core;

namespace Skyhook.Engine.UI;

/// <summary>
/// A binding authored with the scene: a public method of an object or component, called with a
/// constant argument (or the event's value). It is copied with its object, its target pointing
/// to the copy when the target is inside the copied tree. The method is looked up when the
/// binding is made, so a misspelt name fails while the scene is built rather than on a click.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    private EngineObject _target = null!;
    private string _methodName = "";
    private PersistentArgumentKind _kind;
    private int _int;
    private float _float;
    private bool _bool;
    private object? _object;
    private Type? _eventValueType;
    [NonSerialized] private MethodInfo? _method;
    [NonSerialized] private object?[]? _arguments;

    private PersistentCall() { }

    public EngineObject Target => _target;
    public string MethodName => _methodName;
    public PersistentArgumentKind ArgumentKind => _kind;

    /// <summary>The constant passed (boxed), or null for no argument or the event's value.</summary>
    public object? Argument => _kind switch
    {
        PersistentArgumentKind.Int => _int,
        PersistentArgumentKind.Float => _float,
        PersistentArgumentKind.Bool => _bool,
        PersistentArgumentKind.Object => _object,
        _ => null,
    };

    internal static PersistentCall Create(EngineObject target, string methodName, PersistentArgumentKind kind, object? argument, Type? eventValueType)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        var call = new PersistentCall { _target = target, _methodName = methodName, _kind = kind, _eventValueType = eventValueType };
        switch (kind)
        {
            case PersistentArgumentKind.Int: call._int = (int)argument!; break;
            case PersistentArgumentKind.Float: call._float = (float)argument!; break;
            case PersistentArgumentKind.Bool: call._bool = (bool)argument!; break;
            case PersistentArgumentKind.Object: call._object = argument; break;
        }
        call._method = call.Resolve();
        return call;
    }

    internal void Invoke(object? eventValue)
    {
        if (!_target.IsAlive)
            return; // the target was destroyed: the binding is dead, as a missing reference would be
        _method ??= Resolve();
        _arguments ??= _kind == PersistentArgumentKind.None ? [] : new object?[1];
        if (_kind != PersistentArgumentKind.None)
            _arguments[0] = _kind == PersistentArgumentKind.EventValue ? eventValue : Argument;
        try
        {
            _method.Invoke(_target, _arguments);
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }

    private MethodInfo Resolve()
    {
        var type = _target.GetType();
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == _methodName && !m.ContainsGenericParameters && Accepts(m.GetParameters()))
                return m;
        throw new ArgumentException(string.Format(CultureInfo.InvariantCulture,
            "{0} has no public method {1}({2}) to bind to a UI event.", type.Name, _methodName, ExpectedParameter()));
    }

    private bool Accepts(ParameterInfo[] ps)
    {
        if (_kind == PersistentArgumentKind.None)
            return ps.Length == 0;
        if (ps.Length != 1)
            return false;
        var p = ps[0].ParameterType;
        return _kind switch
        {
            PersistentArgumentKind.Int => p == typeof(int),
            PersistentArgumentKind.Float => p == typeof(float),
            PersistentArgumentKind.Bool => p == typeof(bool),
            PersistentArgumentKind.Object => _object is null ? !p.IsValueType : p.IsInstanceOfType(_object),
            _ => _eventValueType is not null && p.IsAssignableFrom(_eventValueType),
        };
    }

    private string ExpectedParameter() => _kind switch
    {
        PersistentArgumentKind.None => "",
        PersistentArgumentKind.Int => "int",
        PersistentArgumentKind.Float => "float",
        PersistentArgumentKind.Bool => "bool",
        PersistentArgumentKind.Object => _object?.GetType().Name ?? "object",
        _ => _eventValueType?.Name ?? "value",
    };

    public override string ToString() => $"{_target.Name}.{_methodName}({Argument})";
}
