/*
 * Turns one JSON element into a boxed value of a requested type, independent of the machine's
 * culture. Primitive, EnumValue and Vector each serve one group of types that
 * AuthoredFields.KindOf tells apart, and the caller must pick the one that fits. They report a
 * misfit by throwing ValueProblemException, whose text tells the problem but not the file or
 * field; TryFloat and TryInt return false instead. No state is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Vantor.Corvale.Platform.Scene;

namespace Vantor.Corvale.Platform.Serialization;

/// <summary>Decodes the plain values of scene files: numbers, texts, enums by name, vectors and colours.</summary>
internal static class ScalarReader
{
    /// <summary>
    /// Raw text keeps the quotes, so the text "5" and the number 5 look different in a message.
    /// </summary>
    public static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => "the text " + e.GetRawText(),
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString().ToLowerInvariant(),
    };

    /// <summary>
    /// JSON numbers cannot express non-finite values, so these come as the exact texts "NaN",
    /// "Infinity" and "-Infinity". Anything else gives false with value 0, so check the result
    /// before using the value.
    /// </summary>
    public static bool TryFloat(JsonElement e, out double value)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            value = e.GetDouble();
            return true;
        }

        value = e.ValueKind == JsonValueKind.String ? e.GetString() switch
        {
            "NaN" => double.NaN,
            "Infinity" => double.PositiveInfinity,
            "-Infinity" => double.NegativeInfinity,
            _ => 0,
        } : 0;
        return e.ValueKind == JsonValueKind.String && e.GetString() is "NaN" or "Infinity" or "-Infinity";
    }

    /// <summary>A JSON number that is a whole 32-bit value; false for a value of any other kind.</summary>
    public static bool TryInt(JsonElement e, out int value)
    {
        // TryGetInt32 throws on an element that is not a number, so the kind is tested first, and
        // value needs this 0 for when the call is skipped.
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    public static object Primitive(JsonElement e, Type type)
    {
        if (type == typeof(bool))
        {
            return e.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", e),
            };
        }

        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? e.GetString()! : throw Expected("a text", e);
        }

        if (type == typeof(char))
        {
            // One character means one UTF-16 unit: an emoji stored as a surrogate pair has length
            // 2 and is refused.
            return e.ValueKind == JsonValueKind.String && e.GetString() is { Length: 1 } s ? s[0] : throw Expected("a text of one character", e);
        }

        if (type == typeof(float) || type == typeof(double))
        {
            if (!TryFloat(e, out var d))
            {
                throw Expected("a number", e);
            }

            if (type == typeof(double))
            {
                return d;
            }

            // Narrowing can overflow: 1e39 is finite as a double but infinite as a float and is
            // refused, while the text "Infinity" was infinite before the cast and passes.
            var f = (float)d;
            return float.IsInfinity(f) && double.IsFinite(d) ? throw new ValueProblemException(e.GetRawText() + " is out of range for a float") : f;
        }

        if (type == typeof(decimal))
        {
            return e.ValueKind == JsonValueKind.Number && e.TryGetDecimal(out var m) ? m : throw Expected("a number", e);
        }

        // Integers: JSON numbers, or texts for 64-bit values beyond what a double holds exactly.
        var text = e.ValueKind switch
        {
            JsonValueKind.Number => e.GetRawText(),
            JsonValueKind.String => e.GetString()!,
            _ => throw Expected("an integer", e),
        };
        try
        {
            // Values from 9223372036854775808 up fit a ulong but overflow the long used for the
            // other integer types.
            if (type == typeof(ulong))
            {
                return ulong.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            }

            var l = long.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
            // ChangeType checks the range of the narrower type: 300 for a byte overflows and is
            // reported as "300 is not a valid Byte".
            return Convert.ChangeType(l, type, CultureInfo.InvariantCulture);
        }
        catch (Exception x) when (x is FormatException or OverflowException)
        {
            throw new ValueProblemException(text + " is not a valid " + type.Name, x);
        }
    }

    public static object EnumValue(JsonElement e, Type type)
    {
        object value;
        // Enum.TryParse also accepts numbers written as text, so a text starting with a digit,
        // such as "3", is turned down. It fails on an empty text, which keeps the [0] after it in
        // range.
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse(type, e.GetString(), ignoreCase: false, out var parsed) && !char.IsDigit(e.GetString()![0]))
        {
            value = parsed!;
        }
        else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            value = Enum.ToObject(type, n);
        }
        else
        {
            throw new ValueProblemException(Describe(e) + " is not a name of " + type.Name);
        }

        // A combination of flags, such as 1 and 2 giving 3, need not have a name of its own, so
        // IsDefined is asked only for enums without the Flags attribute.
        var flags = type.IsDefined(typeof(FlagsAttribute));
        return flags || Enum.IsDefined(type, value) ? value : throw new ValueProblemException(Describe(e) + " is not a value of " + type.Name);
    }

    public static object Vector(JsonElement e, Type type)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw Expected("an array of numbers", e);
        }

        var count = e.GetArrayLength();
        if (type == typeof(Color32))
        {
            if (count is not (3 or 4))
            {
                throw new ValueProblemException("a colour needs 3 or 4 bytes");
            }

            // With three entries the fourth byte stays 255. The count check above keeps k within
            // the span.
            Span<byte> b = [0, 0, 0, 255];
            var k = 0;
            foreach (var item in e.EnumerateArray())
            {
                b[k++] = item.ValueKind == JsonValueKind.Number && item.TryGetByte(out var x) ? x : throw Expected("bytes 0 to 255", item);
            }

            return new Color32(b[0], b[1], b[2], b[3]);
        }

        var want = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        var ok = type == typeof(Color) ? count is 3 or 4 : count == want;
        if (!ok)
        {
            throw new ValueProblemException(
                "expects " + want.ToString(CultureInfo.InvariantCulture) + " numbers, found " + count.ToString(CultureInfo.InvariantCulture));
        }

        // The preset 1 survives only for a Color of three numbers; the other types must have
        // supplied exactly as many numbers as they need.
        Span<float> v = [0, 0, 0, 1];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            v[i++] = TryFloat(item, out var d) ? (float)d : throw Expected("numbers", item);
        }

        if (type == typeof(Vector2))
        {
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Color))
        {
            return new Color(v[0], v[1], v[2], v[3]);
        }

        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // The limit applies to the squared length, so a length below about 0.000001 counts as
        // zero. The quaternion is returned as read; Transform.LocalRotation normalises on
        // assignment.
        var length = q.LengthSquared();
        return !float.IsFinite(length) || length < 1e-12f ? throw new ValueProblemException("a rotation must be finite and not all zeros") : q;
    }

    private static ValueProblemException Expected(string what, JsonElement found) => new("expects " + what + ", found " + Describe(found));
}
