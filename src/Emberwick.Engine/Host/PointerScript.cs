namespace Emberwick.Engine;

/// <summary>Something on screen a scripted tap can aim at (interface controls, tappable figures).</summary>
public interface IScreenLocatable
{
    /// <summary>The target's rectangle in game-view pixels, origin at the bottom-left; false when it is not on screen.</summary>
    bool TryGetScreenRect(out Vector2 min, out Vector2 max);
}

/// <summary>One step of a scripted pointer.</summary>
public abstract record PointerAction
{
    /// <summary>Put the pointer down at a point (pixels, origin bottom-left).</summary>
    public sealed record Press(Vector2 at) : PointerAction;
    /// <summary>Keep the pointer where it is, held or not, for a time.</summary>
    public sealed record Hold(float seconds) : PointerAction;
    /// <summary>Move the held pointer along a path over a time; presses at the first point if it is up.</summary>
    public sealed record Drag(Vector2[] path, float seconds) : PointerAction;
    public sealed record Release : PointerAction;
    /// <summary>Down for one frame, up the next.</summary>
    public sealed record Tap(Vector2 at) : PointerAction;
    /// <summary>A tap at the centre of the active object with this name.</summary>
    public sealed record TapControl(string name) : PointerAction;
    /// <summary>Let frames pass with the pointer up.</summary>
    public sealed record Wait(float seconds) : PointerAction;
}
