using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Unicode;

namespace KelFramework;

/// <summary>Reads one element of a list or one nested record by the quick scan; the scan stands on its first byte.</summary>
internal interface IScanRead<T>
{
    static abstract T Scan(ref TableScan s);
}

/// <summary>Reads one table row by the quick scan; null when the scan declines.</summary>
internal delegate T? ScanRowReader<T>(ref TableScan s) where T : class;

/// <summary>
/// A forward-only scan of a table text that reads only the plain, well-formed form: JSON without comments or trailing
/// commas, texts of valid UTF-8, numbers the quick reads give exactly. On anything else it declines (it fails and
/// stands at the end, so every later read fails too) and the text is read again by the full reader, which alone
/// reports errors. Value reads start on the value's first byte and leave the scan just after it.
/// </summary>
internal ref struct TableScan
{
    private readonly ReadOnlySpan<byte> _s;
    private int _i;
    // The last token opened an object or a list: no comma may come before the first member.
    private bool _open;

    // Texts are decoded here before they are copied into their strings.
    private readonly Span<char> _text;

    /// <summary>
    /// A scan of <paramref name="json"/> that decodes texts in <paramref name="text"/>, most often on the stack; rows
    /// made in it take <paramref name="readTime"/> for their dates and keep their plain texts in <paramref name="texts"/>.
    /// </summary>
    public TableScan(ReadOnlySpan<byte> json, Span<char> text, DateTime readTime, TableTexts texts)
    {
        _s = json;
        _text = text;
        ReadTime = readTime;
        Texts = texts;
    }

    /// <summary>Where the rows of this scan keep their plain texts until each is first read.</summary>
    public TableTexts Texts { get; }

    /// <summary>When the read began: what a date left out of a row reads as.</summary>
    public DateTime ReadTime { get; }

    /// <summary>The length of the text buffer a scan should have: longer texts take a buffer of their own.</summary>
    public const int TextBuffer = 256;

    public bool Failed { get; private set; }

    // Skipped values nest at most this deep, which keeps every text the scan takes within the full reader's depth.
    private const int MaxSkipDepth = 16;

    private static readonly SearchValues<byte> StringStops = SearchValues.Create(
        [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31,
         (byte)'"', (byte)'\\']);

    public void Fail()
    {
        Failed = true;
        _i = _s.Length;
    }

    // Declines, giving what a read gives then.
    private T Fail<T>(T result)
    {
        Fail();
        return result;
    }

    // The byte at i, or 0 past the end: no value, name or separator starts with it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static byte At(ReadOnlySpan<byte> s, int i) => (uint)i < (uint)s.Length ? s[i] : (byte)0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int SkipSpace(ReadOnlySpan<byte> s, int i)
    {
        while ((uint)i < (uint)s.Length && s[i] <= ' ' && s[i] is (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t') i++;
        return i;
    }

    // What may follow a number or a literal.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool IsDelimiter(byte c) => c is (byte)',' or (byte)'}' or (byte)']' or (byte)' ' or (byte)'\n' or (byte)'\r' or (byte)'\t';

    /// <summary>Only white space is left.</summary>
    public bool AtEnd() => !Failed && SkipSpace(_s, _i) == _s.Length;

    /// <summary>Enters the object that starts here; false when none does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool StartObject()
    {
        var i = SkipSpace(_s, _i);
        if (At(_s, i) != '{')
        {
            Fail();
            return false;
        }
        _i = i + 1;
        _open = true;
        return true;
    }

    /// <summary>
    /// Moves onto the value of the next field when it is the one named, written as <c>"name":</c>; false, moving
    /// nowhere, for anything else. The quick way through fields in the order the writer writes them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Expect(ReadOnlySpan<byte> quotedName)
    {
        var s = _s;
        var i = _i;
        if (!_open)
        {
            if (At(s, i) != ',') return false;
            i++;
        }
        if (At(s, i) <= ' ') i = SkipSpace(s, i);
        if (!s[i..].StartsWith(quotedName)) return false;
        i += quotedName.Length;
        if (At(s, i) <= ' ') i = SkipSpace(s, i);
        _open = false;
        _i = i;
        return true;
    }

    /// <summary>Moves to the next field of the object and onto its value; false at the object's end or when declining.</summary>
    public bool NextField(out ReadOnlySpan<byte> key)
    {
        var s = _s;
        var i = _i;
        var c = At(s, i);
        if (c <= ' ') c = At(s, i = SkipSpace(s, i));
        if (c == ',' && !_open)
        {
            c = At(s, ++i);
            if (c <= ' ') c = At(s, i = SkipSpace(s, i)); // a '}' now is a trailing comma
        }
        else if (c == '}')
        {
            _open = false;
            _i = i + 1;
            key = default;
            return false;
        }
        else if (!_open) return FailField(out key);
        _open = false;
        if (c != '"') return FailField(out key);
        var start = ++i;
        // field names are short: a plain loop beats a vector search
        while ((uint)i < (uint)s.Length && Plain[s[i]] != 0) i++;
        if (At(s, i) != '"') return FailField(out key); // a backslash, a control byte or the end
        key = s[start..i];
        c = At(s, ++i);
        if (c <= ' ') c = At(s, i = SkipSpace(s, i));
        if (c != ':') return FailField(out key);
        c = At(s, ++i);
        _i = c <= ' ' ? SkipSpace(s, i) : i;
        return true;
    }

    // 1 for the bytes that stand in a text as they are: not a quote, a backslash or a control byte.
    private static ReadOnlySpan<byte> Plain =>
    [
        0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
        1, 1, 0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 0, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
        1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1,
    ];

    private bool FailField(out ReadOnlySpan<byte> key)
    {
        Fail();
        key = default;
        return false;
    }

    /// <summary>Moves onto the next element of the list; false at the list's end or when declining.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool NextItem()
    {
        var i = SkipSpace(_s, _i);
        var c = At(_s, i);
        if (_open)
        {
            _open = false;
            if (c == ']')
            {
                _i = i + 1;
                return false;
            }
            _i = i;
            return true;
        }
        if (c == ',')
        {
            // a ']' here is a trailing comma, which no value read takes
            _i = SkipSpace(_s, i + 1);
            return true;
        }
        if (c == ']')
        {
            _i = i + 1;
            return false;
        }
        Fail();
        return false;
    }

    /// <summary>Enters the list that starts here; false when none does.</summary>
    public bool StartList()
    {
        if (At(_s, _i) != '[')
        {
            Fail();
            return false;
        }
        _i++;
        _open = true;
        return true;
    }

    /// <summary>An integer as the full reader's field read gives it; declines on fractions, exponents and overflow.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Int()
    {
        var s = _s;
        var i = _i;
        var negative = At(s, i) == '-';
        if (negative) i++;
        var d = (uint)(At(s, i) - '0');
        if (d > 9) return Fail(0);
        long v = d;
        i++;
        if (d != 0)
        {
            var end = i + 9; // ten digits at most
            while ((uint)i < (uint)s.Length && (d = (uint)(s[i] - '0')) <= 9)
            {
                if (i == end) return Fail(0);
                v = v * 10 + d;
                i++;
            }
        }
        if (!IsDelimiter(At(s, i))) return Fail(0); // a leading zero, a fraction, an exponent or a stray byte
        if (negative) v = -v;
        if (v is < int.MinValue or > int.MaxValue) return Fail(0);
        _i = i;
        return (int)v;
    }

    /// <summary>A number as the quick float read gives it; declines on every form it does not take.</summary>
    public float Float()
    {
        var start = _i;
        return Number() && TableNumbers.TryFloat(_s[start.._i], out var v) ? v : Fail(0f);
    }

    // Passes a number of the JSON grammar followed by a delimiter: -?(0|[1-9][0-9]*)(\.[0-9]+)?([eE][+-]?[0-9]+)?
    private bool Number()
    {
        var s = _s;
        var i = _i;
        if (At(s, i) == '-') i++;
        var c = At(s, i);
        if (c == '0') i++;
        else if (c - (uint)'1' <= 8) i = Digits(s, i + 1);
        else return false;
        if (At(s, i) == '.')
        {
            if (!IsDigit(At(s, ++i))) return false;
            i = Digits(s, i);
        }
        if (At(s, i) is (byte)'e' or (byte)'E')
        {
            if (At(s, ++i) is (byte)'+' or (byte)'-') i++;
            if (!IsDigit(At(s, i))) return false;
            i = Digits(s, i);
        }
        if (!IsDelimiter(At(s, i))) return false;
        _i = i;
        return true;
    }

    private static bool IsDigit(byte c) => c - (uint)'0' <= 9;

    private static int Digits(ReadOnlySpan<byte> s, int i)
    {
        while ((uint)i < (uint)s.Length && IsDigit(s[i])) i++;
        return i;
    }

    public bool Bool()
    {
        if (Literal("true"u8)) return true;
        if (!Literal("false"u8)) Fail();
        return false;
    }

    private bool Literal(ReadOnlySpan<byte> word)
    {
        var rest = _s[_i..];
        if (!rest.StartsWith(word) || !IsDelimiter(At(rest, word.Length))) return false;
        _i += word.Length;
        return true;
    }

    /// <summary>A text; declines when it holds invalid UTF-8, a control byte or an escape it does not decode exactly.</summary>
    public string String()
    {
        var end = PlainEnd();
        if (end < 0) return Fail("");
        if (At(_s, end) != '"') return Escaped();
        var start = _i + 1;
        _i = end + 1;
        return Decode(_s[start..end]);
    }

    /// <summary>
    /// A row's text, read as <see cref="String"/> reads it: kept as its bytes in <see cref="Texts"/> when it is plain,
    /// else decoded into <paramref name="text"/>.
    /// </summary>
    public void Text(ref string? text, ref TableText at)
    {
        var end = PlainEnd();
        if (end < 0)
        {
            Fail();
            return;
        }
        if (At(_s, end) != '"')
        {
            text = Escaped();
            at = default;
            return;
        }
        var raw = _s[(_i + 1)..end];
        _i = end + 1;
        if (raw.Length == 0)
        {
            text = "";
            at = default;
        }
        else if (!Utf8.IsValid(raw)) Fail();
        else
        {
            text = null;
            at = Texts.Add(raw);
        }
    }

    // Where the text that starts here stops being plain: its closing quote, or a backslash or control byte; -1 when
    // no text starts here or it has no end.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private readonly int PlainEnd()
    {
        var s = _s;
        var i = _i;
        if (At(s, i) != '"') return -1;
        i++;
        // most texts are short: a plain loop over their first bytes, then a vector search
        var near = Math.Min(s.Length, i + Near);
        while (i < near && Plain[s[i]] != 0) i++;
        if (i == near && i < s.Length)
        {
            var n = s[i..].IndexOfAny(StringStops);
            if (n < 0) return -1;
            i += n;
        }
        return i;
    }

    private const int Near = 16;

    private string Decode(ReadOnlySpan<byte> raw)
    {
        var text = _text;
        if (raw.Length > text.Length)
        {
            if (!Utf8.IsValid(raw)) return Fail("");
            return System.Text.Encoding.UTF8.GetString(raw);
        }
        // checked and decoded in one pass; a text never has more UTF-16 units than UTF-8 bytes
        if (Utf8.ToUtf16(raw, text, out _, out var written, replaceInvalidSequences: false) != OperationStatus.Done)
            return Fail("");
        return new string(text[..written]);
    }

    // A text with escapes: found whole first, then decoded into a buffer as long as its raw bytes.
    private string Escaped()
    {
        var start = _i + 1;
        if (!PassString()) return Fail("");
        var raw = _s[start..(_i - 1)];
        char[]? rented = null;
        var text = raw.Length <= _text.Length ? _text : (rented = ArrayPool<char>.Shared.Rent(raw.Length));
        try
        {
            var n = Unescape(raw, text);
            return n < 0 ? Fail("") : new string(text[..n]);
        }
        finally
        {
            if (rented != null) ArrayPool<char>.Shared.Return(rented);
        }
    }

    // Decodes a text's raw bytes, whose escapes PassString has checked; -1 for invalid UTF-8 or a lone surrogate.
    private static int Unescape(ReadOnlySpan<byte> raw, Span<char> text)
    {
        var n = 0;
        while (true)
        {
            var k = raw.IndexOf((byte)'\\');
            var run = k < 0 ? raw : raw[..k];
            if (Utf8.ToUtf16(run, text[n..], out _, out var written, replaceInvalidSequences: false) != OperationStatus.Done) return -1;
            n += written;
            if (k < 0) return n;
            var e = raw[k + 1];
            raw = raw[(k + 2)..];
            if (e != 'u')
            {
                text[n++] = e switch
                {
                    (byte)'b' => '\b',
                    (byte)'f' => '\f',
                    (byte)'n' => '\n',
                    (byte)'r' => '\r',
                    (byte)'t' => '\t',
                    _ => (char)e, // '"', '\\' or '/'
                };
                continue;
            }
            var unit = Hex4(raw);
            raw = raw[4..];
            if (char.IsLowSurrogate(unit)) return -1;
            if (char.IsHighSurrogate(unit))
            {
                if (raw.Length < 6 || raw[0] != '\\' || raw[1] != 'u') return -1;
                var low = Hex4(raw[2..]);
                if (!char.IsLowSurrogate(low)) return -1;
                text[n++] = unit;
                unit = low;
                raw = raw[6..];
            }
            text[n++] = unit;
        }
    }

    private static char Hex4(ReadOnlySpan<byte> s) => (char)(HexDigit(s[0]) << 12 | HexDigit(s[1]) << 8 | HexDigit(s[2]) << 4 | HexDigit(s[3]));

    private static int HexDigit(byte c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    private static bool IsHex(byte c) => IsDigit(c) || (uint)((c | 0x20) - 'a') <= 5;

    // Passes a whole text, checking its escapes' form and the UTF-8 between them; false when it declines.
    private bool PassString()
    {
        var s = _s;
        var i = _i;
        if (At(s, i) != '"') return false;
        var run = ++i;
        while (true)
        {
            var n = s[i..].IndexOfAny(StringStops);
            if (n < 0) return false;
            i += n;
            var c = s[i];
            if (c != '"' && c != '\\') return false; // a control byte
            // escapes are ASCII, so the text is valid UTF-8 when each run between them is
            if (!Utf8.IsValid(s[run..i])) return false;
            if (c == '"') break;
            var e = At(s, i + 1);
            if (e == 'u')
            {
                if (i + 6 > s.Length || !IsHex(s[i + 2]) || !IsHex(s[i + 3]) || !IsHex(s[i + 4]) || !IsHex(s[i + 5])) return false;
                i += 6;
            }
            else if (e is (byte)'"' or (byte)'\\' or (byte)'/' or (byte)'b' or (byte)'f' or (byte)'n' or (byte)'r' or (byte)'t') i += 2;
            else return false;
            run = i;
        }
        _i = i + 1;
        return true;
    }

    /// <summary>A date in the one date form, not escaped.</summary>
    public DateTime Date()
    {
        // the form has 19 bytes, none of them a quote, a backslash or a control byte
        var s = _s;
        var i = _i;
        if (At(s, i) != '"' || At(s, i + 20) != '"' || !TableNumbers.TryDate(s.Slice(i + 1, 19), out var date)) return Fail(default(DateTime));
        _i = i + 21;
        return date;
    }

    /// <summary>A nested record or cell.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Cell<T>() where T : IScanRead<T> => T.Scan(ref this);

    public void Ints(List<int> into) => Items<int, IntScan>(into);

    public void Strings(List<string> into) => Items<string, StringScan>(into);

    public void Cells<T>(List<T> into) where T : IScanRead<T> => Items<T, T>(into);

    private readonly struct IntScan : IScanRead<int>
    {
        public static int Scan(ref TableScan s) => s.Int();
    }

    private readonly struct StringScan : IScanRead<string>
    {
        public static string Scan(ref TableScan s) => s.String();
    }

    private void Items<T, TRead>(List<T> into) where TRead : IScanRead<T>
    {
        if (!StartList()) return;
        var gathered = new TableJson.Gathered<T>();
        Span<T> buffer = gathered;
        var n = 0;
        while (NextItem())
        {
            TableJson.Grow(ref buffer, n);
            buffer[n++] = TRead.Scan(ref this);
        }
        if (!Failed) TableJson.SetItems(into, buffer[..n]);
    }

    /// <summary>Skips the value of a field no row knows, whose name must be valid UTF-8.</summary>
    public void SkipUnknown(ReadOnlySpan<byte> key)
    {
        if (Utf8.IsValid(key)) Skip();
        else Fail();
    }

    /// <summary>Skips a value, checking it as the full reader would; declines when it nests deeper than a row ever does.</summary>
    public void Skip()
    {
        var objects = 0u; // a bit for each open container, the innermost lowest: set for an object
        var depth = 0;
        while (true)
        {
            var c = At(_s, _i);
            if (c is (byte)'{' or (byte)'[')
            {
                if (depth == MaxSkipDepth)
                {
                    Fail();
                    return;
                }
                objects = objects << 1 | (c == '{' ? 1u : 0u);
                depth++;
                _i++;
                _open = true;
            }
            else if (!Scalar(c))
            {
                Fail();
                return;
            }
            else if (depth == 0) return;
            // onto the next member of the innermost open container, closing those that end
            while ((objects & 1) != 0 ? !NextField(out _) : !NextItem())
            {
                if (Failed || --depth == 0) return;
                objects >>= 1;
            }
        }
    }

    private bool Scalar(byte c) => c switch
    {
        (byte)'"' => PassString(),
        (byte)'t' => Literal("true"u8),
        (byte)'f' => Literal("false"u8),
        (byte)'n' => Literal("null"u8),
        _ => Number(),
    };
}
