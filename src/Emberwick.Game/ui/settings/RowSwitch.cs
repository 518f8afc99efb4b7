/// <summary>
/// A settings row's switch: a rounded track at the row's right end with a knob that slides to the right
/// and turns the track green while its setting is on, and slides back grey while it is off. Every on/off
/// row (vibration, sound, the consent switches) uses it, so they all read alike.
/// </summary>
public sealed class RowSwitch : SceneComponent
{
    public const float TrackWidth = 124f, TrackHeight = 66f;
    /// <summary>Share of the way the knob moves each second's worth of frames (quick, eased).</summary>
    private const float Speed = 12f;
    private static readonly Color OnColor = new(0.28f, 0.72f, 0.32f, 1f);
    private static readonly Color OffColor = new(0.42f, 0.40f, 0.40f, 1f);

    public Image? track;
    public RectTransform? knob;
    public Func<bool> isOn = () => true;
    /// <summary>Where the knob is: 0 at the left (off), 1 at the right (on).</summary>
    public float position = 1f;

    /// <summary>
    /// Puts a switch that follows <paramref name="on"/> at the right end of the row <paramref name="row"/>;
    /// the row's <paramref name="label"/> is centred in the room left of it.
    /// </summary>
    public static RowSwitch Build(RectTransform row, Func<bool> on, Text label)
    {
        var text = label.sceneObject.GetComponent<RectTransform>()!;
        text.offsetMax = new Vector2(-(TrackWidth + 48f), text.offsetMax.Y);
        var rt = UIKit.At(row.transform, "Switch", new Vector2(1f, 0.5f), new Vector2(-TrackWidth * 0.5f - 36f, UIKit.ButtonLip * 0.5f),
            new Vector2(TrackWidth, TrackHeight));
        var track = UIKit.Panel(rt, OnColor, TrackHeight * 0.5f);
        track.raycastTarget = false;
        var knob = UIKit.At(rt.transform, "Knob", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(TrackHeight - 12f, TrackHeight - 12f));
        UIKit.Panel(knob, Color.white, (TrackHeight - 12f) * 0.5f).raycastTarget = false;
        var sw = rt.sceneObject.AddComponent<RowSwitch>();
        sw.track = track;
        sw.knob = knob;
        sw.isOn = on;
        sw.position = on() ? 1f : 0f;
        sw.Place();
        return sw;
    }

    protected override void Update()
    {
        float target = isOn() ? 1f : 0f;
        position += (target - position) * Math.Min(1f, Time.deltaTime * Speed);
        if (MathF.Abs(target - position) < 0.002f) position = target;
        Place();
    }

    private void Place()
    {
        if (knob == null || track == null) return;
        float travel = TrackWidth - TrackHeight;
        knob.anchoredPosition = new Vector2(TrackHeight * 0.5f + travel * position, 0f);
        track.color = Color.Lerp(OffColor, OnColor, position);
    }
}
