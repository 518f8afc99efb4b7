using System.Collections;

namespace Emberwick.Engine;

/// <summary>Wait this many seconds of scaled time; the routine resumes in the first frame at or past it.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float seconds { get; } = seconds;
}

/// <summary>Wait for the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>Wait, checking once per frame, until the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>Wait, checking once per frame, while the condition holds.</summary>
public sealed class WaitWhile(Func<bool> condition)
{
    public Func<bool> condition { get; } = condition;
}

/// <summary>A running routine: an iterator resumed by the scene at the points where it waits.</summary>
public sealed class Routine
{
    internal enum Wait { Frame, Seconds, Until, While, EndOfFrame, Other, Done }

    private readonly List<IEnumerator> _stack = new(2);
    internal readonly SceneComponent owner;
    internal Wait wait;
    internal int resumeFrame;
    internal double resumeTime;
    internal Func<bool>? condition;
    internal Routine? other;

    internal Routine(SceneComponent owner, IEnumerator root)
    {
        this.owner = owner;
        _stack.Add(root);
    }

    public bool finished => wait == Wait.Done;

    internal bool Holds(IEnumerator e) => _stack.Count > 0 && _stack[0] == e;

    internal void Stop()
    {
        wait = Wait.Done;
        _stack.Clear();
        condition = null;
        other = null;
    }

    /// <summary>True when the routine may go on at the main resume point of this frame.</summary>
    internal bool ReadyInFrame(Scene s) => wait switch
    {
        Wait.Frame => s.frameCount >= resumeFrame,
        Wait.Seconds => s.timeExact + Scene.TimeSlack >= resumeTime,
        Wait.Until => s.Check(this, condition!, true),
        Wait.While => s.Check(this, condition!, false),
        Wait.Other => other!.finished,
        _ => false,
    };

    internal bool ReadyAtEndOfFrame(Scene s) => wait == Wait.EndOfFrame && s.frameCount >= resumeFrame;

    /// <summary>Runs to the next wait, or to the end. Nested iterators run in place of their parent.</summary>
    internal void Advance(Scene s)
    {
        while (_stack.Count > 0)
        {
            var top = _stack[^1];
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Stop();
                s.Report(owner, "routine", e);
                return;
            }
            if (wait == Wait.Done) return; // stopped from inside itself
            if (!more)
            {
                _stack.RemoveAt(_stack.Count - 1);
                continue;
            }
            switch (top.Current)
            {
                case null:
                    wait = Wait.Frame;
                    resumeFrame = s.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    wait = Wait.Seconds;
                    resumeTime = s.timeExact + Math.Max(0f, w.seconds);
                    // A wait of nothing still waits for the next frame.
                    resumeFrame = s.frameCount + 1;
                    if (w.seconds <= 0f) wait = Wait.Frame;
                    return;
                case WaitForEndOfFrame:
                    wait = Wait.EndOfFrame;
                    resumeFrame = s.inEndOfFrame ? s.frameCount + 1 : s.frameCount;
                    return;
                case WaitUntil u:
                    wait = Wait.Until;
                    condition = u.condition;
                    return;
                case WaitWhile w:
                    wait = Wait.While;
                    condition = w.condition;
                    return;
                case Routine r:
                    if (r.finished) continue;
                    wait = Wait.Other;
                    other = r;
                    return;
                case IEnumerator nested:
                    _stack.Add(nested);
                    continue;
                default:
                    wait = Wait.Frame;
                    resumeFrame = s.frameCount + 1;
                    return;
            }
        }
        wait = Wait.Done;
        condition = null;
        other = null;
    }
}
