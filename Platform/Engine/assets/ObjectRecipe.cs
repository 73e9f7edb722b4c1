using System.Reflection;
using System.Text.Json;

namespace Qel.Engine;

/// <summary>
/// One object of a template or a scene, checked and ready to build:
/// <code>
/// { "name": "Arm", "active": true, "transform": { "localPosition": [0, 1, 0], "angleDegrees": 30 },
///   "components": [{ "type": "SpriteRenderer", "sprite": "@arm.png" }], "children": [] }
/// </code>
/// "rect" in place of "transform" makes a canvas node. Members are the public properties and fields of the type.
/// </summary>
internal sealed class ObjectRecipe
{
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase;

    private readonly string _name;
    private readonly bool _active;
    private readonly Func<object> _transform;
    private readonly Func<object>[] _components;
    private readonly ObjectRecipe[] _children;

    public ObjectRecipe(JsonElement json, Descriptor descriptor)
    {
        _name = descriptor.Get(json, "name", "");
        _active = descriptor.Get(json, "active", true);
        _transform = json.TryGetProperty("rect", out var rect) ? Maker(typeof(CanvasRect), rect, descriptor)
            : json.TryGetProperty("transform", out var transform) ? Maker(typeof(Transform), transform, descriptor)
            : static () => new Transform();
        _components = [.. Descriptor.Items(json, "components").Select(item => Maker(ComponentType(item), item, descriptor))];
        _children = [.. Descriptor.Items(json, "children").Select(item => new ObjectRecipe(item, descriptor))];
    }

    /// <summary>Children come first, so that a component finds the whole tree below it when it is created.</summary>
    public SceneObject Build(SceneObject? parent, Scene? scene = null)
    {
        var node = new SceneObject(_name, parent, (Transform)_transform()) { Active = _active };
        node.Scene = scene ?? node.Scene;
        foreach (var child in _children)
            child.Build(node);

        foreach (var make in _components)
            node.Add((Component)make());

        return node;
    }

    private static Func<object> Maker(Type type, JsonElement json, Descriptor descriptor)
    {
        var setters = json.EnumerateObject()
            .Where(member => member.Name != "type")
            .Select(member => Setter(type, member, descriptor))
            .ToArray();
        return () =>
        {
            var target = Activator.CreateInstance(type)!;
            foreach (var set in setters)
                set(target);

            return target;
        };
    }

    private static Action<object> Setter(Type type, JsonProperty member, Descriptor descriptor)
    {
        if (type.GetProperty(member.Name, Members) is { SetMethod.IsPublic: true } property)
        {
            var value = descriptor.Source(member.Value, property.PropertyType);
            return target => property.SetValue(target, value());
        }

        var field = type.GetField(member.Name, Members)
            ?? throw new InvalidDataException($"{type.Name} has no member '{member.Name}'.");
        var fieldValue = descriptor.Source(member.Value, field.FieldType);
        return target => field.SetValue(target, fieldValue());
    }

    /// <summary>The engine's components go by their plain names, all others by their full names.</summary>
    private static Type ComponentType(JsonElement component)
    {
        var name = component.GetProperty("type").GetString() ?? "";
        var type = typeof(Component).Assembly.GetType($"{typeof(Component).Namespace}.{name}")
            ?? AppDomain.CurrentDomain.GetAssemblies().Select(assembly => assembly.GetType(name)).OfType<Type>().LastOrDefault();

        return type is { IsAbstract: false } && type.IsSubclassOf(typeof(Component)) && type.GetConstructor([]) is not null
            ? type
            : throw new InvalidDataException($"There is no component '{name}'.");
    }
}
