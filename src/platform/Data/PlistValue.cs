/*
 * Models a property list as a tree of typed values and offers checked reads over it.
 * PlistValue.From turns plain .NET objects into such a tree, recursing through dictionaries and
 * lists, while the As methods go the other way and throw PlistFormatException when a node has
 * another kind. PlistDict builds on them: its Get methods look up a key, run the matching As
 * method and put the key's name into the error text. String, number, boolean and date nodes are
 * fixed once built, but PlistArray and PlistDict can grow, and nothing here locks them for use by
 * several threads.
 */
using System.Globalization;

namespace Jigsaw.Platform.Data;

/// <summary>Malformed property list, or a value that is missing or of another type than asked for.</summary>
public sealed class PlistFormatException : Exception
{
    public PlistFormatException(string message, Exception? inner = null) : base(message, inner) { }
}

public enum PlistKind { Dict, Array, String, Integer, Real, Boolean, Date, Data }

/// <summary>One value of an XML property list.</summary>
public abstract class PlistValue
{
    public abstract PlistKind Kind { get; }

    public PlistDict AsDict() => this as PlistDict ?? throw Wrong(PlistKind.Dict);
    public PlistArray AsArray() => this as PlistArray ?? throw Wrong(PlistKind.Array);
    public string AsString() => (this as PlistString)?.Value ?? throw Wrong(PlistKind.String);
    /// <summary>
    /// Accepts an integer node and nothing else: a real such as 3.0 is refused rather than cut
    /// down, though AsReal does take integers.
    /// </summary>
    public long AsInteger() => this is PlistInteger i ? i.Value : throw Wrong(PlistKind.Integer);
    public bool AsBoolean() => this is PlistBoolean b ? b.Value : throw Wrong(PlistKind.Boolean);
    public DateTime AsDate() => this is PlistDate d ? d.Value : throw Wrong(PlistKind.Date);
    public byte[] AsData() => (this as PlistData)?.Value ?? throw Wrong(PlistKind.Data);

    /// <summary>A real, or an integer read as a real.</summary>
    public double AsReal() => this switch
    {
        PlistReal r => r.Value,
        PlistInteger i => i.Value,
        _ => throw Wrong(PlistKind.Real),
    };

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw" inside an
    /// expression. AsString on an integer node gives "expected string, found integer".
    /// </summary>
    PlistFormatException Wrong(PlistKind wanted) => new($"expected {Name(wanted)}, found {Name(Kind)}");

    /// <summary>
    /// Lowercases the enum member's own name, so renaming a PlistKind member also changes the error
    /// texts.
    /// </summary>
    internal static string Name(PlistKind k) => k.ToString().ToLowerInvariant();

    /// <summary>Builds a value from plain .NET values (dictionaries, lists, strings, numbers, bools, dates, bytes).</summary>
    public static PlistValue From(object value) => value switch
    {
        PlistValue p => p,
        string s => new PlistString(s),
        bool b => new PlistBoolean(b),
        int or long or short or byte or uint => new PlistInteger(Convert.ToInt64(value, CultureInfo.InvariantCulture)),
        float or double => new PlistReal(Convert.ToDouble(value, CultureInfo.InvariantCulture)),
        DateTime d => new PlistDate(d),
        byte[] bytes => new PlistData(bytes),
        System.Collections.IDictionary dict => FromDict(dict),
        System.Collections.IEnumerable list => new PlistArray(list.Cast<object>().Select(From)),
        _ => throw new ArgumentException($"no property-list form for {value.GetType().Name}"),
    };

    /// <summary>
    /// From tests for a dictionary before the general IEnumerable case, because a dictionary is
    /// enumerable too and would otherwise become an array of entries.
    /// </summary>
    static PlistDict FromDict(System.Collections.IDictionary dict)
    {
        var d = new PlistDict();
        // Keys take the order in which the source dictionary enumerates them, and non-string keys
        // become their text. If two keys give the same text, the later value wins in the earlier
        // one's place. A null value is refused with its key named.
        foreach (System.Collections.DictionaryEntry e in dict)
            d[e.Key.ToString() ?? ""] = From(e.Value ?? throw new ArgumentException($"null value under '{e.Key}'"));
        return d;
    }
}

public sealed class PlistString(string value) : PlistValue
{
    public string Value { get; } = value;
    public override PlistKind Kind => PlistKind.String;
    public override string ToString() => Value;
}

public sealed class PlistInteger(long value) : PlistValue
{
    public long Value { get; } = value;
    public override PlistKind Kind => PlistKind.Integer;
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
}

public sealed class PlistReal(double value) : PlistValue
{
    public double Value { get; } = value;
    public override PlistKind Kind => PlistKind.Real;
    /// <summary>
    /// "R" writes a text that parses back to the same double, and the invariant culture keeps the
    /// decimal point a dot.
    /// </summary>
    public override string ToString() => Value.ToString("R", CultureInfo.InvariantCulture);
}

public sealed class PlistBoolean(bool value) : PlistValue
{
    public bool Value { get; } = value;
    public override PlistKind Kind => PlistKind.Boolean;
    public override string ToString() => Value ? "true" : "false";
}

