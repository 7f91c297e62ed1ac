using System.Buffers;
using System.Text;

namespace KelFramework;

/// <summary>Where one of a row's texts lies among its table's text bytes; empty when the row holds the text itself.</summary>
internal readonly struct TableText(int start, int length)
{
    public int Start { get; } = start;

    public int Length { get; } = length;
}

/// <summary>
/// The plain texts of one table read by the quick scan, kept as their UTF-8 bytes, which the scan has checked. A row
/// decodes each of its texts when it is first read and keeps it; most texts of a large table never are.
/// </summary>
internal sealed class TableTexts
{
    private byte[] _bytes;
    private int _length;
    // While the table is read the bytes gather in a pooled buffer; once it is read they move to their own array.
    private bool _rented;

    public TableTexts(int capacity)
    {
        _bytes = ArrayPool<byte>.Shared.Rent(Math.Max(capacity, 256));
        _rented = true;
    }

    public TableText Add(ReadOnlySpan<byte> utf8)
    {
        if (_bytes.Length - _length < utf8.Length) Grow(utf8.Length);
        utf8.CopyTo(_bytes.AsSpan(_length));
        var at = new TableText(_length, utf8.Length);
        _length += utf8.Length;
        return at;
    }

    private void Grow(int more)
    {
        var bigger = ArrayPool<byte>.Shared.Rent(Math.Max(_bytes.Length * 2, _length + more));
        _bytes.AsSpan(0, _length).CopyTo(bigger);
        ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = bigger;
    }

    public string Decode(TableText at) => Encoding.UTF8.GetString(_bytes, at.Start, at.Length);

    /// <summary>Ends the read: the bytes move into an array of their own size and the buffer goes back to the pool.</summary>
    public void Keep()
    {
        if (!_rented) return;
        var kept = GC.AllocateUninitializedArray<byte>(_length);
        _bytes.AsSpan(0, _length).CopyTo(kept);
        Release();
        _bytes = kept;
    }

    /// <summary>Gives the buffer back when the read's rows are dropped.</summary>
    public void Release()
    {
        if (!_rented) return;
        _rented = false;
        ArrayPool<byte>.Shared.Return(_bytes);
        _bytes = [];
    }
}
