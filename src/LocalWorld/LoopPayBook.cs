using System.Security.Cryptography;
using System.Text;

namespace LocalWorld;

/// <summary>
/// The payment service's book of paid store receipts: the SHA-256 digest of each, never the receipt, with the order
/// it paid, for as many orders as the game keeps unpaid. Its owner locks it.
/// </summary>
internal sealed class LoopPayBook
{
    private readonly Dictionary<string, string> _digestOf = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _orderOf = new(StringComparer.Ordinal);
    private readonly Recent<(string Order, string Digest)> _paid;

    public LoopPayBook() => _paid = new(p => Recent.Bytes(p.Order) + Recent.Bytes(p.Digest), Forget);

    public long Bytes => _paid.Bytes;

    /// <summary>What a receipt is kept as: the lower-case hexadecimal SHA-256 of its UTF-8 bytes.</summary>
    public static string Digest(string receipt) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(receipt)));

    /// <summary>The digest of the receipt that paid the order; none when it was not paid.</summary>
    public string? DigestOf(string order) => _digestOf.GetValueOrDefault(order);

    /// <summary>The order the receipt of that digest paid; none when it paid none.</summary>
    public string? OrderOf(string digest) => _orderOf.GetValueOrDefault(digest);

    /// <summary>Books an order paid with a receipt; neither may be in the book yet.</summary>
    public void Paid(string order, string digest)
    {
        _digestOf.Add(order, digest);
        _orderOf.Add(digest, order);
        _paid.Keep((order, digest));
    }

    private void Forget((string Order, string Digest) paid)
    {
        _digestOf.Remove(paid.Order);
        _orderOf.Remove(paid.Digest);
    }
}
