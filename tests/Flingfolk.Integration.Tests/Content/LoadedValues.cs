/*
 * Collects a line in Problems for each number in loaded content that is not finite or breaks its
 * limit. Visit is the way in: a template leads to its node tree, another asset to its serialized
 * fields, and VisitValue then unpacks vectors, colours, lists and nested objects down to Number. A
 * text path grows along the way and tells where a bad number sits. The seen set lasts as long as
 * the instance, so use a new one for each load.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Flingfolk.Engine.Content;
using Flingfolk.Engine.Core;
using Flingfolk.Engine.Templates;

namespace Flingfolk.Integration.Tests.Content;

/// <summary>
/// Walks what content produced (templates, their nodes and components, data assets) and lists every number that is
/// not finite or lies outside its field's range, so a load that succeeded can be shown to have let nothing absurd in.
/// </summary>
internal sealed class LoadedValues
{
    /// <summary>
    /// Compares by reference, so two equal but separate objects are both walked, while shared or
    /// circular references are followed once.
    /// </summary>
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);

    public List<string> Problems { get; } = [];

    public void Visit(object? value, string where)
    {
        switch (value)
        {
            case null:
                return;
            // Matched ahead of the general asset case, so a template has its nodes walked, not its
            // fields.
            case Template template:
                if (seen.Add(template)) VisitNode(template.Root, where);
                return;
            case Asset asset:
                if (seen.Add(asset)) VisitFields(asset, where);
                return;
        }
    }

    private void VisitNode(Node node, string where)
    {
        var at = $"{where}/{node.Name}";
        Numbers(node.LocalPosition, ContentLimits.Of(LimitKind.Position), $"{at}.position");
        Numbers(node.LocalScale, ContentLimits.Of(LimitKind.Scale), $"{at}.scale");
        // Offsets add up through the parents, so a node can lie outside the world although every
        // local position is within its own limit.
        Numbers(node.WorldPosition, new ContentLimit(-ContentLimits.WorldExtent, ContentLimits.WorldExtent, null), $"{at} in the world");
        foreach (var component in node.Components) VisitFields(component, $"{at}#{component.GetType().Name}");
        foreach (var child in node.Children) VisitNode(child, at);
    }

    private void VisitFields(object target, string where)
    {
        // The limit belongs to the field and is handed down to the parts of its value.
        foreach (var field in SerializedFields.Of(target.GetType()))
            VisitValue(field.GetValue(target), SerializedFields.LimitOf(field), $"{where}.{field.Name}");
    }

    private void VisitValue(object? value, ContentLimit? limit, string where)
    {
        switch (value)
        {
            // Text, flags and enums have no range to check. References to nodes and components are
            // not followed; VisitNode checks the ones in the template's tree.
            case null or string or bool or Enum or Node or Component:
                return;
            case float f:
                Number(f, limit, where);
                return;
            case double d:
                Number(d, limit, where);
                return;
            case int or long or short or byte or sbyte or uint or ushort or ulong:
                // An integer is finite by nature, so without a limit there is nothing to check.
                if (limit is not null) Number(Convert.ToDouble(value, System.Globalization.CultureInfo.InvariantCulture), limit, where);
                return;
            case Vector2 v:
                Number(v.X, limit, where);
                Number(v.Y, limit, where);
                return;
            case Vector3 v:
                Numbers(v, limit, where);
                return;
            case Vector4 v:
                Number(v.X, limit, where);
                Number(v.Y, limit, where);
                Number(v.Z, limit, where);
                Number(v.W, limit, where);
                return;
            case Quaternion q:
                // The field's limit is not applied to rotations; their parts get the general
                // number limit.
                Number(q.X, null, where);
                Number(q.Y, null, where);
                Number(q.Z, null, where);
                Number(q.W, null, where);
                return;
            case Color c:
                // A colour without a limit of its own is held to the channel range.
                var channel = limit ?? ContentLimits.Of(LimitKind.ColourChannel);
                Number(c.R, channel, where);
                Number(c.G, channel, where);
                Number(c.B, channel, where);
                Number(c.A, channel, where);
                return;
            case Asset asset:
                Visit(asset, where);
                return;
            case IList list:
                // Elements share the list's limit, and the index goes into the path, as in
                // name[2].
                for (var i = 0; i < list.Count; i++) VisitValue(list[i], limit, $"{where}[{i}]");
                return;
            default:
                // A struct is boxed anew on each read, so its reference says nothing about earlier
                // visits and it is walked every time.
                if (value.GetType().IsValueType || seen.Add(value)) VisitFields(value, where);
                return;
        }
    }

    private void Numbers(Vector3 v, ContentLimit? limit, string where)
    {
        Number(v.X, limit, where);
        Number(v.Y, limit, where);
        Number(v.Z, limit, where);
    }

    private void Number(double value, ContentLimit? limit, string where)
    {
        // Tested first, so NaN or infinity gives one problem and is never compared with a range.
        if (!double.IsFinite(value)) Problems.Add($"{where} is {value}");
        else if (!(limit ?? ContentLimits.AnyNumber).Allows(value)) Problems.Add($"{where} is {value}, outside {(limit ?? ContentLimits.AnyNumber).Describe()}");
    }
}
