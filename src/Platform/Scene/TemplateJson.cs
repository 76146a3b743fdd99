/*
 * Builds the one set of serializer options with which templates turn JSON values into component
 * fields and transforms. Converters for vectors, rotations and colour arrays pass through
 * ReadNumbers, which checks the element count and sends each number to Finite; plain floats reach
 * Finite through their own converter. Bad shapes and out-of-range numbers raise JsonException,
 * which Template rethrows as TemplateException with the source and object path. Writing follows
 * the same forms, though rotations come out as Euler degrees and colours as hex text, whichever
 * form was read.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quenby.Platform.Scene;

/// <summary>
/// JSON forms of the engine's value types in templates: vectors as number arrays, rotations as
/// Euler degrees [x, y, z] (or a quaternion [x, y, z, w]), colours as "#RRGGBB[AA]" or [r, g, b, a].
/// </summary>
public static class TemplateJson
{
    public static readonly JsonSerializerOptions Options = CreateOptions();

    private static JsonSerializerOptions CreateOptions()
    {
        // IncludeFields is needed because the serializer otherwise considers only properties. Keys
        // inside nested objects must match case exactly, unlike a component's own field names, for
        // which Template falls back to a lookup ignoring case.
        var o = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = false,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            WriteIndented = false,
        };
        o.Converters.Add(new FiniteSingleConverter());
        o.Converters.Add(new Vector2Converter());
        o.Converters.Add(new Vector3Converter());
        o.Converters.Add(new Vector4Converter());
        o.Converters.Add(new QuaternionConverter());
        o.Converters.Add(new RgbaConverter());
        o.Converters.Add(new JsonStringEnumConverter());
        // Fills in the default reflection-based resolver, then freezes the options, so the shared
        // instance cannot be altered later; converters must be added before this.
        o.MakeReadOnly(populateMissingResolver: true);
        return o;
    }

    /// <summary>
    /// Expects the reader on the opening bracket and leaves it on the closing one, as a converter
    /// must. Max may not exceed 4, the buffer's size.
    /// </summary>
    private static float[] ReadNumbers(ref Utf8JsonReader reader, int min, int max, string what)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"{what} must be an array of {min} to {max} numbers.");
        Span<float> buffer = stackalloc float[4];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the store, so with max 3 a fourth element throws instead
            // of being written.
            if (n >= max || reader.TokenType != JsonTokenType.Number) throw new JsonException($"{what} must be an array of {min} to {max} numbers.");
            buffer[n++] = Finite(ref reader, what);
        }
        // Catches short arrays: [1, 2] for a 3D vector ends with n = 2, below min 3.
        if (n < min) throw new JsonException($"{what} must be an array of {min} to {max} numbers.");
        return buffer[..n].ToArray();
    }

    // A number written beyond the range of a float reads as infinity; content never means that.
    private static float Finite(ref Utf8JsonReader reader, string what)
    {
        float value = reader.GetSingle();
        // ValueSpan is the number's raw text, so the message shows 1e39 as written and not as
        // infinity.
        if (!float.IsFinite(value))
            throw new JsonException($"{what} holds {System.Text.Encoding.UTF8.GetString(reader.ValueSpan)}, which is beyond the range of a single-precision number.");
        return value;
    }

    private sealed class FiniteSingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // GetSingle throws InvalidOperationException on a token that is not a number; testing
            // first keeps the failure a JsonException.
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException("A number is expected.");
            return Finite(ref reader, "A number");
        }

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
    }

    private static void WriteNumbers(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        writer.WriteStartArray();
        foreach (var v in values) writer.WriteNumberValue(v);
        writer.WriteEndArray();
    }

    private sealed class Vector2Converter : JsonConverter<Vector2>
    {
        public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 2, 2, "A 2D vector");
            return new Vector2(v[0], v[1]);
        }
        public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) => WriteNumbers(writer, [value.X, value.Y]);
    }

    private sealed class Vector3Converter : JsonConverter<Vector3>
    {
        public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3, 3, "A 3D vector");
            return new Vector3(v[0], v[1], v[2]);
        }
        public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) => WriteNumbers(writer, [value.X, value.Y, value.Z]);
    }

    private sealed class Vector4Converter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 4, 4, "A 4D vector");
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options) => WriteNumbers(writer, [value.X, value.Y, value.Z, value.W]);
    }

    private sealed class QuaternionConverter : JsonConverter<Quaternion>
    {
        public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var v = ReadNumbers(ref reader, 3, 4, "A rotation");
            // The length picks the form: [0, 90, 0] is Euler degrees, while four numbers are a
            // quaternion scaled to unit length, so [0, 0, 0, 2] becomes [0, 0, 0, 1].
            return v.Length == 3 ? EulerMath.FromEuler(v[0], v[1], v[2]) : Quaternion.Normalize(new Quaternion(v[0], v[1], v[2], v[3]));
        }
        public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options)
        {
            var e = EulerMath.ToEuler(value);
            WriteNumbers(writer, [e.X, e.Y, e.Z]);
        }
    }

    private sealed class RgbaConverter : JsonConverter<Rgba>
    {
        public override Rgba Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                // ParseHex reports bad text with FormatException, turned here into the exception
                // type the other converters use.
                try { return Rgba.ParseHex(reader.GetString()!); }
                catch (FormatException e) { throw new JsonException(e.Message); }
            }
            var v = ReadNumbers(ref reader, 3, 4, "A colour");
            // Alpha defaults to 1 when omitted, so [1, 0, 0] equals [1, 0, 0, 1].
            return new Rgba(v[0], v[1], v[2], v.Length == 4 ? v[3] : 1f);
        }
        /// <summary>
        /// X2 pads each channel to two digits, 10 giving 0A, so channels keep their positions;
        /// alpha is written even when full.
        /// </summary>
        public override void Write(Utf8JsonWriter writer, Rgba value, JsonSerializerOptions options) =>
            writer.WriteStringValue($"#{value.R8:X2}{value.G8:X2}{value.B8:X2}{value.A8:X2}");
    }
}
