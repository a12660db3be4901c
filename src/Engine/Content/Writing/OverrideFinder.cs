/*
 * Walks a template and its instance side by side and adds each difference to one flat JSON object,
 * keyed by the target's path in the template. Find handles an object, then its components, then
 * recurses into its children, encoding field values through the writer that called it. Both trees
 * must already have been paired as the same shape, since they are matched by index.
 */
using System.Text.Json.Nodes;
using Vantrel.Engine.Scene;
using Vantrel.Engine.Serialization;

namespace Vantrel.Engine.Content;

/// <summary>
/// Finds how an instance differs from its template, below its root: each difference becomes one
/// "#target.member": value override, the target named by its path in the template.
/// </summary>
internal sealed class OverrideFinder(DocumentWriter writer)
{
    public void Find(SceneObject from, SceneObject to, LocalScope templateScope, Dictionary<object, object> pairs, JsonObject overrides, bool isRoot)
    {
        // The root's own name, tag, active state and transform are already on the instance's node.
        if (!isRoot)
        {
            // A child Arm without an id gives "#/Arm.position"; with the id arm it gives
            // "#arm.position". Renaming the instance's child leaves the key unchanged.
            var key = "#" + ReferenceNamer.TemplatePath(from, templateScope) + ".";
            var (a, b) = (from.Transform, to.Transform);
            if (from.Name != to.Name)
            {
                overrides[key + "name"] = to.Name;
            }

            if (from.Tag != to.Tag)
            {
                overrides[key + "tag"] = to.Tag;
            }

            if (from.Active != to.Active)
            {
                overrides[key + "active"] = to.Active;
            }

            if (a.LocalPosition != b.LocalPosition)
            {
                overrides[key + "position"] = DocumentWriter.Vector(b.LocalPosition);
            }

            if (a.LocalRotation != b.LocalRotation)
            {
                overrides[key + "rotation"] = DocumentWriter.Vector(DocumentWriter.EulerOf(b.LocalRotation));
            }

            if (a.LocalScale != b.LocalScale)
            {
                overrides[key + "scale"] = DocumentWriter.Vector(b.LocalScale);
            }
        }

        for (var i = 0; i < from.Components.Count; i++)
        {
            var (a, b) = (from.Components[i], to.Components[i]);
            if (a is Transform)
            {
                continue;
            }

            // Built at the first difference only, because finding the path searches siblings and
            // components.
            string? key = null;
            if (a.Enabled != b.Enabled)
            {
                key ??= "#" + ReferenceNamer.TemplateComponentPath(a, templateScope) + ".";
                overrides[key + "enabled"] = b.Enabled;
            }

            foreach (var field in SerializedFields.For(a.GetType()))
            {
                var (va, vb) = (field.GetValue(a), field.GetValue(b));
                if (!ContentValues.Equal(va, vb, pairs, loose: false))
                {
                    key ??= "#" + ReferenceNamer.TemplateComponentPath(a, templateScope) + ".";
                    var name = key + field.Name;
                    // The full name is also the key under which a deferred reference is filled in
                    // later.
                    overrides[name] = writer.Value(field.FieldType, vb, va, overrides, name, 0);
                }
            }
        }

        for (var i = 0; i < from.Transform.ChildCount; i++)
        {
            Find(from.Transform.GetChild(i).SceneObject, to.Transform.GetChild(i).SceneObject, templateScope, pairs, overrides, isRoot: false);
        }
    }
}
