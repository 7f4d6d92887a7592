namespace Chipfall.Engine.UI;

/// <summary>
/// A list of listeners. A listener that throws is logged and the others still run; listeners
/// may add or remove listeners while the event runs (the change applies from the next call).
/// </summary>
public sealed class UIEvent : List<Action>
{
    Action[]? running = new Action[4];

    public void AddListener(Action a) { if (a != null) Add(a); }
    public void RemoveListener(Action a) => Remove(a);
    public void RemoveAllListeners() => Clear();

    public void Invoke()
    {
        int n = Count;
        if (n == 0) return;
        // a snapshot, reused: a listener that re-enters gets its own copy
        var snap = running ?? new Action[n];
        running = null;
        if (snap.Length < n) snap = new Action[Math.Max(n, snap.Length * 2)];
        CopyTo(0, snap, 0, n);
        try
        {
            for (int i = 0; i < n; i++)
            {
                try { snap[i](); }
                catch (Exception ex)
                {
                    Log.Current.Write(LogLevel.Exception, $"{ex.GetType().Name} in a UI listener: {ex.Message}", ex.ToString());
                }
            }
        }
        finally
        {
            Array.Clear(snap, 0, n);
            running = snap;
        }
    }
}
