/*
 * Reads and writes two- and four-component vectors as JSON objects with lowercase keys, through
 * converters for System.Text.Json. Each converter passes its key list to ReadFloats, which returns
 * the numbers in that list's order, and then builds its own type from them. Writing goes through
 * WriteFloats, except for the integer vector, which writes its two numbers itself. Reading is more
 * lenient than writing: key case, key order, unknown keys and missing keys are all tolerated.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Jigsaw.Platform
{
    /// <summary>An integer 2D vector, stored as {"x": .., "y": ..}.</summary>
    public readonly record struct Vector2Int(int x, int y)
    {
        public static readonly Vector2Int zero = new(0, 0);
    }
}

namespace Jigsaw.Platform.Data
{
    /// <summary>
    /// The shapes stored boards use for vectors and rotations: lowercase keys only. The default
    /// serializer would write "X" and "IsIdentity", which no stored record may hold.
    /// </summary>
    static class VectorJson
    {
        /// <summary>
        /// The converters hold no state, so these shared instances can serve several serializer
        /// options at once.
        /// </summary>
        public static readonly JsonConverter[] Converters = { new Vec2(), new Vec2Int(), new Quat() };

        /// <summary>
        /// Expects the reader on the opening brace and leaves it on the closing one, as
        /// System.Text.Json requires of a converter. Missing keys stay 0 and a repeated key takes
        /// its last value: {"y": 2} read with x and y gives [0, 2].
        /// </summary>
        static float[] ReadFloats(ref Utf8JsonReader reader, string[] keys)
        {
            if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException("expected an object with " + string.Join(", ", keys));
            var values = new float[keys.Length];
            while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
            {
                if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException("expected a key");
                string name = reader.GetString()!;
                // Moves from the key to its value, which both branches below rely on.
                reader.Read();
                int i = Array.FindIndex(keys, k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase));
                // Skip passes over a whole nested object or array. On a plain value it does not
                // move, and the loop's own Read goes on to the next key.
                if (i < 0) { reader.Skip(); continue; }
                // Only a bare number is accepted; null or a quoted "1" raises JsonException.
                values[i] = reader.TokenType == JsonTokenType.Number ? reader.GetSingle() : throw new JsonException($"'{name}' is not a number");
            }
            return values;
        }

        /// <summary>
        /// Keys and values are paired by index, so callers must pass the components in the order of
        /// the key list.
        /// </summary>
        static void WriteFloats(Utf8JsonWriter writer, string[] keys, params float[] values)
        {
            writer.WriteStartObject();
            for (int i = 0; i < keys.Length; i++) writer.WriteNumber(keys[i], values[i]);
            writer.WriteEndObject();
        }

        static readonly string[] XY = { "x", "y" };
        static readonly string[] XYZW = { "x", "y", "z", "w" };

        sealed class Vec2 : JsonConverter<Vector2>
        {
            public override Vector2 Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
            {
                var v = ReadFloats(ref reader, XY);
                return new Vector2(v[0], v[1]);
            }
            public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions o) => WriteFloats(writer, XY, value.X, value.Y);
        }

        sealed class Vec2Int : JsonConverter<Vector2Int>
        {
            public override Vector2Int Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
            {
                var v = ReadFloats(ref reader, XY);
                // Stored fractions are rounded, not cut: 1.6 gives 2. Halves go to the even
                // neighbour, so 2.5 gives 2 and 3.5 gives 4.
                return new Vector2Int((int)MathF.Round(v[0]), (int)MathF.Round(v[1]));
            }
            public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions o)
            {
                // Written as integers instead of through WriteFloats, so the coordinates do not
                // pass through float on the way out.
                writer.WriteStartObject();
                writer.WriteNumber("x", value.x);
                writer.WriteNumber("y", value.y);
                writer.WriteEndObject();
            }
        }

        sealed class Quat : JsonConverter<Quaternion>
        {
            public override Quaternion Read(ref Utf8JsonReader reader, Type t, JsonSerializerOptions o)
            {
                var v = ReadFloats(ref reader, XYZW);
                // A missing w reads as 0 like the other components, so an empty object gives (0,
                // 0, 0, 0) and not the identity rotation.
                return new Quaternion(v[0], v[1], v[2], v[3]);
            }
            public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions o) =>
                WriteFloats(writer, XYZW, value.X, value.Y, value.Z, value.W);
        }
    }
}
