using System.Collections;

namespace Chipfall.Engine.Scene;

/// <summary>
/// A running frame routine: a stack of iterators (a yielded IEnumerator runs nested) and the
/// wait it is suspended on. Also the handle a caller keeps to stop it or wait for it.
/// </summary>
public sealed class Routine
{
    enum Kind { None, Frame, GameTime, RealTime, Until, Other }

    internal Component? owner;
    readonly List<IEnumerator> stack = new(2);
    Kind kind;
    int resumeFrame;
    double deadline;
    Func<bool>? until;
    Routine? other;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Add(body);
    }

    public bool IsDone { get; private set; }
    public Component? Owner => owner;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        stack.Clear();
        until = null;
        other = null;
        owner?.routines.Remove(this);
    }

    internal bool Ready(int frame, GameClock clock)
    {
        if (IsDone) return false;
        if (frame < resumeFrame) return false;
        switch (kind)
        {
            case Kind.GameTime: return clock.time + 1e-6 >= deadline;
            case Kind.RealTime: return clock.unscaledTime + 1e-6 >= deadline;
            case Kind.Until: return until == null || until();
            case Kind.Other: return other == null || other.IsDone;
            default: return true;
        }
    }

    /// <summary>Runs the routine until its next wait. Exceptions end the routine and are logged.</summary>
    internal void Advance(int frame, GameClock clock)
    {
        while (!IsDone && stack.Count > 0)
        {
            var top = stack[stack.Count - 1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Current.Write(LogLevel.Exception,
                    $"{ex.GetType().Name} in routine of {owner}: {ex.Message}", ex.ToString());
                Stop();
                return;
            }
            if (IsDone) return; // stopped from inside
            if (!more)
            {
                stack.RemoveAt(stack.Count - 1);
                continue; // resume the caller at once
            }
            object y = top.Current;
            resumeFrame = frame + 1;
            until = null;
            other = null;
            switch (y)
            {
                case null: kind = Kind.Frame; return;
                case WaitSeconds w:
                    kind = w.realTime ? Kind.RealTime : Kind.GameTime;
                    deadline = (w.realTime ? clock.unscaledTime : clock.time) + w.seconds;
                    return;
                case WaitUntil u: kind = Kind.Until; until = u.condition; return;
                case Routine r:
                    if (r.IsDone) continue;
                    kind = Kind.Other; other = r; return;
                case IEnumerator nested: stack.Add(nested); continue;
                default: kind = Kind.Frame; return;
            }
        }
        if (!IsDone) Stop();
    }
}
