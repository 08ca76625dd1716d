using System.Linq.Expressions;
using System.Reflection;
using Ragblade.Engine.Scenes;

namespace Ragblade.Engine.Animation;

/// <summary>
/// The operations animation events call, found and compiled once per component type and name for
/// the whole runtime: the many animators of one kind of object fire the same few.
/// </summary>
internal sealed class AnimationOperations
{
    private readonly Dictionary<(Type, string), (Action<Component, object?>? Call, Type? Parameter)> _found = [];

    /// <summary>The public operation of that name with at most one parameter, and its parameter's type; no call when there is none.</summary>
    public (Action<Component, object?>? Call, Type? Parameter) Get(Type type, string name)
    {
        if (!_found.TryGetValue((type, name), out var operation))
        {
            operation = Find(type, name);
            _found[(type, name)] = operation;
        }

        return operation;
    }

    // Apart from the lookup: the search's lambda captures the name, and its capture would be made
    // on every call, found or not, so every event fired would make garbage.
    private static (Action<Component, object?>? Call, Type? Parameter) Find(Type type, string name)
    {
        var method = type.GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == name && m.GetParameters().Length <= 1)
            .OrderBy(m => m.GetParameters().Length)
            .FirstOrDefault();
        var parameter = method?.GetParameters() is [var only] ? only.ParameterType : null;
        return (method is null ? null : Compile(type, method, parameter), parameter);
    }

    // A direct call: a reflected one makes garbage every time, and events fire on every step of a walk or a swing.
    private static Action<Component, object?> Compile(Type type, MethodInfo method, Type? parameter)
    {
        var component = Expression.Parameter(typeof(Component), "component");
        var argument = Expression.Parameter(typeof(object), "argument");
        var target = Expression.Convert(component, type);
        Expression call = parameter is null
            ? Expression.Call(target, method)
            : Expression.Call(target, method, Expression.Convert(argument, parameter));
        return Expression.Lambda<Action<Component, object?>>(call, component, argument).Compile();
    }
}
