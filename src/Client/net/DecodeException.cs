namespace KelFramework;

/// <summary>A body or frame that breaks the wire rules: too short, a bad count, a repeated map key, a time out of range.</summary>
public sealed class DecodeException : Exception
{
    public DecodeException(string message) : base(message) { }
}