/// <summary>A date, always in UTC.</summary>
public sealed class PlistDate(DateTime value) : PlistValue
{
    /// <summary>
    /// A time without a kind is taken as UTC already and only relabelled, so 12:00 stays 12:00. A
    /// local time is shifted: 12:00 at UTC+2 becomes 10:00.
    /// </summary>
    public DateTime Value { get; } = value.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(value, DateTimeKind.Utc) : value.ToUniversalTime();
    public override PlistKind Kind => PlistKind.Date;
    /// <summary>
    /// Whole seconds only: fractions kept in Value do not appear in the text. The final Z is true
    /// because Value is UTC.
    /// </summary>
    public override string ToString() => Value.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture);
}

public sealed class PlistData(byte[] value) : PlistValue
{
    /// <summary>
    /// Holds the caller's array itself, not a copy, so later writes to that array show through here
    /// and through AsData.
    /// </summary>
    public byte[] Value { get; } = value;
    public override PlistKind Kind => PlistKind.Data;
}

public sealed class PlistArray : PlistValue, IReadOnlyList<PlistValue>
{
    readonly List<PlistValue> _items;
    public PlistArray() { _items = new(); }
    /// <summary>
    /// ToList copies the sequence and runs it at once, so a failure while From converts an element
    /// surfaces here and not at a later read.
    /// </summary>
    public PlistArray(IEnumerable<PlistValue> items) { _items = items.ToList(); }
    public override PlistKind Kind => PlistKind.Array;
    public int Count => _items.Count;
    public PlistValue this[int index] => _items[index];
    public void Add(PlistValue v) => _items.Add(v);
    public IEnumerator<PlistValue> GetEnumerator() => _items.GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>A dictionary that keeps its keys in document order.</summary>
public sealed class PlistDict : PlistValue, IEnumerable<KeyValuePair<string, PlistValue>>
{
    /// <summary>
    /// Holds the same keys as _values, each once, in order of first insertion. The indexer's setter
    /// keeps the two in step; any new way to add or remove keys must change both.
    /// </summary>
    readonly List<string> _order = new();
    /// <summary>
    /// Ordinal comparison makes keys case-sensitive: "Name" and "name" are two entries.
    /// </summary>
    readonly Dictionary<string, PlistValue> _values = new(StringComparer.Ordinal);

    public override PlistKind Kind => PlistKind.Dict;
    public int Count => _values.Count;
    public IEnumerable<string> Keys => _order;

    /// <summary>Setting an existing key replaces its value and keeps its place.</summary>
    public PlistValue this[string key]
    {
        get => _values.TryGetValue(key, out var v) ? v : throw new PlistFormatException($"key '{key}' is missing");
        set
        {
            // The test must come before the write below, which would make the key look present and
            // leave it out of _order.
            if (!_values.ContainsKey(key)) _order.Add(key);
            _values[key] = value;
        }
    }

    public bool ContainsKey(string key) => _values.ContainsKey(key);
    public bool TryGetValue(string key, out PlistValue value) => _values.TryGetValue(key, out value!);

    // Typed reads of a required key: a missing key or another type is a PlistFormatException naming the key.
    public string GetString(string key) => Typed(key, v => v.AsString());
    public long GetInteger(string key) => Typed(key, v => v.AsInteger());
    public int GetInt32(string key) => Typed(key, v =>
    {
        // The range check runs inside the reader passed to Typed, so its error gets the key's name
        // as well: 3000000000 under "n" gives "key 'n': 3000000000 does not fit in 32 bits".
        long n = v.AsInteger();
        return n is >= int.MinValue and <= int.MaxValue ? (int)n : throw new PlistFormatException($"{n} does not fit in 32 bits");
    });
    public double GetReal(string key) => Typed(key, v => v.AsReal());
    public bool GetBoolean(string key) => Typed(key, v => v.AsBoolean());
    public DateTime GetDate(string key) => Typed(key, v => v.AsDate());
    public byte[] GetData(string key) => Typed(key, v => v.AsData());
    public PlistArray GetArray(string key) => Typed(key, v => v.AsArray());
    public PlistDict GetDict(string key) => Typed(key, v => v.AsDict());

    /// <summary>
    /// Gives null both for a missing key and for a value of another kind, so a caller that must
    /// tell these apart needs GetString or TryGetValue.
    /// </summary>
    public string? StringOrNull(string key) => _values.TryGetValue(key, out var v) && v is PlistString s ? s.Value : null;
    public long? IntegerOrNull(string key) => _values.TryGetValue(key, out var v) && v is PlistInteger i ? i.Value : null;

    /// <summary>
    /// Shared path of the Get methods. A PlistFormatException from the reader is thrown again with
    /// the key in front; for nested reads inside one reader the prefixes would add up from the
    /// outside in.
    /// </summary>
    T Typed<T>(string key, Func<PlistValue, T> read)
    {
        if (!_values.TryGetValue(key, out var v)) throw new PlistFormatException($"key '{key}' is missing");
        try { return read(v); }
        catch (PlistFormatException ex) { throw new PlistFormatException($"key '{key}': {ex.Message}"); }
    }

    /// <summary>
    /// Pairs are looked up lazily while walking _order. Replacing the value of an existing key
    /// during a loop is therefore allowed, but adding a key makes the next step throw.
    /// </summary>
    public IEnumerator<KeyValuePair<string, PlistValue>> GetEnumerator() =>
        _order.Select(k => new KeyValuePair<string, PlistValue>(k, _values[k])).GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
