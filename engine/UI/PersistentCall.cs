using System.Reflection;

namespace Engine.UI;

/// <summary>Which value of a <see cref="PersistentArgument"/> is handed to the method.</summary>
public enum PersistentArgumentKind
{
    /// <summary>No argument: the method takes no parameter.</summary>
    None,
    /// <summary><see cref="PersistentArgument.boolValue"/>.</summary>
    Bool,
    /// <summary><see cref="PersistentArgument.intValue"/>.</summary>
    Int,
    /// <summary><see cref="PersistentArgument.floatValue"/>.</summary>
    Float,
    /// <summary><see cref="PersistentArgument.stringValue"/>.</summary>
    String,
    /// <summary><see cref="PersistentArgument.objectValue"/> (or its component of the parameter's type).</summary>
    Object,
}

/// <summary>The one argument of a call saved with a scene or template.</summary>
[Serializable]
public sealed class PersistentArgument
{
    /// <summary>Which of the values is handed over; <see cref="PersistentArgumentKind.None"/> calls a method without parameters.</summary>
    public PersistentArgumentKind kind;
    /// <summary>The argument when <see cref="kind"/> is Bool.</summary>
    public bool boolValue;
    /// <summary>The argument when <see cref="kind"/> is Int.</summary>
    public int intValue;
    /// <summary>The argument when <see cref="kind"/> is Float.</summary>
    public float floatValue;
    /// <summary>The argument when <see cref="kind"/> is String.</summary>
    public string? stringValue;
    /// <summary>An object of the same file ("#id", copied along with templates) or a template ("@path").</summary>
    public SceneObject? objectValue;
}

/// <summary>
/// A call saved with a scene or template: the public method <see cref="method"/> on
/// <see cref="target"/>, with at most one argument. An object argument is handed over as the
/// object when the parameter is a <see cref="SceneObject"/>, else as its component of the
/// parameter's type.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    /// <summary>The component whose method is called; a call with no target (or a destroyed one) is skipped with an error logged.</summary>
    public Component? target;
    /// <summary>The name of a public method on <see cref="target"/> taking no parameter or the one <see cref="argument"/> gives.</summary>
    public string? method;
    /// <summary>The argument handed over, if any.</summary>
    public PersistentArgument argument = new();

    [NonSerialized] MethodInfo? _cached;
    [NonSerialized] System.Type? _cachedFor;
    [NonSerialized] string? _cachedName;
    [NonSerialized] PersistentArgumentKind _cachedKind;

    /// <summary>Runs the call; <paramref name="sender"/> names the object whose event fired, for the log.</summary>
    public void Invoke(SceneObject? sender)
    {
        var who = sender?.name ?? "<unknown>";
        if (target == null || !target.IsAlive)
        {
            Log.Error($"Click on '{who}': the call to '{method}' has no live target.");
            return;
        }
        if (string.IsNullOrEmpty(method))
        {
            Log.Error($"Click on '{who}': a call on {target.GetType().Name} of '{SafeName(target)}' names no method.");
            return;
        }
        var m = Find();
        if (m == null)
        {
            Log.Error($"Click on '{who}': {target.GetType().Name} of '{SafeName(target)}' has no public method '{method}' taking {Describe(argument.kind)}.");
            return;
        }
        object?[]? args = null;
        var ps = m.GetParameters();
        if (ps.Length == 1)
        {
            if (!TryArgument(ps[0].ParameterType, out var value, out var problem))
            {
                Log.Error($"Click on '{who}': cannot call {target.GetType().Name}.{method} of '{SafeName(target)}': {problem}.");
                return;
            }
            args = new[] { value };
        }
        try { m.Invoke(target, args); }
        catch (TargetInvocationException ex) { Log.Exception(ex.InnerException ?? ex, $"{target.GetType().Name}.{method} on '{SafeName(target)}' (click on '{who}')"); }
    }

    static string SafeName(Component c) => c.IsAlive ? c.name : "<destroyed>";

    static string Describe(PersistentArgumentKind k) => k switch
    {
        PersistentArgumentKind.None => "no argument",
        PersistentArgumentKind.Object => "an object or component argument",
        _ => "a " + k.ToString().ToLowerInvariant() + " argument",
    };

    MethodInfo? Find()
    {
        var t = target!.GetType();
        if (_cached != null && _cachedFor == t && _cachedName == method && _cachedKind == argument.kind) return _cached;
        MethodInfo? found = null;
        foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (m.Name != method || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (argument.kind == PersistentArgumentKind.None) { if (ps.Length == 0) { found = m; break; } continue; }
            if (ps.Length != 1) continue;
            if (Accepts(ps[0].ParameterType)) { found = m; break; }
        }
        _cached = found; _cachedFor = t; _cachedName = method; _cachedKind = argument.kind;
        return found;
    }

    bool Accepts(System.Type p) => argument.kind switch
    {
        PersistentArgumentKind.Bool => p == typeof(bool),
        PersistentArgumentKind.Int => p == typeof(int) || p == typeof(float) || p.IsEnum,
        PersistentArgumentKind.Float => p == typeof(float) || p == typeof(double),
        PersistentArgumentKind.String => p == typeof(string),
        PersistentArgumentKind.Object => p == typeof(SceneObject) || typeof(Component).IsAssignableFrom(p) || p.IsInterface,
        _ => false,
    };

    bool TryArgument(System.Type p, out object? value, out string problem)
    {
        problem = "";
        switch (argument.kind)
        {
            case PersistentArgumentKind.Bool: value = argument.boolValue; return true;
            case PersistentArgumentKind.Int:
                value = p == typeof(float) ? argument.intValue : p.IsEnum ? Enum.ToObject(p, argument.intValue) : argument.intValue;
                if (p == typeof(float)) value = (float)argument.intValue;
                return true;
            case PersistentArgumentKind.Float: value = p == typeof(double) ? (double)argument.floatValue : argument.floatValue; return true;
            case PersistentArgumentKind.String: value = argument.stringValue; return true;
            case PersistentArgumentKind.Object:
            {
                var o = argument.objectValue;
                if (o == null) { value = null; return true; }
                if (p == typeof(SceneObject)) { value = o; return true; }
                value = o.GetComponent(p);
                if (value == null) { problem = $"'{o.name}' has no {p.Name}"; return false; }
                return true;
            }
            default: value = null; return true;
        }
    }
}
