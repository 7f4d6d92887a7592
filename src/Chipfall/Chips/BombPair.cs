/*
 * Keys the bomb combination table, where GetHashCode and Equals together find an entry whichever
 * bomb is named first.
 */
namespace Chipfall.Chips;

/// <summary>Two kind names; the order never matters, so both orders compare and hash alike.</summary>
public sealed class BombPair
{
    /// <summary>
    /// Both names feed the hash, so neither may change while the pair is a dictionary key.
    /// </summary>
    public string a;
    public string b;

    public BombPair(string pa, string pb)
    {
        a = pa;
        b = pb;
    }

    public bool CompareTo(string pa, string pb) =>
        (string.Equals(a, pa, StringComparison.Ordinal) && string.Equals(b, pb, StringComparison.Ordinal)) ||
        (string.Equals(a, pb, StringComparison.Ordinal) && string.Equals(b, pa, StringComparison.Ordinal));

    public bool CompareTo(BombPair other) => other is not null && CompareTo(other.a, other.b);

    public override bool Equals(object? obj) => obj is BombPair p && CompareTo(p);

    public override int GetHashCode()
    {
        // A sum is the same in either order; it may wrap on overflow, and a null name adds 0.
        unchecked { return (a?.GetHashCode() ?? 0) + (b?.GetHashCode() ?? 0); }
    }

    public override string ToString() => a + "+" + b;
}
