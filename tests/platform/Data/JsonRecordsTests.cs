/*
 * Exercises JsonRecords by turning small record classes into JSON text and back, then comparing
 * the exact text or the values that return. The tests share no state: each builds its records,
 * serializes them, and feeds that text or a hand-written string to the Try methods. A failed read
 * shows up as a false result with a null record and an error text, not as an exception. The second
 * class does the same for vector and rotation fields.
 */
using Jigsaw.Platform.Data;

namespace Jigsaw.Platform.Tests.Data;

public class JsonRecordsTests
{
    sealed class PackRecord
    {
        public int _id;
        public string _localizeName = "";
        /// <summary>
        /// Private, and starts at 7 instead of zero, so a test can tell a kept initializer (7) from
        /// a stored zero.
        /// </summary>
        uint _group = 7;
        public List<int> order = new();
        /// <summary>
        /// The first test sets this to 1 and gets 5 back, which shows the value was not written and
        /// the initializer ran on reading.
        /// </summary>
        [NonSerialized] public int cache = 5;
        public int Ignored { get; set; } = 3;
        public uint Group { get => _group; set => _group = value; }
    }

    sealed class Store
    {
        public List<PackRecord> _listStore = new();
        public int version = 2;
    }

    [Fact]
    public void Fields_public_and_private_are_the_keys_and_properties_are_not()
    {
        var r = new PackRecord { _id = 12, _localizeName = "cats", order = { 3, 1 }, Group = 9, cache = 1, Ignored = 8 };
        string json = JsonRecords.Serialize(r);
        // Compares the whole text, so key order is pinned too: fields come out in declaration
        // order with no blanks.
        Assert.Equal("""{"_id":12,"_localizeName":"cats","_group":9,"order":[3,1]}""", json);

        Assert.True(JsonRecords.TryDeserialize<PackRecord>(json, out var back, out _));
        Assert.Equal(12, back!._id);
        Assert.Equal(9u, back.Group);
        Assert.Equal(new[] { 3, 1 }, back.order);
        Assert.Equal(5, back.cache);
    }

    [Fact]
    public void Missing_keys_keep_initial_values_and_unknown_keys_are_ignored()
    {
        Assert.True(JsonRecords.TryDeserialize<PackRecord>("""{"_id":4,"extra":{"x":[1,2]},"other":"y"}""", out var r, out var error), error);
        Assert.Equal(4, r!._id);
        Assert.Equal("", r._localizeName);
        Assert.Equal(7u, r.Group);
        Assert.Empty(r.order);
    }

    [Fact]
    public void Nested_lists_round_trip_under_their_wrapper_key()
    {
        // The second record's zero differs from the field's starting 7, so it survives only if
        // zeros are written as well as read.
        var store = new Store { _listStore = { new PackRecord { _id = 1 }, new PackRecord { _id = 2, Group = 0 } } };
        Assert.True(JsonRecords.TryDeserialize<Store>(JsonRecords.Serialize(store), out var back, out _));
        Assert.Equal(new[] { 1, 2 }, back!._listStore.Select(p => p._id));
        Assert.Equal(0u, back._listStore[1].Group);

        string listJson = JsonRecords.SerializeList(new[] { 5u, 6u }, "id");
        Assert.Equal("""{"id":[5,6]}""", listJson);
        Assert.True(JsonRecords.TryDeserializeList<uint>(listJson, "id", out var ids, out _));
        Assert.Equal(new[] { 5u, 6u }, ids);
        // A missing list key counts as success with an empty list, not as an error.
        Assert.True(JsonRecords.TryDeserializeList<uint>("{}", "id", out var none, out _));
        Assert.Empty(none);
    }

    /// <summary>
    /// Covers empty text, a cut-off object, a wrong value type, a root that is an array, and a bare
    /// null, which is valid JSON but no record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"_id\":")]
    [InlineData("{\"_id\":\"twelve\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void Malformed_text_fails_clearly(string json)
    {
        Assert.False(JsonRecords.TryDeserialize<PackRecord>(json, out var r, out var error));
        Assert.Null(r);
        Assert.NotEmpty(error);
    }
}

public class VectorJsonTests
{
    sealed class Piece
    {
        public System.Numerics.Vector2 _position;
        public Vector2Int _pos;
        public System.Numerics.Quaternion _rotation;
    }

    [Fact]
    public void Vectors_and_rotations_are_stored_with_lowercase_keys_only_and_read_back()
    {
        var q = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, 0.5f);
        var json = JsonRecords.Serialize(new Piece { _position = new(1.5f, -2), _pos = new(3, -4), _rotation = q });

        // The match stops at z because its value, sin(0.25), is a long fraction; the equality
        // check on the rotation below covers z and w.
        Assert.StartsWith("{\"_position\":{\"x\":1.5,\"y\":-2},\"_pos\":{\"x\":3,\"y\":-4},\"_rotation\":{\"x\":0,\"y\":0,\"z\":", json);
        var rotation = System.Text.Json.Nodes.JsonNode.Parse(json)!["_rotation"]!.AsObject();
        // Exactly these four keys may appear, which rules out uppercase twins and computed members
        // such as IsIdentity.
        Assert.Equal(new[] { "x", "y", "z", "w" }, rotation.Select(p => p.Key));
        Assert.True(JsonRecords.TryDeserialize<Piece>(json, out var back, out var error), error);
        Assert.Equal(new System.Numerics.Vector2(1.5f, -2), back!._position);
        Assert.Equal(new Vector2Int(3, -4), back._pos);
        Assert.Equal(q, back._rotation);
    }

    [Theory]
    [InlineData("{\"_position\":{\"x\":\"a\",\"y\":1}}")]
    [InlineData("{\"_position\":[1,2]}")]
    public void A_vector_of_the_wrong_shape_is_a_bad_record(string json) =>
        Assert.False(JsonRecords.TryDeserialize<Piece>(json, out _, out _));
}
