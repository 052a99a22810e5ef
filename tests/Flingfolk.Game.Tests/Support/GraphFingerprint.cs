/*
 * Builds one text from an object graph so that a test can compare its state at two moments. Of
 * writes the roots, then takes queued objects one by one and writes their array items or fields
 * through Value. Value writes simple values and structs in place, but gives other objects a number
 * and queues them on first sight. The text, the number table and the queue are shared by the whole
 * run.
 */
using System.Globalization;
using System.Reflection;
using System.Text;

namespace Flingfolk.Game.Tests.Support;

/// <summary>
/// Every field of everything reachable from some objects, written out in a fixed order: two fingerprints differ
/// exactly when something in the graph was changed in between (a value, a list, which object a field holds).
/// </summary>
internal static class GraphFingerprint
{
    private const BindingFlags Fields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static string Of(IEnumerable<object> roots)
    {
        var text = new StringBuilder();
        var ids = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var pending = new Queue<object>();
        foreach (var root in roots) Value(root, text, ids, pending);
        // Breadth first rather than recursion: node trees and linked records nest deeper than a stack likes.
        while (pending.TryDequeue(out var next))
        {
            text.Append('\n').Append('#').Append(ids[next]).Append(' ').Append(next.GetType().FullName).Append(" {");
            if (next is Array array)
            {
                foreach (var item in array) Value(item, text, ids, pending);
            }
            else
            {
                FieldsOf(next, text, ids, pending);
            }
            text.Append('}');
        }
        return text.ToString();
    }

    private static void FieldsOf(object owner, StringBuilder text, Dictionary<object, int> ids, Queue<object> pending)
    {
        // Climbs the base types because reflection on a derived type doesn't return the private
        // fields of its bases; DeclaredOnly keeps inherited fields from being written twice.
        for (var type = owner.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields))
            {
                text.Append(' ').Append(field.Name).Append('=');
                Value(field.GetValue(owner), text, ids, pending);
            }
        }
    }

    private static void Value(object? value, StringBuilder text, Dictionary<object, int> ids, Queue<object> pending)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            // Reflection objects, Type included, are written by name, so the walk doesn't go on
            // into the runtime's own data.
            case MemberInfo member:
                text.Append(member.DeclaringType?.Name).Append('.').Append(member.Name);
                return;
            case Delegate action:
                text.Append("delegate ").Append(action.Method.Name).Append(" on ");
                Value(action.Target, text, ids, pending);
                return;
            case IFormattable when value.GetType().IsPrimitive || value.GetType().IsEnum || value is decimal:
                text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
        }
        var type = value.GetType();
        // Catches bool, which is primitive but not IFormattable. Expanded as a struct it would
        // recurse without end, since its only instance field is itself a bool.
        if (type.IsPrimitive)
        {
            text.Append(value);
        }
        else if (type.IsValueType)
        {
            text.Append('(');
            // A struct is written in place: GetValue boxes it, so the box has no lasting identity
            // to number.
            FieldsOf(value, text, ids, pending);
            text.Append(')');
        }
        else
        {
            // The number stands for identity. Two fields holding the same object both write, say,
            // #3, while the object is queued once, which also ends cycles.
            if (!ids.TryGetValue(value, out var id))
            {
                ids[value] = id = ids.Count;
                pending.Enqueue(value);
            }
            text.Append('#').Append(id);
        }
    }
}
