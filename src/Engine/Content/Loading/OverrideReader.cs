using System.Numerics;
using System.Text.Json;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// An instance's overrides, "#target.field": value. The target is found in the template's own scope, the value is
/// read in the instancing file's; objects take name, tag, active and their transform, components enabled and fields.
/// </summary>
internal sealed class OverrideReader(LoadContext context, ValueReader values) : LoadPart(context)
{
    /// <summary>The override key's ending that adds children to a template's object rather than setting a member.</summary>
    public const string ChildrenMember = ".children";

    /// <summary>"#target.field": the target is found in the template's own scope, the value is read in the instancing file's.</summary>
    public void Apply(ContentLocation path, string key, JsonElement value, LocalScope inner, LocalScope outer)
    {
        var dot = key.LastIndexOf('.');
        if (!key.StartsWith('#') || dot <= 1 || dot == key.Length - 1)
        {
            Errors.Add(path, $"an override key is \"#target.field\", got \"{JsonText.Cut(key)}\"");
            return;
        }

        var target = inner.Resolve(key[1..dot], Map, out var error);
        if (target == null)
        {
            // A target missing from a template that has errors of its own may be one of them.
            Errors.Add(path.File, path.Path, $"{error} (override targets are looked up in the template '{Map.Instances[inner.Root!].TemplateId}')", through: inner.File);
            return;
        }

        var member = key[(dot + 1)..];
        switch (target)
        {
            case SceneObject obj:
                OverrideObject(path, member, value, obj, outer);
                break;
            case Component component when member == "enabled":
                if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    component.SetEnabledSilently(value.GetBoolean());
                }
                else
                {
                    Errors.Add(path, $"expected true or false, got {JsonText.Got(value)}");
                }

                break;
            case Component component:
                values.SetField(component, member, value, path, outer);
                break;
        }
    }

    private void OverrideObject(ContentLocation path, string member, JsonElement value, SceneObject obj, LocalScope outer)
    {
        switch (member)
        {
            case "name" when ReadString(path, value) is { } name:
                obj.Name = name;
                break;
            case "tag" when ReadString(path, value) is { } tag:
                obj.Tag = tag;
                break;
            case "active" when values.TryRead(typeof(bool), value, path, outer, null, out var active):
                obj.SetActiveSilently((bool)active!);
                break;
            case "position" when values.TryRead(typeof(Vector3), value, path, NumberRange.Position, outer, out var position):
                obj.Transform.LocalPosition = (Vector3)position!;
                break;
            case "rotation" when values.TryRead(typeof(Vector3), value, path, outer, null, out var rotation):
                obj.Transform.LocalRotation = Euler.ToQuaternion((Vector3)rotation!);
                break;
            case "scale" when values.TryRead(typeof(Vector3), value, path, NumberRange.Size, outer, out var scale):
                obj.Transform.LocalScale = (Vector3)scale!;
                break;
            case "name" or "tag" or "active" or "position" or "rotation" or "scale":
                break;
            default:
                Errors.Add(path, $"an object's overridable keys are name, tag, active, position, rotation, scale and children, not '{JsonText.Cut(member)}'");
                break;
        }
    }
}
