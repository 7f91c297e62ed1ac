namespace KelFramework;

internal static partial class TableJson
{
    /// <summary>
    /// The table read by the quick scan, or null when it declines: the text is then read again by the full reader,
    /// which gives the same table or the text's error.
    /// </summary>
    private static TForm? TryScan<TForm, S>(ReadOnlySpan<byte> json, ScanRowReader<S> scanRow)
        where TForm : DataForm<S>, new() where S : BaseData
    {
        t_readTime = DateTime.Now;
        // texts are a small part of most tables: the buffer starts at an eighth of the text and grows when it must
        var texts = new TableTexts(json.Length / 8);
        var s = new TableScan(json, stackalloc char[TableScan.TextBuffer], t_readTime, texts);
        var (rows, ids) = RowBuffers<S>.Take();
        TForm? read = null;
        try
        {
            if (!s.StartObject()) return null;
            var sawData = false;
            while (s.NextField(out var key))
            {
                if (!key.SequenceEqual("data"u8))
                {
                    s.Skip();
                    continue;
                }
                if (sawData) return null; // rows in two lists: left to the reader
                sawData = true;
                s.StartList();
                while (s.NextItem())
                {
                    var row = scanRow(ref s);
                    if (row == null) return null;
                    rows.Add(row);
                }
            }
            if (!sawData || !s.AtEnd()) return null;
            // a repeated ID is left to the reader, which tells where
            var form = new TForm();
            if (form.Fill(rows)) read = form;
            return read;
        }
        finally
        {
            if (read != null) texts.Keep();
            else texts.Release();
            RowBuffers<S>.Give(rows, ids);
        }
    }
}
