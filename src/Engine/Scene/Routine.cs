using System.Collections;

namespace Chipfall.Engine.Scene;

/// <summary>
/// A running frame routine: a stack of iterators (a yielded IEnumerator runs nested) and the
/// wait it is suspended on. Also the handle a caller keeps to stop it or wait for it.
/// However it ends (stopped, its object gone, an exception), every iterator still on the stack
/// is disposed, innermost first, so the <c>finally</c> blocks of its body run exactly once and
/// what it held is given back.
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
    // set while an iterator of this routine executes: a stop from inside waits for it to return
    bool running;
    /// <summary>Started without a handle (<see cref="Component.Launch"/>): the scene reuses it once it is done.</summary>
    internal bool spare;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Add(body);
    }

    /// <summary>A finished routine nobody holds, made ready for another body.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        this.owner = owner;
        stack.Clear();
        stack.Add(body);
        kind = Kind.None;
        resumeFrame = 0;
        deadline = 0;
        until = null;
        other = null;
        running = false;
        IsDone = false;
    }

    /// <summary>Lets go of what a finished routine still points at.</summary>
    internal void Release()
    {
        owner = null;
        stack.Clear();
        until = null;
        other = null;
    }

    public bool IsDone { get; private set; }
    public Component? Owner => owner;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        until = null;
        other = null;
        owner?.routines.Remove(this);
        if (!running) DisposeStack();
    }

    /// <summary>Disposes what is left of the stack, innermost first; a failing finally is logged and the rest still run.</summary>
    void DisposeStack()
    {
        for (int i = stack.Count - 1; i >= 0; i--)
        {
            var it = stack[i];
            stack.RemoveAt(i);
            if (it is not IDisposable d) continue;
            try { d.Dispose(); }
            catch (Exception ex)
            {
                Log.Current.Write(LogLevel.Exception,
                    $"{ex.GetType().Name} while ending a routine of {owner}: {ex.Message}", ex.ToString());
            }
        }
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
            running = true;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                running = false;
                Log.Current.Write(LogLevel.Exception,
                    $"{ex.GetType().Name} in routine of {owner}: {ex.Message}", ex.ToString());
                // the failed iterator has run its own finally blocks on the way out; its callers run theirs
                stack.RemoveAt(stack.Count - 1);
                if (IsDone) DisposeStack(); else Stop();
                return;
            }
            running = false;
            if (IsDone) { DisposeStack(); return; } // stopped from inside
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
