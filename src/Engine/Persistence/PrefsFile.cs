/*
 * Turns the preference dictionary into the JSON bytes of prefs.json and back again. Serialize
 * sorts the keys, writes them through a writer and buffer held in a caller-owned Scratch, and
 * returns a view of that buffer rather than a copy. Parse goes the other way: it strips a byte
 * order mark, parses the document, lets ReadRoot check the header and walk the entries, and lets
 * ReadEntry turn each one into a PrefValue. Reading is all or nothing, so one bad entry rejects
 * the file and Prefs falls back to its temp or backup copy.
 */
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Deadwave.Engine;

/// <summary>
/// The text of prefs.json: <c>{"version":1,"values":{"Cash":{"type":"int","value":150},...}}</c>, keys in ordinal order.
/// </summary>
internal static class PrefsFile
{
    /// <summary>
    /// Written by Serialize and required exactly by ReadRoot, so raising it makes existing files,
    /// backups included, unreadable unless ReadRoot also learns the old number.
    /// </summary>
    public const int FormatVersion = 1;

    // Non-finite floats have no JSON number form, so they are written as these strings.
    const string NaNText = "NaN";
    const string PositiveInfinityText = "Infinity";
    const string NegativeInfinityText = "-Infinity";

    static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keeps non-ASCII keys and values readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>
    /// Tolerated on reading only: comments in the file are gone after the next save, since
    /// Serialize writes nothing but the values.
    /// </summary>
    static readonly JsonDocumentOptions ReaderOptions = new()
    {
        // People edit this file by hand; tolerate what a text editor tends to leave behind.
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    /// <summary>What a store keeps from one save to the next so that saving again allocates nothing.</summary>
    public sealed class Scratch
    {
        internal readonly List<string> Keys = new();
        internal readonly System.Buffers.ArrayBufferWriter<byte> Buffer = new(1024);
        /// <summary>
        /// Created by the first Serialize, then reset and reused. It writes into Buffer, so one
        /// Scratch can serve only one save at a time.
        /// </summary>
        internal Utf8JsonWriter? Writer;
    }

    /// <summary>The file's bytes, in <paramref name="scratch"/>'s buffer until its next use.</summary>
    public static ReadOnlySpan<byte> Serialize(Dictionary<string, PrefValue> values, Scratch scratch)
    {
        var keys = scratch.Keys;
        keys.Clear();
        foreach (var k in values.Keys) keys.Add(k);
        // Dictionary order depends on insertions and removals; sorting gives equal contents equal
        // bytes.
        keys.Sort(StringComparer.Ordinal);

        var buffer = scratch.Buffer;
        // Rewinds without giving up the capacity, so this save overwrites the bytes that an
        // earlier returned span points at.
        buffer.ResetWrittenCount();
        var w = scratch.Writer;
        if (w == null) scratch.Writer = w = new Utf8JsonWriter(buffer, WriterOptions);
        else w.Reset(buffer);
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var key in keys)
            {
                var v = values[key];
                w.WriteStartObject(key);
                w.WriteString("type", v.TypeName);
                w.WritePropertyName("value");
                switch (v.Type)
                {
                    case PrefType.Int: w.WriteNumberValue(v.Int); break;
                    case PrefType.Float: WriteFloat(w, v.Float); break;
                    default: w.WriteStringValue(v.Text); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
            // Pushes what the writer still holds into the buffer; the newline below goes into the
            // buffer directly and must land after the closing brace.
            w.Flush();
        }
        buffer.GetSpan(1)[0] = (byte)'\n';
        buffer.Advance(1);
        return buffer.WrittenSpan;
    }

    static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsNaN(f)) w.WriteStringValue(NaNText);
        else if (float.IsPositiveInfinity(f)) w.WriteStringValue(PositiveInfinityText);
        else if (float.IsNegativeInfinity(f)) w.WriteStringValue(NegativeInfinityText);
        // Shortest text that reads back to the same bits.
        else
        {
            // Ample for a finite float, whose shortest form is like -1.1754944E-38 (14
            // characters). That form is already a valid JSON number, so validation is skipped. 3f
            // comes out as 3, and only the "type" field makes it a float again.
            Span<char> text = stackalloc char[32];
            if (f.TryFormat(text, out int n, "R", System.Globalization.CultureInfo.InvariantCulture)) w.WriteRawValue(text[..n], skipInputValidation: true);
            else w.WriteRawValue(PrefValue.FormatFloat(f), skipInputValidation: true);
        }
    }

    /// <summary>Reads a whole file; on failure <paramref name="problem"/> says what is wrong and nothing is returned.</summary>
    public static Dictionary<string, PrefValue>? Parse(byte[] bytes, out string problem)
    {
        ReadOnlyMemory<byte> json = bytes;
        // The JSON parser rejects a UTF-8 byte order mark, which some editors add, so the slice
        // steps over it without copying.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) json = json[3..];
        try
        {
            using var doc = JsonDocument.Parse(json, ReaderOptions);
            // The elements are valid only until the document is disposed, so ReadRoot must return
            // a finished dictionary and no JsonElement.
            return ReadRoot(doc.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = "not valid JSON: " + e.Message;
            return null;
        }
        catch (InvalidOperationException e)
        {
            // A string escape that is not valid UTF-16 (a lone surrogate) cannot be read as text.
            problem = "unreadable text: " + e.Message;
            return null;
        }
    }

    static Dictionary<string, PrefValue>? ReadRoot(JsonElement root, out string problem)
    {
        if (root.ValueKind != JsonValueKind.Object) return Fail("the top level is not an object", out problem);
        // The kind is tested first because TryGetInt32 throws on a non-number; it returns false
        // for a number such as 1.5.
        if (!root.TryGetProperty("version", out var version) || version.ValueKind != JsonValueKind.Number
            || !version.TryGetInt32(out int v))
            return Fail("\"version\" is missing or not a number", out problem);
        if (v != FormatVersion) return Fail($"version {v} is not the version this game reads ({FormatVersion})", out problem);
        if (!root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            return Fail("\"values\" is missing or not an object", out problem);

        var result = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        foreach (var entry in values.EnumerateObject())
        {
            // Assigning through the indexer would silently keep the last duplicate. The comparison
            // is ordinal, so "Cash" and "cash" are two keys.
            if (result.ContainsKey(entry.Name)) return Fail($"key \"{entry.Name}\" appears twice", out problem);
            var read = ReadEntry(entry.Value, out var why);
            if (read == null) return Fail($"key \"{entry.Name}\": {why}", out problem);
            result[entry.Name] = read.Value;
        }
        problem = "";
        return result;
    }

    static PrefValue? ReadEntry(JsonElement e, out string problem)
    {
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
        if (!e.TryGetProperty("type", out var type) || type.ValueKind != JsonValueKind.String)
        { problem = "\"type\" is missing or not a string"; return null; }
        if (!e.TryGetProperty("value", out var value)) { problem = "\"value\" is missing"; return null; }

        switch (type.GetString())
        {
            case "int":
                // 2147483648 does not fit and is refused, not wrapped.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int i)) return PrefValue.OfInt(i);
                problem = "value is not a 32-bit integer";
                return null;
            case "float":
                // A number too large for a float, such as 1e39, can parse as infinity; the finite
                // check refuses it, leaving the strings below as the only way to store one.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetSingle(out float f) && float.IsFinite(f))
                    return PrefValue.OfFloat(f);
                if (value.ValueKind == JsonValueKind.String)
                {
                    // Matching is exact, so "nan" drops out of the switch and is reported as not a
                    // float.
                    switch (value.GetString())
                    {
                        case NaNText: return PrefValue.OfFloat(float.NaN);
                        case PositiveInfinityText: return PrefValue.OfFloat(float.PositiveInfinity);
                        case NegativeInfinityText: return PrefValue.OfFloat(float.NegativeInfinity);
                    }
                }
                problem = "value is not a float";
                return null;
            case "string":
                if (value.ValueKind == JsonValueKind.String) return PrefValue.OfString(value.GetString()!);
                problem = "value is not a string";
                return null;
            // The names accepted above must stay equal to those PrefValue.NameOf returns, or saved
            // entries would end up here and reject the whole file.
            default:
                problem = $"unknown type \"{type.GetString()}\"";
                return null;
        }
    }

    static Dictionary<string, PrefValue>? Fail(string why, out string problem)
    {
        problem = why;
        return null;
    }
}
