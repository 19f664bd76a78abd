// The preference file's format: one JSON object of key to integer, read forgivingly key by key.
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace Tarnholt.Platform;

/// <summary>How a stored value reads as a 32-bit integer.</summary>
public enum IntReading
{
    /// <summary>It is that integer exactly ("5000", "5000.0", "5e3").</summary>
    Exact,
    /// <summary>A number beyond the int range: read as int.MinValue or int.MaxValue.</summary>
    Clamped,
    /// <summary>A number with a fraction ("2.5").</summary>
    Fraction,
    /// <summary>Not a number at all.</summary>
    NotNumber,
}

/// <summary>The file format of the preference store: one JSON object of key → integer.
/// Reading is forgiving per key (a bad value costs that key alone); a file that is not an object is damaged.</summary>
public static class PrefFormat
{
    /// <summary>Files above this size are refused as damaged (the game's own store is a few kilobytes).</summary>
    public const int MaxBytes = 1 << 20;
    const int MaxNotes = 10;

    static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    /// <summary>The values of a store file, or null when the file is damaged (<paramref name="damage"/> says how).
    /// Every key that was coerced or dropped gets one line in <paramref name="notes"/>.</summary>
    public static Dictionary<string, int> Parse(byte[] bytes, List<string> notes, out string damage)
    {
        damage = null;
        if (bytes == null) { damage = $"larger than {MaxBytes / 1024} KB"; return null; }
        var span = new ReadOnlyMemory<byte>(bytes);
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) span = span[3..];
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        int skipped = 0;
        void Note(string line) { if (notes.Count < MaxNotes) notes.Add(line); else skipped++; }
        try
        {
            using var doc = JsonDocument.Parse(span, ReadOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { damage = $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object"; return null; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string key = p.Name;
                // a key that cannot be written back (a lone surrogate) means the file was not written by us
                if (!IsWellFormed(key)) { damage = "a key is not valid text"; return null; }
                var v = p.Value;
                string text = v.ValueKind switch
                {
                    JsonValueKind.Number => v.GetRawText(),
                    JsonValueKind.String => v.GetString(),
                    _ => null,
                };
                int n = 0;
                var how = text == null ? IntReading.NotNumber : ReadInt(text, out n);
                switch (how)
                {
                    case IntReading.Exact:
                        values[key] = n;
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)) Note($"\"{key}\": {Shorten(v.GetRawText())} read as {values[key]}");
                        break;
                    case IntReading.Clamped:
                        values[key] = n;
                        Note($"\"{key}\": {Shorten(v.GetRawText())} is beyond the integer range; read as {values[key]}");
                        break;
                    default:
                        values.Remove(key);
                        Note($"\"{key}\": {Shorten(v.GetRawText())} is not an integer; dropped that key");
                        break;
                }
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            damage = "not valid JSON";
            return null;
        }
        if (skipped > 0) notes.Add($"... and {skipped} more keys like these");
        return values;
    }

    static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";

    static bool IsWellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (char.IsHighSurrogate(c)) { if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false; i++; }
            else if (char.IsLowSurrogate(c)) return false;
        }
        return true;
    }

    /// <summary>Read a JSON number's text (also found inside a string) as an int: exact integers as they are,
    /// numbers beyond the range clamped to it, fractions and non-numbers refused.</summary>
    public static IntReading ReadInt(string s, out int value)
    {
        value = 0;
        int i = 0, len = s.Length;
        bool negative = i < len && s[i] == '-';
        if (negative) i++;
        int intStart = i;
        while (i < len && char.IsAsciiDigit(s[i])) i++;
        string intDigits = s[intStart..i];
        if (intDigits.Length == 0) return IntReading.NotNumber;
        string fracDigits = "";
        if (i < len && s[i] == '.')
        {
            int f = ++i;
            while (i < len && char.IsAsciiDigit(s[i])) i++;
            fracDigits = s[f..i];
            if (fracDigits.Length == 0) return IntReading.NotNumber;
        }
        long exp = 0;
        if (i < len && (s[i] == 'e' || s[i] == 'E'))
        {
            i++;
            bool expNeg = false;
            if (i < len && (s[i] == '+' || s[i] == '-')) { expNeg = s[i] == '-'; i++; }
            int e0 = i;
            while (i < len && char.IsAsciiDigit(s[i]))
            {
                if (exp < 1_000_000_000) exp = exp * 10 + (s[i] - '0');
                i++;
            }
            if (i == e0) return IntReading.NotNumber;
            if (expNeg) exp = -exp;
        }
        if (i != len) return IntReading.NotNumber;

        // value = digits × 10^scale, digits without leading or trailing zeros
        string digits = (intDigits + fracDigits).TrimStart('0');
        long scale = exp - fracDigits.Length;
        if (digits.Length == 0) return IntReading.Exact; // zero, however it is written
        int trailing = digits.Length - digits.TrimEnd('0').Length;
        digits = digits[..^trailing];
        scale += trailing;

        long wholeDigits = digits.Length + scale; // digits before the decimal point
        if (wholeDigits > 10) { value = negative ? int.MinValue : int.MaxValue; return IntReading.Clamped; }
        if (scale >= 0)
        {
            var whole = BigInteger.Parse(digits) * BigInteger.Pow(10, (int)scale);
            if (negative) whole = -whole;
            if (whole > int.MaxValue || whole < int.MinValue) { value = negative ? int.MinValue : int.MaxValue; return IntReading.Clamped; }
            value = (int)whole;
            return IntReading.Exact;
        }
        // a fraction: beyond the range it clamps like any big number, inside it is no integer
        if (wholeDigits <= 0) return IntReading.Fraction;
        long wholePart = long.Parse(digits[..(int)wholeDigits]);
        if (!negative && wholePart >= int.MaxValue) { value = negative ? int.MinValue : int.MaxValue; return IntReading.Clamped; }
        if (negative && wholePart >= 2147483648L) { value = negative ? int.MinValue : int.MaxValue; return IntReading.Clamped; }
        return IntReading.Fraction;
    }

    /// <summary>The store as UTF-8 JSON, keys in ordinal order, one per line.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, int>> values)
    {
        var sorted = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var kv in values) sorted[kv.Key] = kv.Value;
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var kv in sorted) w.WriteNumber(kv.Key, kv.Value);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }
}
