namespace KelFramework;

/// <summary>The two numbers a text last showed, so that a text refreshed on a timer is made only when they change.</summary>
public struct ShownPair
{
    private long _a, _b;
    private bool _shown;

    /// <summary>Whether the text must be made for these numbers; they count as shown from now on.</summary>
    public bool Changed(long a, long b)
    {
        if (_shown && a == _a && b == _b) return false;
        (_shown, _a, _b) = (true, a, b);
        return true;
    }
}
