/*
 * Converts one JSON value into an object of a field's declared type. ReadValue settles null and
 * nullable types first, then tests the type and hands over to a matching reader, or refuses the
 * type. Vectors, rotations and colours written as arrays go through ReadNumbers to ReadFloat and
 * ReadDouble, so range checks for fractional numbers sit in one place; whole numbers have theirs
 * in ReadInteger. The readers keep no state beyond two lookup tables, and report bad input by
 * throwing what scope.Fail creates.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Flingfolk.Engine.Core;

namespace Flingfolk.Engine.Content;

internal static partial class ContentReader
{
    /// <summary>
    /// Range and conversion for each whole-number type. Make must run only after the range check,
    /// since its cast throws on overflow. It boxes the exact type, which matters for lists:
    /// IList.Add on a List&lt;byte&gt; refuses a boxed int.
    /// </summary>
    private static readonly Dictionary<Type, (BigInteger Min, BigInteger Max, Func<BigInteger, object> Make)> Integers = new()
    {
        [typeof(sbyte)] = (sbyte.MinValue, sbyte.MaxValue, v => (sbyte)v),
        [typeof(byte)] = (byte.MinValue, byte.MaxValue, v => (byte)v),
        [typeof(short)] = (short.MinValue, short.MaxValue, v => (short)v),
        [typeof(ushort)] = (ushort.MinValue, ushort.MaxValue, v => (ushort)v),
        [typeof(int)] = (int.MinValue, int.MaxValue, v => (int)v),
        [typeof(uint)] = (uint.MinValue, uint.MaxValue, v => (uint)v),
        [typeof(long)] = (long.MinValue, long.MaxValue, v => (long)v),
        [typeof(ulong)] = (ulong.MinValue, ulong.MaxValue, v => (ulong)v),
    };

    /// <summary>
    /// C# keywords for error messages, where reflection would say Int32 or Single.
    /// </summary>
    private static readonly Dictionary<Type, string> Keywords = new()
    {
        [typeof(bool)] = "bool", [typeof(sbyte)] = "sbyte", [typeof(byte)] = "byte", [typeof(short)] = "short",
        [typeof(ushort)] = "ushort", [typeof(int)] = "int", [typeof(uint)] = "uint", [typeof(long)] = "long",
        [typeof(ulong)] = "ulong", [typeof(float)] = "float", [typeof(double)] = "double",
    };

    /// <summary>
    /// A field value of the field's declared type. <paramref name="store"/> puts a value where this one goes; it is kept
    /// for references, which can only be set once the whole template exists. <paramref name="limit"/> is the field's
    /// range, held by every number of the value.
    /// </summary>
    private static object? ReadValue(Scope scope, JsonElement json, Type type, string path, Action<object?> store, ContentLimit? limit = null, NullabilityInfo? nullability = null)
    {
        // This is null for any type that is not a Nullable<T>, so it serves both as a test and as
        // the type to unwrap.
        var nullable = Nullable.GetUnderlyingType(type);
        if (json.ValueKind == JsonValueKind.Null)
        {
            // Null is for the slots the code declares optional; anywhere else it would only fail later, in play.
            if ((type.IsValueType && nullable is null) || nullability?.ReadState == NullabilityState.NotNull)
                throw scope.Fail(path, Expected(What(type), json));
            // An int? reaches this, an int does not. A reference type gets here unless its
            // annotation says it is not null, so one without nullability information accepts null.
            return null;
        }
        // Reads int? as int: reflection stores a boxed int in an int? field as it is. Nullability
        // is not passed on because null has already been dealt with.
        if (nullable is not null) return ReadValue(scope, json, nullable, path, store, limit);

        if (type == typeof(bool)) return ReadBool(scope, json, path);
        if (Integers.ContainsKey(type)) return ReadInteger(scope, json, type, path, limit);
        if (type == typeof(float)) return ReadFloat(scope, json, path, limit);
        if (type == typeof(double)) return ReadDouble(scope, json, path, limit);
        if (type == typeof(string)) return ReadString(scope, json, path);
        if (type.IsEnum) return ReadEnum(scope, json, type, path);
        // The vector and quaternion types live in System.Numerics, which IsRecord rejects, so they
        // need their own tests before it.
        if (type == typeof(Vector2)) return ReadVector2(scope, json, path, limit);
        if (type == typeof(Vector3)) return ReadVector3(scope, json, path, limit);
        if (type == typeof(Vector4)) return ReadVector4(scope, json, path, limit);
        if (type == typeof(Quaternion)) return ReadQuaternion(scope, json, path, limit);
        if (type == typeof(Color)) return ReadColor(scope, json, path, limit);
        if (type == typeof(Node) || typeof(Component).IsAssignableFrom(type)) return ReadReference(scope, json, type, path, store);
        if (typeof(Asset).IsAssignableFrom(type)) return ReadAssetValue(scope, json, type, path);
        // The field's limit goes along and holds for each number in the array; the nullability
        // handed on is that of the element, so string?[] accepts null entries.
        if (type.IsArray) return ReadArray(scope, json, type, path, limit, nullability?.ElementType);
        // Only List<T> itself matches, not a class derived from it or an interface such as
        // IList<T>.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return ReadList(scope, json, type, path, limit, nullability?.GenericTypeArguments[0]);
        // Must stay behind the specific tests: a project enum is a value type and would pass
        // IsRecord too. The limit is not passed on, because SetField looks up one for each field
        // of the record.
        if (IsRecord(type)) return ReadRecord(scope, json, type, path);
        throw scope.Fail(path, $"content cannot set a field of type {NameOf(type)}");
    }

    private static bool ReadBool(Scope scope, JsonElement json, string path) => json.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw scope.Fail(path, Expected("true or false", json)),
    };

    private static string ReadString(Scope scope, JsonElement json, string path) =>
        json.ValueKind == JsonValueKind.String ? Text(scope, json, path) : throw scope.Fail(path, Expected("a string", json));

    /// <summary>A JSON string's text; an escape that makes no character (half of a surrogate pair) is refused.</summary>
    private static string Text(Scope scope, JsonElement json, string path)
    {
        try
        {
            // Callers have already made sure this is a JSON string, so the result is not null.
            return json.GetString()!;
        }
        catch (InvalidOperationException broken)
        {
            throw scope.Fail(path, $"{json.GetRawText()} is not a valid string: {broken.Message}", broken);
        }
    }

    private static object ReadInteger(Scope scope, JsonElement json, Type type, string path, ContentLimit? limit = null)
    {
        if (json.ValueKind != JsonValueKind.Number) throw scope.Fail(path, Expected("a whole number", json));
        var raw = json.GetRawText();
        // Decided by the spelling, not the value: 3.0 and 1e3 are refused although both are whole.
        if (raw.AsSpan().IndexOfAny('.', 'e', 'E') >= 0) throw scope.Fail(path, $"expected a whole number, found {raw}");
        // BigInteger holds any number of digits, so an oversized number still gets a clear range
        // message. For a byte, 300 parses here and fails the comparison with 255 below.
        var value = BigInteger.Parse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var (min, max, make) = Integers[type];
        if (value < min || value > max) throw scope.Fail(path, $"{raw} is out of range for {What(type)} ({min} to {max})");
        // The type's range comes first, then the field's. Without a field limit, the type's range
        // is the only bound.
        if (limit is not null && !limit.Allows((double)value)) throw OutOfLimit(scope, path, raw, limit);
        return make(value);
    }

    /// <summary>
    /// A finite number inside the field's range, or inside the range every number of content keeps to when the field
    /// declares none.
    /// </summary>
    private static double ReadDouble(Scope scope, JsonElement json, string path, ContentLimit? limit = null)
    {
        if (json.ValueKind != JsonValueKind.Number) throw scope.Fail(path, Expected("a number", json));
        // A number such as 1e999 can parse as infinity instead of failing, so success alone is not
        // enough.
        if (!json.TryGetDouble(out var value) || !double.IsFinite(value))
            throw scope.Fail(path, $"{json.GetRawText()} is not a finite number");
        // The field's own range first: it says more about what the number is for.
        if (limit is not null && !limit.Allows(value)) throw OutOfLimit(scope, path, json.GetRawText(), limit);
        // Also runs when the field has a limit of its own, so a field can narrow the general range
        // but not widen it.
        if (!ContentLimits.AnyNumber.Allows(value)) throw OutOfLimit(scope, path, json.GetRawText(), ContentLimits.AnyNumber);
        return value;
    }

    private static float ReadFloat(Scope scope, JsonElement json, string path, ContentLimit? limit = null)
    {
        // The limits are tested on the double, before rounding to float. A finite double can still
        // become infinity in this cast, as 1e39 would, hence the second check.
        var value = (float)ReadDouble(scope, json, path, limit);
        if (!float.IsFinite(value)) throw scope.Fail(path, $"{json.GetRawText()} is out of range for a float");
        return value;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw and the compiler
    /// sees the path end there. The number is quoted as the file spells it.
    /// </summary>
    private static ContentException OutOfLimit(Scope scope, string path, string raw, ContentLimit limit) =>
        scope.Fail(path, $"expected a number {limit.Describe()}, found {raw}");

    /// <summary>
    /// Accepts an exact member name or the number of a defined member. Both ways return a boxed
    /// value of the enum type itself.
    /// </summary>
    private static object ReadEnum(Scope scope, JsonElement json, Type type, string path)
    {
        var names = Enum.GetNames(type);
        switch (json.ValueKind)
        {
            case JsonValueKind.String:
            {
                var name = Text(scope, json, path);
                // Checked by hand: Enum.Parse would also take numbers in strings and lists of names.
                if (!names.Contains(name, StringComparer.Ordinal))
                    throw scope.Fail(path, $"'{name}' is not a {type.Name} (names are case-sensitive: {string.Join(", ", names)})");
                return Enum.Parse(type, name);
            }
            case JsonValueKind.Number:
            {
                // Reading with the underlying type checks its range first. For an enum based on
                // byte, 300 is refused here, where a bare conversion would wrap it to 44.
                var value = Enum.ToObject(type, ReadInteger(scope, json, Enum.GetUnderlyingType(type), path));
                // A combination of flags passes only if it has a name of its own: with just 1 and
                // 2 defined, 3 is refused.
                if (!Enum.IsDefined(type, value))
                {
                    var defined = string.Join(", ", names.Select(n => $"{n} = {Convert.ToInt64(Enum.Parse(type, n), CultureInfo.InvariantCulture)}"));
                    throw scope.Fail(path, $"{json.GetRawText()} is not a defined {type.Name} value ({defined})");
                }
                return value;
            }
            default:
                throw scope.Fail(path, Expected($"a {type.Name} name", json));
        }
    }

    private static Vector2 ReadVector2(Scope scope, JsonElement json, string path, ContentLimit? limit = null)
    {
        // Equal bounds demand exactly two entries, so the indexing below cannot run past the end.
        var n = ReadNumbers(scope, json, path, 2, 2, limit);
        return new Vector2(n[0], n[1]);
    }

    private static Vector3 ReadVector3(Scope scope, JsonElement json, string path, ContentLimit? limit = null)
    {
        var n = ReadNumbers(scope, json, path, 3, 3, limit);
        return new Vector3(n[0], n[1], n[2]);
    }

    private static Vector4 ReadVector4(Scope scope, JsonElement json, string path, ContentLimit? limit = null)
    {
        var n = ReadNumbers(scope, json, path, 4, 4, limit);
        return new Vector4(n[0], n[1], n[2], n[3]);
    }

    /// <summary>Three numbers are Euler degrees, as for a node's rotation; four are x, y, z, w.</summary>
    private static Quaternion ReadQuaternion(Scope scope, JsonElement json, string path, ContentLimit? limit = null)
    {
        // Settled before the numbers are read, because the default limit depends on it. The kind
        // is tested first since GetArrayLength throws on other values; those are then reported by
        // ReadNumbers.
        var euler = json.ValueKind == JsonValueKind.Array && json.GetArrayLength() == 3;
        // A limit on the field wins for both forms. Otherwise three numbers keep to the degree
        // range, and four have only the general range from ReadDouble.
        var n = ReadNumbers(scope, json, path, 3, 4, limit ?? (euler ? ContentLimits.Of(LimitKind.Degrees) : null));
        if (n.Length == 3) return MathUtil.FromEulerDegrees(new Vector3(n[0], n[1], n[2]));
        var q = new Quaternion(n[0], n[1], n[2], n[3]);
        // Normalizing divides by the length, which must not be close to zero; the bound on the
        // square means a length under 0.000001. Other lengths are fine: [0, 0, 0, 2] becomes (0,
        // 0, 0, 1).
        if (q.LengthSquared() < 1e-12f) throw scope.Fail(path, "a rotation of four numbers cannot be all zero");
        return Quaternion.Normalize(q);
    }

    /// <summary>Three or four numbers (alpha 1 when left out), or "#RRGGBB" / "#RRGGBBAA".</summary>
    private static Color ReadColor(Scope scope, JsonElement json, string path, ContentLimit? limit = null)
    {
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = Text(scope, json, path);
            // Text that is empty or lacks the '#' yields no digits, so the length test below
            // refuses it too.
            var digits = text.Length > 0 && text[0] == '#' ? text[1..] : "";
            // Each character is checked because the HexNumber style also allows spaces around the
            // digits. After this, the parsing in Channel cannot fail.
            if (digits.Length is not (6 or 8) || !digits.All(char.IsAsciiHexDigit))
                throw scope.Fail(path, $"'{text}' is not a colour: write \"#RRGGBB\", \"#RRGGBBAA\" or an array of 3 or 4 numbers");
            // Channel i takes the two digits at i * 2 and scales them to 0 to 1. In "#FF8000",
            // channel 1 is "80", which is 128 / 255, about 0.502.
            float Channel(int i) => int.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
            return new Color(Channel(0), Channel(1), Channel(2), digits.Length == 8 ? Channel(3) : 1f);
        }
        var n = ReadNumbers(scope, json, path, 3, 4, limit ?? ContentLimits.Of(LimitKind.ColourChannel));
        return new Color(n[0], n[1], n[2], n.Length == 4 ? n[3] : 1f);
    }

    /// <summary>
    /// Reads an array of fewest to most numbers. The result is as long as the JSON array, which is
    /// how callers with two forms tell them apart.
    /// </summary>
    private static float[] ReadNumbers(Scope scope, JsonElement json, string path, int fewest, int most, ContentLimit? limit)
    {
        var count = fewest == most ? $"{fewest}" : $"{fewest} or {most}";
        if (json.ValueKind != JsonValueKind.Array) throw scope.Fail(path, Expected($"an array of {count} numbers", json));
        var length = json.GetArrayLength();
        if (length < fewest || length > most) throw scope.Fail(path, $"expected an array of {count} numbers, found {length}");
        var numbers = new float[length];
        var index = 0;
        foreach (var item in json.EnumerateArray())
        {
            // Each number gets its own path, so a bad second entry is reported at [1] rather than
            // at the whole array.
            numbers[index] = ReadFloat(scope, item, Index(path, index), limit);
            index++;
        }
        return numbers;
    }

    /// <summary>A type as it is written in code: "Dictionary&lt;string, int&gt;", "int[,]".</summary>
    private static string NameOf(Type type)
    {
        if (Keywords.TryGetValue(type, out var keyword)) return keyword;
        if (type == typeof(string)) return "string";
        // The rank gives one comma fewer than dimensions: int[] has none, int[,] has one.
        if (type.IsArray) return $"{NameOf(type.GetElementType()!)}[{new string(',', type.GetArrayRank() - 1)}]";
        if (!type.IsGenericType) return type.Name;
        // Reflection names a generic type "Dictionary`2"; the part from the backtick on is cut off
        // before the arguments are added.
        var name = type.Name[..type.Name.IndexOf('`', StringComparison.Ordinal)];
        return $"{name}<{string.Join(", ", type.GetGenericArguments().Select(NameOf))}>";
    }

    /// <summary>A type in words for messages: "an int", "a Vector3".</summary>
    private static string What(Type type)
    {
        // Arrays and lists share one wording, because both are written as JSON arrays.
        if (type.IsArray) return $"a list of {type.GetElementType()!.Name}";
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return $"a list of {type.GetGenericArguments()[0].Name}";
        var name = Keywords.TryGetValue(type, out var keyword) ? keyword : type.Name;
        return name.Length > 0 && "AEIOUaeiou".Contains(name[0]) ? $"an {name}" : $"a {name}";
    }
}
